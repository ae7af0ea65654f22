/*
 * Pins down the conversion from Kelo's space to glTF's, a mirror that negates X and keeps Y and Z.
 * Points, rotations, matrices and triangle winding are converted by separate methods that must
 * agree, or the skeleton and meshes of an export would drift apart. One test compares them with
 * each other, the other against fixed directions.
 */
using System.Numerics;

namespace Kelo.Export.Tests;

public class GltfSpaceTests
{
    /// <summary>
    /// Axes must be unit length for CreateFromAxisAngle, hence the Normalize. Mirroring X reverses
    /// a turn about Y but leaves one about X alone, so the cases tell the signs apart.
    /// </summary>
    public static TheoryData<Vector3, float, Vector3> Rotations => new()
    {
        { new Vector3(0f, 1f, 0f), 0.7f, new Vector3(0.3f, 1.2f, -0.5f) },
        { Vector3.UnitX, -1.1f, new Vector3(1, 0, 0) },
        { Vector3.Normalize(new Vector3(1, 2, 3)), 2.5f, new Vector3(-0.2f, 0.4f, 0.9f) },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void Points_rotations_and_matrices_convert_alike(Vector3 axis, float angle, Vector3 translation)
    {
        var q = Quaternion.CreateFromAxisAngle(axis, angle);
        var kelo = Matrix4x4.CreateScale(1.1f, 0.9f, 1.3f) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(translation);
        // Scale needs no conversion: negating X before and after it cancels out.
        var fromParts = Matrix4x4.CreateScale(1.1f, 0.9f, 1.3f) * Matrix4x4.CreateFromQuaternion(GltfSpace.Rotation(q)) * Matrix4x4.CreateTranslation(GltfSpace.Point(translation));
        var converted = GltfSpace.Matrix(kelo);
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.Equal(converted[r, c], fromParts[r, c], 5);
        // No coordinate is zero, so a wrong sign on any axis would show.
        var p = new Vector3(0.25f, -0.5f, 0.75f);
        var a = GltfSpace.Point(Vector3.Transform(p, kelo));
        var b = Vector3.Transform(GltfSpace.Point(p), converted);
        Assert.True(Vector3.Distance(a, b) < 1e-5f);
    }

    [Fact]
    public void The_avatars_left_goes_to_plus_X_and_triangles_keep_facing_out()
    {
        // Kelo: the avatar faces +Z with its left at -X.
        Assert.Equal(new Vector3(0.3f, 1.4f, 0f), GltfSpace.Point(new Vector3(-0.3f, 1.4f, 0f)));
        Assert.Equal(new Vector3(0f, 0f, 1f), GltfSpace.Point(Vector3.UnitZ));

        // A triangle facing the viewer in front of the avatar, in each frame's own winding: the mirror turns the
        // geometric normal round, and the swapped corners turn it back.
        Vector3[] kelo = { new(0, 0, 1), new(1, 0, 1), new(0, 1, 1) };
        var indices = new[] { 0, 1, 2 };
        var keloNormal = Vector3.Cross(kelo[1] - kelo[0], kelo[2] - kelo[0]);
        // Swaps corners in place, so it must run before the indices are read below. With 0, 2, 1
        // the mirrored normal is +Z again; with 0, 1, 2 it would be -Z.
        GltfSpace.FlipWinding(indices);
        var g = kelo.Select(GltfSpace.Point).ToArray();
        var gltfNormal = Vector3.Cross(g[indices[1]] - g[indices[0]], g[indices[2]] - g[indices[0]]);
        Assert.Equal(GltfSpace.Point(keloNormal), gltfNormal);
        Assert.Equal(new[] { 0, 2, 1 }, indices);
    }
}
