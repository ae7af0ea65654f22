using Kelo.Crowd;
using Kelo.Engine.Math;
using static Kelo.Crowd.KeloCrowdRandomSet;

namespace Kelo.Scenes.Crowd;

/// <summary>
/// The crowd scene's sets: "Townsfolk" and "Workers" for each human race. Between them they use every colour
/// rule (Random, Texture, Color, Skin, Hair; some through the older flags that the first pick converts), the
/// requirement chain Body, then Head, then Hair (an overlay name counts too: the workers' head requires the skin
/// overlay), keyword conditions with and without "!" ("!NoHelmets", "Winter"), shared overlay lists (gloves
/// wear the torso's colour; the workers' boots share the gloves' list, which may be empty), boots in the inverse
/// of the hair colour, and empty entries that mean "nothing" (no helmet, a shaved head, bare hands).
/// </summary>
public static class CrowdSets
{
    /// <summary>The keyword that takes every helmet off.</summary>
    public const string NoHelmets = "NoHelmets";
    /// <summary>The keyword that puts gloves on.</summary>
    public const string Winter = "Winter";

    /// <summary>The four sets: townsfolk and workers of the man and of the woman.</summary>
    public static List<KeloCrowdRandomSet> All(string maleRace, string femaleRace) => new()
    {
        Townsfolk(maleRace), Workers(maleRace), Townsfolk(femaleRace), Workers(femaleRace),
    };

    /// <summary>Bright random clothes, hair in two strengths, helmets now and then, boots in the inverse of the hair.</summary>
    public static KeloCrowdRandomSet Townsfolk(string race)
    {
        string G(string kind, int type, char variant) => CrowdSlotPieces.GarmentSlot(race, kind, type, variant);
        var gloves = new[] { Shared(G("Gloves", 1, 'a'), 4), Shared(G("Gloves", 2, 'a'), 4) };
        return Set(race,
            Element("Body", null, null, Slot(CrowdSlotPieces.BodySlot, Skin())),
            Element("Head", "Body", null, Slot(CrowdSlotPieces.HeadSlot), Slot(CrowdSlotPieces.HeadSlot), Slot(CrowdSlotPieces.HeadSlot), Nothing()),
            Element("Hair", "Head", null, Slot(CrowdSlotPieces.HairSlot, Hair(1f)), Slot(CrowdSlotPieces.HairSlot, Hair(1.4f))),
            Element("Helmet", null, "!" + NoHelmets,
                Slot(G("Helm", 1, 'a'), Color(new(0.62f, 0.64f, 0.68f)), Random(new(0.2f, 0.2f, 0.2f), new(0.9f, 0.9f, 0.9f))),
                Slot(G("Helm", 2, 'b'), Color(new(0.62f, 0.64f, 0.68f))), Nothing(), Nothing(), Nothing()),
            Element("Torso", null, null,
                Slot(G("Torso", 1, 'a'), Bright()), Slot(G("Torso", 2, 'a'), Bright()), Slot(G("Torso", 3, 'a'), Bright()), Slot(G("Torso", 1, 'b'), Bright())),
            Element("Legs", null, null, Slot(G("Legs", 1, 'a'), Dark()), Slot(G("Legs", 2, 'b'), Dark()), Slot(G("Legs", 3, 'a'), Dark())),
            Element("Gloves", null, Winter, gloves),
            Element("Boots", null, null, Slot(G("Boots", 1, 'a'), InverseOfHair()), Slot(G("Boots", 2, 'b'), InverseOfHair())));
    }

