using Kelo.Engine.Rendering;

namespace Kelo.Engine.UI;

/// <summary>A push button: a press and a release over it raise <see cref="Clicked"/> once.</summary>
public sealed class ButtonWidget : Control
{
    /// <summary>The text on the button.</summary>
    public string Label = "";
    /// <summary>Text size in pixels.</summary>
    public float FontSize = UiTheme.FontSize;
    /// <summary>Horizontal placement of the label.</summary>
    public TextAlign Alignment = TextAlign.Center;

    /// <summary>Creates a button.</summary>
    public ButtonWidget() => Clicked = new WidgetEvent("ButtonWidget.Clicked");

    /// <summary>Raised when the button is clicked.</summary>
    public WidgetEvent Clicked { get; }

    /// <summary>Clicks the button from code, as if the user had (only when interactable).</summary>
    public void Click()
    {
        if (AcceptsInput) Clicked.Invoke();
    }

    /// <inheritdoc />
    protected internal override void OnClick() => Clicked.Invoke();

    /// <inheritdoc />
    protected internal override void Draw(UiDrawList ui)
    {
        var face = GetComponent<ImageWidget>();
        if (face != null && face.Enabled) face.DrawFace(ui, UiTheme.Shade(face.Color, Interactable, IsHovered, IsPressed));
        else
        {
            ui.FillRect(Rect, StateFill);
            ui.OutlineRect(Rect, UiTheme.Outline);
        }
        if (Label.Length > 0) ui.Text(Rect.Inset(UiTheme.Padding), Label, TextColor, FontSize, Alignment);
    }
}
