using System.Numerics;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;
using Kelo.Scenes.Shared;

namespace Kelo.Scenes.Creator;

/// <summary>
/// A stand-in figure of simple shapes, about 1.8 m tall, standing on the origin and facing -Z (towards the
/// creator's camera): head, torso, hips, legs and a left arm as plain meshes, and a right arm as one skinned
/// capsule on two bones ("RightUpperArm", "RightForearm") so that skinning is exercised. It goes when the avatar
/// layer brings real bodies.
/// </summary>
public static class TestFigure
{
    /// <summary>Skin colour of the figure's head and hands.</summary>
    public static readonly ColorF Skin = new(0.87f, 0.66f, 0.52f);

    /// <summary>Builds the figure under a new root object called "Test Figure".</summary>
    public static SceneObject Build(World world)
    {
        var root = world.CreateObject("Test Figure");
        root.Transform.Rotation = Conventions.FromEuler(0, 180, 0);

        var skin = new Material("Skin") { Color = Skin };
        var shirt = new Material("Shirt") { Color = new ColorF(0.2f, 0.42f, 0.7f) };
        var trousers = new Material("Trousers") { Color = new ColorF(0.22f, 0.22f, 0.26f) };
        var shoes = new Material("Shoes") { Color = new ColorF(0.35f, 0.2f, 0.12f) };
        var white = new Color32(255, 255, 255);

        Part(world, root, "Head", new MeshBuilder().Capsule(new(0, 1.64f, 0), 0.11f, 0.04f, white, 20, 8), skin);
        Part(world, root, "Neck", new MeshBuilder().Capsule(new(0, 1.5f, 0), 0.05f, 0.06f, white), skin);
        Part(world, root, "Torso", new MeshBuilder().Capsule(new(0, 1.22f, 0), 0.17f, 0.3f, white, 20, 6), shirt);
        Part(world, root, "Hips", new MeshBuilder().Box(new(0, 0.93f, 0), new(0.32f, 0.16f, 0.2f), white), trousers);
        Part(world, root, "Left Leg", new MeshBuilder().Capsule(new(-0.09f, 0.5f, 0), 0.07f, 0.72f, white), trousers);
        Part(world, root, "Right Leg", new MeshBuilder().Capsule(new(0.09f, 0.5f, 0), 0.07f, 0.72f, white), trousers);
        Part(world, root, "Left Shoe", new MeshBuilder().Box(new(-0.09f, 0.04f, 0.04f), new(0.1f, 0.08f, 0.24f), white), shoes);
        Part(world, root, "Right Shoe", new MeshBuilder().Box(new(0.09f, 0.04f, 0.04f), new(0.1f, 0.08f, 0.24f), white), shoes);
        Part(world, root, "Left Arm", new MeshBuilder().Capsule(new(-0.25f, 1.1f, 0), 0.05f, 0.56f, white), shirt);
        Part(world, root, "Left Hand", new MeshBuilder().Capsule(new(-0.25f, 0.76f, 0), 0.045f, 0.06f, white), skin);
        SkinnedArm(world, root, skin);
        return root;
    }

    static void Part(World world, SceneObject root, string name, MeshBuilder shape, Material material)
    {
        var o = world.CreateObject(name, root.Transform);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = shape.ToMesh(name);
        r.Material = material;
    }

    /// <summary>The right arm: a capsule from the shoulder down, the upper half on the upper arm bone, the lower on the forearm, blended at the elbow.</summary>
    static void SkinnedArm(World world, SceneObject root, Material skin)
    {
        var shoulder = new Vector3(0.25f, 1.4f, 0);
        var upper = world.CreateObject("RightUpperArm", root.Transform).Transform;
        upper.LocalPosition = shoulder;
        var fore = world.CreateObject("RightForearm", upper).Transform;
        fore.LocalPosition = new Vector3(0, -0.3f, 0);

        // Mesh space is the figure's root space; the arm hangs from the shoulder to the wrist (0.62 m).
        var mesh = new MeshBuilder().Capsule(shoulder + new Vector3(0, -0.31f, 0), 0.05f, 0.62f, new Color32(255, 255, 255), 16, 4, 12).ToMesh("Right Arm");
        var weights = new BoneWeight4[mesh.VertexCount];
        for (int i = 0; i < weights.Length; i++)
        {
            // Below the shoulder: 0 at the shoulder, 0.3 at the elbow; blend over 8 cm round the elbow.
            float down = shoulder.Y - mesh.Positions[i].Y;
            float t = MathUtil.Clamp01((down - 0.26f) / 0.08f);
            weights[i] = t <= 0f ? new BoneWeight4 { Bone0 = 0, Weight0 = 1 }
                : t >= 1f ? new BoneWeight4 { Bone0 = 1, Weight0 = 1 }
                : new BoneWeight4 { Bone0 = 0, Weight0 = 1 - t, Bone1 = 1, Weight1 = t };
        }
        mesh.BoneWeights = weights;
        var rootToWorld = root.Transform.LocalToWorldMatrix;
        mesh.BindPoses = [rootToWorld * upper.WorldToLocalMatrix, rootToWorld * fore.WorldToLocalMatrix];

        var arm = world.CreateObject("Right Arm Skin", root.Transform);
        var renderer = arm.AddComponent<SkinnedMeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Bones = [upper, fore];
        renderer.RootBone = upper;
        renderer.Material = skin;
        var wave = arm.AddComponent<ArmWave>();
        wave.upperArm = upper;
        wave.forearm = fore;
    }
}
