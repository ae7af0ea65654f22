using System.Globalization;
using System.Numerics;
using Kelo.Avatars.Components;
using Kelo.Avatars.Dna;
using Kelo.Context;
using Kelo.Customisation;
using Kelo.Engine.Core;
using Kelo.Engine.Scene;
using Kelo.Scenes.Shared;

namespace Kelo.Scenes.Creator;

/// <summary>
/// The character-creation screen: a floor under the first sky, a sun, the camera on the avatar, the global asset
/// context, an avatar of race "HumanMaleDCS" in the middle of the free space and the side panel whose widgets
/// drive the <see cref="CharacterCreator"/>.
/// <para>
/// For pictures without a mouse, environment variables set the scene up: KELO_CREATOR_RACE ("male" or
/// "female") and KELO_CREATOR_DNA ("headSize=1,belly=0.8") before the avatar's first build,
/// KELO_CREATOR_CLICK (wardrobe buttons by name, "Chest 2a,Feet 1b") once it exists, and KELO_CREATOR_VIEW
/// ("front", "side", "face" or "threequarter") for the camera, and KELO_CREATOR_LOD the level of detail.
/// </para>
/// </summary>
public static class CharacterCreatorScene
{
    /// <summary>A fixed level of detail asked for by KELO_CREATOR_LOD, or null to choose it by camera distance.</summary>
    public static int? FixedLevelOfDetail { get; } = int.TryParse(Environment.GetEnvironmentVariable("KELO_CREATOR_LOD"), out var l) ? l : null;

    /// <summary>
    /// Camera distances (to the avatar's feet) at which the creator's avatar draws a coarser level: the finest
    /// level only for close looks at the face, where it shows, the middle one for the whole figure, which keeps
    /// the frame rate up under software GL.
    /// </summary>
    public static readonly float[] LevelDistances = { 2.4f, 15f, 40f };

    /// <summary>Builds the scene into the world.</summary>
    public static void Build(World world)
    {
        KeloContent.EnsureRegistered(world);
        SceneStage.Sky(world, 1, SceneStage.SkinAmbient);
        SceneStage.Floor(world);
        // The sun comes from over the camera's left shoulder, soft enough that pale skin keeps its tone.
        SceneStage.Sun(world, 35, 220, 0.85f);

        // The avatar faces +Z; the camera looks back at it from +Z, shifted so the figure stands in the middle of
        // the space right of the side panel.
        var (eye, target) = View(Environment.GetEnvironmentVariable("KELO_CREATOR_VIEW"));
        SceneStage.MainCamera(world, eye, target, 40f);

        world.CreateObject("Global Context").AddComponent<KeloGlobalContext>();

        var avatarObject = world.CreateObject("Avatar");
        var avatar = avatarObject.AddComponent<AvatarComponent>();
        avatar.RacePreset = CharacterCreator.MaleRace;
        if (FixedLevelOfDetail is { } fixedLevel) avatar.SetLevelOfDetail(fixedLevel);
        else avatarObject.AddComponent<AvatarLevelOfDetail>().Distances = LevelDistances;
        ApplyEnvironment(avatar);

        // Set up inactive so the creator subscribes with its avatar and sliders in place.
        var creatorObject = world.CreateObject("Character Creator");
        creatorObject.SetActive(false);
        var creator = creatorObject.AddComponent<CharacterCreator>();
        creator.avatar = avatar;
        Motion.JiggleControls.Add(world, CreatorSidePanel.Build(world, creator), avatar);
        creatorObject.SetActive(true);
        ClickFromEnvironment(creator);
    }

    // Camera placements: the whole figure, the figure from its left side, the face.
    static (Vector3 Eye, Vector3 Target) View(string? name)
    {
        switch (name?.Trim().ToLowerInvariant())
        {
            case "side": return (new Vector3(-3.6f, 1.0f, 0.45f), new Vector3(0f, 0.92f, 0.45f));
            case "face": return (new Vector3(0.1f, 1.62f, 0.75f), new Vector3(0.1f, 1.6f, 0f));
            case "threequarter": return (new Vector3(-0.42f, 1.64f, 0.62f), new Vector3(0.06f, 1.6f, 0.05f));
            case null or "" or "front": break;
            default: Log.Warning($"KELO_CREATOR_VIEW: '{name}' is not front, side, face or threequarter; the front view is used."); break;
        }
        return (new Vector3(0.45f, 1.0f, 3.6f), new Vector3(0.45f, 0.92f, 0f));
    }

    static void ClickFromEnvironment(CharacterCreator creator)
    {
        var names = Environment.GetEnvironmentVariable("KELO_CREATOR_CLICK");
        if (string.IsNullOrWhiteSpace(names) || creator.avatar == null) return;
        var clicks = new List<CreatorWardrobeButtons.Entry>();
        foreach (var name in names.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var entry = CreatorWardrobeButtons.All.FirstOrDefault(e => $"{e.Slot} {e.Label}" == name);
            if (entry != null) clicks.Add(entry);
            else Log.Warning($"KELO_CREATOR_CLICK: there is no wardrobe button '{name}'.");
        }
        creator.avatar.CharacterCreated.AddListener(_ => { foreach (var e in clicks) e.Handler(creator, null); });
    }

    /// <summary>Reads KELO_CREATOR_RACE and KELO_CREATOR_DNA into the avatar's first build; bad entries are warned about and skipped.</summary>
    public static void ApplyEnvironment(AvatarComponent avatar)
    {
        var race = Environment.GetEnvironmentVariable("KELO_CREATOR_RACE")?.Trim();
        if (string.Equals(race, "female", StringComparison.OrdinalIgnoreCase)) avatar.RacePreset = CharacterCreator.FemaleRace;
        else if (!string.IsNullOrEmpty(race) && !string.Equals(race, "male", StringComparison.OrdinalIgnoreCase))
            Log.Warning($"KELO_CREATOR_RACE: '{race}' is neither 'male' nor 'female'; the avatar is male.");
        var dna = Environment.GetEnvironmentVariable("KELO_CREATOR_DNA");
        if (string.IsNullOrWhiteSpace(dna)) return;
        var values = new PredefinedDna();
        foreach (var item in dna.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = item.Split('=', 2, StringSplitOptions.TrimEntries);
            if (parts.Length == 2 && HumanoidDna.IndexOfName(parts[0]) >= 0 &&
                float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
                values.AddDna(parts[0], v);
            else Log.Warning($"KELO_CREATOR_DNA: '{item}' is not name=value with a humanoid DNA name; skipped.");
        }
        avatar.predefinedDNA = values;
    }
}
