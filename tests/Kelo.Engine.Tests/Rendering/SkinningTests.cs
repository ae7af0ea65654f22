using System.Numerics;
using Kelo.Engine.Core;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;

namespace Kelo.Engine.Tests.Rendering;

public class SkinningTests
{
    // Two bones stacked on the Y axis: "lower" at the origin, "upper" one unit up. Vertex 0 hangs from the lower
    // bone, vertex 1 from the upper bone, vertex 2 half from each.
    sealed class Fixture
    {
        public readonly World World;
        public readonly SkinnedRenderer Renderer;
        public readonly Transform Lower, Upper;

        public Fixture(World? world = null)
        {
            World = world ?? new World();
            var root = World.CreateObject("Figure");
            Lower = World.CreateObject("Lower", root.Transform).Transform;
            Upper = World.CreateObject("Upper", Lower).Transform;
            Upper.LocalPosition = new Vector3(0, 1, 0);
            var mesh = new Mesh
            {
                Positions = [new(0.5f, 0.5f, 0), new(0.5f, 1.5f, 0), new(0.5f, 1f, 0)],
                Normals = [Vector3.UnitX, Vector3.UnitX, Vector3.UnitX],
                Indices = [0, 1, 2],
                BoneWeights =
                [
                    new BoneWeight4 { Bone0 = 0, Weight0 = 1 },
                    new BoneWeight4 { Bone0 = 1, Weight0 = 1 },
                    new BoneWeight4 { Bone0 = 0, Weight0 = 0.5f, Bone1 = 1, Weight1 = 0.5f },
                ],
            };
            Renderer = root.AddComponent<SkinnedRenderer>();
            Renderer.Mesh = mesh;
            Renderer.Bones = [Lower, Upper];
            mesh.BindPoses = [Lower.WorldToLocalMatrix, Upper.WorldToLocalMatrix];
        }
    }

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void BonesAtTheirBindPoseGiveTheBindPosePositionsAndNormals()
    {
        var f = new Fixture();
        Assert.True(Skinning.Skin(f.Renderer));
        for (int i = 0; i < 3; i++)
        {
            AssertNear(f.Renderer.Mesh!.Positions[i], f.Renderer.SkinnedPositions![i]);
            AssertNear(Vector3.UnitX, f.Renderer.SkinnedNormals![i]);
        }
    }

    [Fact]
    public void RotatingOneBoneMovesOnlyItsVerticesAndBlendsTheShared()
    {
        var f = new Fixture();
        // Bend the upper bone 90 degrees about Z: its +X turns into +Y.
        f.Upper.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        Skinning.Skin(f.Renderer);
        var p = f.Renderer.SkinnedPositions!;
        AssertNear(new Vector3(0.5f, 0.5f, 0), p[0]);
        // Vertex 1 sits at (0.5, 0.5) in the upper bone's space; rotated it becomes (-0.5, 0.5), plus the bone at y = 1.
        AssertNear(new Vector3(-0.5f, 1.5f, 0), p[1]);
        AssertNear(new Vector3(0f, 1f, 0f), f.Renderer.SkinnedNormals![1]);
        // Vertex 2 at (0.5, 0) of the upper bone goes to (0, 1.5); the lower bone keeps it at (0.5, 1): halfway.
        AssertNear(new Vector3(0.25f, 1.25f, 0), p[2]);
    }

    [Theory]
    [InlineData(2f, 1f, 1f)]
    [InlineData(0.4f, 3f, 1f)]
    [InlineData(-1.5f, 1f, 1f)]
    public void UnevenBoneScaleKeepsNormalsSquareToTheSkinnedSurface(float sx, float sy, float sz)
    {
        // A slope x + y = const through the lower bone: its normal leans 45 degrees. Scaled, the slope's two
        // directions along the surface must stay at right angles to the skinned normal.
        var f = new Fixture();
        var slope = Vector3.Normalize(new Vector3(1, 1, 0));
        f.Renderer.Mesh!.Normals[0] = slope;
        f.Lower.LocalScale = new Vector3(sx, sy, sz);
        Skinning.Skin(f.Renderer);
        var m = f.Lower.LocalToWorldMatrix;
        var n = f.Renderer.SkinnedNormals![0];
        Assert.Equal(1f, n.Length(), 4);
        foreach (var along in new[] { new Vector3(1, -1, 0), Vector3.UnitZ })
            Assert.True(MathF.Abs(Vector3.Dot(n, Vector3.Normalize(Vector3.TransformNormal(along, m)))) < 1e-4f, $"{n} is not square to {along}");
        // Still the outside: on the side the bind-pose normal pointed to.
        var outside = Vector3.Transform(f.Renderer.Mesh.Positions[0] + slope * 0.01f, m);
        Assert.True(Vector3.Dot(n, outside - f.Renderer.SkinnedPositions![0]) > 0f);
    }

    [Fact]
    public void MovingTheFigureMovesTheSkinInWorldSpace()
    {
        var f = new Fixture();
        f.Lower.Parent!.Position = new Vector3(10, 0, -3);
        Skinning.Skin(f.Renderer);
        AssertNear(new Vector3(10.5f, 1.5f, -3), f.Renderer.SkinnedPositions![1]);
    }

    [Fact]
    public void SkinningAgainAllocatesNothing()
    {
        var f = new Fixture();
        var system = new SkinningSystem();
        system.Run(f.World);
        Skinning.Skin(f.Renderer);
        f.Upper.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Skinning.Skin(f.Renderer);
        system.Run(f.World);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1, system.LastRendererCount);
    }

    [Fact]
    public void WeightsOrBindPosesThatDoNotMatchTheBonesAreMisuse()
    {
        var bad = new Fixture();
        bad.Renderer.Mesh!.BoneWeights![2].Bone1 = 7;
        Assert.Throws<EngineUsageException>(() => Skinning.Skin(bad.Renderer));

        var f = new Fixture();
        f.Renderer.Bones = [f.Lower];
        Assert.Throws<EngineUsageException>(() => Skinning.Skin(f.Renderer));
        // The per-frame system reports it once as an error and goes on.
        using var log = Log.Capture();
        var system = new SkinningSystem();
        system.Run(f.World);
        system.Run(f.World);
        Assert.Single(log.Texts(LogLevel.Error));
        Assert.Equal(0, system.LastRendererCount);
    }

    [Fact]
    public void ManyRenderersSkinnedInParallelMatchTheSerialResult()
    {
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.7f);
        var serial = new Fixture();
        serial.Upper.LocalRotation = rotation;
        Skinning.Skin(serial.Renderer);

        var world = new World();
        var figures = Enumerable.Range(0, 8).Select(_ => new Fixture(world)).ToList();
        foreach (var f in figures) f.Upper.LocalRotation = rotation;
        var system = new SkinningSystem { ParallelRendererThreshold = 2, ParallelVertexThreshold = 0 };
        system.Run(world);

        Assert.Equal(8, system.LastRendererCount);
        foreach (var f in figures)
            for (int v = 0; v < 3; v++) AssertNear(serial.Renderer.SkinnedPositions![v], f.Renderer.SkinnedPositions![v]);
    }
}
