using System.Numerics;
using Raylib_cs;

namespace Kelo.Desktop.Rendering;

/// <summary>
/// Fast approximate antialiasing: the picture drawn into a texture is copied to the window through a shader
/// that finds edges by the brightness of a pixel's four diagonal neighbours and blends along them with two
/// filtered reads. Seven reads a pixel is what makes it cheap under a software renderer, where multisampling
/// multiplies the depth and colour work of every triangle.
/// </summary>
public sealed class FxaaPass : IDisposable
{
    /// <summary>The fragment shader, over raylib's default vertex shader.</summary>
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texelSize;
        out vec4 finalColor;

        const vec3 toLuma = vec3(0.299, 0.587, 0.114);
        const float reduceMin = 1.0 / 128.0;
        const float reduceMul = 1.0 / 8.0;
        const float spanMax = 8.0;

        void main()
        {
            vec2 uv = fragTexCoord;
            // The neighbourhood by whole texels: unfiltered reads cost a software renderer far less.
            ivec2 p = ivec2(uv / texelSize);
            ivec2 last = ivec2(1.0 / texelSize) - 1;
            vec3 m = texelFetch(texture0, p, 0).rgb;
            float lNW = dot(texelFetch(texture0, clamp(p + ivec2(-1, -1), ivec2(0), last), 0).rgb, toLuma);
            float lNE = dot(texelFetch(texture0, clamp(p + ivec2(1, -1), ivec2(0), last), 0).rgb, toLuma);
            float lSW = dot(texelFetch(texture0, clamp(p + ivec2(-1, 1), ivec2(0), last), 0).rgb, toLuma);
            float lSE = dot(texelFetch(texture0, clamp(p + ivec2(1, 1), ivec2(0), last), 0).rgb, toLuma);
            float lM = dot(m, toLuma);
            float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
            float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
            // Too little contrast to be a visible stair: keep the pixel.
            if (lMax - lMin < max(0.0833, lMax * 0.166)) { finalColor = vec4(m, 1.0); return; }

            // The edge runs across the steepest brightness change; sample along it.
            vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
            float reduce = max((lNW + lNE + lSW + lSE) * 0.25 * reduceMul, reduceMin);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-spanMax), vec2(spanMax)) * texelSize;
            // Two filtered reads along the edge, a sixth of the span either side. The wider blend over two more reads
            // changed a few hundred pixels of a 1280x720 picture, none visibly, and under a software renderer every
            // pixel pays for those reads (both sides of the flat test run for every group of pixels shaded together).
            vec3 a = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
            finalColor = vec4(a, 1.0);
        }
        """;

    readonly Shader _shader;
    readonly int _texelSize;

    /// <summary>Compiles the shader; throws <see cref="InvalidOperationException"/> when it does not compile.</summary>
    public FxaaPass()
    {
        _shader = Raylib.LoadShaderFromMemory(null, Fragment);
        if (!Raylib.IsShaderValid(_shader)) throw new InvalidOperationException("The FXAA shader did not compile; see the GL lines above.");
        _texelSize = Raylib.GetShaderLocation(_shader, "texelSize");
    }

    /// <summary>Draws a render texture over the window's top left through the shader.</summary>
    public void Draw(Texture2D picture)
    {
        Raylib.SetShaderValue(_shader, _texelSize, new Vector2(1f / picture.Width, 1f / picture.Height), ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(_shader);
        // Every pixel is overwritten, so blending would only read the window back.
        Rlgl.DisableColorBlend();
        // Render textures are stored bottom row first: a negative height turns the picture upright.
        Raylib.DrawTextureRec(picture, new Rectangle(0, 0, picture.Width, -picture.Height), Vector2.Zero, Color.White);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Frees the shader.</summary>
    public void Dispose() => Raylib.UnloadShader(_shader);
}
