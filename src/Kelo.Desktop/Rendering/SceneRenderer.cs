using Kelo.Engine.Rendering;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Kelo.Desktop.Rendering;

/// <summary>
/// Draws a frame's <see cref="DrawList"/>: sky, meshes with the lit shader (plain, CPU-skinned or GPU-skinned),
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
    RlMaterial _lit, _skinned;

    /// <summary>Creates a renderer with the host's shaders and font.</summary>
    public SceneRenderer(Shaders shaders, TextRenderer text)
    {
        _shaders = shaders;
        _text = text;
        _sky = new SkyRenderer(shaders.Sky);
        _lit = Raylib.LoadMaterialDefault();
        _lit.Shader = shaders.Lit.Shader;
        _skinned = Raylib.LoadMaterialDefault();
        _skinned.Shader = shaders.Skinned.Shader;
    }

    /// <summary>How many meshes are on the graphics card.</summary>
    public int UploadedMeshes => _meshes.Count;

    /// <summary>Mesh draw calls of the last frame (the sky, texts and lines not counted).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles those draw calls drew.</summary>
    public long Triangles { get; private set; }

    /// <summary>Draws the 3D part of the frame.</summary>
    public void Draw(DrawList d, IReadOnlyList<DebugLine> lines, int width, int height)
    {
        DrawCalls = 0;
        Triangles = 0;
        _sky.Draw(d, width, height);
        if (!d.HasCamera) { _meshes.EndFrame(); return; }

        var camera = new Camera3D(d.CameraPosition, d.CameraTarget, d.CameraUp, d.FieldOfView,
            d.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective);
        Rlgl.SetClipPlanes(d.Near, d.Far);
        Raylib.BeginMode3D(camera);
        _shaders.Lit.SetFrame(d.LightDirection, d.LightColor, d.Ambient, d.CameraPosition);
        _shaders.Skinned.SetFrame(d.LightDirection, d.LightColor, d.Ambient, d.CameraPosition);
        _shaders.Lit.SetShadows(d.ShadowCasters, d.ShadowCasterCount);
        _shaders.Skinned.SetShadows(d.ShadowCasters, d.ShadowCasterCount);

        foreach (var item in d.Items) DrawItem(item);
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

    void DrawItem(in DrawItem item)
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
                material = _lit;
                break;
            }
            case DrawKind.GpuSkinned:
            {
                var sr = (SkinnedRenderer)item.Renderer;
                gpu = _meshes.Boned(item.Mesh);
                if (gpu == null) return;
                gpu.UpdateBones(sr.BoneMatrices!);
                material = _skinned;
                break;
            }
            default:
                gpu = _meshes.Static(item.Mesh);
                if (gpu == null) return;
                material = _lit;
                break;
        }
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
        Raylib.MemFree(_lit.Maps);
        Raylib.MemFree(_skinned.Maps);
    }
}
