using System.Numerics;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;

namespace Kelo.Scenes.Shared;

/// <summary>
/// The pieces every demo scene stands on: a sky with its ambient light, a tiled floor, a sun and the main camera.
/// Each scene passes its own values, so the helpers only remove the repeated wiring, not the look.
/// </summary>
public static class SceneStage
{
    /// <summary>Light tile of the usual grey floor.</summary>
    public static readonly Color32 FloorLight = new(150, 152, 148);
    /// <summary>Dark tile of the usual grey floor.</summary>
    public static readonly Color32 FloorDark = new(118, 122, 120);
    /// <summary>
    /// A softer ambient for scenes that look at skin closely: with a sun of about 0.85 a face turned to the light
    /// stays near 1.1 in all, so pale skin keeps its tone instead of clipping to white.
    /// </summary>
    public static readonly ColorF SkinAmbient = new(0.30f, 0.32f, 0.36f);

    /// <summary>The usual cool ambient colour of the scenes under an open sky.</summary>
    public static readonly ColorF DefaultAmbient = new(0.45f, 0.48f, 0.55f);

    /// <summary>Registers the skies and sets sky number <paramref name="sky"/> with full ambient light of <paramref name="ambient"/>.</summary>
    public static void Sky(World world, int sky, ColorF ambient)
    {
        SkyLibrary.Register(world.Resources);
        world.RenderSettings.Skybox = world.Resources.Load<Material>(SkyLibrary.PathOf(sky));
        world.RenderSettings.AmbientIntensity = 1f;
        world.RenderSettings.AmbientColor = ambient;
    }

    /// <summary>A 20 by 20 metre tiled floor named "Floor", its top at <paramref name="height"/>.</summary>
    public static SceneObject Floor(World world, Color32 light, Color32 dark, float height = 0f)
    {
        var floor = world.CreateObject("Floor");
        if (height != 0f) floor.Transform.Position = new Vector3(0, height, 0);
        var renderer = floor.AddComponent<MeshRenderer>();
        renderer.Mesh = new MeshBuilder().TiledFloor(20, 20, light, dark).ToMesh("Floor");
        renderer.Material = new Material("Floor");
        return floor;
    }

    /// <summary>The usual grey tiled floor, its top at <paramref name="height"/>.</summary>
    public static SceneObject Floor(World world, float height = 0f) => Floor(world, FloorLight, FloorDark, height);

    /// <summary>A directional light named "Directional Light", turned by Euler degrees (pitch, yaw).</summary>
    public static Light Sun(World world, float pitch, float yaw, float intensity)
    {
        var sun = world.CreateObject("Directional Light");
        sun.Transform.Rotation = Conventions.FromEuler(pitch, yaw, 0);
        var light = sun.AddComponent<Light>();
        light.Intensity = intensity;
        return light;
    }

    /// <summary>The object "Main Camera", tagged as the main camera, with a camera of <paramref name="fieldOfView"/> degrees; placed by the caller.</summary>
    public static Camera MainCamera(World world, float fieldOfView)
    {
        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.Tag = "MainCamera";
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        return camera;
    }

    /// <summary>The main camera at <paramref name="eye"/> looking at <paramref name="target"/>.</summary>
    public static Camera MainCamera(World world, Vector3 eye, Vector3 target, float fieldOfView)
    {
        var camera = MainCamera(world, fieldOfView);
        camera.Transform.Position = eye;
        camera.Transform.LookAt(target);
        return camera;
    }
}
