using System.Numerics;
using Kelo.Crowd;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Kelo.Desktop.Rendering;

/// <summary>
/// Draws the far crowd's pictures (<see cref="CrowdImpostors"/>): the atlas pages and the members' tints as
/// textures (uploaded again when their version moves), and every quad of a page in one draw from one dynamic
/// mesh, refilled each frame. Each quad stands upright at its member's feet and turns about the vertical to
/// face the camera.
/// </summary>
public sealed unsafe class ImpostorRenderer : IDisposable
{
    // 16-bit indices: four corners a quad.
    const int MaxQuadsPerMesh = 65535 / 4;

    readonly Shader _shader;
    readonly int _lightDirection, _lightColor, _ambient, _viewPosition;
    RlMaterial _material;
    readonly List<PageTextures> _pages = new();
    Texture2D _palette;
    int _paletteVersion = -1, _paletteRows;
    readonly List<QuadMesh> _meshes = new();
    // Quads of the frame sorted by page (counting sort, kept arrays).
    int[] _order = Array.Empty<int>();
    int[] _pageStart = Array.Empty<int>();

    /// <summary>Compiles the picture shader from the lit fragment shader.</summary>
    public ImpostorRenderer()
    {
        _shader = Raylib.LoadShaderFromMemory(ImpostorShaderSource.Vertex, ImpostorShaderSource.Fragment(ShaderSources.LitFragment));
        if (!Raylib.IsShaderValid(_shader)) throw new InvalidOperationException("The crowd picture shader did not compile; see the GL lines above.");
        _lightDirection = Raylib.GetShaderLocation(_shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(_shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(_shader, "ambientColor");
        _viewPosition = Raylib.GetShaderLocation(_shader, "viewPosition");
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "shadowCasterCount"), 0, ShaderUniformDataType.Int);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    /// <summary>Draw calls of the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles of the last frame.</summary>
    public long Triangles { get; private set; }

    /// <summary>Draws this frame's quads (inside the 3D mode, after the meshes).</summary>
    public void Draw(CrowdImpostors impostors, DrawList d)
    {
        DrawCalls = 0;
        Triangles = 0;
        var quads = impostors.Quads;
        if (quads.Length == 0) return;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        var atlas = impostors.Atlas;
        Upload(atlas, impostors.Trace);
        long uploaded = System.Diagnostics.Stopwatch.GetTimestamp();
        impostors.Trace?.AddPictureUpload(System.Diagnostics.Stopwatch.GetElapsedTime(started, uploaded).TotalMilliseconds);
        Sort(quads, atlas.Pages.Count);

        Raylib.SetShaderValue(_shader, _lightDirection, d.LightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _lightColor, d.LightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _ambient, d.Ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _viewPosition, d.CameraPosition, ShaderUniformDataType.Vec3);
        _material.Maps[(int)MaterialMapIndex.Normal].Texture = _palette;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var eye = new Vector3(d.CameraPosition.X, d.CameraPosition.Y, -d.CameraPosition.Z);
        float rowScale = 1f / Math.Max(1, _paletteRows);
        int meshIndex = 0;
        for (int page = 0; page < atlas.Pages.Count; page++)
        {
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _pages[page].Texels;
            for (int start = _pageStart[page], end = _pageStart[page + 1]; start < end; start += MaxQuadsPerMesh)
            {
                int count = Math.Min(MaxQuadsPerMesh, end - start);
                var mesh = MeshAt(meshIndex++);
                mesh.Fill(quads, _order.AsSpan(start, count), eye, rowScale);
                var drawn = mesh.Mesh;
                drawn.TriangleCount = count * 2;
                Raylib.DrawMesh(drawn, _material, Matrix4x4.Identity);
                DrawCalls++;
                Triangles += count * 2;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        impostors.Trace?.AddPictureDraw(System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
    }

    QuadMesh MeshAt(int i)
    {
        while (_meshes.Count <= i) _meshes.Add(new QuadMesh());
        return _meshes[i];
    }

    void Sort(ReadOnlySpan<ImpostorQuad> quads, int pages)
    {
        if (_order.Length < quads.Length) _order = new int[Math.Max(quads.Length, _order.Length * 2)];
        if (_pageStart.Length < pages + 1) _pageStart = new int[pages + 1];
        Array.Clear(_pageStart, 0, pages + 1);
        foreach (ref readonly var q in quads) _pageStart[q.Page + 1]++;
        for (int p = 0; p < pages; p++) _pageStart[p + 1] += _pageStart[p];
        // Filled through the starts, then the starts shifted back.
        for (int i = 0; i < quads.Length; i++) _order[_pageStart[quads[i].Page]++] = i;
        for (int p = pages; p > 0; p--) _pageStart[p] = _pageStart[p - 1];
        _pageStart[0] = 0;
    }

    void Upload(ImpostorAtlas atlas, CrowdFrameTrace? trace)
    {
        for (int p = 0; p < atlas.Pages.Count; p++)
        {
            var page = atlas.Pages[p];
            // A new page's texture is made without texels, then sent only its changed rows like any other: sending
            // all 8 MB at once cost the software renderer 25-50 ms on the frame the first pictures of a crowd
            // landed. Rows not sent yet hold only cells no member draws (Mesa starts them cleared; a driver that
            // does not leaves them undefined, and a quad samples inside its own cell).
            if (p == _pages.Count) _pages.Add(new PageTextures(Load(null, ImpostorAtlas.PageWidth, ImpostorAtlas.PageHeight), page.Version - 1));
            var t = _pages[p];
            if (t.Version == page.Version) continue;
            // Only the rows that changed: a whole page is 8 MB, which a software renderer copies for several
            // milliseconds, on every frame that a figure lands while a crowd comes in.
            if (page.TakeChangedRows(out int top, out int bottom))
            {
                bottom = Math.Min(bottom, ImpostorAtlas.PageHeight);
                trace?.CountAtlasRows(bottom - top);
                fixed (byte* s = page.Texels)
                    Raylib.UpdateTextureRec(t.Texels, new Rectangle(0, top, ImpostorAtlas.PageWidth, bottom - top), s + (long)top * ImpostorAtlas.PageWidth * 4);
            }
            t.Version = page.Version;
        }
        if (_paletteVersion == atlas.PaletteVersion) return;
        if (_paletteRows != atlas.PaletteRows)
        {
            if (_paletteRows > 0) Raylib.UnloadTexture(_palette);
            _palette = Load(atlas.Palettes, ImpostorAtlas.PaletteWidth, atlas.PaletteRows);
            _paletteRows = atlas.PaletteRows;
        }
        else fixed (byte* b = atlas.Palettes) Raylib.UpdateTexture(_palette, b);
        _paletteVersion = atlas.PaletteVersion;
    }

    // Null texels make the texture without sending any.
    static Texture2D Load(byte[]? rgba, int width, int height)
    {
        fixed (byte* p = rgba)
        {
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            // Texel for texel: a piece number must never blend with its neighbour's.
            Raylib.SetTextureFilter(texture, TextureFilter.Point);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            return texture;
        }
    }

    /// <summary>Frees the textures, meshes and shader.</summary>
    public void Dispose()
    {
        foreach (var p in _pages) Raylib.UnloadTexture(p.Texels);
        if (_paletteRows > 0) Raylib.UnloadTexture(_palette);
        foreach (var m in _meshes) m.Dispose();
        Raylib.MemFree(_material.Maps);
        Raylib.UnloadShader(_shader);
    }

    sealed class PageTextures(Texture2D texels, int version)
    {
        public readonly Texture2D Texels = texels;
        public int Version = version;
    }

    /// <summary>A dynamic mesh of up to <see cref="MaxQuadsPerMesh"/> quads, grown as needed, refilled each frame.</summary>
    sealed class QuadMesh : IDisposable
    {
        public RlMesh Mesh;
        int _capacity;
        float[] _positions = Array.Empty<float>(), _uv = Array.Empty<float>(), _uv2 = Array.Empty<float>(), _normals = Array.Empty<float>(), _tangents = Array.Empty<float>();

        public void Fill(ReadOnlySpan<ImpostorQuad> quads, ReadOnlySpan<int> order, Vector3 eye, float rowScale)
        {
            Reserve(order.Length);
            var up = new Vector3(0f, 1f, 0f);
            for (int i = 0; i < order.Length; i++)
            {
                ref readonly var q = ref quads[order[i]];
                // Upright, turned to the camera: the camera's right in the ground plane, in the engine's frame.
                var toward = eye - q.Position;
                toward.Y = 0f;
                var right = toward.LengthSquared() > 1e-8f ? Vector3.Cross(up, -Vector3.Normalize(toward)) : q.Right;
                var half = right * (q.Width * 0.5f);
                var top = up * q.Height;
                int cx = q.Cell % ImpostorAtlas.Columns, cy = q.Cell / ImpostorAtlas.Columns;
                float u0 = cx * ImpostorAtlas.CellWidth / (float)ImpostorAtlas.PageWidth, u1 = u0 + ImpostorAtlas.CellWidth / (float)ImpostorAtlas.PageWidth;
                float v0 = cy * ImpostorAtlas.CellHeight / (float)ImpostorAtlas.PageHeight, v1 = v0 + ImpostorAtlas.CellHeight / (float)ImpostorAtlas.PageHeight;
                float row = (q.Row + 0.5f) * rowScale;
                if (q.Mirrored) (u0, u1) = (u1, u0);
                float mirror = q.Mirrored ? 1f : 0f;
                var t = RaylibSpace.Point(q.Toward);
                var r = RaylibSpace.Point(q.Right);
                Corner(i * 4, RaylibSpace.Point(q.Position - half), u0, v1, mirror, row, t, r);
                Corner(i * 4 + 1, RaylibSpace.Point(q.Position + half), u1, v1, mirror, row, t, r);
                Corner(i * 4 + 2, RaylibSpace.Point(q.Position + half + top), u1, v0, mirror, row, t, r);
                Corner(i * 4 + 3, RaylibSpace.Point(q.Position - half + top), u0, v0, mirror, row, t, r);
            }
            int v = order.Length * 4;
            fixed (float* p = _positions) Raylib.UpdateMeshBuffer(Mesh, 0, p, v * 12, 0);
            fixed (float* p = _uv) Raylib.UpdateMeshBuffer(Mesh, 1, p, v * 8, 0);
            fixed (float* p = _normals) Raylib.UpdateMeshBuffer(Mesh, 2, p, v * 12, 0);
            fixed (float* p = _tangents) Raylib.UpdateMeshBuffer(Mesh, 4, p, v * 16, 0);
            fixed (float* p = _uv2) Raylib.UpdateMeshBuffer(Mesh, 5, p, v * 8, 0);
        }

        void Corner(int k, Vector3 p, float u, float v, float mirror, float row, Vector3 toward, Vector3 right)
        {
            _positions[k * 3] = p.X; _positions[k * 3 + 1] = p.Y; _positions[k * 3 + 2] = p.Z;
            _uv[k * 2] = u; _uv[k * 2 + 1] = v;
            _uv2[k * 2] = mirror; _uv2[k * 2 + 1] = row;
            _normals[k * 3] = toward.X; _normals[k * 3 + 1] = toward.Y; _normals[k * 3 + 2] = toward.Z;
            _tangents[k * 4] = right.X; _tangents[k * 4 + 1] = right.Y; _tangents[k * 4 + 2] = right.Z; _tangents[k * 4 + 3] = 1f;
        }

        void Reserve(int quads)
        {
            if (quads <= _capacity) return;
            if (_capacity > 0) Raylib.UnloadMesh(Mesh);
            _capacity = Math.Min(MaxQuadsPerMesh, Math.Max(quads, _capacity * 2));
            int v = _capacity * 4;
            _positions = new float[v * 3];
            _uv = new float[v * 2];
            _uv2 = new float[v * 2];
            _normals = new float[v * 3];
            _tangents = new float[v * 4];
            var m = new RlMesh(v, _capacity * 2);
            m.Vertices = (float*)Raylib.MemAlloc((uint)(v * 12));
            m.TexCoords = (float*)Raylib.MemAlloc((uint)(v * 8));
            m.TexCoords2 = (float*)Raylib.MemAlloc((uint)(v * 8));
            m.Normals = (float*)Raylib.MemAlloc((uint)(v * 12));
            m.Tangents = (float*)Raylib.MemAlloc((uint)(v * 16));
            m.Indices = (ushort*)Raylib.MemAlloc((uint)(_capacity * 6 * 2));
            new Span<byte>(m.Vertices, v * 12).Clear();
            new Span<byte>(m.TexCoords, v * 8).Clear();
            new Span<byte>(m.TexCoords2, v * 8).Clear();
            new Span<byte>(m.Normals, v * 12).Clear();
            new Span<byte>(m.Tangents, v * 16).Clear();
            for (int q = 0; q < _capacity; q++)
            {
                int i = q * 6, c = q * 4;
                m.Indices[i] = (ushort)c; m.Indices[i + 1] = (ushort)(c + 1); m.Indices[i + 2] = (ushort)(c + 2);
                m.Indices[i + 3] = (ushort)c; m.Indices[i + 4] = (ushort)(c + 2); m.Indices[i + 5] = (ushort)(c + 3);
            }
            Raylib.UploadMesh(ref m, true);
            Mesh = m;
        }

        public void Dispose()
        {
            if (_capacity > 0) Raylib.UnloadMesh(Mesh);
        }
    }
}
