using System.Numerics;
using Kelo.Engine.Math;
using Raylib_cs;
using Material = Kelo.Engine.Rendering.Material;

namespace Kelo.Desktop.Rendering;

/// <summary>
/// Clears the screen to the sky: with a "Sky" material, a full-screen pass of the sky shader reading "_Top",
/// "_Bottom", "_Tint", "_SunColor", "_SunHeight", "_SunSize", "_Clouds", "_Stars" and "_Rotation" (degrees, turning
/// the whole sky about up); otherwise the camera's background colour. The sun stands where the scene's light
/// comes from at rotation 0, at the material's height.
/// The sky's pixels depend only on the view's direction, the material and the sun, so it is drawn into a picture
/// of its own and copied from there while those stay the same: under a software renderer the noise of the clouds
/// over a whole window costs more than the figure in front of it, and a copy is a plain memory copy. While the
/// camera moves a picture would serve one frame, so the sky is drawn by <see cref="FillBehind"/> after the opaque
/// meshes, as a quad at the far plane tested against their depth: its shader runs only where no mesh covers the
/// window (<see cref="SkyChoice"/>). Into a multisampled target (a graphics card, where the pass costs nothing) it
/// is drawn as it is.
/// </summary>
public sealed class SkyRenderer(SkyShader shader) : IDisposable
{
    readonly GlExtras? _gl = GlExtras.TryLoad(out _);
    RenderTexture2D _picture;
    SkyView? _pictured, _last;
    // The view this frame's sky is still to be drawn for behind the opaque meshes, if any.
    SkyView? _behind;

    /// <summary>
    /// Starts the frame's background: the plain colour, the sky, or a cleared target whose sky
    /// <see cref="FillBehind"/> draws after the opaque meshes.
    /// </summary>
    public void Draw(DrawList d, int width, int height)
    {
        _behind = null;
        var sky = d.Sky;
        if (sky == null || !d.HasCamera)
        {
            Raylib.ClearBackground(Plain(d));
            return;
        }
        if (!ReferenceEquals(sky, _material) || sky.Version != _version) Read(sky);
        // The shader works in the target's pixels, which differ from screen units on high-density displays.
        int fw = Math.Max(1, Rlgl.GetFramebufferWidth()), fh = Math.Max(1, Rlgl.GetFramebufferHeight());
        var view = SkyView.Of(d, sky, fw, fh, _sunHeight);

        if (_gl == null || _gl.DrawSamples > 0)
        {
            Pass(view, width, height);
            return;
        }
        var drawing = SkyChoice.Of(view, _last, _picture.Id != 0 ? _pictured : null);
        _last = view;
        if (drawing == SkyDrawing.BehindMeshes)
        {
            Raylib.ClearBackground(Color.Black);
            _behind = view;
            return;
        }
        if (drawing == SkyDrawing.PictureAgain)
        {
            Rlgl.DrawRenderBatchActive();
            uint into = _gl.DrawFramebuffer;
            if (_picture.Texture.Width != fw || _picture.Texture.Height != fh)
            {
                if (_picture.Id != 0) Raylib.UnloadRenderTexture(_picture);
                _picture = Raylib.LoadRenderTexture(fw, fh);
                if (!Raylib.IsRenderTextureValid(_picture))
                {
                    _picture = default;
                    Pass(view, width, height);
                    return;
                }
            }
            // Same size as the target, so the target's viewport and projection draw it as they would the target.
            Rlgl.EnableFramebuffer(_picture.Id);
            Pass(view, width, height);
            Rlgl.EnableFramebuffer(into);
            _pictured = view;
        }
        _gl.CopyColorFrom(_picture.Id, fw, fh);
        _gl.ClearDepth();
    }

