using System.Numerics;
using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Context;
using Kelo.Engine.Core;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;
using Kelo.SceneBehaviours;
using Kelo.Scenes.Motion;
using Kelo.Scenes.Shared;

namespace Kelo.Scenes.FollowCameras;

/// <summary>
/// The "follow-cameras" scene: six dressed avatars, three men and three women, walk in a group round a plaza,
/// stopping now and then, and three cameras watch them, one at a time (keys 1, 2, 3 or the buttons): the group
/// camera on a pivot that follows the whole group, the pair camera that keeps the front two framed (put in front
/// of them each time it is chosen and whenever it has slid round past their side), and the tracking camera that
/// stands at the side of the plaza and turns to face the woman in red. R starts and stops the group camera circling.
/// </summary>
public static class FollowCamerasScene
{
    /// <summary>The loop the group walks, through these points.</summary>
    public static readonly Vector3[] Route =
    {
        new(-6, 0, -4), new(0, 0, -5), new(6, 0, -4), new(7.5f, 0, 0), new(6, 0, 4), new(0, 0, 5), new(-6, 0, 4), new(-7.5f, 0, 0),
    };

    /// <summary>The group camera's place relative to its pivot: to the pivot's x side and above it.</summary>
    public static readonly Vector3 GroupCameraOffset = new(5.2f, 2.4f, 0);

    /// <summary>Where the tracking camera stands.</summary>
    public static readonly Vector3 TrackCameraPosition = new(2.5f, 1.7f, -9.5f);

    // Race, place in the group (metres to the right, metres behind), skin tone, torso colour and recipes.
    static readonly (string Race, float Lateral, float Behind, ColorF Skin, ColorF Torso, string[] Recipes)[] Walkers =
    {
        ("HumanMaleDCS", -0.45f, 0f, new(0.91f, 0.72f, 0.58f), new(0.22f, 0.32f, 0.58f),
            new[] { "TorsoMalePack1Type1a_Recipe", "LegsMalePack1Type2a_Recipe", "BootsMalePack1Type1a_Recipe" }),
        ("HumanFemaleDCS", 0.45f, 0f, new(0.98f, 0.84f, 0.73f), new(0.86f, 0.82f, 0.70f),
            new[] { "TorsoPack1Type2b_Recipe", "LegsPack1Type1b_Recipe", "BootsPack1Type2a_Recipe" }),
        ("HumanFemaleDCS", 0.5f, 1.3f, new(0.78f, 0.57f, 0.42f), new(0.82f, 0.10f, 0.08f),
            new[] { "TorsoPack1Type1a_Recipe", "LegsPack1Type2a_Recipe", "BootsPack1Type1b_Recipe" }),
        ("HumanMaleDCS", -0.5f, 1.3f, new(0.55f, 0.38f, 0.26f), new(0.25f, 0.42f, 0.24f),
            new[] { "TorsoMalePack1Type2b_Recipe", "LegsMalePack1Type1a_Recipe", "BootsMalePack1Type2a_Recipe" }),
        ("HumanMaleDCS", -0.4f, 2.6f, new(0.98f, 0.84f, 0.73f), new(0.18f, 0.18f, 0.22f),
            new[] { "TorsoMalePack1Type3a_Recipe", "LegsMalePack1Type3b_Recipe", "BootsMalePack1Type3a_Recipe" }),
        ("HumanFemaleDCS", 0.4f, 2.6f, new(0.91f, 0.72f, 0.58f), new(0.30f, 0.50f, 0.70f),
            new[] { "TorsoPack1Type3b_Recipe", "LegsPack1Type3a_Recipe", "BootsPack1Type3b_Recipe" }),
    };

    /// <summary>
    /// The walkers the pair camera frames: the front row, so nobody walks between them and the camera in front of
    /// them; it is put back in front before it slides round far enough for the rows behind to come between.
    /// </summary>
    public static readonly (int First, int Second) PairWalkers = (0, 1);

    /// <summary>Height of the pair camera's aim point over the ground, where the camera stays.</summary>
    public const float PairAimHeight = 1.25f;

    /// <summary>
    /// On-screen heights at which a walker's next coarser level starts. Six figures share the frame, so the coarse
    /// level starts higher than for a scene of one or two: in the group shot they are 200 to 300 pixels tall.
    /// </summary>
    public static readonly float[] WalkerHeights = { 680f, 500f, 320f };

    /// <summary>The index of the walker the tracking camera faces (the woman in red).</summary>
    public const int TrackedWalker = 2;

    /// <summary>Builds the scene into the world.</summary>
    public static void Build(World world)
    {
        KeloContent.EnsureRegistered(world);
        SceneStage.Sky(world, 1, new ColorF(0.34f, 0.36f, 0.41f));
        Plaza(world);
        SceneStage.Sun(world, 50, -30, 0.95f);

        var routeObject = world.CreateObject("Group Route");
        var route = routeObject.AddComponent<GroupRoute>();
        route.waypoints.AddRange(Route);
        route.stops.Add(1);
        route.stops.Add(5);
        // The walk clip's stride: at this speed a foot on the ground stays where it is.
        route.speed = 1.6f;
        route.Rebuild();

        var walkers = new List<Transform>();
        foreach (var w in Walkers) walkers.Add(Walker(world, route, w.Race, w.Lateral, w.Behind, w.Skin, w.Torso, w.Recipes));
        // Place them before the cameras look for the first time.
        foreach (var t in walkers) t.SceneObject.GetComponent<GroupWalker>()!.Place();

        var group = GroupCamera(world, walkers);
        var pair = PairCamera(world, walkers[PairWalkers.First], walkers[PairWalkers.Second]);
        var track = TrackCamera(world, walkers[TrackedWalker]);

        var chooser = FollowCamerasPanel.Build(world, group, pair, track.SceneObject);
        chooser.Choose(0);
    }

