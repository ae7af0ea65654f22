using Kelo.Engine.Math;
using Kelo.Engine.Rendering;

namespace Kelo.Engine.UI;

/// <summary>
/// A tinted texture, or without one a plain rectangle of <see cref="Color"/>; the default is the dark panel look.
/// On the object of a <see cref="ButtonWidget"/> the image is the button's face: the button draws it with its
/// hover and press shading, and the image does not draw itself.
/// </summary>
public sealed class ImageWidget : Widget
{
    /// <summary>Tint of the texture, or the colour of the rectangle.</summary>
    public ColorF Color = UiTheme.Panel;
    /// <summary>The picture, or null for a plain rectangle.</summary>
    public Texture2D? Texture;
    /// <summary>Whether a thin light edge is drawn around the image.</summary>
    public bool Outlined = true;

    /// <inheritdoc />
    protected internal override void Draw(UiDrawList ui)
    {
        if (GetComponent<ButtonWidget>() != null) return;
        DrawFace(ui, Color);
    }

    /// <summary>Draws the image with a given colour (the button's shaded one).</summary>
    internal void DrawFace(UiDrawList ui, ColorF color)
    {
        if (Texture != null) ui.Image(Rect, Texture, color);
        else ui.FillRect(Rect, color);
        if (Outlined) ui.OutlineRect(Rect, UiTheme.Outline);
    }
}
