using System.Numerics;

namespace Kelo.Export;

/// <summary>
/// The one place where Kelo's frame becomes glTF's. Kelo is left-handed (+Y up, +Z forward, the avatar's left at
/// -X); glTF is right-handed with the same up and forward, and a model facing +Z has its left at +X, as VRM 1.0
/// expects too. So the conversion mirrors X: a point (x, y, z) is written at (-x, y, z), a matrix M as S·M·S with
/// S the mirror, a rotation keeps its angle about the mirrored axis, and triangles are wound the other way so
/// their front faces stay outside.
/// </summary>
public static class GltfSpace
{
    /// <summary>The X mirror as a matrix (its own inverse).</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);

    /// <summary>A point or direction in glTF's frame.</summary>
    public static Vector3 Point(Vector3 kelo) => new(-kelo.X, kelo.Y, kelo.Z);

    /// <summary>A rotation in glTF's frame: mirroring X negates the Y and Z parts of the quaternion.</summary>
    public static Quaternion Rotation(Quaternion kelo) => new(kelo.X, -kelo.Y, -kelo.Z, kelo.W);

    /// <summary>A transform matrix in glTF's frame.</summary>
    public static Matrix4x4 Matrix(Matrix4x4 kelo) => Mirror * kelo * Mirror;

    /// <summary>Swaps two corners of every triangle, in place.</summary>
    public static void FlipWinding(int[] indices)
    {
        for (int i = 0; i + 2 < indices.Length; i += 3) (indices[i + 1], indices[i + 2]) = (indices[i + 2], indices[i + 1]);
    }
}
