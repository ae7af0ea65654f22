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

    [Fact]
    public void An_open_fronted_bone_gets_a_cap_and_a_back_shell_and_leaves_the_face_uncovered()
    {
        // A hair shell around a head at bone 1 (bind frame = mesh space moved by -1 in x): top 10 cm above the
        // crown, back 10 cm behind, and a fringe hanging in front of the face.
        var hair = Cloud(
            (new(1, 0.10f, 0), 1), (new(1, 0.08f, 0.09f), 1),      // the crown, the front of the cap
            (new(1, -0.05f, -0.10f), 1), (new(1, -0.10f, -0.02f), 1), // the back
            (new(1, -0.02f, 0.10f), 1));                             // a strand in front of the eyes

        var boxes = CrowdProxyMeshes.ComputeBoxes(hair, Parents, Keep, openBone: 1);

        Assert.Equal(2, boxes.Length);
        Assert.All(boxes, b => Assert.Equal(1, b.Bone));
        // Nothing covers the face: below the cap, no box reaches in front of the middle of the head.
        var below = boxes.Where(b => b.Min.Y < 0.05f).ToArray();
        Assert.Single(below);
        Assert.True(below[0].Max.Z <= 0f, $"the back shell reaches z {below[0].Max.Z}");
        // Without the rule one box bounds everything, fringe included.
        Assert.Equal(0.10f, Assert.Single(CrowdProxyMeshes.ComputeBoxes(hair, Parents, Keep)).Max.Z, 4);
    }
}
