using System.Numerics;
using Kelo.Engine.Input;
using Kelo.Engine.Scene;

namespace Kelo.Engine.UI;

/// <summary>
/// Routes the pointer (the left mouse button or one finger, see <see cref="PointerTracker"/>) to the widgets of the
/// world's canvases and keeps the pressed, hovered and selected controls. It runs before the behaviours update, so
/// their handlers run inside the frame's input step and behaviours see this frame's widget state.
/// <para>Routing: the top-most blocking widget under the pointer (higher canvas sort order first, then the later
/// in tree order, only where its scroll list shows it) takes a press; the nearest control on it or above it gets
/// the press if it is interactable. A press on nothing interactive clears <see cref="CurrentSelected"/>. A click is
/// a press and a release on the same control. An open drop-down list lies over every widget. The immediate-mode
/// GUI draws over the widgets, so a press on one of its controls (as placed in the last GUI pass) is not given to
/// the widgets.</para>
/// </summary>
public sealed class EventSystem
{
    readonly WidgetTree _tree = new();
    PointerTracker _pointer;
    World? _world;
    Control? _pressed, _hovered, _selected;
    DropdownWidget? _itemDropdown;
    int _pressedItem = -1, _hoveredItem = -1;
    bool _pressIgnored, _dragging;
    ScrollList? _dragList;
    Vector2 _pressPosition, _lastPosition;

    /// <summary>How far (pixels) a press on a list must move vertically before it scrolls the list instead.</summary>
    public float DragThreshold = 8f;

    /// <summary>The selected control: set by a press on a control, cleared by a press on nothing interactive.</summary>
    public Control? CurrentSelected => _selected is { IsDestroyed: false } ? _selected : null;

    /// <summary>The control being held down, if any.</summary>
    public Control? PressedControl => _pressed;

    /// <summary>The drop-down whose list is open, if any.</summary>
    public DropdownWidget? OpenDropdown { get; internal set; }

    /// <summary>Selects a control from code (null clears the selection).</summary>
    public void SetSelected(Control? control) => _selected = control;

