using Kelo.Avatars.Assets;
using Kelo.Avatars.Bodies;
using Kelo.Avatars.Components;
using Kelo.Avatars.Content;
using Kelo.Avatars.Context;
using Kelo.Avatars.Races;
using Kelo.Engine.Math;

namespace Kelo.Crowd;

/// <summary>
/// Turns crowd slot names into what an avatar shows. The avatar layer draws a slot through its asset's piece,
/// tinted by the slot's first overlay; this adapter supplies those assets:
/// <list type="bullet">
/// <item>garment slots "RACE/KindTV" (e.g. "HumanMaleDCS/Torso2a", kinds Helm, Torso, Legs, Gloves, Boots, type 1
///   to 3, variant a or b) draw the garment the creator recipe of that style draws, made for that race's body;
///   their pieces name the shared colour <see cref="GarmentTint"/>, which no avatar has, so the overlay's colour
///   alone tints them;</item>
/// <item>the body slots <see cref="BodySlot"/> and <see cref="HairSlot"/> draw nothing: after <c>Apply</c>,
///   <see cref="ApplyBodyColors"/> copies their first overlay's colour into the avatar's "Skin" and "Hair" shared
///   colours, which tint the generated body. An avatar without a hair slot gets its hair in its skin colour
///   (shaved), since the generated body always carries its hair piece.</item>
/// </list>
/// Overlays are plain named colour holders (<see cref="OverlayNames"/>) with three channels.
/// </summary>
public static class CrowdSlotPieces
{
    /// <summary>The slot whose first overlay gives the avatar's skin colour.</summary>
    public const string BodySlot = "Body";
    /// <summary>A slot that draws nothing; crowd sets use it as the link of a requirement chain ("hair only with a head").</summary>
    public const string HeadSlot = "Head";
    /// <summary>The slot whose first overlay gives the avatar's hair colour.</summary>
    public const string HairSlot = "Hair";
    /// <summary>The shared colour garment pieces name: absent on every avatar, so it multiplies by white.</summary>
    public const string GarmentTint = "CrowdGarmentTint";

    /// <summary>The overlays crowd sets may name.</summary>
    public static readonly IReadOnlyList<string> OverlayNames = new[] { "Cloth", "Leather", "Metal", "Dye", "SkinTone", "HairTone" };

    /// <summary>The garment slot name of a race and style, e.g. "HumanFemaleDCS/Boots1b".</summary>
    public static string GarmentSlot(string raceName, string kind, int type, char variant) => $"{raceName}/{kind}{type}{variant}";

    /// <summary>
    /// Adds the body slots, the overlays and every garment slot of the races to an index. Garments are made (or
    /// read from the body cache) here, in parallel, so the first crowd does not wait for them.
    /// </summary>
    public static void Register(AssetIndex index, params RaceData[] races)
    {
        ArgumentNullException.ThrowIfNull(index);
        foreach (var name in new[] { BodySlot, HeadSlot, HairSlot })
            if (!index.Has(AssetKind.SlotAsset, name)) index.AddAsset(AssetKind.SlotAsset, name, "", new SlotAsset(name));
        foreach (var name in OverlayNames)
            if (!index.Has(AssetKind.OverlayAsset, name)) index.AddAsset(AssetKind.OverlayAsset, name, "", new OverlayAsset(name));

        var jobs = new List<(RaceData Race, string Kind, ClothingStyle Style)>();
        foreach (var race in races)
            foreach (var (kind, _, region, _) in DefaultContent.GarmentKinds)
                for (int type = 1; type <= 3; type++)
                    foreach (char variant in "ab")
                        if (!index.Has(AssetKind.SlotAsset, GarmentSlot(race.raceName, kind, type, variant)))
                            jobs.Add((race, kind, new ClothingStyle(region, type, variant)));
        var pieces = new BodyPiece?[jobs.Count];
        Parallel.For(0, jobs.Count, i => pieces[i] = jobs[i].Race.ResolveClothing(jobs[i].Style));
        for (int i = 0; i < jobs.Count; i++)
        {
            var (race, kind, style) = jobs[i];
            string name = GarmentSlot(race.raceName, kind, style.Type, style.Variant);
            var piece = pieces[i] is { } p ? new BodyPiece(name, GarmentTint, p.Levels) : null;
            index.AddAsset(AssetKind.SlotAsset, name, "", new SlotAsset(name, piece));
        }
    }

    /// <summary>
    /// Copies the colours of the body slots into the avatar's "Skin" and "Hair" shared colours (see the type's
    /// summary); a slot list without those slots leaves the race's skin, and draws the hair in the skin colour.
    /// </summary>
    public static void ApplyBodyColors(AvatarComponent avatar)
    {
        ArgumentNullException.ThrowIfNull(avatar);
        ColorF? skin = null, hair = null;
        foreach (var slot in avatar.AvatarData.recipe.slotDataList)
        {
            if (slot?.GetOverlay(0) is not { } overlay) continue;
            if (slot.slotName == BodySlot) skin = overlay.color;
            else if (slot.slotName == HairSlot) hair = overlay.color;
        }
        if (skin is { } s) avatar.SetColor("Skin", Opaque(s));
        var skinNow = avatar.GetEffectiveColor("Skin")?.Color ?? ColorF.White;
        avatar.SetColor("Hair", Opaque(hair ?? skinNow));
    }

    static ColorF Opaque(ColorF c) => c with { A = 1f };
}
