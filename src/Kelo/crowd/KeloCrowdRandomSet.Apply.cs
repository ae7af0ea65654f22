using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Building;
using Kelo.AvatarLayer.Context;
using Kelo.Engine.Core;
using Kelo.Engine.Math;

namespace Kelo.Crowd;

// Filling an avatar's slot list from a set.
public sealed partial class KeloCrowdRandomSet
{
    /// <summary>Starting colour of every overlay Apply makes, before its colour rule.</summary>
    static readonly ColorF OverlayStart = new(0, 0, 0, 1);

    // The names chosen so far in one fill, one set per thread (the generator's workers fill at once); a fill never
    // re-enters, so the set is reused and a fill allocates only what the new recipe holds.
    [ThreadStatic] static HashSet<string>? _chosen;

    /// <summary>
    /// Fills the recipe of <paramref name="avatarData"/> from a set with the libraries of <paramref name="context"/>.
    /// A null context (a scene whose context is not library-based) logs a warning and uses libraries over the
    /// asset index of the avatar's world, the same index the global context answers from, so the crowd still dresses.
    /// Without a random source of its own the avatar's world's is used.
    /// </summary>
    public static void Apply(AvatarData avatarData, CrowdRaceData race, ColorF skinColor, ColorF HairColor, ColorF Shine,
        IReadOnlySet<string> Keywords, LibraryContext? context, RandomSource? random = null)
    {
        if (context == null)
        {
            ArgumentNullException.ThrowIfNull(avatarData);
            var index = AvatarServices.Of(avatarData.World ?? throw new EngineUsageException("Kelo Crowd: an avatar in no world needs a library context.")).Index;
            Log.Warning("Kelo Crowd: no library context; dressing from the world's asset index.");
            Apply(avatarData, race, skinColor, HairColor, Shine, Keywords, new SlotLibrary(index), new OverlayLibrary(index), random);
            return;
        }
        Apply(avatarData, race, skinColor, HairColor, Shine, Keywords, context.slotLibrary, context.overlayLibrary, random);
    }

    /// <summary>
    /// Replaces the recipe's slot list with one entry per slot element and fills it: per element, unless its
    /// requirement (a name chosen earlier) or keyword condition fails, one uniformly picked slot with one picked,
    /// coloured overlay per overlay element. <paramref name="Keywords"/> should compare ordinally. Names the
    /// libraries do not know throw their <see cref="ResourceNotFoundException"/> out of Apply.
    /// </summary>
    public static void Apply(AvatarData avatarData, CrowdRaceData race, ColorF skinColor, ColorF HairColor, ColorF Shine,
        IReadOnlySet<string> Keywords, SlotLibrary slotLibrary, OverlayLibrary overlayLibrary, RandomSource? random = null)
    {
        ArgumentNullException.ThrowIfNull(avatarData);
        ArgumentNullException.ThrowIfNull(race);
        ArgumentNullException.ThrowIfNull(Keywords);
        ArgumentNullException.ThrowIfNull(slotLibrary);
        ArgumentNullException.ThrowIfNull(overlayLibrary);
        // A world's random source belongs to its frame thread, like the avatar being dressed.
        random ??= avatarData.World?.Random ?? throw new ArgumentNullException(nameof(random), "An avatar in no world needs a random source of its own.");
        var slots = NewSlotList(race);
        // In place before it is filled: a name the libraries lack leaves the avatar what was placed before it.
        avatarData.recipe.slotDataList = slots;
        Fill(slots, race, skinColor, HairColor, Shine, Keywords, slotLibrary, overlayLibrary, random);
    }

    /// <summary>An empty slot list of the set's length, for <see cref="Fill"/>.</summary>
    internal static SlotInstance?[] NewSlotList(CrowdRaceData race)
    {
        ArgumentNullException.ThrowIfNull(race);
        return new SlotInstance?[race.slotElements?.Length ?? 0];
    }

