/*
 * Gives each crowd test its own asset index, libraries and avatar data, so tests do not see each
 * other's content. The static builders nest into one another, from overlay to slot to element to
 * set, and Apply dresses Data with the result and hands back the recipe's slots.
 */
using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Building;
using Kelo.AvatarLayer.Context;
using Kelo.Crowd;
using Kelo.Engine.Core;
using Kelo.Engine.Math;
using Kelo.Engine.Scene;
using static Kelo.Crowd.KeloCrowdRandomSet;

namespace Kelo.Tests.Crowd;

/// <summary>A private index with a few slots and overlays, and short builders for crowd sets.</summary>
sealed class CrowdFixture
{
    public readonly AssetIndex Index = new();
    public readonly SlotLibrary Slots;
    public readonly OverlayLibrary Overlays;
    public readonly AvatarData Data = new SceneObject("Avatar").AddComponent<AvatarData>();

    public static readonly ColorF Skin = new(0.8f, 0.6f, 0.5f, 0.8f);
    public static readonly ColorF Hair = new(0.4f, 0.2f, 0.1f, 0.3f);
    public static readonly ColorF Shine = new(0.1f, 0.1f, 0.1f, 0.2f);

    public CrowdFixture()
    {
        foreach (var s in new[] { "Head", "Hair", "Torso", "Gloves", "Boots", "Hat", "Later", "A", "B" })
            Index.AddAsset(AssetKind.SlotAsset, s, "", new SlotAsset(s));
        foreach (var o in new[] { "Cloth", "Trim", "Skin", "Fur" })
            Index.AddAsset(AssetKind.OverlayAsset, o, "", new OverlayAsset(o));
        // Has no third channel, for cases where a rule has nowhere to put its shine.
        Index.AddAsset(AssetKind.OverlayAsset, "TwoChannel", "", new OverlayAsset("TwoChannel", channels: 2));
        Slots = new SlotLibrary(Index);
        Overlays = new OverlayLibrary(Index);
    }

    /// <summary>
    /// Leaving out the source gives a new one with seed 1, so repeated calls draw the same
    /// sequence. Entries of the returned list can be null, and each call works on the same Data.
    /// </summary>
    public SlotInstance?[] Apply(CrowdRaceData set, RandomSource? random = null, params string[] keywords)
    {
        KeloCrowdRandomSet.Apply(Data, set, Skin, Hair, Shine, new HashSet<string>(keywords, StringComparer.Ordinal), Slots, Overlays, random ?? new RandomSource(1));
        return Data.recipe.slotDataList;
    }

    public static CrowdRaceData Set(params CrowdSlotElement[] elements) => new() { raceID = "Test", slotElements = elements };

    /// <summary>
    /// The slots are alternatives: one of them is picked for the element.
    /// </summary>
    public static CrowdSlotElement Element(params CrowdSlotData[] slots) => new() { possibleSlots = slots };

    /// <summary>
    /// Wraps each overlay in an element of its own, so they are layered together instead of
    /// competing for one pick.
    /// </summary>
    public static CrowdSlotData Slot(string id, params CrowdOverlayData[] overlays) =>
        new() { slotID = id, overlayElements = overlays.Select(o => new CrowdOverlayElement { possibleOverlays = new[] { o } }).ToArray() };

    public static CrowdOverlayData Overlay(string id, OverlayType type = OverlayType.Texture) => new() { overlayID = id, overlayType = type };
}
