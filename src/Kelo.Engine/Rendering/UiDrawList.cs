using System.Numerics;
using Kelo.Engine.Math;

namespace Kelo.Engine.Rendering;

/// <summary>A rectangle in screen pixels, from the top-left corner.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    /// <summary>Whether a point lies inside.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X < X + Width && p.Y < Y + Height;
    /// <summary>The right edge.</summary>
    public float Right => X + Width;
    /// <summary>The bottom edge.</summary>
    public float Bottom => Y + Height;
    /// <summary>The rectangle shrunk by a margin on every side.</summary>
    public ScreenRect Inset(float m) => new(X + m, Y + m, MathF.Max(0, Width - 2 * m), MathF.Max(0, Height - 2 * m));
}

/// <summary>How a text is placed horizontally in its rectangle.</summary>
public enum TextAlign
{
    /// <summary>Against the left edge.</summary>
    Left,
    /// <summary>Centred.</summary>
    Center,
    /// <summary>Against the right edge.</summary>
    Right,
}

/// <summary>What one 2D draw command does.</summary>
public enum UiCommandKind
{
    /// <summary>A filled rectangle.</summary>
    FillRect,
    /// <summary>A rectangle's outline.</summary>
    OutlineRect,
    /// <summary>A line of text, vertically centred in the rectangle.</summary>
    Text,
    /// <summary>A texture stretched over the rectangle, tinted.</summary>
    Image,
    /// <summary>Starts clipping later commands to the rectangle.</summary>
    PushClip,
    /// <summary>Ends the innermost clip.</summary>
    PopClip,
}

/// <summary>One 2D draw command of the widgets or the immediate-mode GUI.</summary>
public readonly record struct UiCommand(
    UiCommandKind Kind, ScreenRect Rect, ColorF Color, string? Text = null, float FontSize = 16f,
    TextAlign Align = TextAlign.Left, Texture2D? Texture = null, float Thickness = 1f);

/// <summary>The frame's 2D draw commands, drawn by the host in order on top of the 3D picture.</summary>
public sealed class UiDrawList
{
    readonly List<UiCommand> _commands = new();

    /// <summary>The commands in drawing order.</summary>
    public IReadOnlyList<UiCommand> Commands => _commands;

    /// <summary>Measures a text's width in pixels; the host replaces this with its font's measure.</summary>
    public Func<string, float, float> MeasureText { get; set; } = static (text, size) => text.Length * size * 0.55f;

    /// <summary>Adds a filled rectangle.</summary>
    public void FillRect(ScreenRect r, ColorF c) => _commands.Add(new UiCommand(UiCommandKind.FillRect, r, c));

    /// <summary>Adds a rectangle outline.</summary>
    public void OutlineRect(ScreenRect r, ColorF c, float thickness = 1f) => _commands.Add(new UiCommand(UiCommandKind.OutlineRect, r, c, Thickness: thickness));

    /// <summary>Adds a text line in a rectangle.</summary>
    public void Text(ScreenRect r, string text, ColorF c, float fontSize = 16f, TextAlign align = TextAlign.Left) =>
        _commands.Add(new UiCommand(UiCommandKind.Text, r, c, text, fontSize, align));

    /// <summary>Adds a texture (or, without one, a tinted rectangle) over a rectangle.</summary>
    public void Image(ScreenRect r, Texture2D? texture, ColorF tint) => _commands.Add(new UiCommand(UiCommandKind.Image, r, tint, Texture: texture));

    /// <summary>Clips later commands to a rectangle until <see cref="PopClip"/>.</summary>
    public void PushClip(ScreenRect r) => _commands.Add(new UiCommand(UiCommandKind.PushClip, r, default));

    /// <summary>Ends the innermost clip.</summary>
    public void PopClip() => _commands.Add(new UiCommand(UiCommandKind.PopClip, default, default));

    internal void Clear() => _commands.Clear();
}