    /// <summary>
    /// Fills a slot list (of <see cref="NewSlotList"/>) from the set, as <c>Apply</c> does, touching no avatar and
    /// no world: the crowd generator's workers dress members with it, each from a random source of its own. The
    /// set's records are only read, once their colour rules are derived (see <see cref="CrowdOverlayData.UpdateVersion"/>).
    /// </summary>
    internal static void Fill(SlotInstance?[] slots, CrowdRaceData race, ColorF skinColor, ColorF HairColor, ColorF Shine,
        IReadOnlySet<string> Keywords, SlotLibrary slotLibrary, OverlayLibrary overlayLibrary, RandomSource random)
    {
        ArgumentNullException.ThrowIfNull(race);
        ArgumentNullException.ThrowIfNull(Keywords);
        ArgumentNullException.ThrowIfNull(slotLibrary);
        ArgumentNullException.ThrowIfNull(overlayLibrary);
        ArgumentNullException.ThrowIfNull(random);
        var chosen = _chosen ??= new HashSet<string>(StringComparer.Ordinal);
        chosen.Clear();

        var elements = race.slotElements ?? Array.Empty<CrowdSlotElement>();
        try
        {
            for (int i = 0; i < elements.Length; i++)
            {
                var element = elements[i];
                if (element == null || !Applies(element, chosen, Keywords)) continue;
                var candidates = element.possibleSlots;
                if (candidates == null || candidates.Length == 0) continue;
                var pick = candidates[random.Range(candidates.Length)];
                if (pick == null || string.IsNullOrEmpty(pick.slotID)) continue;
                chosen.Add(pick.slotID);

                var slot = MakeSlot(pick, i, slots, slotLibrary);
                slots[i] = slot;
                AddOverlays(slot, pick, skinColor, HairColor, Shine, chosen, overlayLibrary, random);
            }
        }
        finally
        {
            chosen.Clear();
        }
    }

    static bool Applies(CrowdSlotElement element, HashSet<string> chosen, IReadOnlySet<string> keywords)
    {
        if (!string.IsNullOrEmpty(element.requirement) && !chosen.Contains(element.requirement)) return false;
        var condition = element.condition;
        if (string.IsNullOrEmpty(condition)) return true;
        // "!" alone tests the empty string: the element applies unless "" is a keyword.
        return condition[0] == '!' ? !ContainsRest(keywords, condition) : keywords.Contains(condition);
    }

    // Whether the keywords hold the condition after its "!"; an ordinal hash set is asked by span, so no string is made.
    static bool ContainsRest(IReadOnlySet<string> keywords, string condition)
    {
        if (keywords is HashSet<string> set && set.TryGetAlternateLookup<ReadOnlySpan<char>>(out var lookup))
            return lookup.Contains(condition.AsSpan(1));
        return keywords.Contains(condition.Substring(1));
    }

    static SlotInstance MakeSlot(CrowdSlotData pick, int index, SlotInstance?[] placed, SlotLibrary library)
    {
        if (!pick.useSharedOverlayList) return library.InstantiateSlot(pick.slotID);
        int source = pick.overlayListSource;
        if (source < 0 || source >= index)
        {
            Log.Error("Kelo Crowd: Invalid overlayListSource for " + pick.slotID);
            return library.InstantiateSlot(pick.slotID);
        }
        // A valid source that placed nothing (skipped, or it chose "nothing") is a normal random outcome: the slot
        // gets a list of its own, without an error.
        var sourceSlot = placed[source];
        return sourceSlot == null ? library.InstantiateSlot(pick.slotID) : library.InstantiateSlot(pick.slotID, sourceSlot.OverlayList);
    }

    static void AddOverlays(SlotInstance slot, CrowdSlotData pick, ColorF skin, ColorF hair, ColorF shine,
        HashSet<string> chosen, OverlayLibrary library, RandomSource random)
    {
        var elements = pick.overlayElements;
        if (elements == null) return;
        for (int j = 0; j < elements.Length; j++)
        {
            var candidates = elements[j]?.possibleOverlays;
            if (candidates == null || candidates.Length == 0) continue;
            var d = candidates[random.Range(candidates.Length)];
            if (d == null || string.IsNullOrEmpty(d.overlayID)) continue;
            d.UpdateVersion();
            chosen.Add(d.overlayID);
            var overlay = library.InstantiateOverlay(d.overlayID, OverlayStart);
            var c = ApplyColorRule(overlay, d, skin, hair, shine, random);
            slot.AddOverlay(overlay);
            if (d.colorChannelUse != ChannelUse.None) overlay.SetColor(d.colorChannel, ChannelColor(c, d));
        }
    }
}
