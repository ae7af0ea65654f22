using Kelo.Engine.Math;
using Kelo.Engine.Rendering;

namespace Kelo.Engine.UI;

/// <summary>One line of text in its rectangle, vertically centred. Text lets the pointer through by default.</summary>
public sealed class TextWidget : Widget
{
    /// <summary>The text shown.</summary>
    public string Text = "";
    /// <summary>Text colour.</summary>
    public ColorF Color = UiTheme.Text;
    /// <summary>Text size in pixels.</summary>
    public float FontSize = UiTheme.FontSize;
    /// <summary>Horizontal placement in the rectangle.</summary>
    public TextAlign Alignment = TextAlign.Left;

    /// <summary>Creates a text that does not block the pointer.</summary>
    public TextWidget() => BlocksPointer = false;

    /// <inheritdoc />
    protected internal override void Draw(UiDrawList ui)
    {
        if (Text.Length > 0) ui.Text(Rect, Text, Color, FontSize, Alignment);
    }
}
