using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Bodies;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Content;
using Kelo.AvatarLayer.Context;
using Kelo.AvatarLayer.Races;
using Kelo.Engine.Core;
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
        var (slots, jobs) = AddSlots(index, races);
        Parallel.For(0, jobs.Count, i => slots[i].Piece = Garment(jobs[i]));
    }

    /// <summary>
    /// As <see cref="Register"/>, but the garments are made on worker threads: the slots are in the index at once
    /// and draw nothing until the returned task is done, so no avatar dressed from them should be built before
    /// (the crowd generator waits for it, see <see cref="CrowdGenerator.waitFor"/>). The garments count in the body
    /// library's loading figures, so a window's bar shows them.
    /// </summary>
    public static Task RegisterInBackground(AssetIndex index, params RaceData[] races)
    {
        var (slots, jobs) = AddSlots(index, races);
        foreach (var job in jobs)
            if (job.Race.BodyKind is { } kind && job.Race.PiecesOverride == null && job.Race.ClothingOverride == null)
                BodyLibrary.RequestClothing(kind, job.Style);
        return Task.Run(() => Parallel.For(0, jobs.Count, i =>
        {
            try { slots[i].Piece = Garment(jobs[i]); }
            catch (Exception ex) { Log.Warning($"Crowd garment {jobs[i].Name} could not be made ({ex.GetType().Name}: {ex.Message}); its slot draws nothing."); }
        }));
    }

    static BodyPiece? Garment((RaceData Race, string Name, ClothingStyle Style) job) =>
        job.Race.ResolveClothing(job.Style) is { } p ? new BodyPiece(job.Name, GarmentTint, p.Levels) : null;

    // The plain slots and overlays, and a slot without its piece yet for every garment the index lacks.
    static (List<SlotAsset> Slots, List<(RaceData Race, string Name, ClothingStyle Style)> Jobs) AddSlots(AssetIndex index, RaceData[] races)
    {
        ArgumentNullException.ThrowIfNull(index);
        foreach (var name in new[] { BodySlot, HeadSlot, HairSlot })
            if (!index.Has(AssetKind.SlotAsset, name)) index.AddAsset(AssetKind.SlotAsset, name, "", new SlotAsset(name));
        foreach (var name in OverlayNames)
            if (!index.Has(AssetKind.OverlayAsset, name)) index.AddAsset(AssetKind.OverlayAsset, name, "", new OverlayAsset(name));

        var slots = new List<SlotAsset>();
        var jobs = new List<(RaceData Race, string Name, ClothingStyle Style)>();
        foreach (var race in races)
            foreach (var (kind, _, region, _) in DefaultContent.GarmentKinds)
                for (int type = 1; type <= 3; type++)
                    foreach (char variant in "ab")
                    {
                        string name = GarmentSlot(race.raceName, kind, type, variant);
                        if (index.Has(AssetKind.SlotAsset, name)) continue;
                        var slot = new SlotAsset(name);
                        index.AddAsset(AssetKind.SlotAsset, name, "", slot);
                        slots.Add(slot);
                        jobs.Add((race, name, new ClothingStyle(region, type, variant)));
                    }
        return (slots, jobs);
    }

    /// <summary>
    /// Copies the colours of the body slots into the avatar's "Skin" and "Hair" shared colours (see the type's
    /// summary); a slot list without those slots leaves the race's skin, and draws the hair in the skin colour.
    /// </summary>
    public static void ApplyBodyColors(AvatarComponent avatar)
    {
        ArgumentNullException.ThrowIfNull(avatar);
        if (avatar.ActiveRace is not { } race) return;
        var (skin, hair) = BodyColors(avatar.AvatarData.recipe.slotDataList, race);
        if (skin is { } s) avatar.SetColor(SkinColor, s);
        if (hair is { } h) avatar.SetColor(HairColor, h);
    }

    const string SkinColor = "Skin", HairColor = "Hair";

    /// <summary>
    /// The skin and hair colours the body slots give a member of a race (null: its own skin is not set), the ones
    /// <see cref="ApplyBodyColors"/> sets: hair without a hair slot is the skin's.
    /// </summary>
    public static (ColorF? Skin, ColorF? Hair) BodyColors(IReadOnlyList<SlotInstance?> slots, RaceData race)
    {
        ColorF? skin = null, hair = null;
        foreach (var slot in slots)
        {
            if (slot?.GetOverlay(0) is not { } overlay) continue;
            if (slot.slotName == BodySlot) skin = overlay.color;
            else if (slot.slotName == HairSlot) hair = overlay.color;
        }
        if (skin is { } s) skin = Opaque(s);
        var skinNow = skin ?? race.GetDefaultColor(SkinColor)?.Color ?? ColorF.White;
        return (skin, Opaque(hair ?? skinNow));
    }

    /// <summary>
    /// The colour a piece of a member is drawn with, as its build works it out from the member's own skin and hair
    /// (<see cref="BodyColors"/>), else the race's default, times the piece's overlay: for a member pictured
    /// before it has an avatar.
    /// </summary>
    internal static ColorF Tint(RaceData race, string colorName, OverlayInstance? overlay, ColorF? skin, ColorF? hair)
    {
        var own = colorName == SkinColor ? skin : colorName == HairColor ? hair : null;
        var shared = race.GetDefaultColor(colorName);
        if (own is { } albedo)
        {
            shared = shared?.Clone() ?? new SharedColor(colorName);
            shared.Color = albedo;
        }
        var color = shared?.DisplayColor ?? ColorF.White;
        return overlay != null ? color * overlay.color : color;
    }

    static ColorF Opaque(ColorF c) => c with { A = 1f };
}
