using Kelo.Engine.Rendering;

namespace Kelo.Engine.UI;

/// <summary>
/// A vertical list: stacks the active child objects top to bottom, each as high as its
/// <see cref="RectLayout.PreferredHeight"/> (or <see cref="RowHeight"/>) and as wide as the list less its padding,
/// clips them to the list and scrolls with the mouse wheel over it or a vertical drag that starts on it or on a row
/// (a drag past <see cref="EventSystem.DragThreshold"/> cancels the press on the row, so a button does not click).
/// Put an <see cref="ImageWidget"/> on the same object for a background; the list draws only a thin scroll bar.
/// </summary>
public sealed class ScrollList : Widget
{
    float _scrollOffset;

    /// <summary>Space between the list's edge and its rows.</summary>
    public float Padding = 6f;
    /// <summary>Space between rows.</summary>
    public float Spacing = 4f;
    /// <summary>Height of rows that do not ask for one.</summary>
    public float RowHeight = 32f;
    /// <summary>Pixels scrolled per wheel notch.</summary>
    public float ScrollSpeed = 40f;

    /// <summary>How far the rows are scrolled up, in pixels; kept within the content at every layout.</summary>
    public float ScrollOffset
    {
        get => _scrollOffset;
        set => _scrollOffset = float.IsFinite(value) ? System.Math.Clamp(value, 0f, MaxScrollOffset) : 0f;
    }

    /// <summary>Height of all rows with their spacing, at the last layout.</summary>
    public float ContentHeight { get; private set; }

    /// <summary>Height of the visible part, at the last layout.</summary>
    public float ViewportHeight { get; private set; }

    /// <summary>The largest scroll offset: the content height beyond the viewport.</summary>
    public float MaxScrollOffset => MathF.Max(0f, ContentHeight - ViewportHeight);

    internal void SetExtent(float content, float viewport)
    {
        ContentHeight = content;
        ViewportHeight = viewport;
        ScrollOffset = _scrollOffset;
    }

    /// <inheritdoc />
    protected internal override void Draw(UiDrawList ui)
    {
        if (ContentHeight <= ViewportHeight || ContentHeight <= 0) return;
        var view = Rect.Inset(Padding);
        float size = MathF.Max(16f, view.Height * ViewportHeight / ContentHeight);
        float top = view.Y + (view.Height - size) * (_scrollOffset / MaxScrollOffset);
        ui.FillRect(new ScreenRect(Rect.Right - 4, top, 3, size), UiTheme.Handle with { A = 0.45f });
    }
}

/// <summary>
/// Lays the active child objects out side by side over its object's rectangle, less <see cref="Padding"/>: children
/// with a <see cref="RectLayout.PreferredWidth"/> get it, the others share what is left evenly.
/// </summary>
public sealed class RowLayout : Scene.Component
{
    /// <summary>Space between the rectangle's edge and the cells.</summary>
    public float Padding;
    /// <summary>Space between cells.</summary>
    public float Spacing = 6f;
}
