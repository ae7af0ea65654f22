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
/// </summary>
public sealed class SkyRenderer(SkyShader shader)
{
    /// <summary>Draws the background of the frame.</summary>
    public void Draw(DrawList d, int width, int height)
    {
        var bg = d.HasCamera ? d.Background : new ColorF(0.1f, 0.11f, 0.14f);
        Raylib.ClearBackground(ToColor(bg));
        var sky = d.Sky;
        if (sky == null || !d.HasCamera) return;

        var s = shader.Shader;
        // The shader works in framebuffer pixels, which differ from screen units on high-density displays.
        float fw = MathF.Max(1, Raylib.GetRenderWidth()), fh = MathF.Max(1, Raylib.GetRenderHeight());
        Set(shader.Resolution, new Vector2(fw, fh));
        Set(shader.Right, d.EngineRight);
        Set(shader.Up, d.EngineUp);
        Set(shader.Forward, d.EngineForward);
        float tan = d.Orthographic ? 0.6f : MathF.Tan(d.FieldOfView * 0.5f * Conventions.Deg2Rad);
        Set(shader.TanHalfFov, new Vector2(tan * fw / fh, tan));
        if (!ReferenceEquals(sky, _material) || sky.Version != _version) Read(sky);
        Set(shader.Top, _top);
        Set(shader.Bottom, _bottom);
        Raylib.SetShaderValue(s, shader.Tint, _tint, ShaderUniformDataType.Vec4);
        Set(shader.SunColor, _sunColor);

        var from = d.EngineSunDirection;
        float azimuth = MathF.Atan2(from.X, from.Z);
        Set(shader.SunDirection, new Vector3(MathF.Cos(_sunHeight) * MathF.Sin(azimuth), MathF.Sin(_sunHeight), MathF.Cos(_sunHeight) * MathF.Cos(azimuth)));
        Set(shader.SunSize, _sunSize);
        Set(shader.Clouds, _clouds);
        Set(shader.Stars, _stars);
        Set(shader.Rotation, _rotation);

        Raylib.BeginShaderMode(s);
        Raylib.DrawRectangle(0, 0, width, height, Color.White);
        Raylib.EndShaderMode();
    }

    // The material's properties, read again only when the material or its version changes (no look-ups by name per frame).
    Material? _material;
    int _version;
    Vector3 _top, _bottom, _sunColor;
    Vector4 _tint;
    float _sunHeight, _sunSize, _clouds, _stars, _rotation;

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
        _sunSize = sky.HasFloat("_SunSize") ? sky.GetFloat("_SunSize") : 1f;
        _clouds = sky.GetFloat("_Clouds");
        _stars = sky.GetFloat("_Stars");
        _rotation = sky.GetFloat("_Rotation") * Conventions.Deg2Rad;
    }

    void Set(int location, float v) => Raylib.SetShaderValue(shader.Shader, location, v, ShaderUniformDataType.Float);
    void Set(int location, Vector2 v) => Raylib.SetShaderValue(shader.Shader, location, v, ShaderUniformDataType.Vec2);
    void Set(int location, Vector3 v) => Raylib.SetShaderValue(shader.Shader, location, v, ShaderUniformDataType.Vec3);

    static Vector3 Rgb(ColorF c) => new(c.R, c.G, c.B);

    /// <summary>An engine colour as a raylib colour.</summary>
    public static Color ToColor(ColorF c)
    {
        var b = c.ToColor32();
        return new Color(b.R, b.G, b.B, b.A);
    }
}
