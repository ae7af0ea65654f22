/*
 * Assembles the world once, and behaviours take over from there. The panel receives the figure's
 * transform and, from its own callbacks, reloads the sky, spins it and poses the figure.
 */
using System.Numerics;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;
using Kelo.Scenes.Shared;

namespace Kelo.Scenes.Creator;

/// <summary>The "creator" scene: a tiled floor, the first sky, a sun, the main camera, the test figure and the side panel.</summary>
public static class CreatorScene
{
    /// <summary>Builds the scene into the world.</summary>
    public static void Build(World world)
    {
        // Registration precedes the load by path below; the panel loads skies by the same paths
        // later.
        SkyLibrary.Register(world.Resources);
        world.RenderSettings.Skybox = world.Resources.Load<Material>(SkyLibrary.PathOf(1));
        world.RenderSettings.AmbientIntensity = 1f;
        world.RenderSettings.AmbientColor = new ColorF(0.36f, 0.39f, 0.45f);

        var floor = world.CreateObject("Floor");
        var floorRenderer = floor.AddComponent<MeshRenderer>();
        floorRenderer.Mesh = new MeshBuilder().TiledFloor(20, 20, new Color32(128, 132, 126), new Color32(98, 104, 100)).ToMesh("Floor");
        floorRenderer.Material = new Material("Floor");

        var sun = world.CreateObject("Directional Light");
        sun.Transform.Rotation = Conventions.FromEuler(50, -30, 0);
        sun.AddComponent<Light>().Intensity = 0.9f;

        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.Tag = "MainCamera";
        // The eye sits 0.15 above its target and 3.4 back, so the view tilts down about 2.5
        // degrees.
        cameraObject.Transform.Position = new Vector3(0, 1.15f, -3.4f);
        cameraObject.Transform.LookAt(new Vector3(0, 1f, 0));
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 45f;

        var figure = TestFigure.Build(world);

        var sign = world.CreateObject("Sign");
        // At z 1.2 the sign stands 4.6 beyond the camera along Z, behind the point it aims at.
        sign.Transform.Position = new Vector3(0, 2.25f, 1.2f);
        var text = sign.AddComponent<Text3D>();
        text.Text = "Kelo";
        text.CharacterSize = 0.35f;
        text.Color = new ColorF(1f, 0.9f, 0.55f);

        var panel = world.CreateObject("Creator Panel").AddComponent<CreatorPanel>();
        // While this is null the panel skips posing. Once set, each GUI pass overwrites rotation
        // (180 degrees plus turn) and scale, so values set elsewhere don't last.
        panel.figure = figure.Transform;
    }
}
