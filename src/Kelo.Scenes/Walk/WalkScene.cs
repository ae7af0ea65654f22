using System.Numerics;
using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Context;
using Kelo.Context;
using Kelo.Engine.Math;
using Kelo.Engine.Physics;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;
using Kelo.SceneBehaviours;
using Kelo.Scenes.Shared;

namespace Kelo.Scenes.Walk;

/// <summary>
/// The "walk" scene: a man the user walks with the arrow keys or WASD through a small plaza, to a double door that
/// opens as he nears it. Signs turn to the camera, shapes spin, a globe turns over the wall, a label over the man
/// shows his level of detail; buttons on the left choose the sky and a slider turns it, buttons at the bottom
/// right apply environment presets and switch the notes; F1 shows and hides the help. A loading notice shows
/// while the man is built. The asset context is kept across scene loads and reused when the scene comes back.
/// </summary>
public static class WalkScene
{
    /// <summary>Where the avatar starts.</summary>
    public static readonly Vector3 StartPosition = new(-0.3f, 0, -3.5f);
    /// <summary>The avatar's yaw at the start, degrees: turned towards the camera, the door behind him.</summary>
    public const float StartYaw = 160f;
    /// <summary>The name of the asset context object kept across loads.</summary>
    public const string ContextName = "Walk Context";

    /// <summary>The keys and what they do, as the help panel lists them.</summary>
    public static readonly (string Keys, string Action)[] HelpEntries =
    [
        ("W / Up", "walk forward"),
        ("S / Down", "walk backward"),
        ("A D / Left Right", "turn"),
        ("Right drag", "look around"),
        ("Double-click drag", "look around"),
        ("Wheel", "zoom in and out"),
        ("Skybox buttons", "choose the sky"),
        ("Rotation slider", "turn the sky"),
        ("Environment", "day, dusk, night or storm"),
        ("Show notes", "notes about the plaza"),
    ];

    /// <summary>Builds the scene into the world.</summary>
    public static void Build(World world)
    {
        KeloContent.EnsureRegistered(world);
        SceneStage.Sky(world, 1, SceneStage.DefaultAmbient);
        var context = KeptContext(world);
        var sun = SceneStage.Sun(world, 48, -35, WalkPanels.Presets[0].Sun);
        WalkPlaza.Build(world);

        var avatar = Avatar(world, context);
        var camera = SceneStage.MainCamera(world, 50f);
        var eye = new Vector3(1.3f, 1.85f, -7.3f);
        var follow = camera.SceneObject.AddComponent<WalkCamera>();
        follow.target = avatar.Transform;
        follow.obstacleMask = ~(1 << WalkPlaza.ThinPropLayer);
        var pivot = StartPosition + new Vector3(0, follow.height, 0);
        camera.Transform.Position = eye;
        camera.Transform.LookAt(pivot);
        follow.distance = Vector3.Distance(eye, pivot);

        var chooser = world.CreateObject("Sky Chooser").AddComponent<examplescene>();
        WalkPanels.ChooserBackdrop(world);
        WalkPanels.Build(world, chooser, sun);
        SceneHelp.Add(world, "Walk through the plaza", HelpEntries);

        var loading = WalkPanels.LoadingNotice(world);
        var screen = loading.Panel.Transform.Parent!.SceneObject.AddComponent<WalkLoadingScreen>();
        screen.panel = loading.Panel;
        screen.bar = loading.Bar;
        screen.title = loading.Title;
        screen.avatarObject = avatar.SceneObject;

    }

    /// <summary>The asset context kept from an earlier visit, made current again, or a new one that is kept.</summary>
    static KeloGlobalContext KeptContext(World world)
    {
        if (world.Find(ContextName)?.GetComponent<KeloGlobalContext>() is { } kept)
        {
            kept.MakeCurrent();
            return kept;
        }
        var o = world.CreateObject(ContextName);
        var context = o.AddComponent<KeloGlobalContext>();
        o.AddComponent<KeepTheseOnLoad>();
        return context;
    }

    // The man waits inactive: the loading notice brings him in after its first frame.
    static AvatarComponent Avatar(World world, KeloGlobalContext context)
    {
        var o = world.CreateObject("Avatar");
        o.SetActive(false);
        o.Transform.Position = StartPosition;
        o.Transform.Rotation = Conventions.FromEuler(0, StartYaw, 0);
        var avatar = o.AddComponent<AvatarComponent>();
        avatar.Context = context;
        avatar.RacePreset = "HumanMaleDCS";
        foreach (var name in new[] { "TorsoMalePack1Type1a_Recipe", "LegsMalePack1Type2a_Recipe", "BootsMalePack1Type1a_Recipe" })
            if (AvatarServices.Of(world).Index.Get<WardrobeRecipe>(AssetKind.WardrobeRecipe, name) is { } recipe) avatar.preloadWardrobeRecipes.Add(recipe);

        AvatarDetail.OnScreen(o);
        o.AddComponent<Locomotion>().SpeedDampTime = 0.12f;
        o.AddComponent<WalkMover>();
        var body = o.AddComponent<PhysicsBody>();
        body.UseGravity = false;
        body.FreezeRotation = true;
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0, 0.9f, 0);
        o.AddComponent<LODDisplay>().LODDisplayTemplate = LabelTemplate();
        return avatar;
    }

    static SceneObject LabelTemplate()
    {
        var template = new SceneObject("LOD Label");
        var text = template.AddComponent<Text3D>();
        text.CharacterSize = 0.16f;
        text.Color = new ColorF(1f, 0.9f, 0.35f);
        return template;
    }
}
