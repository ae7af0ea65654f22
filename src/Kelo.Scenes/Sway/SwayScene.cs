using System.Numerics;
using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Bodies.Chains;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Content;
using Kelo.AvatarLayer.Context;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;
using Kelo.Motion;
using Kelo.Scenes.JiggleBone;
using Kelo.Scenes.Motion;
using Kelo.Scenes.Shared;

namespace Kelo.Scenes.Sway;

/// <summary>
/// The "sway" scene: a woman with a ponytail and a man with a cape (and a ponytail of his own) walk round circles,
/// so their chains trail and swing out at every step of the turn; "Hop" makes them jump. Toggles take the items
/// off and on again (the bone cleaner removes the bones of items taken off: watch the bone counts), and sliders
/// tune a chain's inertia and elasticity. Beside them a plain bone chain hangs from a stand that the arrow keys
/// move (or that sways by itself), its bones drawn as lines.
/// </summary>
public static class SwayScene
{
    /// <summary>Where the woman walks round.</summary>
    public static readonly Vector3 WomanCircle = new(1.5f, 0, 1.8f);
    /// <summary>Where the man walks round.</summary>
    public static readonly Vector3 ManCircle = new(3.6f, 0, 2.0f);
    /// <summary>Where the stand starts.</summary>
    public static readonly Vector3 StandPosition = new(0.0f, 0, -0.9f);

    /// <summary>
    /// The ponytails' inertia and elasticity. A chain bone that keeps pace with a steady walk lags its rest point by
    /// (1 - inertia) / (elasticity / 60) - 1 times the distance walked in a physics step, and each bone adds its lag
    /// to its parent's: these two make that zero, so a ponytail hangs as it was laid out while they walk and swings
    /// only when the walk turns, bobs or hops.
    /// </summary>
    public const float PonytailInertia = 0.7f, PonytailElasticity = 18f;

    /// <summary>Builds the scene into the world.</summary>
    public static void Build(World world) => Build(world, out _);

    /// <summary>Builds the scene and hands back its parts (for tests).</summary>
    public static void Build(World world, out SwayParts parts)
    {
        KeloContent.EnsureRegistered(world);
        SceneStage.Sky(world, 5, SceneStage.SkinAmbient);
        SceneStage.Floor(world);
        SceneStage.Sun(world, 48, 150, 1.15f);
        SceneStage.MainCamera(world, new Vector3(0.6f, 2.0f, -4.4f), new Vector3(0.7f, 1.0f, 1.2f), 48f);

        var (woman, womanWalk) = Avatar(world, "Woman", "HumanFemaleDCS", WomanCircle, clockwise: false,
            "TorsoPack1Type2b_Recipe", "LegsPack1Type1b_Recipe", "BootsPack1Type2a_Recipe", ChainGarmentContent.PonytailFemale);
        var (man, manWalk) = Avatar(world, "Man", "HumanMaleDCS", ManCircle, clockwise: true,
            "TorsoMalePack1Type1a_Recipe", "LegsMalePack1Type2a_Recipe", "BootsMalePack1Type1a_Recipe", ChainGarmentContent.CapeMale, ChainGarmentContent.PonytailMale);
        manWalk.angle = -MathF.PI * 0.5f;

        var items = new List<SwayItem>
        {
            new(woman, "Her ponytail", ChainGarmentContent.PonytailFemale, "Hairstyle", ChainGarments.PonytailBones[0], inertia: PonytailInertia, elasticity: PonytailElasticity, limit: 1.1f),
            new(man, "His cape", ChainGarmentContent.CapeMale, "Back", ChainGarments.CapeBones[0], inertia: 0.5f, elasticity: 14f, limit: 0.9f),
            new(man, "His ponytail", ChainGarmentContent.PonytailMale, "Hairstyle", ChainGarments.PonytailBones[0], inertia: PonytailInertia, elasticity: PonytailElasticity, limit: 1.1f),
        };
        var stand = Stand(world);
        parts = new SwayParts(woman, man, new[] { womanWalk, manWalk }, items, stand);
        parts.Controls = SwayPanel.Build(world, parts);
    }

