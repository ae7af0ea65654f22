using System.Numerics;
using Kelo.AvatarLayer.Bodies;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Context;
using Kelo.AvatarLayer.Races;
using Kelo.Context;
using Kelo.Crowd;
using Kelo.Engine.Core;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;
using Kelo.Scenes.Shared;

namespace Kelo.Scenes.Crowd;

/// <summary>
/// A plaza filled by the crowd generator: a grid of random avatars of the two human races dressed by
/// <see cref="CrowdSets"/>, two in five of them walking round the plaza and the rest idling, each at a level of detail
/// chosen by its distance to the camera (from <see cref="ProxyLevel"/> on, one merged coarse mesh each). The scene's context is the
/// global context; the generator dresses through a library context of its own over the same asset index.
/// </summary>
public static class CrowdScene
{
    /// <summary>The man's race.</summary>
    public const string MaleRace = "HumanMaleDCS";
    /// <summary>The woman's race.</summary>
    public const string FemaleRace = "HumanFemaleDCS";
    /// <summary>The distances at which avatars switch to levels 1, 2 and 3 (the merged coarse meshes).</summary>
    public static readonly float[] LevelDistances = { 4f, 6.5f, 9f };
    /// <summary>The first level drawn as the merged coarse mesh.</summary>
    public const int ProxyLevel = 3;
    /// <summary>
    /// Metres past which a member is its coarsest mesh, and past which it is a picture: from the plaza's camera
    /// a person there is about 85 pixels tall in a 720-line picture, where the baked cells still hold its
    /// clothes and hair, and only the nearest hundred members of a crowd of 1,000 are meshes.
    /// </summary>
    public const float FarDistance = 14f, PictureDistance = 16f;

    /// <summary>Builds the scene into the world.</summary>
    public static void Build(World world)
    {
        KeloContent.EnsureRegistered(world);
        var index = AvatarServices.Of(world).Index;
        var races = new[] { MaleRace, FemaleRace }.Select(n => index.Get<RaceData>(AssetKind.Race, n)).OfType<RaceData>().ToArray();
        // A window makes the bodies and garments on worker threads and draws the plaza and the bar meanwhile (the
        // crowd asks for the coarse level first); a world that builds at once makes them here.
        Task? garments = null;
        if (AvatarServices.Of(world).MakeBodiesInBackground)
        {
            BodyLibrary.RequestBody(BodyKind.HumanMale, LevelDistances.Length - 1);
            BodyLibrary.RequestBody(BodyKind.HumanFemale, LevelDistances.Length - 1);
            garments = CrowdSlotPieces.RegisterInBackground(index, races);
        }
        else
        {
            BodyLibrary.Preload(BodyKind.HumanMale, BodyKind.HumanFemale);
            CrowdSlotPieces.Register(index, races);
        }

        SkyLibrary.Register(world.Resources);
        world.RenderSettings.Skybox = world.Resources.Load<Material>(SkyLibrary.PathOf(3));
        world.RenderSettings.AmbientIntensity = 1f;
        world.RenderSettings.AmbientColor = new ColorF(0.5f, 0.52f, 0.58f);

        var floor = world.CreateObject("Plaza");
        var floorRenderer = floor.AddComponent<MeshRenderer>();
        floorRenderer.Mesh = new MeshBuilder().TiledFloor(40f, 40, new Color32(172, 160, 140), new Color32(140, 130, 116)).ToMesh("Plaza");
        floorRenderer.Material = new Material("Plaza");

        var sun = world.CreateObject("Directional Light");
        sun.Transform.Rotation = Conventions.FromEuler(45, 160, 0);
        sun.AddComponent<Light>().Intensity = 1.1f;

        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.Tag = "MainCamera";
        cameraObject.Transform.Position = new Vector3(0f, 5.5f, 7f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0.3f, -8.5f));
        cameraObject.AddComponent<Camera>().FieldOfView = 50f;

        world.CreateObject("Global Context").AddComponent<KeloGlobalContext>();

