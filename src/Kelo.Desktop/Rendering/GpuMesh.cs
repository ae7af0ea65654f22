using System.Numerics;
using System.Runtime.InteropServices;
using Kelo.Engine.Math;
using Raylib_cs;
using EngineMesh = Kelo.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Kelo.Desktop.Rendering;

/// <summary>
/// One engine mesh on the graphics card: one raylib mesh, or several when it has more vertices than 16-bit
/// indices reach or, for GPU skinning, more bones than the shader's bone array holds (each part then has its own
/// bone palette, see <see cref="BonePaletteSplitter"/>). Every array handed to raylib is allocated with raylib's
/// allocator, because unloading frees it.
/// Triangles are wound the other way round for raylib's mirrored frame (<see cref="RaylibSpace"/>).
/// </summary>
public sealed unsafe class GpuMesh : IDisposable
{
    const int MaxChunkVertices = 65535;
    readonly RlMesh[] _chunks;
    // Per chunk, the engine vertex of each chunk vertex; null when the chunk is the whole mesh in order.
    readonly int[]?[] _sources;
    // Per chunk of a GPU-skinned mesh, the engine bone of each chunk bone.
    readonly int[]?[] _palettes;
    float[] _staging = Array.Empty<float>();

    /// <summary>The engine mesh version that was uploaded.</summary>
    public int Version { get; }
    /// <summary>The engine mesh that was uploaded (a renderer's copy must be made again when its mesh is swapped).</summary>
    public EngineMesh Source { get; }
    /// <summary>Whether positions and normals can be replaced each frame (CPU skinning).</summary>
    public bool Dynamic { get; }
    /// <summary>Whether bone ids, weights and a bone matrix array were uploaded (GPU skinning).</summary>
    public bool HasBones { get; }
    /// <summary>The skin version of the renderer whose vertices were last uploaded (CPU skinning); -1 for none.</summary>
    public int UploadedSkinVersion = -1;
    /// <summary>The frame it was last drawn, for freeing meshes no scene uses any more.</summary>
    public int LastUsedFrame;

    /// <summary>The mesh's typical triangle edge in its own units (see <see cref="VertexLighting.MeanEdge"/>).</summary>
    public float MeanEdge { get; }

    /// <summary>The box of the uploaded positions, mesh units (engine frame).</summary>
    public (Vector3 Min, Vector3 Max) Bounds { get; private set; }

    /// <summary>The raylib meshes.</summary>
    public ReadOnlySpan<RlMesh> Chunks => _chunks;

    /// <summary>Uploads an engine mesh.</summary>
    public GpuMesh(EngineMesh mesh, bool dynamic, bool withBones)
    {
        Version = mesh.Version;
        Source = mesh;
        Dynamic = dynamic;
        MeanEdge = VertexLighting.MeanEdge(mesh.Positions, mesh.Indices);
        Bounds = mesh.ComputeBounds();
        HasBones = withBones && mesh.BoneWeights != null && mesh.BindPoses != null;
        if (HasBones)
        {
            var parts = BonePaletteSplitter.Split(mesh.Indices, mesh.BoneWeights!, mesh.BindPoses!.Length, MaxChunkVertices, ShaderSources.MaxGpuBones);
            _chunks = new RlMesh[parts.Count];
            _sources = new int[]?[parts.Count];
            _palettes = new int[]?[parts.Count];
            for (int c = 0; c < parts.Count; c++)
            {
                var part = parts[c];
                _sources[c] = part.Vertices;
                _palettes[c] = part.Palette;
                _chunks[c] = Upload(mesh, part.Vertices, part.Indices, part, dynamic);
            }
            return;
        }
        var split = MeshSplitter.Split(mesh.Indices, mesh.VertexCount, MaxChunkVertices);
        _chunks = new RlMesh[split.Count];
        _sources = new int[]?[split.Count];
        _palettes = new int[]?[split.Count];
        for (int c = 0; c < split.Count; c++)
        {
            var (vertices, indices) = split[c];
            bool identity = split.Count == 1 && vertices.Length == mesh.VertexCount && IsIdentity(vertices);
            _sources[c] = identity ? null : vertices;
            _chunks[c] = Upload(mesh, vertices, indices, null, dynamic);
        }
    }

    static bool IsIdentity(int[] map)
    {
        for (int i = 0; i < map.Length; i++) if (map[i] != i) return false;
        return true;
    }

