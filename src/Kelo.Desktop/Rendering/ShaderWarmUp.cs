using System.Diagnostics;
using System.Numerics;
using Kelo.Engine.Math;
using Raylib_cs;
using EngineMaterial = Kelo.Engine.Rendering.Material;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Kelo.Desktop.Rendering;

/// <summary>
/// Makes the shaders a scene's first frame needs ready before that frame is drawn. A software GL turns a shader
/// into machine code only at its first draw, for the formats and state of that draw, and under it each of the
/// sky, the lit floor and figure and the antialiasing pass costs some 50 to 250 ms the first time. Drawn one by
/// one into a picture of one pixel (the scene's own formats: colour and depth as a render texture has them),
/// or with one pixel of the window let through (the antialiasing pass and its copy), they cost that on frames
/// of their own, each under its own stall, while the window shows the panel and the loading bar; the scene
/// then appears complete at once. From the driver's cache each part costs a few milliseconds, so a warm start
/// does them all in one frame.
/// </summary>
public sealed unsafe class ShaderWarmUp : IDisposable
{
    /// <summary>Once a frame's parts took this long, the next part waits for the next frame.</summary>
    public const double FrameBudgetMs = 30;

    readonly FrameSteps _parts = new(FrameBudgetMs);
    int _width, _height;
    RenderTexture2D _pixel;
    RlMesh _triangle, _bonedTriangle;
    RlMaterial _material;
    bool _made;

    /// <summary>The parts a scene's first frame draws with: the sky, the one-caster lit shaders (GPU-skinned ones with <paramref name="gpuSkinning"/>), the target's pass.</summary>
    public ShaderWarmUp(Shaders shaders, SceneTarget target, bool gpuSkinning)
    {
        ArgumentNullException.ThrowIfNull(shaders);
        ArgumentNullException.ThrowIfNull(target);
        Add(Plain);
        Add(() => Sky(shaders.Sky));
        Add(() => Lit(shaders.LitOneCaster, boned: false));
        Add(() => Lit(shaders.VertexLitOneCaster, boned: false));
        if (gpuSkinning)
        {
            Add(() => Lit(shaders.SkinnedOneCaster, boned: true));
            Add(() => Lit(shaders.SkinnedVertexLitOneCaster, boned: true));
        }
        Add(() => target.WarmUp(_width, _height));
    }

    void Add(Action part) => _parts.Add(() =>
    {
        if (!_made) Make();
        part();
        // The machine code is made when the batch reaches the driver.
        Rlgl.DrawRenderBatchActive();
    });

    /// <summary>Whether every part is ready.</summary>
    public bool Done => _parts.Done;

    /// <summary>
    /// Makes the next parts ready while the frame's budget, counted from <paramref name="frameStart"/> (a
    /// <see cref="Stopwatch"/> timestamp), lasts: none when it is spent already. Call outside the scene's drawing
    /// (the window's framebuffer bound), before the frame of the given size is drawn.
    /// </summary>
    public void Step(int width, int height, long frameStart)
    {
        (_width, _height) = (width, height);
        _parts.Run(frameStart);
        if (Done) Free();
    }

    void Make()
    {
        _made = true;
        _pixel = Raylib.LoadRenderTexture(1, 1);
        _triangle = Triangle(boned: false);
        _bonedTriangle = Triangle(boned: true);
        _material = Raylib.LoadMaterialDefault();
    }

