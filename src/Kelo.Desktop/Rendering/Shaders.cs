using System.Numerics;
using Raylib_cs;

namespace Kelo.Desktop.Rendering;

/// <summary>A loaded lit shader with the locations of its light uniforms.</summary>
public sealed class LitShader
{
    /// <summary>The raylib shader.</summary>
    public readonly Shader Shader;
    readonly int _lightDirection, _lightColor, _ambient, _viewPosition, _casters, _casterCount;

    /// <summary>Compiles a lit shader from a vertex source and a fragment source (by default the per-pixel lit one).</summary>
    public LitShader(string vertexSource, string? fragmentSource = null)
    {
        Shader = Raylib.LoadShaderFromMemory(vertexSource, fragmentSource ?? ShaderSources.LitFragment);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The lit shader did not compile; see the GL lines above.");
        _lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambientColor");
        _viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
        _casters = Raylib.GetShaderLocation(Shader, "shadowCasters");
        _casterCount = Raylib.GetShaderLocation(Shader, "shadowCasterCount");
    }

    /// <summary>Sets the frame's light, ambient and eye position, all in raylib's frame.</summary>
    public void SetFrame(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 viewPosition)
    {
        Raylib.SetShaderValue(Shader, _lightDirection, lightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        // raylib leaves the eye position to the application.
        Raylib.SetShaderValue(Shader, _viewPosition, viewPosition, ShaderUniformDataType.Vec3);
    }

    /// <summary>Sets the frame's contact shadow casters (see <see cref="DrawList.ShadowCasters"/>).</summary>
    public unsafe void SetShadows(Vector4[] casters, int count)
    {
        Raylib.SetShaderValue(Shader, _casterCount, count, ShaderUniformDataType.Int);
        if (count > 0)
            fixed (Vector4* p = casters) Raylib.SetShaderValueV(Shader, _casters, p, ShaderUniformDataType.Vec4, count);
    }
}

/// <summary>The sky shader with its uniform locations.</summary>
public sealed class SkyShader
{
    /// <summary>The raylib shader.</summary>
    public readonly Shader Shader;
    /// <summary>Uniform locations.</summary>
    public readonly int Resolution, Right, Up, Forward, TanHalfFov, Top, Bottom, Tint, SunColor, SunDirection, SunDisc, Clouds, Stars, Rotation;

    /// <summary>Compiles the sky shader over raylib's default vertex shader.</summary>
    public SkyShader()
    {
        Shader = Raylib.LoadShaderFromMemory(null, ShaderSources.SkyFragment);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The sky shader did not compile; see the GL lines above.");
        int L(string n) => Raylib.GetShaderLocation(Shader, n);
        Resolution = L("resolution"); Right = L("cameraRight"); Up = L("cameraUp"); Forward = L("cameraForward");
        TanHalfFov = L("tanHalfFov"); Top = L("topColor"); Bottom = L("bottomColor"); Tint = L("tint");
        SunColor = L("sunColor"); SunDirection = L("sunDirection"); SunDisc = L("sunDisc"); Clouds = L("clouds");
        Stars = L("stars"); Rotation = L("rotation");
    }
}

/// <summary>The host's shaders: lit, lit with GPU skinning, sky.</summary>
public sealed class Shaders : IDisposable
{
    /// <summary>Plain and CPU-skinned meshes.</summary>
    public readonly LitShader Lit = new(ShaderSources.LitVertex);
    /// <summary>GPU-skinned meshes.</summary>
    public readonly LitShader Skinned = new(ShaderSources.SkinnedVertex);
    /// <summary><see cref="Lit"/> for frames with at most one contact shadow caster.</summary>
    public readonly LitShader LitOneCaster = new(ShaderSources.LitVertex, ShaderSources.LitFragmentOneCaster);
    /// <summary><see cref="Skinned"/> for frames with at most one contact shadow caster.</summary>
    public readonly LitShader SkinnedOneCaster = new(ShaderSources.SkinnedVertex, ShaderSources.LitFragmentOneCaster);
    /// <summary>Plain and CPU-skinned meshes of small triangles, lit per vertex.</summary>
    public readonly LitShader VertexLit = new(ShaderSources.VertexLitVertex, ShaderSources.VertexLitFragment);
    /// <summary>GPU-skinned meshes of small triangles, lit per vertex.</summary>
    public readonly LitShader SkinnedVertexLit = new(ShaderSources.SkinnedVertexLitVertex, ShaderSources.VertexLitFragment);
    /// <summary><see cref="VertexLit"/> for frames with at most one contact shadow caster.</summary>
    public readonly LitShader VertexLitOneCaster = new(ShaderSources.VertexLitVertexOneCaster, ShaderSources.VertexLitFragment);
    /// <summary><see cref="SkinnedVertexLit"/> for frames with at most one contact shadow caster.</summary>
    public readonly LitShader SkinnedVertexLitOneCaster = new(ShaderSources.SkinnedVertexLitVertexOneCaster, ShaderSources.VertexLitFragment);
    /// <summary>The sky.</summary>
    public readonly SkyShader Sky = new();

    /// <summary>Every lit shader, for setting the frame's light in each.</summary>
    public readonly LitShader[] AllLit;

    /// <summary>Compiles the shaders.</summary>
    public Shaders() => AllLit = [Lit, Skinned, LitOneCaster, SkinnedOneCaster, VertexLit, SkinnedVertexLit, VertexLitOneCaster, SkinnedVertexLitOneCaster];

    /// <summary>Frees the shaders.</summary>
    public void Dispose()
    {
        foreach (var lit in AllLit) Raylib.UnloadShader(lit.Shader);
        Raylib.UnloadShader(Sky.Shader);
    }
}
