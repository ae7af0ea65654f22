using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kelo.Engine.Core;
using Kelo.Engine.Scene;

namespace Kelo.Engine.Rendering;

/// <summary>
/// Linear-blend skinning on the CPU: per bone, bind pose times bone-to-world; per vertex, the weighted sum of
/// those matrices applied to the bind-pose position, and their inverse transpose to the normal. The outputs are
/// world space. The arrays of a renderer are made on its first skinning (and again only when the mesh's vertex or
/// bone count changes), so every later call allocates nothing.
/// The DNA converters scale bones unevenly (a belly deeper than wide), and a normal taken through the plain
/// matrix then leans towards the stretched axis, which lights a swollen region as a pale, flat patch; the
/// inverse transpose keeps it square to the skinned surface. Normals come out of unit length.
/// </summary>
public static class Skinning
{
    /// <summary>
    /// Skins one renderer: fills <see cref="SkinnedRenderer.BoneMatrices"/> and, when
    /// <paramref name="vertices"/> is true, <see cref="SkinnedRenderer.SkinnedPositions"/> and
    /// <see cref="SkinnedRenderer.SkinnedNormals"/>. Returns false when the renderer has nothing to skin.
    /// </summary>
    public static bool Skin(SkinnedRenderer renderer, bool vertices = true)
    {
        if (!ComputeBoneMatrices(renderer)) return false;
        if (vertices) SkinVertices(renderer);
        return true;
    }

    /// <summary>
    /// Fills the renderer's bone matrices (bind pose times bone-to-world) and makes sure its output arrays
    /// exist. A missing bone falls back to the renderer's own transform. Returns false without a skinnable mesh.
    /// Reads transforms, so it must run on the thread that owns the world. A renderer that shared a palette
    /// gets an array of its own, so the others keep theirs.
    /// </summary>
    public static bool ComputeBoneMatrices(SkinnedRenderer renderer)
    {
        if (!Prepare(renderer)) return false;
        var bones = renderer.Bones;
        FillPalette(bones, renderer.Mesh!.BindPoses!, renderer.OwnBoneMatrices(bones.Length), renderer.Transform);
        return true;
    }

    /// <summary>
    /// Checks that the renderer can be skinned and makes its skinned position and normal arrays (again only
    /// when the vertex count changed, and then from the arrays of an earlier mesh of that count where it can). Returns false without a skinnable mesh; a mesh whose bind poses, weights
    /// or normals do not match its renderer throws <see cref="EngineUsageException"/>.
    /// </summary>
    public static bool Prepare(SkinnedRenderer renderer)
    {
        var mesh = renderer.Mesh;
        if (mesh == null || mesh.BoneWeights == null || mesh.BindPoses == null) return false;
        var bones = renderer.Bones;
        var bind = mesh.BindPoses;
        if (bind.Length != bones.Length)
            throw new EngineUsageException($"Skinned mesh '{mesh.Name}' has {bind.Length} bind poses but its renderer on '{renderer.SceneObject?.Name}' has {bones.Length} bones.");
        if (mesh.BoneWeights.Length != mesh.VertexCount || mesh.Normals.Length != mesh.VertexCount)
            throw new EngineUsageException($"Skinned mesh '{mesh.Name}' needs one bone weight and one normal per vertex.");
        renderer.UseSkinArrays(mesh.VertexCount);
        return true;
    }

    /// <summary>
    /// Per bone, bind pose times bone-to-world into <paramref name="matrices"/>. A missing bone takes the
    /// fallback's matrix; without a fallback, returns false at the first missing bone (the palette then depends
    /// on who asks and cannot be shared).
    /// </summary>
    public static bool FillPalette(Transform?[] bones, Matrix4x4[] bind, Span<Matrix4x4> matrices, Transform? fallback)
    {
        if (bind.Length < bones.Length || matrices.Length < bones.Length)
            throw new ArgumentException("The bind poses and the matrices must cover every bone.");
        Matrix4x4 fallbackMatrix = default;
        bool haveFallback = false;
        for (int i = 0; i < bones.Length; i++)
        {
            var bone = bones[i];
            Matrix4x4 toWorld;
            if (bone != null) toWorld = bone.LocalToWorldMatrix;
            else
            {
                if (fallback == null) return false;
                if (!haveFallback) { fallbackMatrix = fallback.LocalToWorldMatrix; haveFallback = true; }
                toWorld = fallbackMatrix;
            }
            // Row vectors: a mesh-space point goes through the bind pose into bone space, then out to the world.
            matrices[i] = bind[i] * toWorld;
        }
        return true;
    }

