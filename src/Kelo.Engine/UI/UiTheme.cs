using Kelo.Engine.Math;

namespace Kelo.Engine.UI;

/// <summary>
/// The look shared by the widgets and the immediate-mode GUI: dark, slightly see-through panels over the 3D view,
/// light text at a readable size, a blue accent for values and checks. Controls that cannot be used draw with
/// their alpha scaled by <see cref="DimmedAlpha"/>.
/// </summary>
public static class UiTheme
{
    /// <summary>Text size of labels and controls, in pixels.</summary>
    public const float FontSize = 16f;
    /// <summary>Space between a control's edge and its content.</summary>
    public const float Padding = 8f;
    /// <summary>Alpha factor of controls that are not interactable.</summary>
    public const float DimmedAlpha = 0.4f;

    /// <summary>Panel background.</summary>
    public static readonly ColorF Panel = new(0.07f, 0.08f, 0.10f, 0.78f);
    /// <summary>Thin edge around panels and controls.</summary>
    public static readonly ColorF Outline = new(1f, 1f, 1f, 0.10f);
    /// <summary>Control at rest.</summary>
    public static readonly ColorF Control = new(0.19f, 0.21f, 0.26f, 0.92f);
    /// <summary>Control under the pointer.</summary>
    public static readonly ColorF ControlHover = new(0.26f, 0.29f, 0.35f, 0.95f);
    /// <summary>Control held down.</summary>
    public static readonly ColorF ControlPressed = new(0.13f, 0.15f, 0.19f, 0.95f);
    /// <summary>Slider fill, check mark, picked entry.</summary>
    public static readonly ColorF Accent = new(0.33f, 0.62f, 0.96f, 1f);
    /// <summary>Slider track and check box well.</summary>
    public static readonly ColorF Well = new(0.03f, 0.04f, 0.05f, 0.85f);
    /// <summary>Slider handle.</summary>
    public static readonly ColorF Handle = new(0.86f, 0.88f, 0.92f, 1f);
    /// <summary>Text.</summary>
    public static readonly ColorF Text = new(0.93f, 0.94f, 0.96f, 1f);
    /// <summary>Open drop-down list background, opaque: it covers other controls.</summary>
    public static readonly ColorF Popup = new(0.10f, 0.11f, 0.14f, 1f);

    /// <summary>A colour as drawn by a control that may not be interactable.</summary>
    public static ColorF Dim(ColorF c, bool interactable) => interactable ? c : c with { A = c.A * DimmedAlpha };

    /// <summary>The fill of a control in its state.</summary>
    public static ColorF ControlFill(bool interactable, bool hovered, bool pressed) =>
        !interactable ? Dim(Control, false) : pressed ? ControlPressed : hovered ? ControlHover : Control;

    /// <summary>A custom control colour shaded for hover (lighter) and press (darker).</summary>
    public static ColorF Shade(ColorF c, bool interactable, bool hovered, bool pressed)
    {
        if (!interactable) return Dim(c, false);
        if (pressed) return new ColorF(c.R * 0.75f, c.G * 0.75f, c.B * 0.75f, c.A);
        if (hovered) return ColorF.Lerp(c, ColorF.White with { A = c.A }, 0.15f);
        return c;
    }
}
