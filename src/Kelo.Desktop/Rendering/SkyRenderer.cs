using System.Numerics;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;
using Raylib_cs;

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
        Set(shader.Resolution, new Vector2(width, height));
        Set(shader.Right, d.EngineRight);
        Set(shader.Up, d.EngineUp);
        Set(shader.Forward, d.EngineForward);
        float tan = d.Orthographic ? 0.6f : MathF.Tan(d.FieldOfView * 0.5f * Conventions.Deg2Rad);
        Set(shader.TanHalfFov, new Vector2(tan * width / MathF.Max(1, height), tan));
        Set(shader.Top, Rgb(sky.GetColor("_Top")));
        Set(shader.Bottom, Rgb(sky.GetColor("_Bottom")));
        var tint = sky.GetColor("_Tint");
        Raylib.SetShaderValue(s, shader.Tint, new Vector4(tint.R, tint.G, tint.B, tint.A), ShaderUniformDataType.Vec4);
        Set(shader.SunColor, Rgb(sky.HasColor("_SunColor") ? sky.GetColor("_SunColor") : ColorF.White));

        var from = d.EngineSunDirection;
        float azimuth = MathF.Atan2(from.X, from.Z);
        float elevation = (sky.HasFloat("_SunHeight") ? sky.GetFloat("_SunHeight") : 40f) * Conventions.Deg2Rad;
        Set(shader.SunDirection, new Vector3(MathF.Cos(elevation) * MathF.Sin(azimuth), MathF.Sin(elevation), MathF.Cos(elevation) * MathF.Cos(azimuth)));
        Set(shader.SunSize, sky.HasFloat("_SunSize") ? sky.GetFloat("_SunSize") : 1f);
        Set(shader.Clouds, sky.GetFloat("_Clouds"));
        Set(shader.Stars, sky.GetFloat("_Stars"));
        Set(shader.Rotation, sky.GetFloat("_Rotation") * Conventions.Deg2Rad);

        Raylib.BeginShaderMode(s);
        Raylib.DrawRectangle(0, 0, width, height, Color.White);
        Raylib.EndShaderMode();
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
