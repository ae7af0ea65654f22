using System.Numerics;

namespace Kelo.Desktop.Rendering;

/// <summary>
/// The one place where the engine's frame (left-handed: +X right, +Y up, +Z forward) becomes raylib's
/// (right-handed, OpenGL). The conversion mirrors Z: a point (x, y, z) is drawn at (x, y, -z). A mirror turns
/// the front of every triangle round, so uploaded meshes swap two corners of each triangle
/// (<see cref="FlipWinding"/>). Matrices go to raylib transposed, since System.Numerics multiplies row vectors
/// and raylib column vectors.
/// </summary>
public static class RaylibSpace
{
    /// <summary>The Z mirror as a matrix (its own inverse).</summary>
    public static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>An engine point or direction in raylib's frame.</summary>
    public static Vector3 Point(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    /// <summary>
    /// The raylib model matrix (already transposed for raylib) that draws engine-space vertices placed by an
    /// engine local-to-world matrix.
    /// </summary>
    public static Matrix4x4 Model(in Matrix4x4 engineLocalToWorld) => Matrix4x4.Transpose(engineLocalToWorld * MirrorZ);

    /// <summary>The raylib model matrix for vertices already in engine world space (skinned meshes).</summary>
    public static readonly Matrix4x4 WorldModel = Matrix4x4.Transpose(MirrorZ);

    /// <summary>A bone matrix (engine mesh space to engine world) transposed for a shader's bone array.</summary>
    public static Matrix4x4 Bone(in Matrix4x4 engineBoneMatrix) => Matrix4x4.Transpose(engineBoneMatrix);

    /// <summary>Swaps the second and third corner of every triangle, in place.</summary>
    public static void FlipWinding(Span<ushort> indices)
    {
        for (int i = 0; i + 2 < indices.Length; i += 3) (indices[i + 1], indices[i + 2]) = (indices[i + 2], indices[i + 1]);
    }
}
