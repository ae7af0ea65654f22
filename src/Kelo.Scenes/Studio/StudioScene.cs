using Kelo.AvatarLayer.Components;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;
using Kelo.Scenes.Bodies;
using Kelo.Scenes.Shared;

namespace Kelo.Scenes.Studio;

/// <summary>
/// The "studio" scene: one avatar standing at rest on a soft floor before a plain backdrop, and a camera that
/// frames it from one of the <see cref="StudioView"/>s, chosen with buttons. Nothing moves the avatar (no idle
/// animation), so two pictures of the same code from the same view match. The <c>render</c> command opens it,
/// puts its code on the avatar and picks the view.
/// </summary>
public static class StudioScene
{
    /// <summary>The race of the avatar when no code is given.</summary>
    public const string DefaultRace = "HumanMaleDCS";

    /// <summary>The backdrop: a light cool grey, so skin, cloth and hair all read against it.</summary>
    public static readonly ColorF Backdrop = new(0.76f, 0.78f, 0.82f, 1f);

    // Lit by the sun and the ambient, the floor far off comes out about the backdrop's colour, so the floor's edge
    // melts into the backdrop instead of drawing a horizon.
    static readonly Color32 FloorColor = new(176, 176, 174);

    const float FloorSize = 80f;

    /// <summary>Builds the scene into the world.</summary>
    public static void Build(World world)
    {
        KeloContent.EnsureRegistered(world);
        // No sky: the camera's background is the backdrop in every view.
        world.RenderSettings.Skybox = null;
        world.RenderSettings.AmbientIntensity = 1f;
        world.RenderSettings.AmbientColor = SceneStage.SkinAmbient;
        var floor = world.CreateObject("Floor");
        var floorRenderer = floor.AddComponent<MeshRenderer>();
        floorRenderer.Mesh = new MeshBuilder().TiledFloor(FloorSize, 1, FloorColor, FloorColor).ToMesh("Floor");
        floorRenderer.Material = new Material("Floor");
        var sun = SceneStage.Sun(world, StudioCamera.KeyLightPitch, StudioCamera.KeyLightFrontYaw, 0.85f);

        var camera = SceneStage.MainCamera(world, StudioCamera.FieldOfView);
        camera.BackgroundColor = Backdrop;

        var model = world.CreateObject("Model");
        var avatar = model.AddComponent<AvatarComponent>();
        avatar.ChangeRace(DefaultRace);
        // The finest level: the face and hands views come close.
        avatar.SetLevelOfDetail(0);
        // The race's idle would sway the body between frames; a studio picture is of the avatar at rest. Each
        // build puts the skeleton back at rest, then the arms are lowered and the animator stays off.
        avatar.CharacterUpdated.AddListener(static data =>
        {
            if (data.animator != null) data.animator.Enabled = false;
        });
        model.AddComponent<ArmsDownPose>().Attach(avatar);

        var framing = camera.SceneObject.AddComponent<StudioCamera>();
        framing.Avatar = avatar;
        framing.KeyLight = sun.Transform;
        StudioPanel.Build(world, framing);
    }
}
