/*
 * Turns each command into immediate raylib calls, scaling its rectangle first so that shapes,
 * text, images and clips share one set of screen coordinates. Draw keeps a stack of clips, which
 * starts empty for every list. Images go through a cache that uploads an engine texture when first
 * drawn, uploads its pixels again when its version changes, and is swept at intervals counted in
 * Draw calls. Draw and Dispose both need raylib's graphics context, so they must run while the
 * window is open, on its thread.
 */
using System.Numerics;
using Kelo.Engine.Rendering;
using Raylib_cs;
using EngineTexture = Kelo.Engine.Rendering.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Kelo.Desktop.Rendering;

/// <summary>
/// Draws the frame's 2D commands (widgets and immediate-mode GUI) in order over the 3D picture: rectangles,
/// outlines, text aligned in its rectangle and centred vertically, images, and nested clips by scissor.
/// </summary>
public sealed unsafe class UiRenderer(TextRenderer text) : IDisposable
{
    readonly List<ScreenRect> _clips = new();
    /// <summary>
    /// Keyed by reference, so two textures with equal contents keep separate uploads. Version is
    /// the engine version last uploaded, LastDrawn the value of _frame at the last draw.
    /// </summary>
    readonly Dictionary<EngineTexture, (RlTexture Texture, int Version, int LastDrawn)> _textures = new(ReferenceEqualityComparer.Instance);
    readonly List<EngineTexture> _unused = new();
    int _frame;

    /// <summary>Frames a texture may go undrawn before its copy on the card is freed (a gallery remade drops its old pictures).</summary>
    public const int UnusedFrames = 600;

    /// <summary>How much bigger than laid out the commands are drawn (the window's UI scale).</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>Draws every command of a list.</summary>
    public void Draw(UiDrawList list)
    {
        _clips.Clear();
        // The sweep runs before this list's images are stamped, so it judges them by earlier
        // calls.
        if (++_frame % UnusedFrames == 0) FreeUnused();
        var commands = list.Commands;
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            float k = Scale;
            var r = new ScreenRect(c.Rect.X * k, c.Rect.Y * k, c.Rect.Width * k, c.Rect.Height * k);
            var color = SkyRenderer.ToColor(c.Color);
            switch (c.Kind)
            {
                case UiCommandKind.FillRect:
                    Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), color);
                    break;
                case UiCommandKind.OutlineRect:
                    Raylib.DrawRectangleLinesEx(new Rectangle(r.X, r.Y, r.Width, r.Height), c.Thickness * k, color);
                    break;
                case UiCommandKind.Text when !string.IsNullOrEmpty(c.Text):
                    float size = c.FontSize * k;
                    float w = text.Measure(c.Text, size);
                    // In a rectangle at x 100, 200 wide, text 80 wide starts at 160 centred or 220
                    // right-aligned; text wider than the rectangle starts left of it.
                    float x = c.Align switch
                    {
                        TextAlign.Center => r.X + (r.Width - w) * 0.5f,
                        TextAlign.Right => r.Right - w,
                        _ => r.X,
                    };
                    text.Draw(c.Text, new Vector2(x, r.Y + (r.Height - size) * 0.5f), size, color);
                    break;
                case UiCommandKind.Image:
                    DrawImage(c, r, color);
                    break;
                case UiCommandKind.PushClip:
                    // The stack holds clips already intersected, so the top alone is the whole
                    // visible area and a pop needs no recomputation.
                    var clip = _clips.Count > 0 ? Intersect(_clips[^1], r) : r;
                    _clips.Add(clip);
                    Scissor(clip);
                    break;
                case UiCommandKind.PopClip:
                    // A pop without a matching push is ignored.
                    if (_clips.Count == 0) break;
                    _clips.RemoveAt(_clips.Count - 1);
                    if (_clips.Count > 0) Scissor(_clips[^1]);
                    else Raylib.EndScissorMode();
                    break;
            }
        }
        // Pushes left open by the list would otherwise keep clipping whatever is drawn next.
        if (_clips.Count > 0) Raylib.EndScissorMode();
    }

    static void Scissor(ScreenRect r) =>
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));

    static ScreenRect Intersect(ScreenRect a, ScreenRect b)
    {
        float x = MathF.Max(a.X, b.X), y = MathF.Max(a.Y, b.Y);
        // Spans 0 to 100 and 80 to 130 give x 80, width 20. Disjoint ones would give a negative
        // size, which becomes 0, so nothing shows.
        return new ScreenRect(x, y, MathF.Max(0, MathF.Min(a.Right, b.Right) - x), MathF.Max(0, MathF.Min(a.Bottom, b.Bottom) - y));
    }

    void DrawImage(UiCommand c, ScreenRect r, Color tint)
    {
        // An image command without a texture becomes a plain rectangle in its tint.
        if (c.Texture == null)
        {
            Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), tint);
            return;
        }
        var tex = TextureOf(c.Texture);
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(r.X, r.Y, r.Width, r.Height), Vector2.Zero, 0, tint);
    }

    RlTexture TextureOf(EngineTexture t)
    {
        if (_textures.TryGetValue(t, out var held))
        {
            if (held.Version != t.Version)
                fixed (Kelo.Engine.Math.Color32* p = t.Pixels) Raylib.UpdateTexture(held.Texture, p);
            _textures[t] = (held.Texture, t.Version, _frame);
            return held.Texture;
        }
        RlTexture tex;
        // The pixels stay pinned only during the upload; the image borrows their memory, so it
        // must not be unloaded.
        fixed (Kelo.Engine.Math.Color32* p = t.Pixels)
        {
            var image = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        _textures[t] = (tex, t.Version, _frame);
        return tex;
    }

    void FreeUnused()
    {
        _unused.Clear();
        // A texture last drawn at call 601 survives the sweep at 1200 (599 calls) and goes at
        // 1800. Keys are gathered first so that the dictionary is not changed while being walked.
        foreach (var (texture, held) in _textures)
            if (_frame - held.LastDrawn >= UnusedFrames) _unused.Add(texture);
        foreach (var texture in _unused)
        {
            Raylib.UnloadTexture(_textures[texture].Texture);
            _textures.Remove(texture);
        }
    }

    /// <summary>Frees the uploaded textures.</summary>
    public void Dispose()
    {
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t.Texture);
        _textures.Clear();
    }
}
