using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Races;
using Kelo.Engine.Core;
using Kelo.Engine.Math;

namespace Kelo.Avatar;

/// <summary>
/// The avatar component's side of avatar definitions: filling one from its current state, putting one on it, and
/// its JSON text. The avatar layer does not know this record, so these work over the component's public state.
/// </summary>
public static class AvatarComponentDefinitions
{
    /// <summary>
    /// The avatar's race, worn recipes (in the race's slot order), shared colours with a non-default channel and
    /// every DNA value (the first set that has a name wins, as in the setter table). With
    /// <paramref name="skipRaceDefaults"/> only the avatar's own colours that differ from the race's default of
    /// the same name are recorded; without it every colour it is drawn with (own or race default) is.
    /// A DNA value outside -3.2768..3.2767 throws <see cref="OverflowException"/>.
    /// </summary>
    public static AvatarDefinition GetAvatarDefinition(this AvatarComponent avatar, bool skipRaceDefaults = true)
    {
        ArgumentNullException.ThrowIfNull(avatar);
        var definition = new AvatarDefinition { RaceName = avatar.ActiveRaceName };
        definition.Wardrobe = avatar.GetWornRecipes().Select(r => r.name).ToArray();
        RecordColors(ref definition, ColorsToRecord(avatar, skipRaceDefaults));

        var names = new List<string>();
        var values = new List<float>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var set in avatar.DnaSets)
            for (int i = 0; i < set.Count; i++)
                if (seen.Add(set.Names[i]))
                {
                    names.Add(set.Names[i]);
                    values.Add(set.GetValue(i));
                }
        var dna = new DnaDef[names.Count];
        for (int i = 0; i < dna.Length; i++) dna[i] = new DnaDef(names[i], values[i]);
        definition.Dna = dna;
        return definition;
    }

    /// <summary>
    /// The JSON text of the avatar's definition. With <paramref name="skipDefaults"/> the race's default colours
    /// are left out, as in <see cref="GetAvatarDefinition"/>.
    /// </summary>
    public static string GetAvatarDefinitionJson(this AvatarComponent avatar, bool skipDefaults = true) =>
        AvatarDefinitionJson.ToJson(avatar.GetAvatarDefinition(skipDefaults));

    /// <summary>
    /// Loads a saved definition in any form <see cref="AvatarCode.Parse"/> reads. A text that does not read throws
    /// <see cref="CompressedTextException"/> and one that cannot be put on the avatar
    /// <see cref="AvatarDefinitionException"/>; either way the avatar is unchanged. Returns what was skipped.
    /// </summary>
    public static IReadOnlyList<string> LoadAvatarDefinition(this AvatarComponent avatar, string text)
    {
        ArgumentNullException.ThrowIfNull(avatar);
        return avatar.LoadAvatarDefinition(AvatarCode.Parse(text));
    }

    /// <summary>
    /// Puts a definition on the avatar and asks for a full build: its race (afresh, so DNA starts from the race's
    /// defaults and the race's default wardrobe is not worn), then the listed recipes, colours and DNA values.
    /// Before the first build it also replaces the avatar's preset race, predefined DNA and preloaded recipes, so
    /// nothing set up for the first build is laid over the definition. These throw
    /// <see cref="AvatarDefinitionException"/> before anything changes: a missing or unknown race; a name that a
    /// save could not write back (see <see cref="DefinitionNames"/>); more than <see cref="OwnColors.MaxColors"/>
    /// shared colour names; a shared colour of more than <see cref="MaxColorChannels"/> channels; a DNA value
    /// outside -3.2768..3.2767 (which could not be saved again). Unknown recipes, colour channels beyond a colour's
    /// count and unknown DNA names are skipped: each is logged, and the returned list names them for the user.
    /// </summary>
    public static IReadOnlyList<string> LoadAvatarDefinition(this AvatarComponent avatar, AvatarDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(avatar);
        CheckNames(definition);
        var race = ResolveRace(avatar, definition.RaceName);
        CheckColorCounts(definition.Colors);
        CheckDnaRange(definition.Dna);

        avatar.ChangeRace(race, RaceChangeOptions.None);
        if (!avatar.IsCreated)
        {
            avatar.RacePreset = race.raceName;
            avatar.predefinedDNA = null;
            avatar.preloadWardrobeRecipes.Clear();
        }
        var skipped = new List<string>();
        foreach (var recipe in definition.Wardrobe ?? [])
            if (!string.IsNullOrEmpty(recipe) && !avatar.SetSlot(recipe)) skipped.Add($"wardrobe item \"{recipe}\"");
        foreach (var color in definition.Colors ?? [])
            if (MakeColor(color, race, skipped) is { } shared) avatar.SetColor(shared);
        foreach (var dna in definition.Dna ?? [])
            if (dna.Name != null && !avatar.SetDnaValue(dna.Name, dna.Value)) skipped.Add($"DNA \"{dna.Name}\"");
        avatar.BuildCharacter();
        if (skipped.Count > 0)
            Log.Warning($"Avatar '{avatar.SceneObject?.Name}': the definition loaded without {string.Join(", ", skipped)}.");
        return skipped;
    }

    /// <summary>
    /// A short account of a load for a status line: "" when nothing was skipped, else "; skipped" and the first
    /// few skipped parts.
    /// </summary>
    public static string SkippedNote(IReadOnlyList<string> skipped)
    {
        ArgumentNullException.ThrowIfNull(skipped);
        if (skipped.Count == 0) return "";
        const int shown = 3;
        var note = "; skipped " + string.Join(", ", skipped.Take(shown));
        return skipped.Count > shown ? note + $" and {skipped.Count - shown} more" : note;
    }

    static void CheckNames(in AvatarDefinition definition)
    {
        Check("race", definition.RaceName);
        foreach (var recipe in definition.Wardrobe ?? []) Check("wardrobe item", recipe);
        int colors = 0;
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var color in definition.Colors ?? [])
        {
            Check("shared colour", color.name);
            if (!string.IsNullOrEmpty(color.name) && names.Add(color.name)) colors++;
        }
        if (colors > OwnColors.MaxColors)
            throw new AvatarDefinitionException($"The avatar definition names {colors} shared colours; an avatar takes at most {OwnColors.MaxColors}.");
        foreach (var dna in definition.Dna ?? []) Check("DNA value", dna.Name);

        static void Check(string role, string? name)
        {
            if (name != null && DefinitionNames.Problem(name) is { } problem)
                throw new AvatarDefinitionException($"The avatar definition names the {role} \"{AvatarCode.Quote(name, 40)}\", which cannot be saved: {problem}.");
        }
    }

    /// <summary>The most channels a shared colour of a definition may have; more can only come from a damaged code.</summary>
    public const int MaxColorChannels = 64;

    // A channel count is a 32-bit number in the text; taken as it is, a damaged one would have the colour allocate
    // billions of channels.
    static void CheckColorCounts(SharedColorDef[]? colors)
    {
        foreach (var color in colors ?? [])
            if (!string.IsNullOrEmpty(color.name) && color.count > MaxColorChannels)
                throw new AvatarDefinitionException(
                    $"The avatar definition gives the shared colour \"{color.name}\" {color.count} channels; at most {MaxColorChannels} are allowed.");
    }

    // The text form stores any 32-bit value, but only -3.2768..3.2767 can be written again: a value outside it
    // comes from a damaged code and would leave an avatar that can no longer be saved, so it is refused.
    static void CheckDnaRange(DnaDef[]? dna)
    {
        foreach (var entry in dna ?? [])
            if (entry.Name != null && (entry.val < short.MinValue || entry.val > short.MaxValue))
                throw new AvatarDefinitionException(
                    $"The avatar definition gives the DNA value \"{entry.Name}\" as {entry.Value.ToString(System.Globalization.CultureInfo.InvariantCulture)}, outside -3.2768 to 3.2767.");
    }

    static RaceData ResolveRace(AvatarComponent avatar, string? raceName)
    {
        if (string.IsNullOrWhiteSpace(raceName))
            throw new AvatarDefinitionException("The avatar definition names no race.");
        return avatar.LookupContext.GetRace(raceName)
            ?? throw new AvatarDefinitionException($"The avatar definition names the race \"{raceName}\", which is not known here.");
    }

    // The recorded channels on default channels (white times, black plus); metallic and gloss are not part of a
    // definition, so they come from the race's default of that name.
    static SharedColor? MakeColor(SharedColorDef def, RaceData race, List<string> skipped)
    {
        if (string.IsNullOrEmpty(def.name)) return null;
        var raceDefault = race.GetDefaultColor(def.name);
        int count = Math.Max(1, Math.Max(def.count, raceDefault?.ChannelCount ?? 1));
        var color = new SharedColor(def.name, count)
        {
            Metallic = raceDefault?.Metallic ?? ColorF.Clear,
            Gloss = raceDefault?.Gloss ?? 0f,
        };
        foreach (var channel in def.channels ?? [])
        {
            if (channel.chan < 0 || channel.chan >= Math.Max(1, def.count))
            {
                skipped.Add($"colour \"{def.name}\" channel {channel.chan} (it has {def.count})");
                continue;
            }
            color.ChannelMask[channel.chan] = ColorConvert.ToColorF(ColorDef.ToColor(channel.mCol));
            color.ChannelAdditiveMask[channel.chan] = ColorConvert.ToColorF(ColorDef.ToColor(channel.aCol));
        }
        return color;
    }

    // The record leaves out a colour whose channels are all white times and black plus, yet loading puts the race's
    // default where the avatar has no colour of its own: an avatar dressed in pure white would come back in the
    // race's colour. Such a colour is kept with its first channel written out, which reads back as itself.
    static void RecordColors(ref AvatarDefinition definition, List<ISharedColorValues> colors)
    {
        definition.SetColors(colors);
        if (definition.Colors!.Length == colors.Count) return;
        var recorded = new Dictionary<string, SharedColorDef>(StringComparer.Ordinal);
        foreach (var def in definition.Colors) recorded.TryAdd(def.name!, def);
        var all = new SharedColorDef[colors.Count];
        int n = 0;
        foreach (var color in colors)
        {
            if (!recorded.TryGetValue(color.Name, out var def))
            {
                if (color.ChannelCount == 0) continue;
                def = new SharedColorDef(color.Name, color.ChannelCount);
                def.SetChannels([new ColorDef(0, ColorDef.OpaqueWhite, ColorDef.TransparentBlack)]);
            }
            all[n++] = def;
        }
        definition.Colors = n == all.Length ? all : all[..n];
    }

    static List<ISharedColorValues> ColorsToRecord(AvatarComponent avatar, bool skipRaceDefaults)
    {
        var race = avatar.ActiveRace;
        var result = new List<ISharedColorValues>();
        if (!skipRaceDefaults && race != null)
            foreach (var c in race.DefaultColors)
                if (avatar.GetColor(c.Name) == null) result.Add(new SharedColorView(c));
        foreach (var own in avatar.CurrentSharedColors)
        {
            if (skipRaceDefaults && race?.GetDefaultColor(own.Name) is { } raceDefault && SameChannels(own, raceDefault)) continue;
            result.Add(new SharedColorView(own));
        }
        return result;
    }

    static bool SameChannels(SharedColor a, SharedColor b)
    {
        if (a.ChannelCount != b.ChannelCount) return false;
        for (int i = 0; i < a.ChannelCount; i++)
            if (a.ChannelMask[i] != b.ChannelMask[i] || a.ChannelAdditiveMask[i] != b.ChannelAdditiveMask[i]) return false;
        return true;
    }

    /// <summary>The avatar layer's shared colour seen as channel values.</summary>
    sealed class SharedColorView(SharedColor color) : ISharedColorValues
    {
        public string Name => color.Name;
        public int ChannelCount => color.ChannelCount;
        public ColorF MultiplicativeColor(int channel) => color.ChannelMask[channel];
        public ColorF AdditiveColor(int channel) => color.ChannelAdditiveMask[channel];
    }
}