    /// <summary>Hard hats, plain or random shirts, navy trousers, winter gloves in the shirt's colour and boots that follow the gloves.</summary>
    public static KeloCrowdRandomSet Workers(string race)
    {
        string G(string kind, int type, char variant) => CrowdSlotPieces.GarmentSlot(race, kind, type, variant);
        var hardHat = Legacy("Metal", new(0.95f, 0.78f, 0.1f), new(0.95f, 0.78f, 0.1f));  // equal bounds: Color
        var plain = Legacy("Cloth", ColorF.White, ColorF.White);                            // white bounds: Texture
        var boots = new[]
        {
            Shared(G("Boots", 3, 'a'), 5, Color(new(0.32f, 0.2f, 0.1f))),
            Shared(G("Boots", 1, 'b'), 5, Color(new(0.32f, 0.2f, 0.1f))),
        };
        return Set(race,
            Element("Body", null, null, Slot(CrowdSlotPieces.BodySlot, new CrowdOverlayData { overlayID = "SkinTone", useSkinColor = true, minRGB = ColorF.White })),
            Element("Head", "SkinTone", null, Slot(CrowdSlotPieces.HeadSlot), Nothing()),
            Element("Hair", "Head", null, Slot(CrowdSlotPieces.HairSlot, Hair(0.8f))),
            Element("Helmet", null, "!" + NoHelmets, Slot(G("Helm", 3, 'a'), hardHat), Slot(G("Helm", 3, 'b'), hardHat), Slot(G("Helm", 1, 'b'), hardHat)),
            Element("Torso", null, null, Slot(G("Torso", 2, 'b'), plain, Bright(), Bright()), Slot(G("Torso", 3, 'b'), Bright())),
            Element("Gloves", null, Winter, Shared(G("Gloves", 3, 'a'), 4), Shared(G("Gloves", 1, 'b'), 4), Nothing()),
            Element("Legs", null, null, Slot(G("Legs", 1, 'b'), Color(new(0.14f, 0.18f, 0.34f))), Slot(G("Legs", 2, 'a'), Color(new(0.14f, 0.18f, 0.34f)))),
            Element("Boots", null, null, boots));
    }

    static KeloCrowdRandomSet Set(string race, params CrowdSlotElement[] elements) =>
        new() { data = new CrowdRaceData { raceID = race, slotElements = elements } };

    static CrowdSlotElement Element(string info, string? requirement, string? condition, params CrowdSlotData[] slots) =>
        new() { Info = info, requirement = requirement ?? "", condition = condition ?? "", possibleSlots = slots };

    // One overlay element per argument; an argument with several candidates is one element picking among them.
    static CrowdSlotData Slot(string id, params CrowdOverlayData[] candidates) => new()
    {
        slotID = id,
        overlayElements = candidates.Length == 0 ? Array.Empty<CrowdOverlayElement>() : new[] { new CrowdOverlayElement { possibleOverlays = candidates } },
    };

    static CrowdSlotData Nothing() => new() { slotID = "", overlayElements = Array.Empty<CrowdOverlayElement>() };

    static CrowdSlotData Shared(string id, int source, params CrowdOverlayData[] own)
    {
        var slot = Slot(id, own);
        slot.useSharedOverlayList = true;
        slot.overlayListSource = source;
        return slot;
    }

    static CrowdOverlayData Skin() => new() { overlayID = "SkinTone", overlayType = OverlayType.Skin, minRGB = ColorF.White };
    static CrowdOverlayData Hair(float multiplier) => new() { overlayID = "HairTone", overlayType = OverlayType.Hair, hairColorMultiplier = multiplier, minRGB = ColorF.White };
    static CrowdOverlayData Color(ColorF c) => new() { overlayID = "Dye", overlayType = OverlayType.Color, minRGB = c, maxRGB = c };
    static CrowdOverlayData Random(ColorF min, ColorF max) => new() { overlayID = "Cloth", overlayType = OverlayType.Random, minRGB = min, maxRGB = max };
    static CrowdOverlayData Bright() => Random(new(0.25f, 0.2f, 0.2f), new(0.95f, 0.9f, 0.9f));
    static CrowdOverlayData Dark() => Random(new(0.08f, 0.08f, 0.1f), new(0.45f, 0.42f, 0.4f));
    static CrowdOverlayData Legacy(string id, ColorF min, ColorF max) => new() { overlayID = id, minRGB = min, maxRGB = max };

    // The hair colour, then its inverse written over the main colour (channel 0): light hair, dark-toned boots.
    static CrowdOverlayData InverseOfHair() => new()
    {
        overlayID = "Leather", overlayType = OverlayType.Hair, hairColorMultiplier = 1f, minRGB = ColorF.White,
        colorChannelUse = ChannelUse.InverseColor, colorChannel = 0,
    };
}
