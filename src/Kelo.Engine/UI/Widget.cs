using System.Numerics;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;

namespace Kelo.Engine.UI;

/// <summary>
/// Something drawn in a canvas: it is laid out in its object's rectangle (see <see cref="RectLayout"/>) once per
/// frame before the behaviours update and again before drawing, and drawn in tree order. A widget that
/// <see cref="BlocksPointer"/> takes the pointer from what lies beneath it. A disabled widget neither draws nor
/// blocks; its children still do.
/// </summary>
public abstract class Widget : Behaviour
{
    /// <summary>Whether the pointer over this widget counts as over a widget and stops at it.</summary>
    public bool BlocksPointer = true;

    /// <summary>The screen rectangle of the last layout.</summary>
    public ScreenRect Rect { get; internal set; }

    /// <summary>The clip of the last layout: the part of the screen where this widget is visible.</summary>
    public ScreenRect ClipRect { get; internal set; }

    /// <summary>The frame of the last layout that placed this widget (-1 before any).</summary>
    internal int LaidOutFrame { get; set; } = -1;

    /// <summary>Whether a screen point lies on the visible part of the widget.</summary>
    public bool ContainsScreenPoint(Vector2 point) => Rect.Contains(point) && ClipRect.Contains(point);

    /// <summary>Appends the widget's draw commands for its <see cref="Rect"/>.</summary>
    protected internal abstract void Draw(UiDrawList ui);
}

/// <summary>
/// A widget the user acts on. The event system hands it presses, drags and releases; a press on a child widget
/// without a control of its own (an icon on a button) goes to the nearest control above it. A control that is not
/// <see cref="Interactable"/> draws dimmed, still blocks the pointer and ignores it.
/// </summary>
public abstract class Control : Widget
{
    /// <summary>Whether the control takes input.</summary>
    public bool Interactable = true;

    /// <summary>Whether the mouse is over the control (and nothing above it).</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>Whether a pointer went down on the control and is still held.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Whether the control is its world's selected control.</summary>
    public bool IsSelected => World?.EventSystem.CurrentSelected == this;

    /// <summary>Whether the control can take input now.</summary>
    internal bool AcceptsInput => Interactable && IsActiveAndEnabled;

    /// <summary>A pointer went down on the control.</summary>
    protected internal virtual void OnPointerDown(Vector2 position) { }

    /// <summary>The pointer that went down on the control moved while held.</summary>
    protected internal virtual void OnPointerDrag(Vector2 position) { }

    /// <summary>The pointer that went down on the control was released, wherever it is.</summary>
    protected internal virtual void OnPointerUp(Vector2 position) { }

    /// <summary>The pointer went down and up on the control.</summary>
    protected internal virtual void OnClick() { }

    /// <summary>The fill of the control in its current state.</summary>
    protected ColorF StateFill => UiTheme.ControlFill(Interactable, IsHovered, IsPressed);

    /// <summary>The text colour in the control's current state.</summary>
    protected ColorF TextColor => UiTheme.Dim(UiTheme.Text, Interactable);
}