        var generatorObject = world.CreateObject("Crowd Generator");
        generatorObject.SetActive(false);
        var generator = generatorObject.AddComponent<CrowdGenerator>();
        generator.randomSets = CrowdSets.All(MaleRace, FemaleRace);
        generator.crowdCount = 200;
        generator.seed = 1;
        generator.columns = ColumnsFor(generator.crowdCount);
        generator.spacing = 1.4f;
        // The workers plan the members; making them takes at most this much of a frame, so the window keeps
        // answering while a big crowd comes in.
        generator.frameBudgetMs = 8f;
        generator.levelDistances = LevelDistances;
        // Far members start light, as pictures, and get their avatars when they come within the picture distance.
        generator.lightMembers = true;
        generator.MemberSpawned = (member, i) => SetUpMember(member, generator.seed, i, PlazaMiddle(generator));
        generator.Spawned = (avatar, i) => SetUpMotion(avatar, generator.seed, i);
        if (garments != null) generator.waitFor = () => garments.IsCompleted;
        CrowdPanel.Build(world, generator);
        generatorObject.SetActive(true);
    }

    /// <summary>
    /// Columns of the grid for a crowd size: deeper than wide (about four rows for three columns) and at most ten,
    /// the most that the front row, nine metres from the camera, fits in the picture with its walkers; a small
    /// crowd then stands in the middle of the picture instead of in a thin line whose ends leave the frame.
    /// </summary>
    /// A crowd of more than <see cref="NarrowCrowd"/> widens past the picture's edge instead of reaching a hundred
    /// metres back.
    public static int ColumnsFor(int count) =>
        Math.Clamp((int)MathF.Round(MathF.Sqrt(Math.Max(count, 1) * 0.75f)), 1, count > NarrowCrowd ? 60 : 10);

    /// <summary>The largest crowd kept ten columns wide.</summary>
    public const int NarrowCrowd = 300;

    // The middle of the generator's grid (its first row at z 0, the rows going back), which the walkers go round.
    static Vector3 PlazaMiddle(CrowdGenerator generator)
    {
        int rows = (generator.crowdCount + Math.Max(1, generator.columns) - 1) / Math.Max(1, generator.columns);
        return new Vector3(0f, 0f, -(rows - 1) * generator.spacing * 0.5f);
    }

    // Two in five avatars walk round the plaza; the choice, direction, pace and phase follow from the seed and index alone.
    static (bool Walking, float Phase, RandomSource Random) MotionOf(int seed, int index)
    {
        var random = new RandomSource(seed * 7919 + index);
        bool walking = random.Range(5) < 2;
        return (walking, random.Range(0f, 1f), random);
    }

    // What a member has with or without its avatar: its levels, its walk or its stance, and the motion it plays.
    static void SetUpMember(SceneObject obj, int seed, int index, Vector3 middle)
    {
        var (walking, phase, random) = MotionOf(seed, index);
        var level = obj.AddComponent<CrowdProxyLevel>();
        level.proxyLevel = ProxyLevel;
        level.farDistance = FarDistance;
        level.impostorDistance = PictureDistance;
        level.PlaysFrom(walking ? CrowdMotion.Walk : CrowdMotion.Idle, phase);
        if (walking)
        {
            var walker = obj.AddComponent<CrowdWalker>();
            walker.center = middle;
            walker.speed = (random.Range(2) == 0 ? 1f : -1f) * random.Range(0.75f, 1.05f);
        }
        else obj.Transform.LocalRotation = Conventions.FromEuler(0, random.Range(-25f, 25f), 0);
    }

    static void SetUpMotion(AvatarComponent avatar, int seed, int index)
    {
        var (walking, phase, _) = MotionOf(seed, index);
        var obj = avatar.SceneObject;
        avatar.CharacterCreated.AddListener(data =>
        {
            // A far member draws as its coarse mesh from its next frame on, when its proxy level starts; until then
            // its pieces are hidden, so the frame that makes it does not skin and draw them once for nothing.
            if (obj.GetComponent<AvatarLevelOfDetail>() is { CurrentLevel: >= ProxyLevel })
                for (int i = 0; i < avatar.RendererCount; i++) avatar.RendererAt(i).Visible = false;
            if (data.animator == null) return;
            data.animator.Controller = CrowdMotion.Controller;
            data.animator.Rebind();
            data.animator.Play(walking ? CrowdMotion.Walk : CrowdMotion.Idle, 0, phase);
        });
    }
}
