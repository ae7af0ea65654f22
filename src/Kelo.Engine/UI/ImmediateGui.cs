using System.Numerics;
using Kelo.Engine.Core;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;

namespace Kelo.Engine.UI;

/// <summary>
/// The immediate-mode GUI of the GUI pass: behaviours call its controls from their GUI callback every frame with a
/// rectangle in screen pixels, and each call handles the pointer, appends its drawing (after the widgets, so on
/// top of them) and returns what happened. Interactive controls are told apart by the order of the calls in a
/// pass, so a slider keeps its drag across frames as long as the calls come in the same order. The first control
/// in call order that lies under a press takes it; the widgets do not get a press over a control of the last pass
/// (they take input earlier in the frame, see <see cref="EventSystem"/>). Calling a control outside the GUI pass
/// throws.
/// </summary>
public sealed class ImmediateGui
{
    PointerTracker _pointer;
    UiDrawList? _ui;
    bool _inPass, _pressTaken;
    int _nextId, _activeId;
    float _grip;
    List<ScreenRect> _rects = new(), _lastRects = new();
    List<ImmediateControl> _shown = new(), _lastShown = new();

    /// <summary>Whether controls take input; when false they draw dimmed and ignore the pointer.</summary>
    public bool Enabled = true;

    /// <summary>Text size of labels and controls, in pixels.</summary>
    public float FontSize = UiTheme.FontSize;

    /// <summary>The id (call order in the pass, from 1) of the control being held, or 0.</summary>
    public int ActiveControl => _activeId;

    internal void BeginPass(World world)
    {
        _ui = world.Ui;
        _pointer.Update(world.Input);
        _rects.Clear();
        _shown.Clear();
        _nextId = 0;
        _pressTaken = false;
        _inPass = true;
    }

    internal void EndPass(World world)
    {
        if (!_pointer.Held) _activeId = 0;
        _inPass = false;
        _ui = null;
        (_rects, _lastRects) = (_lastRects, _rects);
        (_shown, _lastShown) = (_lastShown, _shown);
    }

    /// <summary>
    /// The buttons, toggles, sliders and labels of the last completed pass in call order, with what they showed:
    /// how a script or a test finds an immediate-mode control by its text, as a user would by looking.
    /// </summary>
    public IReadOnlyList<ImmediateControl> LastPass => _lastShown;

    /// <summary>Whether a point lies on an interactive control or box of the last completed pass (also during a pass).</summary>
    internal bool IsOverControl(Vector2 p)
    {
        var rects = _lastRects;
        for (int i = 0; i < rects.Count; i++)
            if (rects[i].Contains(p)) return true;
        return false;
    }

    UiDrawList Begin()
    {
        if (!_inPass || _ui == null) throw new EngineUsageException("Immediate-mode controls can only be called from a GUI callback.");
        return _ui;
    }

    /// <summary>A push button; true on the frame a press that began on it is released over it.</summary>
    public bool Button(ScreenRect rect, string text)
    {
        var ui = Begin();
        int id = Track(rect, out bool over);
        bool clicked = false;
        if (_pointer.Up && _activeId == id)
        {
            clicked = over;
            _activeId = 0;
        }
        bool pressed = _activeId == id && over;
        ui.FillRect(rect, UiTheme.ControlFill(Enabled, Hovered(id, over), pressed));
        ui.OutlineRect(rect, UiTheme.Outline);
        ui.Text(rect.Inset(UiTheme.Padding), text, UiTheme.Dim(UiTheme.Text, Enabled), FontSize, TextAlign.Center);
        _shown.Add(new ImmediateControl(ImmediateControlKind.Button, rect, text, 0, 0, 0));
        return clicked;
    }

    /// <summary>A check box with a text; returns the new state (flipped on the frame it is clicked).</summary>
    public bool Toggle(ScreenRect rect, bool value, string text)
    {
        var ui = Begin();
        int id = Track(rect, out bool over);
        if (_pointer.Up && _activeId == id)
        {
            if (over) value = !value;
            _activeId = 0;
        }
        ToggleLook.Draw(ui, rect, value, text, Enabled, Hovered(id, over), _activeId == id && over);
        _shown.Add(new ImmediateControl(ImmediateControlKind.Toggle, rect, text, 0, 0, value ? 1 : 0));
        return value;
    }