    /// <summary>
    /// Whether a pointer is over a widget, an open drop-down list or an immediate-mode control: the mouse for
    /// <paramref name="fingerId"/> -1, otherwise the finger with that id (false when that finger is not down).
    /// </summary>
    public bool IsPointerOverWidget(int fingerId = -1)
    {
        if (_world is not { } world) return false;
        var input = world.Input;
        if (fingerId < 0) return IsOverWidget(input.MousePosition);
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.FingerId == fingerId) return IsOverWidget(t.Position);
        }
        return false;
    }

    /// <summary>The top-most widget that blocks the pointer at a screen point, as laid out last, or null.</summary>
    public Widget? WidgetAt(Vector2 point) => _tree.HitTest(point);

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with the widgets of the latest layout in drawing order, so the
    /// ones drawn on top come last. A widget scrolled out of its list is still laid out; its clip says so.
    /// </summary>
    public void LaidOutWidgets(List<Widget> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        _tree.CollectWidgets(into);
    }

    bool IsOverWidget(Vector2 p) =>
        _world!.Gui.IsOverControl(p) || (OpenDropdown is { } dd && dd.ListRect(ScreenHeight).Contains(p)) || _tree.HitTest(p) != null;

    float ScreenHeight => _world?.Input.ScreenHeight ?? 0;

    /// <summary>Lays the widgets out and feeds this frame's input to them, before the behaviours update.</summary>
    internal void Process(World world)
    {
        _world = world;
        _tree.Build(world);
        if (OpenDropdown is { } open && (!open.AcceptsInput || open.LaidOutFrame != _tree.BuildNumber)) OpenDropdown = null;
        if (_pressed is { } held && !held.AcceptsInput) Cancel();

        _pointer.Update(world.Input);
        UpdateHover(world.Input);
        if (_pointer.Down) PointerDown(_pointer.Position);
        else if (_pointer.Held) PointerHeld(_pointer.Position);
        if (_pointer.Up) PointerUp(_pointer.Position);
        Wheel(world.Input);
    }

    /// <summary>Lays the widgets out again (behaviours may have changed them) and appends their drawing.</summary>
    internal void Draw(World world)
    {
        _world = world;
        _tree.Build(world);
        _tree.Draw(world.Ui);
        if (OpenDropdown is { } dd && dd.LaidOutFrame == _tree.BuildNumber) dd.DrawList(world.Ui, ScreenHeight, _hoveredItem);
    }

    void UpdateHover(InputState input)
    {
        Control? hovered = null;
        _hoveredItem = -1;
        if (input.TouchCount == 0 && !(_pointer.Held && _pointer.PointerId >= 0))
        {
            var p = input.MousePosition;
            if (OpenDropdown is { } dd && dd.ListRect(ScreenHeight).Contains(p)) _hoveredItem = dd.ItemAt(p, ScreenHeight);
            else if (!_world!.Gui.IsOverControl(p) && _tree.HitTest(p) is { } hit)
            {
                hovered = ControlOf(hit);
                if (hovered is { AcceptsInput: false }) hovered = null;
                // While a control is held, others do not light up under the dragging pointer.
                if (_pressed != null && hovered != _pressed) hovered = null;
            }
        }
        if (hovered == _hovered) return;
        if (_hovered != null) _hovered.IsHovered = false;
        _hovered = hovered;
        if (hovered != null) hovered.IsHovered = true;
    }

    void PointerDown(Vector2 p)
    {
        Cancel();
        _pressIgnored = false;
        _pressPosition = _lastPosition = p;
        if (_world!.Gui.IsOverControl(p)) { _pressIgnored = true; return; }
        if (OpenDropdown is { } dd)
        {
            int item = dd.ItemAt(p, ScreenHeight);
            if (item >= 0) { _itemDropdown = dd; _pressedItem = item; return; }
            if (!dd.ListRect(ScreenHeight).Contains(p) && !dd.ContainsScreenPoint(p))
            {
                // The click that closes an open list does nothing else.
                dd.Close();
                _pressIgnored = true;
                return;
            }
        }
        var hit = _tree.HitTest(p);
        var control = hit == null ? null : ControlOf(hit);
        if (control is not SliderWidget) _dragList = ListOf(hit);
        if (control == null || !control.AcceptsInput)
        {
            _selected = null;
            return;
        }
        _selected = control;
        _pressed = control;
        control.IsPressed = true;
        Call(control, static (c, q) => c.OnPointerDown(q), p);
    }

    void PointerHeld(Vector2 p)
    {
        if (_pressIgnored) return;
        if (!_dragging && _dragList != null && MathF.Abs(p.Y - _pressPosition.Y) > DragThreshold)
        {
            _dragging = true;
            ReleasePressed();
        }
        if (_dragging && _dragList is { IsDestroyed: false } list) list.ScrollOffset -= p.Y - _lastPosition.Y;
        else if (_pressed is { } c && p != _lastPosition) Call(c, static (x, q) => x.OnPointerDrag(q), p);
        _lastPosition = p;
    }

    void PointerUp(Vector2 p)
    {
        if (!_pressIgnored && !_dragging)
        {
            if (_itemDropdown is { } dd && _pressedItem >= 0)
            {
                if (dd.IsOpen && dd.ItemAt(p, ScreenHeight) == _pressedItem) dd.Pick(_pressedItem);
            }
            else if (_pressed is { } c)
            {
                if (c.IsPressed && p != _lastPosition) Call(c, static (x, q) => x.OnPointerDrag(q), p);
                ReleasePressed();
                Call(c, static (x, q) => x.OnPointerUp(q), p);
                if (c.AcceptsInput && _tree.HitTest(p) is { } hit && ControlOf(hit) == c)
                    Call(c, static (x, _) => x.OnClick(), p);
            }
        }
        Cancel();
    }

    void Wheel(InputState input)
    {
        float s = input.Scroll;
        if (s == 0 || input.TouchCount > 0) return;
        var p = input.MousePosition;
        if (OpenDropdown is { } dd && dd.ListRect(ScreenHeight).Contains(p))
        {
            int n = (int)MathF.Ceiling(MathF.Abs(s));
            dd.ScrollEntries(s > 0 ? -n : n);
            input.ConsumeScroll();
            return;
        }
        if (_world!.Gui.IsOverControl(p)) return;
        // A list that has rows to scroll keeps the wheel; one whose rows all fit lets it through to the scene.
        if (ListOf(_tree.HitTest(p)) is { MaxScrollOffset: > 0f } list)
        {
            list.ScrollOffset -= s * list.ScrollSpeed;
            input.ConsumeScroll();
        }
    }

    void ReleasePressed()
    {
        if (_pressed != null) _pressed.IsPressed = false;
        _pressed = null;
    }

    void Cancel()
    {
        ReleasePressed();
        _dragging = false;
        _dragList = null;
        _itemDropdown = null;
        _pressedItem = -1;
    }

    /// <summary>The nearest control on the widget's object or above it, within its canvas.</summary>
    static Control? ControlOf(Widget hit)
    {
        for (var t = hit.Transform; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            var c = o.GetComponent<Control>();
            if (c != null && c.Enabled) return c;
            if (o.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    /// <summary>The nearest scroll list on the widget's object or above it, within its canvas.</summary>
    static ScrollList? ListOf(Widget? hit)
    {
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            var l = o.GetComponent<ScrollList>();
            if (l != null && l.Enabled) return l;
            if (o.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    static void Call(Control c, Action<Control, Vector2> call, Vector2 p)
    {
        try { call(c, p); }
        catch (Exception ex) { World.LogCallbackError(c, "pointer handling", ex); }
    }
}
