using System.Globalization;
using System.Numerics;
using Kelo.Avatars.Components;
using Kelo.Avatars.Dna;
using Kelo.Context;
using Kelo.Customisation;
using Kelo.Engine.Core;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;
using Kelo.Scenes.Shared;

namespace Kelo.Scenes.Creator;

/// <summary>
/// The character-creation screen: a floor under the first sky, a sun, the camera on the avatar, the global asset
/// context, an avatar of race "HumanMaleDCS" in the middle of the free space and the side panel whose widgets
/// drive the <see cref="CharacterCreator"/>.
/// <para>
/// For pictures without a mouse, two environment variables set the avatar up before its first build:
/// KELO_CREATOR_RACE ("male" or "female") and KELO_CREATOR_DNA ("headSize=1,belly=0.8").
/// </para>
/// </summary>
public static class CharacterCreatorScene
{
    /// <summary>The level of detail the creator's avatar draws (the middle one: close enough, and cheap to re-skin).</summary>
    public const int LevelOfDetail = 1;

    /// <summary>Builds the scene into the world.</summary>
    public static void Build(World world)
    {
        KeloContent.EnsureRegistered();
        SkyLibrary.Register(world.Resources);
        world.RenderSettings.Skybox = world.Resources.Load<Material>(SkyLibrary.PathOf(1));
        world.RenderSettings.AmbientIntensity = 1f;
        world.RenderSettings.AmbientColor = new ColorF(0.45f, 0.48f, 0.55f);

        var floor = world.CreateObject("Floor");
        var floorRenderer = floor.AddComponent<MeshRenderer>();
        floorRenderer.Mesh = new MeshBuilder().TiledFloor(20, 20, new Color32(150, 152, 148), new Color32(118, 122, 120)).ToMesh("Floor");
        floorRenderer.Material = new Material("Floor");

        var sun = world.CreateObject("Directional Light");
        sun.Transform.Rotation = Conventions.FromEuler(40, 150, 0);
        sun.AddComponent<Light>().Intensity = 1.1f;

        // The avatar faces +Z; the camera looks back at it from +Z, shifted so the figure stands in the middle of
        // the space right of the side panel.
        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.Tag = "MainCamera";
        cameraObject.Transform.Position = new Vector3(0.45f, 1.0f, 3.6f);
        cameraObject.Transform.LookAt(new Vector3(0.45f, 0.92f, 0f));
        cameraObject.AddComponent<Camera>().FieldOfView = 40f;

        world.CreateObject("Global Context").AddComponent<KeloGlobalContext>();

        var avatarObject = world.CreateObject("Avatar");
        var avatar = avatarObject.AddComponent<AvatarComponent>();
        avatar.RacePreset = CharacterCreator.MaleRace;
        avatar.SetLevelOfDetail(LevelOfDetail);
        ApplyEnvironment(avatar);

        // Set up inactive so the creator subscribes with its avatar and sliders in place.
        var creatorObject = world.CreateObject("Character Creator");
        creatorObject.SetActive(false);
        var creator = creatorObject.AddComponent<CharacterCreator>();
        creator.avatar = avatar;
        CreatorSidePanel.Build(world, creator);
        creatorObject.SetActive(true);
    }

    /// <summary>Reads KELO_CREATOR_RACE and KELO_CREATOR_DNA into the avatar's first build; bad entries are warned about and skipped.</summary>
    public static void ApplyEnvironment(AvatarComponent avatar)
    {
        var race = Environment.GetEnvironmentVariable("KELO_CREATOR_RACE");
        if (string.Equals(race, "female", StringComparison.OrdinalIgnoreCase)) avatar.RacePreset = CharacterCreator.FemaleRace;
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
