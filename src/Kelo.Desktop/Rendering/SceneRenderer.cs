using Kelo.Engine.Rendering;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Kelo.Desktop.Rendering;

/// <summary>
/// Draws a frame's <see cref="DrawList"/>: sky, meshes with the lit shader (plain, CPU-skinned or GPU-skinned;
/// lit per pixel, or per vertex where their triangles are small on the screen, see <see cref="VertexLighting"/>),
/// 3D texts and debug lines. The 2D layer is drawn afterwards by <see cref="UiRenderer"/>.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    readonly Shaders _shaders;
    readonly MeshCache _meshes = new();
    readonly SkyRenderer _sky;
    readonly TextRenderer _text;
    // Made when a frame first has crowd pictures: compiling its shader costs a software renderer tens of
    // milliseconds, which every other scene's start would pay for nothing.
    ImpostorRenderer? _impostors;
    RlMaterial _lit, _skinned, _litOne, _skinnedOne, _vertexLit, _skinnedVertexLit, _vertexLitOne, _skinnedVertexLitOne;
    // Whether this frame has at most one contact shadow caster (the shaders then test only one).
    bool _oneCaster;
    // This frame's eye, view direction and target height, for choosing per-vertex lighting.
    System.Numerics.Vector3 _eye, _forward;
    int _height;
    DrawList? _list;
    readonly DrawOrder _order = new();
    // The highest row this frame's meshes reach, and their box's corners.
    float _top;
    readonly System.Numerics.Vector3[] _corners = new System.Numerics.Vector3[8];

    /// <summary>Creates a renderer with the host's shaders and font.</summary>
    public SceneRenderer(Shaders shaders, TextRenderer text)
    {
        _shaders = shaders;
        _text = text;
        _sky = new SkyRenderer(shaders.Sky);
        _lit = MaterialOf(shaders.Lit.Shader);
        _skinned = MaterialOf(shaders.Skinned.Shader);
        _litOne = MaterialOf(shaders.LitOneCaster.Shader);
        _skinnedOne = MaterialOf(shaders.SkinnedOneCaster.Shader);
        _vertexLit = MaterialOf(shaders.VertexLit.Shader);
        _skinnedVertexLit = MaterialOf(shaders.SkinnedVertexLit.Shader);
        _vertexLitOne = MaterialOf(shaders.VertexLitOneCaster.Shader);
        _skinnedVertexLitOne = MaterialOf(shaders.SkinnedVertexLitOneCaster.Shader);
    }

    // The default material with its texture, over one of the host's shaders.
    static RlMaterial MaterialOf(Shader shader)
    {
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        return material;
    }

    /// <summary>How many meshes are on the graphics card.</summary>
    public int UploadedMeshes => _meshes.Count;

    /// <summary>Mesh draw calls of the last frame (the sky, texts and lines not counted).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles those draw calls drew.</summary>
    public long Triangles { get; private set; }

    /// <summary>
    /// Rows at the top of the last frame that show the background alone (see <see cref="GeometryTop"/>): no mesh
    /// reaches them, and neither texts, lines, crowd pictures nor a starry sky (whose stars FXAA softens) are drawn.
    /// </summary>
    public int BackgroundRows { get; private set; }

    /// <summary>Draws the 3D part of the frame.</summary>
    public void Draw(DrawList d, IReadOnlyList<DebugLine> lines, int width, int height)
    {
        DrawCalls = 0;
        Triangles = 0;
        BackgroundRows = 0;
        _top = height;
        _sky.Draw(d, width, height);
        if (!d.HasCamera) { _meshes.EndFrame(); return; }

        var camera = new Camera3D(d.CameraPosition, d.CameraTarget, d.CameraUp, d.FieldOfView,
            d.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective);
        Rlgl.SetClipPlanes(d.Near, d.Far);
        Raylib.BeginMode3D(camera);
        foreach (var shader in _shaders.AllLit)
        {
            shader.SetFrame(d.LightDirection, d.LightColor, d.Ambient, d.CameraPosition);
            shader.SetShadows(d.ShadowCasters, d.ShadowCasterCount);
        }
        _height = height;
        _list = d;
        _oneCaster = d.ShadowCasterCount <= 1;
        _eye = d.CameraPosition;
        _forward = System.Numerics.Vector3.Normalize(d.CameraTarget - d.CameraPosition);

        var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(d.Items);
        Order(items);
        for (int i = 0; i < _order.Count; i++)
        {
            if (i == _order.OpaqueCount) FillSky();
            DrawItem(items[_order[i]], d);
        }
        if (_order.OpaqueCount == _order.Count) FillSky();
        bool plainAbove = d.Impostors == null && d.Texts.Count == 0 && lines.Count == 0 && !(d.Sky is { } sky && sky.GetFloat("_Stars") > 0f);
        if (plainAbove) BackgroundRows = GeometryTop.RowsAbove(_top, height);
        if (d.Impostors != null)
        {
            // Cut-outs, not see-through: drawn like the opaque meshes, with nothing to blend.
            Blend(false);
            _impostors ??= new ImpostorRenderer();
            _impostors.Draw(d.Impostors, d);
            DrawCalls += _impostors.DrawCalls;
            Triangles += _impostors.Triangles;
        }
        Blend(true);

        if (d.Texts.Count > 0)
        {
            // Glyph quads overlap at their padding: writing depth would let one glyph's clear border hide the next.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
            foreach (var t in d.Texts) _text.Draw3D(t);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            Raylib.DrawLine3D(RaylibSpace.Point(l.From), RaylibSpace.Point(l.To), SkyRenderer.ToColor(l.Color));
        }
        Raylib.EndMode3D();
        _meshes.EndFrame();
    }

    // Fills the frame's drawing order (see DrawOrder). A static mesh's size comes from its copy on the card,
    // made here if it is new; skinned ones are uploaded as they are drawn, as before.
    void Order(ReadOnlySpan<DrawItem> items)
    {
        _order.Clear();
        foreach (ref readonly var item in items)
        {
            if (item.Color.A < 255) _order.Add(DrawOrder.Group.SeeThrough, 0f);
            else if (item.Kind != DrawKind.Static) _order.Add(DrawOrder.Group.Figure, System.Numerics.Vector3.Dot(item.At - _eye, _forward));
            else
            {
                var gpu = _meshes.Static(item.Mesh);
                float size = gpu == null ? 0f : System.Numerics.Vector3.Distance(gpu.Bounds.Min, gpu.Bounds.Max) * Scale(item.Model);
                _order.Add(DrawOrder.Group.Static, size);
            }
        }
        _order.Sort();
    }

    // The largest scale of a static item's model matrix, which goes to raylib transposed: its columns are the object's axes.
    static float Scale(in System.Numerics.Matrix4x4 m) =>
        MathF.Sqrt(MathF.Max(m.M11 * m.M11 + m.M21 * m.M21 + m.M31 * m.M31,
            MathF.Max(m.M12 * m.M12 + m.M22 * m.M22 + m.M32 * m.M32, m.M13 * m.M13 + m.M23 * m.M23 + m.M33 * m.M33)));

    // Whether an item's triangles are small enough on the screen to light per vertex.
    bool PerVertex(in DrawItem item, GpuMesh gpu, DrawList d)
    {
        float scale = item.Kind == DrawKind.Static ? Scale(item.Model) : 1f;
        float pixels = VertexLighting.PixelsPerUnit(d, System.Numerics.Vector3.Dot(item.At - _eye, _forward), _height);
        return VertexLighting.Chooses(gpu.MeanEdge * scale, pixels);
    }

    // Lowers the frame's top row to the highest the item's box reaches. A GPU-skinned box is the one its bones
    // give, wider than the skin; without a whole skeleton it is not known, and the frame has no background rows.
    void Reach(in DrawItem item, GpuMesh gpu)
    {
        var (min, max) = gpu.Bounds;
        if (item.Kind == DrawKind.GpuSkinned)
        {
            if (((SkinnedRenderer)item.Renderer).SkinBox is not { } box) { _top = float.MinValue; return; }
            (min, max) = box;
        }
        // Static boxes are in mesh space under the model matrix; skinned ones already in the engine's world.
        var toRaylib = item.Kind == DrawKind.Static ? System.Numerics.Matrix4x4.Transpose(item.Model) : RaylibSpace.MirrorZ;
        for (int i = 0; i < 8; i++)
            _corners[i] = System.Numerics.Vector3.Transform(new System.Numerics.Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z), toRaylib);
        _top = MathF.Min(_top, GeometryTop.Row(_list!, _corners, _height));
    }

    void DrawItem(in DrawItem item, DrawList d)
    {
        GpuMesh? gpu;
        RlMaterial material;
        switch (item.Kind)
        {
            case DrawKind.CpuSkinned:
            {
                var sr = (SkinnedRenderer)item.Renderer;
                gpu = _meshes.PerRenderer(sr);
                if (gpu == null) return;
                // Upload only when the skin changed since this copy last got it.
                if (gpu.UploadedSkinVersion != sr.SkinVersion)
                {
                    gpu.UpdateVertices(sr.SkinnedPositions!, sr.SkinnedNormals!);
                    gpu.UploadedSkinVersion = sr.SkinVersion;
                }
                material = PerVertex(item, gpu, d) ? (_oneCaster ? _vertexLitOne : _vertexLit) : _oneCaster ? _litOne : _lit;
                break;
            }
            case DrawKind.GpuSkinned:
            {
                var sr = (SkinnedRenderer)item.Renderer;
                gpu = _meshes.Boned(item.Mesh);
                if (gpu == null) return;
                gpu.UpdateBones(sr.BoneMatrices!);
                material = PerVertex(item, gpu, d) ? (_oneCaster ? _skinnedVertexLitOne : _skinnedVertexLit) : _oneCaster ? _skinnedOne : _skinned;
                break;
            }
            default:
                gpu = _meshes.Static(item.Mesh);
                if (gpu == null) return;
                material = PerVertex(item, gpu, d) ? (_oneCaster ? _vertexLitOne : _vertexLit) : _oneCaster ? _litOne : _lit;
                break;
        }
        Reach(item, gpu);
        var c = item.Color;
        // An opaque surface only overwrites: blending would read every covered pixel back for nothing.
        Blend(c.A < 255);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(c.R, c.G, c.B, c.A);
        foreach (var chunk in gpu.Chunks)
        {
            Raylib.DrawMesh(chunk, material, item.Model);
            DrawCalls++;
            Triangles += chunk.TriangleCount;
        }
    }

    // The sky behind the opaque meshes and in front of nothing: see-through ones blend over it.
    void FillSky()
    {
        Blend(false);
        _sky.FillBehind();
    }

    bool _blending = true;

    void Blend(bool on)
    {
        if (on == _blending) return;
        _blending = on;
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
    }

    /// <summary>Frees meshes and materials (the shaders belong to <see cref="Shaders"/>).</summary>
    public void Dispose()
    {
        _meshes.Dispose();
        _sky.Dispose();
        _impostors?.Dispose();
        // The default materials share raylib's default texture; only their map arrays are ours.
        foreach (var m in new[] { _lit, _skinned, _litOne, _skinnedOne, _vertexLit, _skinnedVertexLit, _vertexLitOne, _skinnedVertexLitOne })
            Raylib.MemFree(m.Maps);
    }
}