    /// <summary>
    /// Draws this frame's sky, when <see cref="Draw"/> left it for after the opaque meshes, into every pixel none of
    /// them has covered; call with depth testing on (in 3D mode), blending off, and before anything see-through is
    /// drawn over the sky. Leaves the matrices, the culling and the depth writing as they were.
    /// </summary>
    public void FillBehind()
    {
        if (_behind is not { } v) return;
        _behind = null;
        Uniforms(v);
        Rlgl.DrawRenderBatchActive();
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        // Straight in clip space: the quad covers the target at depth 1, which passes only where the depth is
        // still as cleared; the shader works from the pixel's position alone.
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(shader.Shader);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1f, 1f, 1f);
        Rlgl.Vertex3f(-1f, -1f, 1f);
        Rlgl.Vertex3f(1f, -1f, 1f);
        Rlgl.Vertex3f(1f, 1f, 1f);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixModelView(view);
        Rlgl.SetMatrixProjection(projection);
    }

    // Covers every pixel of the target bound now, so it draws without blending.
    void Pass(in SkyView v, int width, int height)
    {
        Uniforms(v);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.ClearBackground(Color.Black);
        Raylib.BeginShaderMode(shader.Shader);
        Raylib.DrawRectangle(0, 0, width, height, Color.White);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    void Uniforms(in SkyView v)
    {
        var s = shader.Shader;
        Set(shader.Resolution, new Vector2(v.Width, v.Height));
        Set(shader.Right, v.Right);
        Set(shader.Up, v.Up);
        Set(shader.Forward, v.Forward);
        Set(shader.TanHalfFov, v.TanHalfFov);
        Set(shader.Top, _top);
        Set(shader.Bottom, _bottom);
        Raylib.SetShaderValue(s, shader.Tint, _tint, ShaderUniformDataType.Vec4);
        Set(shader.SunColor, _sunColor);
        Set(shader.SunDirection, v.Sun);
        Set(shader.SunDisc, _sunDisc);
        Set(shader.Clouds, _clouds);
        Set(shader.Stars, _stars);
        Set(shader.Rotation, _rotation);
    }

    /// <summary>Frees the sky's picture.</summary>
    public void Dispose()
    {
        if (_picture.Id != 0) Raylib.UnloadRenderTexture(_picture);
        _picture = default;
    }

    // The material's properties, read again only when the material or its version changes (no look-ups by name per frame).
    Material? _material;
    int _version;
    Vector3 _top, _bottom, _sunColor, _sunDisc;
    Vector4 _tint;
    Vector2 _rotation;
    float _sunHeight, _clouds, _stars;

    void Read(Material sky)
    {
        _material = sky;
        _version = sky.Version;
        _top = Rgb(sky.GetColor("_Top"));
        _bottom = Rgb(sky.GetColor("_Bottom"));
        var tint = sky.GetColor("_Tint");
        _tint = new Vector4(tint.R, tint.G, tint.B, tint.A);
        _sunColor = Rgb(sky.HasColor("_SunColor") ? sky.GetColor("_SunColor") : ColorF.White);
        _sunHeight = (sky.HasFloat("_SunHeight") ? sky.GetFloat("_SunHeight") : 40f) * Conventions.Deg2Rad;
        // What the shader would work out again for every pixel from the sun's size and the turn: cosines of the
        // disc's outer and inner radius, the glow's sharpness, and the turn's cosine and sine. Each such function
        // also lengthens the machine code a software GL makes of the shader at its first draw.
        float sunSize = sky.HasFloat("_SunSize") ? sky.GetFloat("_SunSize") : 1f;
        float radius = 0.02f * sunSize;
        _sunDisc = new Vector3(MathF.Cos(radius), MathF.Cos(radius * 0.7f), 12f / MathF.Max(sunSize, 0.1f));
        _clouds = sky.GetFloat("_Clouds");
        _stars = sky.GetFloat("_Stars");
        float turn = sky.GetFloat("_Rotation") * Conventions.Deg2Rad;
        _rotation = new Vector2(MathF.Cos(turn), MathF.Sin(turn));
    }

    void Set(int location, float v) => Raylib.SetShaderValue(shader.Shader, location, v, ShaderUniformDataType.Float);
    void Set(int location, Vector2 v) => Raylib.SetShaderValue(shader.Shader, location, v, ShaderUniformDataType.Vec2);
    void Set(int location, Vector3 v) => Raylib.SetShaderValue(shader.Shader, location, v, ShaderUniformDataType.Vec3);

    static Vector3 Rgb(ColorF c) => new(c.R, c.G, c.B);

    /// <summary>The background of a frame without its sky: the camera's colour, or a dark grey without a camera.</summary>
    public static Color Plain(DrawList d)
    {
        ArgumentNullException.ThrowIfNull(d);
        return ToColor(d.HasCamera ? d.Background : new ColorF(0.1f, 0.11f, 0.14f));
    }

    /// <summary>An engine colour as a raylib colour.</summary>
    public static Color ToColor(ColorF c)
    {
        var b = c.ToColor32();
        return new Color(b.R, b.G, b.B, b.A);
    }
}
