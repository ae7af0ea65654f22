using System.Numerics;
using Kelo.Crowd;
using Kelo.Engine.Rendering;

namespace Kelo.Tests.Crowd;

public class ProxyTests
{
    // Bones: 0 root, 1 arm (kept), 2 hand under the arm, 3 finger under the hand; bind poses at each bone's place.
    static readonly int[] Parents = { -1, 0, 1, 2 };
    static readonly bool[] Keep = { true, true, false, false };

    static Mesh Cloud(params (Vector3 Position, int Bone)[] points) => new()
    {
        Positions = points.Select(p => p.Position).ToArray(),
        Normals = new Vector3[points.Length],
        Indices = Array.Empty<int>(),
        BoneWeights = points.Select(p => new BoneWeight4 { Bone0 = p.Bone, Weight0 = 1f }).ToArray(),
        BindPoses = new[] { Matrix4x4.Identity, Matrix4x4.CreateTranslation(-1, 0, 0), Matrix4x4.CreateTranslation(-2, 0, 0), Matrix4x4.CreateTranslation(-3, 0, 0) },
    };

    [Fact]
    public void Bones_that_are_not_kept_give_their_vertices_to_the_nearest_kept_ancestor()
    {
        var mesh = Cloud((new(1, 0, 0), 1), (new(1.5f, 0.1f, 0), 1), (new(2.2f, 0, 0), 2), (new(3.4f, -0.1f, 0), 3), (new(0, 0, 0), 0));

        var boxes = CrowdProxyMeshes.ComputeBoxes(mesh, Parents, Keep);

        Assert.Equal(new[] { 0, 1 }, boxes.Select(b => b.Bone));
        // The arm's box, in the arm's bind frame, reaches out to the fingertip.
        Assert.Equal(new Vector3(0, -0.1f, 0), boxes[1].Min);
        Assert.Equal(2.4f, boxes[1].Max.X, 4);
    }

    [Fact]
    public void A_proxy_box_hangs_wholly_from_its_bone_and_a_box_inside_another_of_that_bone_counts_as_hidden()
    {
        var mesh = CrowdProxyMeshes.Build(Cloud((new(1, 0, 0), 1), (new(2, 0.2f, 0.2f), 1)), Parents, Keep);

        Assert.Equal(8, mesh.VertexCount);
        Assert.Equal(12, mesh.TriangleCount);
        Assert.All(mesh.BoneWeights!, w => Assert.Equal((1, 1f), (w.Bone0, w.Weight0)));
        var sleeve = new ProxyBox(1, new(-0.1f, -0.2f, -0.2f), new(1.2f, 0.3f, 0.3f), default);
        Assert.True(new ProxyBox(1, Vector3.Zero, new(1f, 0.2f, 0.2f), default).IsInside(sleeve));
        Assert.False(new ProxyBox(1, Vector3.Zero, new(1.3f, 0.2f, 0.2f), default).IsInside(sleeve));
        Assert.False(new ProxyBox(2, Vector3.Zero, new(1f, 0.2f, 0.2f), default).IsInside(sleeve));
    }
}