    // The mesh arrays a GpuMesh hands the card (positions, normals, colours, 16-bit indices; bone ids, weights and
    // matrices when boned), so the vertex fetch is made for the same layout.
    static RlMesh Triangle(bool boned)
    {
        var m = new RlMesh(3, 1);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocColors();
        m.AllocIndices();
        var pos = new Span<Vector3>(m.Vertices, 3);
        pos[0] = new Vector3(-1, -1, 0); pos[1] = new Vector3(1, -1, 0); pos[2] = new Vector3(0, 1, 0);
        new Span<Vector3>(m.Normals, 3).Fill(new Vector3(0, 0, -1));
        new Span<Color32>(m.Colors, 3).Fill(new Color32(255, 255, 255));
        var idx = new Span<ushort>(m.Indices, 3);
        idx[0] = 0; idx[1] = 1; idx[2] = 2;
        if (boned)
        {
            m.BoneIds = (byte*)Raylib.MemAlloc(3 * 4);
            m.BoneWeights = (float*)Raylib.MemAlloc(3 * 16);
            m.BoneMatrices = (Matrix4x4*)Raylib.MemAlloc((uint)sizeof(Matrix4x4));
            m.BoneCount = 1;
            m.BoneMatrices[0] = Matrix4x4.Identity;
            for (int i = 0; i < 3; i++)
            {
                for (int k = 0; k < 4; k++) m.BoneIds[i * 4 + k] = 0;
                m.BoneWeights[i * 4] = 1; m.BoneWeights[i * 4 + 1] = 0; m.BoneWeights[i * 4 + 2] = 0; m.BoneWeights[i * 4 + 3] = 0;
            }
        }
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    // raylib's own shader as the sky draws its rectangle into its picture, without blending: the vertex stage of
    // every 2D pass into a picture, on a frame apart from the sky's costly fragment stage.
    void Plain()
    {
        Raylib.BeginTextureMode(_pixel);
        Rlgl.DisableColorBlend();
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawRectangle(0, 0, 1, 1, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndTextureMode();
    }

    // A renderer of its own over the same shader: the machine code belongs to the shader, whoever draws with it.
    void Sky(SkyShader shader)
    {
        var list = new DrawList
        {
            HasCamera = true, CameraPosition = new Vector3(0f, 1f, -3f), CameraTarget = new Vector3(0f, 1f, 0f), CameraUp = new Vector3(0f, 1f, 0f),
            EngineRight = new Vector3(1f, 0f, 0f), EngineUp = new Vector3(0f, 1f, 0f), EngineForward = new Vector3(0f, 0f, 1f), FieldOfView = 45, Near = 0.1f, Far = 100,
            LightDirection = new Vector3(0f, -1f, 0f), EngineSunDirection = new Vector3(0f, 1f, 0f),
            Sky = new EngineMaterial("Sky", "Sky"),
        };
        list.Sky.SetFloat("_Clouds", 0.5f);
        using var sky = new SkyRenderer(shader);
        Raylib.BeginTextureMode(_pixel);
        // A first view is drawn behind the meshes (a depth-tested pass, machine code of its own), a second
        // frame of the same view into the sky's picture.
        Raylib.BeginMode3D(new Camera3D(new Vector3(0f, 0f, -3f), Vector3.Zero, new Vector3(0f, 1f, 0f), 45, CameraProjection.Perspective));
        sky.Draw(list, 1, 1);
        Rlgl.DisableColorBlend();
        sky.FillBehind();
        Rlgl.EnableColorBlend();
        Raylib.EndMode3D();
        sky.Draw(list, 1, 1);
        Raylib.EndTextureMode();
    }

    // As the scene renderer draws an opaque mesh: in 3D, depth tested, without blending.
    void Lit(LitShader shader, bool boned)
    {
        _material.Shader = shader.Shader;
        Raylib.BeginTextureMode(_pixel);
        Raylib.BeginMode3D(new Camera3D(new Vector3(0f, 0f, -3f), Vector3.Zero, new Vector3(0f, 1f, 0f), 45, CameraProjection.Perspective));
        Rlgl.DisableColorBlend();
        Raylib.DrawMesh(boned ? _bonedTriangle : _triangle, _material, Matrix4x4.Identity);
        Rlgl.EnableColorBlend();
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }

    void Free()
    {
        if (!_made) return;
        _made = false;
        Raylib.UnloadRenderTexture(_pixel);
        Raylib.UnloadMesh(_triangle);
        Raylib.UnloadMesh(_bonedTriangle);
        // The default material shares raylib's default texture and a borrowed shader; only its map array is ours.
        Raylib.MemFree(_material.Maps);
    }

    /// <summary>Frees the picture, meshes and material when parts were left undone.</summary>
    public void Dispose() => Free();
}
