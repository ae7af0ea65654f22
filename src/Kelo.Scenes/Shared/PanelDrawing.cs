using System.Numerics;
using Kelo.Engine.Input;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;

namespace Kelo.Scenes.Shared;

/// <summary>
/// A few immediate-mode controls drawn straight into the frame's 2D draw list, for scene panels until the
/// widget layer is in every scene. Each control first updates from the input (what happened), then draws.
/// </summary>
public sealed class PanelDrawing
{
    /// <summary>Panel background.</summary>
    public static readonly ColorF Background = new(0.08f, 0.09f, 0.12f, 0.82f);
    /// <summary>Text colour.</summary>
    public static readonly ColorF TextColor = new(0.93f, 0.94f, 0.96f);
    /// <summary>Colour of quieter text.</summary>
    public static readonly ColorF DimText = new(0.65f, 0.68f, 0.74f);
    /// <summary>Colour of a control's face.</summary>
    public static readonly ColorF Face = new(0.22f, 0.25f, 0.32f);
    /// <summary>Colour of a control under the mouse or held.</summary>
    public static readonly ColorF Hot = new(0.32f, 0.5f, 0.8f);

    int _active = -1;

    /// <summary>Whether a control holds the mouse (a slider being dragged).</summary>
    public bool IsDragging => _active >= 0;

    /// <summary>A push button; returns true on the frame it is clicked.</summary>
    public bool Button(UiDrawList ui, InputState input, ScreenRect r, string label)
    {
        bool over = r.Contains(input.MousePosition);
        bool clicked = over && input.GetMouseButtonDown(0);
        ui.FillRect(r, over ? Hot : Face);
        ui.OutlineRect(r, new ColorF(1, 1, 1, 0.25f));
        ui.Text(r, label, TextColor, 16, TextAlign.Center);
        return clicked;
    }

    /// <summary>A labelled horizontal slider; returns the value after this frame's dragging.</summary>
    public float Slider(UiDrawList ui, InputState input, int id, ScreenRect r, string label, string valueText, float value, float min, float max)
    {
        var track = new ScreenRect(r.X, r.Y + 22, r.Width, 14);
        if (input.GetMouseButtonDown(0) && track.Inset(-4).Contains(input.MousePosition)) _active = id;
        if (_active == id)
        {
            if (!input.GetMouseButton(0)) _active = -1;
            else value = min + (max - min) * MathUtil.Clamp01((input.MousePosition.X - track.X) / track.Width);
        }

        ui.Text(new ScreenRect(r.X, r.Y, r.Width, 20), label, TextColor, 16);
        ui.Text(new ScreenRect(r.X, r.Y, r.Width, 20), valueText, DimText, 16, TextAlign.Right);
        ui.FillRect(track, Face);
        float t = max > min ? MathUtil.Clamp01((value - min) / (max - min)) : 0;
        ui.FillRect(new ScreenRect(track.X, track.Y, track.Width * t, track.Height), _active == id ? Hot : new ColorF(0.3f, 0.42f, 0.62f));
        ui.FillRect(new ScreenRect(track.X + track.Width * t - 4, track.Y - 3, 8, track.Height + 6), TextColor);
        return value;
    }

    /// <summary>Whether the mouse is over a rectangle (so a scene can keep camera drags off its panel).</summary>
    public static bool Over(InputState input, ScreenRect r) => r.Contains(input.MousePosition);

    /// <summary>A point helper for layouts.</summary>
    public static Vector2 At(float x, float y) => new(x, y);
}