    static (AvatarComponent Avatar, CircleWalk Walk) Avatar(World world, string name, string race, Vector3 centre, bool clockwise, params string[] recipes)
    {
        var walker = world.CreateObject(name + " walk");
        var walk = walker.AddComponent<CircleWalk>();
        walk.centre = centre;
        walk.radius = 1.0f;
        walk.clockwise = clockwise;
        var o = world.CreateObject(name, walker.Transform);
        var avatar = o.AddComponent<AvatarComponent>();
        AvatarDetail.OnScreen(o);
        avatar.RacePreset = race;
        foreach (var recipe in recipes)
            if (AvatarServices.Of(world).Index.Get<WardrobeRecipe>(AssetKind.WardrobeRecipe, recipe) is { } r) avatar.preloadWardrobeRecipes.Add(r);
        // Scene data of a character whose items bring bones: a cleaner for them, a walk and a hop.
        o.AddComponent<KeloBoneCleaner>();
        walk.driver = o.AddComponent<LocomotionDriver>();
        o.AddComponent<BodyHop>();
        return (avatar, walk);
    }

    /// <summary>The stand with a plain chain of six bones hanging from its arm; the stand's root carries the rig.</summary>
    static SwayRootBone Stand(World world)
    {
        var white = new Color32(255, 255, 255);
        var rig = world.CreateObject("Stand");
        rig.Transform.Position = StandPosition;
        var mesh = rig.AddComponent<MeshRenderer>();
        mesh.Mesh = new MeshBuilder()
            .Box(new Vector3(0, 0.02f, 0), new Vector3(0.5f, 0.04f, 0.5f), white)
            .Box(new Vector3(0, 0.9f, 0), new Vector3(0.06f, 1.8f, 0.06f), white)
            .Box(new Vector3(0, 1.8f, 0.15f), new Vector3(0.07f, 0.07f, 0.36f), white)
            .ToMesh("Stand");
        mesh.Material = new Material("Stand") { Color = new ColorF(0.3f, 0.32f, 0.36f) };
        var rigDriver = rig.AddComponent<JiggleBoneRig>();
        rigDriver.swayWidth = 0.4f;

        var root = world.CreateObject("Chain Root", rig.Transform);
        root.Transform.LocalPosition = new Vector3(0, 1.77f, 0.3f);
        var parent = root.Transform;
        var bead = new MeshBuilder().Capsule(Vector3.Zero, 0.022f, 0f, white, segments: 10, rings: 4).ToMesh("Bead");
        var beadMaterial = new Material("Bead") { Color = new ColorF(0.85f, 0.55f, 0.3f) };
        for (int i = 1; i <= 6; i++)
        {
            var bone = world.CreateObject("Chain" + i, parent);
            bone.Transform.LocalPosition = new Vector3(0, -0.14f, 0);
            var r = bone.AddComponent<MeshRenderer>();
            r.Mesh = bead;
            r.Material = beadMaterial;
            parent = bone.Transform;
        }
        var sway = root.AddComponent<SwayRootBone>();
        sway.inertia = 0.8f;
        sway.elasticity = 4f;
        sway.limit = 1.2f;
        sway.UpdateChangesEachFrame = true;
        root.AddComponent<ChainLines>();
        return sway;
    }
}

/// <summary>The parts of a built sway scene, and its panel.</summary>
public sealed record SwayParts(AvatarComponent Woman, AvatarComponent Man, IReadOnlyList<CircleWalk> Walks, IReadOnlyList<SwayItem> Items, SwayRootBone Stand)
{
    /// <summary>The panel's widgets.</summary>
    public SwayControls Controls { get; set; } = null!;
}