    /// <summary>
    /// Skins the renderer's vertices with the bone matrices of the last <see cref="ComputeBoneMatrices"/>.
    /// Touches only the renderer's own arrays, so different renderers may be skinned on different threads.
    /// </summary>
    public static void SkinVertices(SkinnedRenderer renderer)
    {
        var mesh = renderer.Mesh;
        if (mesh?.BoneWeights == null || renderer.BoneMatrices == null || renderer.SkinnedPositions == null || renderer.SkinnedNormals == null) return;
        SkinRange(mesh.Positions, mesh.Normals, mesh.BoneWeights, renderer.BoneMatrices,
            renderer.SkinnedPositions, renderer.SkinnedNormals, 0, mesh.VertexCount);
        renderer.SkinVersion++;
    }

    /// <summary>
    /// Skins vertices [start, start + count) of bind-pose arrays into the output arrays. A bone index outside the
    /// matrices (on a vertex weight above zero) throws <see cref="EngineUsageException"/>.
    /// </summary>
    public static void SkinRange(
        ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<BoneWeight4> weights,
        ReadOnlySpan<Matrix4x4> matrices, Span<Vector3> outPositions, Span<Vector3> outNormals, int start, int count)
    {
        int end = start + count;
        if ((uint)end > (uint)positions.Length || end > normals.Length || end > weights.Length || end > outPositions.Length || end > outNormals.Length || start < 0)
            throw new ArgumentOutOfRangeException(nameof(count), "The range runs past the vertex arrays.");
        // The matrices as rows of four floats, so blending and transforming run on 128-bit vectors.
        // System.Numerics multiplies row vectors: p' = x * row1 + y * row2 + z * row3 + row4.
        var rows = MemoryMarshal.Cast<Matrix4x4, Vector4>(matrices);
        ref Vector4 first = ref MemoryMarshal.GetReference(rows);
        uint bones = (uint)matrices.Length;
        // Each bone's normal matrix (the cofactor matrix: the inverse transpose times the determinant, its sign
        // folded in) once per call, blended per vertex with the same weights as the bones. Working it out of the
        // blended matrix per vertex cost three cross products a vertex, several times the rest of the skinning.
        Span<Vector4> cofactors = bones <= MaxStackBones ? stackalloc Vector4[(int)bones * 3] : new Vector4[(int)bones * 3];
        for (int b = 0; b < (int)bones; b++)
        {
            ref Vector4 m = ref Unsafe.Add(ref first, b * 4);
            Cofactors(m.AsVector3(), Unsafe.Add(ref m, 1).AsVector3(), Unsafe.Add(ref m, 2).AsVector3(),
                out cofactors[b * 3], out cofactors[b * 3 + 1], out cofactors[b * 3 + 2]);
        }
        ref Vector4 firstCofactor = ref MemoryMarshal.GetReference(cofactors);
        for (int v = start; v < end; v++)
        {
            ref readonly var w = ref weights[v];
            if ((uint)w.Bone0 >= bones) throw BadBone(v, w.Bone0);
            ref Vector4 a = ref Unsafe.Add(ref first, w.Bone0 * 4);
            ref Vector4 ca = ref Unsafe.Add(ref firstCofactor, w.Bone0 * 3);
            Vector4 r1, r2, r3, r4, c1, c2, c3;
            // Most vertices of a body hang from one or two bones; skip the zero terms.
            if (w.Weight1 <= 0f)
            {
                r1 = a; r2 = Unsafe.Add(ref a, 1); r3 = Unsafe.Add(ref a, 2); r4 = Unsafe.Add(ref a, 3);
                c1 = ca; c2 = Unsafe.Add(ref ca, 1); c3 = Unsafe.Add(ref ca, 2);
            }
            else
            {
                if ((uint)w.Bone1 >= bones) throw BadBone(v, w.Bone1);
                ref Vector4 b = ref Unsafe.Add(ref first, w.Bone1 * 4);
                ref Vector4 cb = ref Unsafe.Add(ref firstCofactor, w.Bone1 * 3);
                float w0 = w.Weight0, w1 = w.Weight1;
                r1 = a * w0 + b * w1;
                r2 = Unsafe.Add(ref a, 1) * w0 + Unsafe.Add(ref b, 1) * w1;
                r3 = Unsafe.Add(ref a, 2) * w0 + Unsafe.Add(ref b, 2) * w1;
                r4 = Unsafe.Add(ref a, 3) * w0 + Unsafe.Add(ref b, 3) * w1;
                c1 = ca * w0 + cb * w1;
                c2 = Unsafe.Add(ref ca, 1) * w0 + Unsafe.Add(ref cb, 1) * w1;
                c3 = Unsafe.Add(ref ca, 2) * w0 + Unsafe.Add(ref cb, 2) * w1;
                if (w.Weight2 > 0f)
                {
                    if ((uint)w.Bone2 >= bones) throw BadBone(v, w.Bone2);
                    ref Vector4 c = ref Unsafe.Add(ref first, w.Bone2 * 4);
                    ref Vector4 cc = ref Unsafe.Add(ref firstCofactor, w.Bone2 * 3);
                    float w2 = w.Weight2;
                    r1 += c * w2; r2 += Unsafe.Add(ref c, 1) * w2; r3 += Unsafe.Add(ref c, 2) * w2; r4 += Unsafe.Add(ref c, 3) * w2;
                    c1 += cc * w2; c2 += Unsafe.Add(ref cc, 1) * w2; c3 += Unsafe.Add(ref cc, 2) * w2;
                    if (w.Weight3 > 0f)
                    {
                        if ((uint)w.Bone3 >= bones) throw BadBone(v, w.Bone3);
                        ref Vector4 d = ref Unsafe.Add(ref first, w.Bone3 * 4);
                        ref Vector4 cd = ref Unsafe.Add(ref firstCofactor, w.Bone3 * 3);
                        float w3 = w.Weight3;
                        r1 += d * w3; r2 += Unsafe.Add(ref d, 1) * w3; r3 += Unsafe.Add(ref d, 2) * w3; r4 += Unsafe.Add(ref d, 3) * w3;
                        c1 += cd * w3; c2 += Unsafe.Add(ref cd, 1) * w3; c3 += Unsafe.Add(ref cd, 2) * w3;
                    }
                }
            }
            var p = positions[v];
            var n = normals[v];
            var sp = r1 * p.X + r2 * p.Y + r3 * p.Z + r4;
            outPositions[v] = new Vector3(sp.X, sp.Y, sp.Z);
            var sn = c1 * n.X + c2 * n.Y + c3 * n.Z;
            float len2 = Vector4.Dot(sn, sn);
            // A normal that vanishes (bones scaled to nothing) is left as given.
            // The hardware's reciprocal square root estimate and one Newton step: unit length to about 1e-6, without
            // the square root and the division a vertex.
            float r = MathF.ReciprocalSqrtEstimate(len2);
            r *= 1.5f - 0.5f * len2 * r * r;
            outNormals[v] = len2 > 1e-40f ? sn.AsVector3() * r : n;
        }
    }

    // Bones a call keeps its normal matrices for on the stack (48 bytes each); more go to the heap.
    const int MaxStackBones = 1024;

    static void Cofactors(Vector3 r1, Vector3 r2, Vector3 r3, out Vector4 c1, out Vector4 c2, out Vector4 c3)
    {
        var a = Vector3.Cross(r2, r3);
        var b = Vector3.Cross(r3, r1);
        var c = Vector3.Cross(r1, r2);
        // A mirroring matrix (negative determinant) would turn the normal inside; its sign puts it back outside.
        float sign = Vector3.Dot(r1, a) < 0f ? -1f : 1f;
        c1 = new Vector4(a * sign, 0f);
        c2 = new Vector4(b * sign, 0f);
        c3 = new Vector4(c * sign, 0f);
    }

    static EngineUsageException BadBone(int vertex, int bone) =>
        new($"Vertex {vertex} is weighted to bone {bone}, which the renderer does not have.");
}