    /// <summary>A horizontal slider from <paramref name="min"/> (left) to <paramref name="max"/> (right); returns the new value.</summary>
    public float HorizontalSlider(ScreenRect rect, float value, float min, float max)
    {
        var ui = Begin();
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        value = float.IsFinite(value) ? System.Math.Clamp(value, lo, hi) : lo;
        float t = max == min ? 0f : (value - min) / (max - min);
        bool wasActive = _activeId != 0;
        int id = Track(rect, out _);
        if (_activeId == id)
        {
            var p = _pointer.Position;
            var handle = SliderLook.Handle(rect, t);
            if (_pointer.Down && !wasActive && handle.Contains(p))
            {
                // Grabbing the handle keeps the grip and moves nothing, so a press in place keeps the value.
                _grip = p.X - (handle.X + handle.Width * 0.5f);
            }
            else
            {
                if (_pointer.Down && !wasActive) _grip = 0f;
                t = SliderLook.Fraction(rect, p.X - _grip);
                value = System.Math.Clamp(min + (max - min) * t, lo, hi);
            }
            if (!_pointer.Held) _activeId = 0;
        }
        SliderLook.Draw(ui, rect, t, Enabled, Hovered(id, rect.Contains(_pointer.Position)), _activeId == id);
        _shown.Add(new ImmediateControl(ImmediateControlKind.Slider, rect, "", min, max, value));
        return value;
    }

    /// <summary>A line of text.</summary>
    public void Label(ScreenRect rect, string text)
    {
        var ui = Begin();
        ui.Text(rect, text, UiTheme.Text, FontSize);
        _shown.Add(new ImmediateControl(ImmediateControlKind.Label, rect, text, 0, 0, 0));
    }

    /// <summary>A panel with an optional title along its top; presses on it do not reach the widgets beneath.</summary>
    public void Box(ScreenRect rect, string text = "")
    {
        var ui = Begin();
        _rects.Add(rect);
        ui.FillRect(rect, UiTheme.Panel);
        ui.OutlineRect(rect, UiTheme.Outline);
        if (text.Length > 0) ui.Text(rect with { Height = MathF.Min(rect.Height, 28f) }, text, UiTheme.Text, FontSize, TextAlign.Center);
    }

    /// <summary>Gives the next id, records the control's rectangle and takes a fresh press that lands on it.</summary>
    int Track(ScreenRect rect, out bool over)
    {
        int id = ++_nextId;
        _rects.Add(rect);
        over = rect.Contains(_pointer.Position);
        if (Enabled && _pointer.Down && over && !_pressTaken)
        {
            _activeId = id;
            _pressTaken = true;
        }
        return id;
    }

    bool Hovered(int id, bool over) => Enabled && over && (_activeId == 0 || _activeId == id) && !(_pointer.PointerId >= 0 && !_pointer.Held);
}

/// <summary>What kind of immediate-mode control a <see cref="ImmediateControl"/> was.</summary>
public enum ImmediateControlKind
{
    /// <summary>A push button.</summary>
    Button,
    /// <summary>A check box; its value is 1 when on.</summary>
    Toggle,
    /// <summary>A horizontal slider.</summary>
    Slider,
    /// <summary>A line of text.</summary>
    Label,
}

/// <summary>An immediate-mode control as the last pass drew it: where, what text, and a slider's range and value.</summary>
public readonly record struct ImmediateControl(ImmediateControlKind Kind, ScreenRect Rect, string Text, float Min, float Max, float Value)
{
    /// <summary>The middle of a slider's handle (where a drag takes it without moving it), or of the control.</summary>
    public System.Numerics.Vector2 Grip
    {
        get
        {
            var r = Kind == ImmediateControlKind.Slider ? SliderLook.Handle(Rect, Max == Min ? 0f : (Value - Min) / (Max - Min)) : Rect;
            return new System.Numerics.Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        }
    }

    /// <summary>The pointer x at which a slider's drag gives <paramref name="value"/>.</summary>
    public float PointerXFor(float value)
    {
        float t = Max == Min ? 0f : Math.MathUtil.Clamp01((value - Min) / (Max - Min));
        return SliderLook.TrackLeft(Rect) + t * SliderLook.TrackWidth(Rect);
    }
}
