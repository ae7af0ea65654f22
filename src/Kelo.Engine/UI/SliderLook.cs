/*
 * Turns a control's rectangle and state into filled and outlined rectangles and text, keeping no
 * state between calls. Slider input code maps a pointer x to a 0..1 fraction with Fraction, and
 * Draw maps a fraction back to a position through Handle; both use the same track, so a dragged
 * handle stays with the pointer.
 */
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;

namespace Kelo.Engine.UI;

/// <summary>The geometry and drawing shared by the slider widget and the immediate-mode slider.</summary>
internal static class SliderLook
{
    public const float HandleWidth = 14f;
    const float TrackHeight = 6f;

    public static float TrackLeft(ScreenRect r) => r.X + HandleWidth * 0.5f;
    /// <summary>
    /// One handle width shorter than the control, so the handle stays inside at both ends: a width
    /// of 114 gives a track of 100. The floor of 1 keeps Fraction from dividing by zero.
    /// </summary>
    public static float TrackWidth(ScreenRect r) => MathF.Max(1f, r.Width - HandleWidth);

    /// <summary>0..1 along the track for a pointer x.</summary>
    public static float Fraction(ScreenRect r, float x) => MathUtil.Clamp01((x - TrackLeft(r)) / TrackWidth(r));

    /// <summary>
    /// Does not clamp t, so callers pass 0..1.
    /// </summary>
    public static ScreenRect Handle(ScreenRect r, float t)
    {
        float h = MathF.Min(r.Height, 22f);
        float cx = TrackLeft(r) + t * TrackWidth(r);
        return new ScreenRect(cx - HandleWidth * 0.5f, r.Y + (r.Height - h) * 0.5f, HandleWidth, h);
    }

    public static void Draw(UiDrawList ui, ScreenRect r, float t, bool interactable, bool hovered, bool pressed)
    {
        var track = new ScreenRect(TrackLeft(r), r.Y + (r.Height - TrackHeight) * 0.5f, TrackWidth(r), TrackHeight);
        ui.FillRect(track, UiTheme.Dim(UiTheme.Well, interactable));
        ui.FillRect(track with { Width = t * track.Width }, UiTheme.Dim(UiTheme.Accent, interactable));
        var handle = Handle(r, t);
        // Pressed wins over hovered, so a held slider keeps the accent colour when the pointer
        // leaves it.
        var color = pressed ? UiTheme.Accent : hovered ? UiTheme.Text : UiTheme.Handle;
        ui.FillRect(handle, UiTheme.Dim(color, interactable));
        ui.OutlineRect(handle, UiTheme.Dim(UiTheme.Well, interactable));
    }
}

/// <summary>The check box drawing shared by the toggle widget and the immediate-mode toggle.</summary>
internal static class ToggleLook
{
    const float BoxSize = 18f;

    public static void Draw(UiDrawList ui, ScreenRect r, bool on, string label, bool interactable, bool hovered, bool pressed)
    {
        if (interactable && (hovered || pressed)) ui.FillRect(r, UiTheme.ControlFill(true, hovered, pressed) with { A = 0.5f });
        var box = new ScreenRect(r.X + 4, r.Y + (r.Height - BoxSize) * 0.5f, BoxSize, BoxSize);
        ui.FillRect(box, UiTheme.Dim(UiTheme.Well, interactable));
        ui.OutlineRect(box, UiTheme.Dim(UiTheme.Handle with { A = 0.5f }, interactable));
        if (on) ui.FillRect(box.Inset(4), UiTheme.Dim(UiTheme.Accent, interactable));
        if (label.Length == 0) return;
        float x = box.Right + UiTheme.Padding;
        // The width stops at 0 when the box and padding use up the rectangle.
        ui.Text(new ScreenRect(x, r.Y, MathF.Max(0, r.Right - x), r.Height), label, UiTheme.Dim(UiTheme.Text, interactable), UiTheme.FontSize);
    }
}
