using System.Numerics;
using Kelo.AvatarLayer.Components;
using Kelo.Engine.Math;
using Kelo.Scenes.Gallery;
using Raylib_cs;
using EngineTexture = Kelo.Engine.Rendering.Texture2D;

namespace Kelo.Desktop.Rendering;

/// <summary>
/// The window's picture maker for the gallery of saves: draws one avatar alone, offscreen, from its front in an
/// even studio light, into a texture twice the picture's size (render textures have no multisampling, so the
/// shrink smooths the edges), and hands back the PNG bytes. Requests wait in a queue until
/// <see cref="TakePending"/> runs between the world's step and the frame's drawing. It is made before the window
/// (the first scene is built alongside the window's opening and looks it up), and draws once it is given the
/// window's <see cref="Renderer"/>.
/// </summary>
public sealed unsafe class AvatarPictureMaker(bool gpuSkinning) : IAvatarPictureMaker, IDisposable
{
    /// <summary>The window's scene renderer; until it is set, requests are answered with no picture.</summary>
    public SceneRenderer? Renderer { get; set; }

    /// <summary>The picture's size in pixels: 3 by 4, a standing figure.</summary>
    public const int Width = 192, Height = 256;

    /// <summary>The most pictures taken in one frame, so a long queue never stalls the window.</summary>
    public const int PerFrame = 2;

    // raylib names the file kind as a C string.
    static ReadOnlySpan<byte> PngKind => ".png\0"u8;

    readonly Queue<(AvatarComponent Avatar, Action<byte[]?, string?> Done)> _pending = new();
    readonly DrawList _list = new();
    RenderTexture2D _target;
    bool _hasTarget;

    /// <inheritdoc />
    public void Request(AvatarComponent avatar, Action<byte[]?, string?> done)
    {
        ArgumentNullException.ThrowIfNull(avatar);
        ArgumentNullException.ThrowIfNull(done);
        _pending.Enqueue((avatar, done));
    }

    /// <summary>Takes the waiting pictures (up to <see cref="PerFrame"/>); call outside the frame's drawing.</summary>
    public void TakePending()
    {
        for (int i = 0; i < PerFrame && _pending.TryDequeue(out var request); i++)
        {
            byte[]? png = null;
            string? why = null;
            if (request.Avatar.SceneObject.IsDestroyed || !request.Avatar.IsCreated) why = "the avatar was gone before its picture was taken";
            else png = Take(request.Avatar, out why);
            request.Done(png, why);
        }
    }

    byte[]? Take(AvatarComponent avatar, out string? why)
    {
        if (Renderer is not { } renderer) { why = "the window is not open yet"; return null; }
        if (!Frame(avatar)) { why = "the avatar has nothing to draw yet"; return null; }
        if (!_hasTarget)
        {
            _target = Raylib.LoadRenderTexture(Width * 2, Height * 2);
            _hasTarget = _target.Id != 0;
            if (!_hasTarget) { why = "the graphics card gave no offscreen picture"; return null; }
        }
        Raylib.BeginTextureMode(_target);
        renderer.Draw(_list, [], Width * 2, Height * 2);
        Raylib.EndTextureMode();

        var image = Raylib.LoadImageFromTexture(_target.Texture);
        // A render texture is stored bottom row first.
        Raylib.ImageFlipVertical(&image);
        Raylib.ImageResize(&image, Width, Height);
        int size = 0;
        byte* data;
        fixed (byte* kind = PngKind) data = Raylib.ExportImageToMemory(image, (sbyte*)kind, &size);
        Raylib.UnloadImage(image);
        if (data == null || size <= 0) { why = "the picture could not be encoded"; return null; }
        var png = new ReadOnlySpan<byte>(data, size).ToArray();
        Raylib.MemFree(data);
        why = null;
        return png;
    }

    // The avatar's renderers alone, the camera in front of it framing a standing figure, a light from over the
    // camera's left shoulder with a soft fill.
    bool Frame(AvatarComponent avatar)
    {
        _list.Items.Clear();
        _list.Texts.Clear();
        foreach (var r in avatar.Renderers)
        {
            if (!r.Enabled || r.Mesh == null || r.BoneMatrices == null) continue;
            if (!gpuSkinning && r.SkinnedPositions == null) continue;
            var color = (r.Material?.Color ?? ColorF.White).ToColor32();
            _list.Items.Add(new DrawItem { Renderer = r, Mesh = r.Mesh, Model = RaylibSpace.WorldModel, Color = color, Kind = gpuSkinning ? DrawKind.GpuSkinned : DrawKind.CpuSkinned, At = RaylibSpace.Point(r.Transform.Position) });
        }
        if (_list.Items.Count == 0) return false;

        var t = avatar.Transform;
        var feet = t.Position;
        var front = Vector3.Normalize(t.Forward with { Y = 0 } is { } f && f.LengthSquared() > 1e-6f ? f : Vector3.UnitZ);
        var up = new Vector3(0f, 1f, 0f);
        var right = Vector3.Normalize(Vector3.Cross(up, front));
        var target = feet + up * 0.9f;
        var eye = target + front * 3.3f + up * 0.1f;
        var forward = Vector3.Normalize(target - eye);
        _list.HasCamera = true;
        _list.CameraPosition = RaylibSpace.Point(eye);
        _list.CameraTarget = RaylibSpace.Point(target);
        _list.CameraUp = RaylibSpace.Point(up);
        _list.EngineForward = forward;
        _list.EngineUp = up;
        _list.EngineRight = Vector3.Normalize(Vector3.Cross(forward, up));
        _list.Orthographic = false;
        _list.FieldOfView = 32f;
        _list.Near = 0.05f;
        _list.Far = 50f;
        _list.Background = new ColorF(0.20f, 0.22f, 0.26f);
        _list.Sky = null;
        var travel = Vector3.Normalize(-front - up * 0.8f - right * 0.45f);
        _list.LightDirection = RaylibSpace.Point(travel);
        _list.EngineSunDirection = -travel;
        _list.LightColor = new Vector3(0.95f, 0.93f, 0.9f);
        _list.Ambient = new Vector3(0.42f, 0.43f, 0.47f);
        return true;
    }

    /// <inheritdoc />
    public EngineTexture? Decode(byte[] png)
    {
        ArgumentNullException.ThrowIfNull(png);
        Image image;
        fixed (byte* kind = PngKind)
        fixed (byte* p = png) image = Raylib.LoadImageFromMemory((sbyte*)kind, p, png.Length);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0 || image.Width > 4096 || image.Height > 4096)
        {
            if (image.Data != null) Raylib.UnloadImage(image);
            return null;
        }
        Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
        var texture = new EngineTexture(image.Width, image.Height, "Gallery Picture");
        new ReadOnlySpan<Color32>(image.Data, image.Width * image.Height).CopyTo(texture.Pixels);
        texture.MarkChanged();
        Raylib.UnloadImage(image);
        return texture;
    }

    /// <summary>Frees the offscreen picture; requests still waiting are told no picture was made.</summary>
    public void Dispose()
    {
        while (_pending.TryDequeue(out var request)) request.Done(null, "the window closed");
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _hasTarget = false;
    }
}
