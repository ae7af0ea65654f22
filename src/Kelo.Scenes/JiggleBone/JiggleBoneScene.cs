using System.Numerics;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;
using Kelo.Motion;
using Kelo.Scenes.Shared;

namespace Kelo.Scenes.JiggleBone;

/// <summary>
/// The "jiggle-bone" scene: one <see cref="Kelo_JiggleBoneDiagnostic"/> on a bone that sticks forward from the arm
/// of a stand, the stand moved by the arrow keys (or swaying by itself), the bone's four debug rays drawn, and its
/// settings on a side panel.
/// </summary>
public static class JiggleBoneScene
{
    /// <summary>Builds the scene into the world.</summary>
    public static void Build(World world)
    {
        SceneStage.Sky(world, 3, new ColorF(0.42f, 0.45f, 0.52f));
        SceneStage.Floor(world, new Color32(140, 144, 138), new Color32(108, 114, 110));
        SceneStage.Sun(world, 45, 140, 1.1f);
        SceneStage.MainCamera(world, new Vector3(-3.4f, 2.3f, 3.6f), new Vector3(0.6f, 1.25f, 0.9f), 45f);

        var white = new Color32(255, 255, 255);
        var rig = world.CreateObject("Rig");
        rig.Transform.Position = Vector3.Zero;
        var stand = rig.AddComponent<MeshRenderer>();
        stand.Mesh = new MeshBuilder()
            .Box(new Vector3(0, 0.02f, 0), new Vector3(0.5f, 0.04f, 0.5f), white)
            .Box(new Vector3(0, 0.75f, 0), new Vector3(0.06f, 1.5f, 0.06f), white)
            .Box(new Vector3(0, 1.5f, -0.05f), new Vector3(0.1f, 0.1f, 0.2f), white)
            .ToMesh("Stand");
        stand.Material = new Material("Stand") { Color = new ColorF(0.3f, 0.32f, 0.36f) };
        var driver = rig.AddComponent<JiggleBoneRig>();

        var boneObject = world.CreateObject("Jiggle Bone", rig.Transform);
        boneObject.Transform.LocalPosition = new Vector3(0, 1.5f, 0.05f);
        var flesh = boneObject.AddComponent<MeshRenderer>();
        flesh.Mesh = new MeshBuilder()
            .Box(new Vector3(0, 0, 0.32f), new Vector3(0.16f, 0.16f, 0.56f), white)
            .Box(new Vector3(0, 0, 0.66f), new Vector3(0.1f, 0.1f, 0.12f), white)
            .ToMesh("Bone");
        flesh.Material = new Material("Bone") { Color = new ColorF(0.9f, 0.62f, 0.5f) };
        // Set up while inactive: the bone places its moving point from these values when it wakes.
        boneObject.SetActive(false);
        var bone = boneObject.AddComponent<Kelo_JiggleBoneDiagnostic>();
        bone.boneAxis = new Vector3(0, 0, 1);
        bone.upDirection = new Vector3(0, 1, 0);
        bone.extraRotation = Vector3.Zero;
        boneObject.SetActive(true);

        JiggleBonePanel.Build(world, bone, driver);
    }
}
