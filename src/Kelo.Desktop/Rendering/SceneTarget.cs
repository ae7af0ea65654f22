using System.Numerics;
using Kelo.App;
using Kelo.Engine.Core;
using Raylib_cs;

namespace Kelo.Desktop.Rendering;

/// <summary>
/// Where the 3D part of a frame is drawn, by antialiasing method: straight into the window (none), into a
/// multisampled framebuffer resolved onto the window (msaa2, msaa4), or into a texture copied through
/// <see cref="FxaaPass"/> (fxaa). The window itself is opened without multisampling, so the method can be
/// chosen after its OpenGL renderer is known and the 2D layer drawn after <see cref="End"/> costs nothing extra.
/// Buffers follow the window's size. A method the driver refuses falls back to FXAA with a warning.
/// </summary>
public sealed class SceneTarget : IDisposable
{
    readonly GlExtras? _gl;
    FxaaPass? _fxaa;
    RenderTexture2D _texture;
    (uint Framebuffer, uint Color, uint Depth) _msaa;
    int _width, _height;
    bool _drawing;

    /// <summary>Picks the method for what was asked and the renderer of the current context.</summary>
    public SceneTarget(Antialiasing asked)
    {
        _gl = GlExtras.TryLoad(out string? reason);
        Renderer = _gl?.Renderer ?? "";
        int maxSamples = _gl?.MaxSamples ?? 0;
        Method = AntialiasingChoice.Resolve(asked, Renderer, maxSamples);
        if (_gl == null && asked is Antialiasing.Msaa2 or Antialiasing.Msaa4)
            Log.Warning($"Multisampling is not available ({reason}); using FXAA.");
        else if (Method != asked && asked != Antialiasing.Auto)
            Log.Warning($"The renderer '{Renderer}' offers {maxSamples} samples a pixel, too few for {asked}; using FXAA.");
        if (Method == Antialiasing.Fxaa) _fxaa = new FxaaPass();
    }

    /// <summary>The OpenGL renderer's name, "" when it could not be read.</summary>
    public string Renderer { get; }

    /// <summary>The method in use.</summary>
    public Antialiasing Method { get; private set; }

    /// <summary>Starts drawing the 3D part of a frame of the given size (inside raylib's BeginDrawing).</summary>
    public void Begin(int width, int height)
    {
        if (Method == Antialiasing.None || width <= 0 || height <= 0) return;
        if (width != _width || height != _height) Resize(width, height);
        if (Method == Antialiasing.None) return;
        var target = _texture;
        if (Method != Antialiasing.Fxaa)
        {
            // raylib binds a framebuffer by id and sizes its viewport by the texture's size; nothing else is read.
            target = new RenderTexture2D { Id = _msaa.Framebuffer, Texture = new Texture2D { Width = width, Height = height } };
        }
        Raylib.BeginTextureMode(target);
        _drawing = true;
    }

    /// <summary>
    /// Ends the 3D part: resolves or filters it onto the window, where the 2D layer follows. Under FXAA the
    /// given rows at the top, which show the background alone, are copied as they are: the filter would leave
    /// them unchanged, at the price of a full pass over them.
    /// </summary>
    public void End(int backgroundRows = 0)
    {
        if (!_drawing) return;
        _drawing = false;
        Raylib.EndTextureMode();
        if (Method == Antialiasing.Fxaa && backgroundRows > 0 && backgroundRows <= _height)
        {
            // Copied by a plain textured draw, not a framebuffer blit: under the software renderer the blit waited
            // for every triangle of the frame to be drawn and then copied on this thread, some 2.5 ms of the
            // creator's frame, where the draw is queued like any other and shared out over the renderer's threads.
            Raylib.BeginScissorMode(0, 0, _width, backgroundRows);
            Copy(_texture.Texture);
            Raylib.EndScissorMode();
            if (backgroundRows == _height) return;
            Raylib.BeginScissorMode(0, backgroundRows, _width, _height - backgroundRows);
            _fxaa!.Draw(_texture.Texture);
            Raylib.EndScissorMode();
        }
        else if (Method == Antialiasing.Fxaa) _fxaa!.Draw(_texture.Texture);
        else _gl!.ResolveToWindow(_msaa.Framebuffer, _width, _height);
    }

    /// <summary>
    /// Draws the pass onto the window (bound now) with one pixel let through, so the driver makes its machine
    /// code before the first frame that needs it (see <see cref="ShaderWarmUp"/>); the frame drawn next covers
    /// that pixel. Makes the buffers for a frame of the given size.
    /// </summary>
    public void WarmUp(int width, int height)
    {
        if (Method != Antialiasing.Fxaa || width <= 0 || height <= 0) return;
        if (width != _width || height != _height) Resize(width, height);
        if (Method != Antialiasing.Fxaa) return;
        Raylib.BeginScissorMode(0, 0, 1, 1);
        Copy(_texture.Texture);
        _fxaa!.Draw(_texture.Texture);
        Raylib.EndScissorMode();
    }

    // The picture pixel for pixel over the window's top left, through raylib's default shader: a read at each
    // pixel's centre of a bilinear texture is that texel exactly.
    static void Copy(Texture2D picture)
    {
        // Every pixel is overwritten, so blending would only read the window back.
        Rlgl.DisableColorBlend();
        // Render textures are stored bottom row first: a negative height turns the picture upright.
        Raylib.DrawTextureRec(picture, new Rectangle(0, 0, picture.Width, -picture.Height), Vector2.Zero, Color.White);
        // Drawn before blending comes back on: raylib batches the quad until the scissor changes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    void Resize(int width, int height)
    {
        Free();
        _width = width;
        _height = height;
        if (Method != Antialiasing.Fxaa)
        {
            _msaa = _gl!.MultisampledFramebuffer(AntialiasingChoice.Samples(Method), width, height);
            if (_msaa.Framebuffer != 0) return;
            Log.Warning($"The renderer '{Renderer}' refused a {Method} framebuffer of {width}x{height}; using FXAA.");
            Method = Antialiasing.Fxaa;
            _fxaa ??= new FxaaPass();
        }
        _texture = Raylib.LoadRenderTexture(width, height);
        if (!Raylib.IsRenderTextureValid(_texture))
        {
            Log.Warning($"A {width}x{height} picture for FXAA could not be made; drawing without antialiasing.");
            Method = Antialiasing.None;
            return;
        }
        // The filter reads between pixels; without bilinear sampling it would copy stairs.
        Raylib.SetTextureFilter(_texture.Texture, TextureFilter.Bilinear);
    }

    void Free()
    {
        if (_texture.Id != 0) Raylib.UnloadRenderTexture(_texture);
        _texture = default;
        if (_msaa.Framebuffer != 0) _gl!.DeleteFramebuffer(_msaa.Framebuffer, _msaa.Color, _msaa.Depth);
        _msaa = default;
        _width = _height = 0;
    }

    /// <summary>Frees the buffers and the shader.</summary>
    public void Dispose()
    {
        Free();
        _fxaa?.Dispose();
    }
}
