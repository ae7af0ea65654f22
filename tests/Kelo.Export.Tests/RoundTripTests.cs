using System.Numerics;

namespace Kelo.Export.Tests;

/// <summary>Every GLB read back with SharpGLTF shows the avatar as it was built.</summary>
public class RoundTripTests
{
    [Theory]
    [InlineData(Exports.Woman, 0)]
    [InlineData(Exports.Man, 1)]
    [InlineData(Exports.QevFemale, 2)]
    public void A_glb_read_back_holds_the_built_avatar(string code, int lod)
    {
        var built = Exports.Build(code, ExportFormat.Glb, new ExportOptions { LevelOfDetail = lod });
        var model = built.Model;
        var snapshot = built.Snapshot;

        // One skin, its joints the bones by name, in the snapshot's order.
        var skin = Assert.Single(model.LogicalSkins);
        Assert.Equal(snapshot.Bones.Select(b => b.Name), skin.Joints.Select(j => j.Name));

        // Each joint's inverse bind matrix undoes the joint's pose in the file, and that pose is the built one.
        var world = snapshot.WorldMatrices();
        for (int i = 0; i < skin.JointsCount; i++)
        {
            var (joint, inverseBind) = skin.GetJoint(i);
            AssertNear(Matrix4x4.Identity, inverseBind * joint.WorldMatrix, 2e-4f);
            AssertNear(GltfSpace.Matrix(world[i]), joint.WorldMatrix, 2e-4f);
        }

        // Every drawn piece is there with its vertex count, and at rest it sits where Kelo drew it.
        Assert.Equal(built.Pieces.Count, model.LogicalMeshes.Count);
        foreach (var (name, skinned, mesh, color) in built.Pieces)
        {
            var primitive = Assert.Single(model.LogicalMeshes.Single(m => m.Name == name).Primitives);
            var positions = primitive.GetVertexAccessor("POSITION").AsVector3Array();
            Assert.Equal(mesh.VertexCount, positions.Count);
            Assert.Equal(mesh.Indices.Length, primitive.GetIndices().Count);
            for (int v = 0; v < positions.Count; v += Math.Max(1, positions.Count / 50))
                Assert.True(Vector3.Distance(GltfSpace.Point(skinned[v]), positions[v]) < 1e-3f, $"{name} vertex {v}: {positions[v]} vs {skinned[v]}");
            var weights = primitive.GetVertexAccessor("WEIGHTS_0").AsVector4Array();
            Assert.All(weights, w => Assert.Equal(1f, w.X + w.Y + w.Z + w.W, 5));

            // The shared colour as drawn, linear; a piece whose vertex colours carry the tint has a white material.
            var factor = primitive.Material.FindChannel("BaseColor")!.Value.Color;
            bool carried = factor == Vector4.One && primitive.GetVertexAccessor("COLOR_0") != null && color != Kelo.Engine.Math.ColorF.White;
            if (!carried)
            {
                Assert.Equal(ColorSpace.ToLinear(color.R), factor.X, 4);
                Assert.Equal(ColorSpace.ToLinear(color.G), factor.Y, 4);
                Assert.Equal(ColorSpace.ToLinear(color.B), factor.Z, 4);
            }
            Assert.Equal(0f, primitive.Material.FindChannel("MetallicRoughness")!.Value.GetFactor("MetallicFactor"));
        }
    }

    [Fact]
    public void The_left_hand_ends_at_plus_x_facing_plus_z()
    {
        var built = Exports.Build(Exports.Woman, ExportFormat.Glb);
        var nodes = built.Model.LogicalNodes;
        var left = nodes.Single(n => n.Name == "LeftHand").WorldMatrix.Translation;
        var right = nodes.Single(n => n.Name == "RightHand").WorldMatrix.Translation;
        Assert.True(left.X > 0.3f && right.X < -0.3f, $"left hand at {left}, right at {right}");
        // The nose is in front of the head: the figure faces +Z.
        var head = nodes.Single(n => n.Name == "Head").WorldMatrix.Translation;
        var nose = nodes.Single(n => n.Name == "NoseBase").WorldMatrix.Translation;
        Assert.True(nose.Z > head.Z + 0.05f, $"nose at {nose}, head at {head}");
    }

    [Fact]
    public void A_dressed_avatar_at_the_finest_level_stays_under_five_megabytes()
    {
        var built = Exports.Build(Exports.Woman, ExportFormat.Vrm, new ExportOptions { LevelOfDetail = 0 });
        Assert.True(built.Bytes.Length < 5 * 1024 * 1024, $"{built.Bytes.Length} bytes");
        Assert.Contains(built.Pieces, p => p.Name == "Cape");
    }

    static void AssertNear(Matrix4x4 expected, Matrix4x4 actual, float tolerance)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.True(MathF.Abs(expected[r, c] - actual[r, c]) <= tolerance, $"[{r},{c}] {actual[r, c]} instead of {expected[r, c]}");
    }
}