    static Transform Walker(World world, GroupRoute route, string race, float lateral, float behind, ColorF skin, ColorF torso, string[] recipes)
    {
        var o = world.CreateObject(race);
        var avatar = o.AddComponent<AvatarComponent>();
        avatar.RacePreset = race;
        foreach (var name in recipes)
            if (AvatarServices.Of(world).Index.Get<WardrobeRecipe>(AssetKind.WardrobeRecipe, name) is { } recipe) avatar.preloadWardrobeRecipes.Add(recipe);
            else Log.Warning($"Follow cameras: no wardrobe recipe '{name}'.");
        avatar.SetColor("Skin", skin);
        avatar.SetColor("TorsoColor", torso);
        AvatarDetail.OnScreen(o, WalkerHeights);
        o.AddComponent<LocomotionDriver>();
        var walker = o.AddComponent<GroupWalker>();
        walker.route = route;
        walker.lateral = lateral;
        walker.behind = behind;
        return o.Transform;
    }

    static CameraFollow GroupCamera(World world, List<Transform> walkers)
    {
        var pivot = world.CreateObject("Group Camera Pivot");
        // The group sets off along the near side of the plaza; the camera starts ahead of it and outside the loop.
        pivot.Transform.Rotation = Conventions.FromEuler(0, 60, 0);
        var camera = Camera(world, "Group Camera", 50f, pivot.Transform);
        camera.Transform.LocalPosition = GroupCameraOffset;
        var follow = pivot.AddComponent<CameraFollow>();
        follow.usedCamera = camera;
        follow.targetCharacters.AddRange(walkers);
        return follow;
    }

    static PairFraming PairCamera(World world, Transform first, Transform second)
    {
        var camera = Camera(world, "Pair Camera", 45f, null);
        var follow = camera.SceneObject.AddComponent<CameraFollowCharacter>();
        follow.playerObject1 = first;
        follow.playerObject2 = second;
        follow.distanceFromObject = 4.5f;
        // The camera stays level with this point: a little under eye height, so the pair show head to foot.
        follow.playerMiddle = new Vector3(0, PairAimHeight, 0);
        // In front of the pair; put there again each time the pair camera is chosen and when it has slid round.
        var framing = camera.SceneObject.AddComponent<PairFraming>();
        framing.pair = follow;
        framing.Frame();
        return framing;
    }

    static CameraTrack TrackCamera(World world, Transform target)
    {
        var camera = Camera(world, "Track Camera", 35f, null);
        camera.Transform.Position = TrackCameraPosition;
        // Level but for a slight look down; the tracking turns it only about the up axis.
        camera.Transform.Rotation = Conventions.FromEuler(6, 0, 0);
        var track = camera.SceneObject.AddComponent<CameraTrack>();
        track.target = target;
        return track;
    }

    static Camera Camera(World world, string name, float fieldOfView, Transform? parent)
    {
        var o = world.CreateObject(name, parent);
        // Every rig's camera is tagged main: only the active one is switched on, so it is the one drawn.
        o.Tag = "MainCamera";
        var camera = o.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        return camera;
    }

    static void Plaza(World world)
    {
        var floor = world.CreateObject("Plaza");
        var renderer = floor.AddComponent<MeshRenderer>();
        renderer.Mesh = new MeshBuilder().TiledFloor(40f, 40, new Color32(132, 135, 134), new Color32(108, 112, 113)).ToMesh("Plaza");
        renderer.Material = new Material("Plaza");

        var stone = new Color32(168, 166, 160);
        var green = new Color32(70, 120, 64);
        var wood = new Color32(112, 84, 60);
        var iron = new Color32(52, 56, 60);
        var props = new MeshBuilder()
            // A planter in the middle of the loop with three shrubs.
            .Box(new Vector3(0, 0.25f, 0), new Vector3(4f, 0.5f, 2f), stone)
            .Capsule(new Vector3(-1.2f, 1.0f, 0), 0.55f, 0.5f, green)
            .Capsule(new Vector3(0, 1.15f, 0), 0.65f, 0.6f, green)
            .Capsule(new Vector3(1.2f, 1.0f, 0), 0.55f, 0.5f, green)
            // Benches inside the loop.
            .Box(new Vector3(0, 0.42f, -2.4f), new Vector3(2f, 0.08f, 0.45f), wood)
            .Box(new Vector3(0, 0.2f, -2.4f), new Vector3(1.8f, 0.4f, 0.3f), stone)
            .Box(new Vector3(0, 0.42f, 2.4f), new Vector3(2f, 0.08f, 0.45f), wood)
            .Box(new Vector3(0, 0.2f, 2.4f), new Vector3(1.8f, 0.4f, 0.3f), stone);
        // Lamp posts outside the loop.
        foreach (var (x, z) in new[] { (-9f, -6.5f), (9f, -6.5f), (9f, 6.5f), (-9f, 6.5f) })
        {
            props.Box(new Vector3(x, 1.6f, z), new Vector3(0.12f, 3.2f, 0.12f), iron);
            props.Box(new Vector3(x, 3.3f, z), new Vector3(0.35f, 0.25f, 0.35f), new Color32(230, 232, 236));
        }
        var propObject = world.CreateObject("Plaza Props");
        var propRenderer = propObject.AddComponent<MeshRenderer>();
        propRenderer.Mesh = props.ToMesh("Plaza Props");
        propRenderer.Material = new Material("Plaza Props");
    }
}
