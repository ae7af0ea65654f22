using Kelo.Avatars.Assets;
using Kelo.Avatars.Components;
using Kelo.Avatars.Races;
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
        definition.SetColors(ColorsToRecord(avatar, skipRaceDefaults));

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
    /// Loads a saved definition: text beginning with "AA*" is the compressed form with newline separators,
    /// anything else JSON. A text that does not read throws <see cref="CompressedTextException"/> and one that
    /// cannot be put on the avatar <see cref="AvatarDefinitionException"/>; either way the avatar is unchanged.
    /// </summary>
    public static void LoadAvatarDefinition(this AvatarComponent avatar, string text)
    {
        ArgumentNullException.ThrowIfNull(avatar);
        avatar.LoadAvatarDefinition(AvatarDefinitionText.Read(text));
    }

    /// <summary>
    /// Puts a definition on the avatar and asks for a full build: its race (afresh, so DNA starts from the race's
    /// defaults and the race's default wardrobe is not worn), then the listed recipes, colours and DNA values.
    /// Before the first build it also replaces the avatar's preset race, predefined DNA and preloaded recipes, so
    /// nothing set up for the first build is laid over the definition. A missing or unknown race throws
    /// <see cref="AvatarDefinitionException"/> before anything changes; unknown recipes and colour channels out of
    /// range are skipped with a warning, unknown DNA names ignored. A DNA value outside -3.2768..3.2767 (which could
    /// not be saved again) or a shared colour of more than <see cref="MaxColorChannels"/> channels also throws
    /// <see cref="AvatarDefinitionException"/> before anything changes.
    /// </summary>
    public static void LoadAvatarDefinition(this AvatarComponent avatar, AvatarDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(avatar);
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
        foreach (var recipe in definition.Wardrobe ?? [])
            if (!string.IsNullOrEmpty(recipe)) avatar.SetSlot(recipe);
        foreach (var color in definition.Colors ?? [])
            if (MakeColor(avatar, race, color) is { } shared) avatar.SetColor(shared);
        foreach (var dna in definition.Dna ?? [])
            if (dna.Name != null) avatar.SetDnaValue(dna.Name, dna.Value);
        avatar.BuildCharacter();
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
    static SharedColor? MakeColor(AvatarComponent avatar, RaceData race, SharedColorDef def)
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
                Log.Warning($"Avatar '{avatar.SceneObject?.Name}': shared colour \"{def.name}\" has {def.count} channels; channel {channel.chan} is skipped.");
                continue;
            }
            color.ChannelMask[channel.chan] = ColorConvert.ToColorF(ColorDef.ToColor(channel.mCol));
            color.ChannelAdditiveMask[channel.chan] = ColorConvert.ToColorF(ColorDef.ToColor(channel.aCol));
        }
        return color;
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