    static RlMesh Upload(EngineMesh mesh, int[] vertices, int[] indices, BonePart? bones, bool dynamic)
    {
        var m = new RlMesh(vertices.Length, indices.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocColors();
        m.AllocIndices();
        var pos = new Span<Vector3>(m.Vertices, vertices.Length);
        var nrm = new Span<Vector3>(m.Normals, vertices.Length);
        var col = new Span<Color32>(m.Colors, vertices.Length);
        for (int i = 0; i < vertices.Length; i++)
        {
            int v = vertices[i];
            pos[i] = mesh.Positions[v];
            nrm[i] = v < mesh.Normals.Length ? mesh.Normals[v] : new Vector3(0f, 1f, 0f);
            col[i] = mesh.Colors != null && v < mesh.Colors.Length ? mesh.Colors[v] : new Color32(255, 255, 255);
        }
        var idx = new Span<ushort>(m.Indices, indices.Length);
        for (int i = 0; i < indices.Length; i++) idx[i] = (ushort)indices[i];
        RaylibSpace.FlipWinding(idx);

        if (bones != null)
        {
            int count = bones.Palette.Length;
            m.BoneIds = (byte*)Raylib.MemAlloc((uint)(vertices.Length * 4));
            m.BoneWeights = (float*)Raylib.MemAlloc((uint)(vertices.Length * 16));
            m.BoneMatrices = (Matrix4x4*)Raylib.MemAlloc((uint)(count * sizeof(Matrix4x4)));
            m.BoneCount = count;
            for (int b = 0; b < count; b++) m.BoneMatrices[b] = Matrix4x4.Identity;
            for (int i = 0; i < vertices.Length; i++)
            {
                var w = bones.Weights[i];
                m.BoneIds[i * 4] = (byte)w.Bone0; m.BoneIds[i * 4 + 1] = (byte)w.Bone1;
                m.BoneIds[i * 4 + 2] = (byte)w.Bone2; m.BoneIds[i * 4 + 3] = (byte)w.Bone3;
                m.BoneWeights[i * 4] = w.Weight0; m.BoneWeights[i * 4 + 1] = w.Weight1;
                m.BoneWeights[i * 4 + 2] = w.Weight2; m.BoneWeights[i * 4 + 3] = w.Weight3;
            }
        }
        Raylib.UploadMesh(ref m, dynamic);
        return m;
    }

    /// <summary>Replaces positions and normals (engine world space from CPU skinning) on the graphics card, and the bounds.</summary>
    public void UpdateVertices(Vector3[] positions, Vector3[] normals)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        Bounds = positions.Length > 0 ? (min, max) : default;
        for (int c = 0; c < _chunks.Length; c++)
        {
            var map = _sources[c];
            if (map == null)
            {
                Update(_chunks[c], 0, positions, positions.Length);
                Update(_chunks[c], 2, normals, normals.Length);
                continue;
            }
            if (_staging.Length < map.Length * 3) _staging = new float[map.Length * 3];
            Gather(positions, map);
            fixed (float* p = _staging) Raylib.UpdateMeshBuffer(_chunks[c], 0, p, map.Length * 12, 0);
            Gather(normals, map);
            fixed (float* p = _staging) Raylib.UpdateMeshBuffer(_chunks[c], 2, p, map.Length * 12, 0);
        }
    }

    static void Update(RlMesh mesh, int slot, Vector3[] data, int count)
    {
        fixed (Vector3* p = data) Raylib.UpdateMeshBuffer(mesh, slot, p, count * 12, 0);
    }

    void Gather(Vector3[] source, int[] map)
    {
        var dst = MemoryMarshal.Cast<float, Vector3>(_staging.AsSpan(0, map.Length * 3));
        for (int i = 0; i < map.Length; i++) dst[i] = source[map[i]];
    }

    /// <summary>
    /// Copies the frame's bone matrices (engine mesh space to world) into every chunk's bone array, each chunk
    /// the bones of its palette. A palette bone past the given matrices keeps what it had.
    /// </summary>
    public void UpdateBones(Matrix4x4[] boneMatrices)
    {
        for (int c = 0; c < _chunks.Length; c++)
        {
            var m = _chunks[c];
            var palette = _palettes[c];
            if (palette == null) continue;
            for (int b = 0; b < palette.Length; b++)
            {
                int source = palette[b];
                if ((uint)source < (uint)boneMatrices.Length) m.BoneMatrices[b] = RaylibSpace.Bone(boneMatrices[source]);
            }
        }
    }

    /// <summary>Frees the meshes on the card and their arrays.</summary>
    public void Dispose()
    {
        foreach (var m in _chunks) Raylib.UnloadMesh(m);
    }
}
