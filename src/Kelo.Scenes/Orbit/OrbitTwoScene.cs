using System.Numerics;
using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Context;
using Kelo.Engine.Math;
using Kelo.Engine.Physics;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;
using Kelo.SceneBehaviours;
using Kelo.Scenes.Shared;

namespace Kelo.Scenes.Orbit;

/// <summary>
/// The "orbit-two" scene: a man and a woman a couple of metres apart on a floor in front of a wall, the orbit
/// camera on the man's head, and a side panel with the camera controls and a "Next avatar" button that glides
/// the camera to the other avatar. Floor and wall have colliders, so the camera stays in front of them.
/// </summary>
public static class OrbitTwoScene
{
    /// <summary>Where the man stands.</summary>
    public static readonly Vector3 ManPosition = new(-1.1f, 0, 0);
    /// <summary>Where the woman stands.</summary>
    public static readonly Vector3 WomanPosition = new(1.1f, 0, 0);

    /// <summary>Builds the scene into the world.</summary>
    public static void Build(World world)
    {
        KeloContent.EnsureRegistered(world);
        SceneStage.Sky(world, 3, SceneStage.DefaultAmbient);

        Floor(world);
        Wall(world);
        SceneStage.Sun(world, 50, -30, 1.1f);

        var man = Avatar(world, "HumanMaleDCS", ManPosition, "TorsoMalePack1Type1a_Recipe", "LegsMalePack1Type2a_Recipe", "BootsMalePack1Type1a_Recipe");
        var woman = Avatar(world, "HumanFemaleDCS", WomanPosition, "TorsoPack1Type2b_Recipe", "LegsPack1Type1b_Recipe", "BootsPack1Type2a_Recipe");

        var cameraObject = SceneStage.MainCamera(world, 45f).SceneObject;
        cameraObject.Transform.Position = ManPosition + new Vector3(0, 1.6f, -3f);
        // The orbit takes its first yaw and pitch from the camera: facing the avatars, looking slightly down.
        cameraObject.Transform.Rotation = Conventions.FromEuler(8, 0, 0);
        var orbit = cameraObject.AddComponent<MouseOrbitImproved>();
        orbit.target = man;
        orbit.distance = 3f;
        orbit.Clip = true;
        // Clip takes what lies in the way off the zoom and keeps it off, so a camera that could look up at the
        // head or chest from under the floor would come closer as the wheel turned out. Both avatars fit in the
        // picture at six metres, and from there a pitch of -10 degrees stays above the floor.
        orbit.distanceMax = 6f;
        orbit.yMinLimit = -10f;

        Panel(world, orbit, man, woman);
    }

    static Transform Avatar(World world, string race, Vector3 position, params string[] recipes)
    {
        var o = world.CreateObject(race);
        o.Transform.Position = position;
        // The generated bodies face +Z; turn them towards the camera.
        o.Transform.Rotation = Conventions.FromEuler(0, 180, 0);
        var avatar = o.AddComponent<AvatarComponent>();
        AvatarDetail.OnScreen(o);
        avatar.RacePreset = race;
        foreach (var name in recipes)
            if (AvatarServices.Of(world).Index.Get<WardrobeRecipe>(AssetKind.WardrobeRecipe, name) is { } recipe) avatar.preloadWardrobeRecipes.Add(recipe);
        return o.Transform;
    }

    static void Floor(World world)
    {
        var floor = SceneStage.Floor(world);
        // A slab whose top is the floor's surface, so the camera cannot be pulled under it.
        floor.AddComponent<BoxCollider>().Center = new Vector3(0, -0.5f, 0);
        floor.GetComponent<BoxCollider>()!.Size = new Vector3(20, 1, 20);
    }

    static void Wall(World world)
    {
        var size = new Vector3(9, 2.6f, 0.25f);
        var wall = world.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0, size.Y / 2, 2.2f);
        var renderer = wall.AddComponent<MeshRenderer>();
        renderer.Mesh = new MeshBuilder().Box(Vector3.Zero, size, new Color32(176, 160, 138)).ToMesh("Wall");
        renderer.Material = new Material("Wall");
        wall.AddComponent<BoxCollider>().Size = size;
    }

    static void Panel(World world, MouseOrbitImproved orbit, Transform man, Transform woman)
    {
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = world.CreateObject("Orbit Panel", canvas.Transform);
        panel.AddComponent<RectLayout>().Place(12, 12, 260, 250);
        panel.AddComponent<ImageWidget>();
        var list = panel.AddComponent<ScrollList>();
        list.Padding = 10;

        var title = world.CreateObject("Title", panel.Transform);
        title.AddComponent<RectLayout>().PreferredHeight = 30;
        var titleText = title.AddComponent<TextWidget>();
        titleText.Text = "Orbit camera";
        titleText.FontSize = 22;

        var help = world.CreateObject("Help", panel.Transform);
        help.AddComponent<RectLayout>().PreferredHeight = 20;
        var helpText = help.AddComponent<TextWidget>();
        helpText.Text = "Right drag: orbit   Wheel: zoom";
        helpText.FontSize = 14;
        helpText.Color = new ColorF(0.65f, 0.68f, 0.74f);

        OrbitCameraControls.Add(panel, orbit);

        var next = world.CreateObject("Next avatar", panel.Transform);
        next.AddComponent<RectLayout>().PreferredHeight = 36;
        var button = next.AddComponent<ButtonWidget>();
        button.Label = "Next avatar";
        var switcher = next.AddComponent<AvatarSwitcher>();
        switcher.Orbit = orbit;
        switcher.Avatars.Add(man);
        switcher.Avatars.Add(woman);
        switcher.Button = button;
        button.Clicked.AddListener(switcher.Next);

        var reset = world.CreateObject("Reset view", panel.Transform);
        reset.AddComponent<RectLayout>().PreferredHeight = 32;
        var resetButton = reset.AddComponent<ButtonWidget>();
        resetButton.Label = "Reset view";
        // The camera controls in this panel give the button's selection back, so the wheel zooms right after.
        resetButton.Clicked.AddListener(orbit.Reset);
    }
}
