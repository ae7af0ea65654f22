using System.Numerics;
using Kelo.Desktop.Rendering;
using Kelo.Engine.Math;

namespace Kelo.Desktop.Tests;

public class RaylibSpaceTests
{
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");

    // raylib's matrices multiply column vectors: p' = M p.
    static Vector3 ApplyRaylib(Matrix4x4 m, Vector3 p) => new(
        m.M11 * p.X + m.M12 * p.Y + m.M13 * p.Z + m.M14,
        m.M21 * p.X + m.M22 * p.Y + m.M23 * p.Z + m.M24,
        m.M31 * p.X + m.M32 * p.Y + m.M33 * p.Z + m.M34);

    [Fact]
    public void PointsKeepRightAndUpAndMirrorForward()
    {
        Near(new Vector3(1, 2, -3), RaylibSpace.Point(new Vector3(1, 2, 3)));
        // Engine forward (+Z) becomes raylib's -Z, the way its cameras look by default.
        Near(-Vector3.UnitZ, RaylibSpace.Point(Conventions.Forward));
    }

    [Fact]
    public void TheModelMatrixPlacesVerticesWhereTheEngineDoesMirrored()
    {
        var world = Matrix4x4.CreateScale(2) * Matrix4x4.CreateFromQuaternion(Conventions.FromEuler(20, 75, -10)) * Matrix4x4.CreateTranslation(3, 1, 5);
        var local = new Vector3(0.3f, -0.7f, 1.1f);
        var engineWorld = Vector3.Transform(local, world);
        Near(RaylibSpace.Point(engineWorld), ApplyRaylib(RaylibSpace.Model(world), local));
        Near(RaylibSpace.Point(engineWorld), ApplyRaylib(RaylibSpace.WorldModel, engineWorld));
    }

    [Fact]
    public void FlippedTrianglesFaceOutwardsAgainAfterTheMirror()
    {
        // An engine triangle whose front (Cross(b - a, c - a)) faces -Z, towards an engine camera behind it.
        var a = new Vector3(0, 0, 0); var b = new Vector3(0, 1, 0); var c = new Vector3(1, 0, 0);
        Assert.True(Vector3.Cross(b - a, c - a).Z < 0);
        ushort[] tri = [0, 1, 2];
        RaylibSpace.FlipWinding(tri);
        Vector3[] mirrored = [RaylibSpace.Point(a), RaylibSpace.Point(b), RaylibSpace.Point(c)];
        var n = Vector3.Cross(mirrored[tri[1]] - mirrored[tri[0]], mirrored[tri[2]] - mirrored[tri[0]]);
        // In raylib's frame the same side is +Z, and counter-clockwise winding must point there.
        Assert.True(n.Z > 0);
    }
}
