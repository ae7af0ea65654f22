using Kelo.Engine.Input;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;
using Kelo.Engine.UI;

namespace Kelo.Scenes.Samples;

/// <summary>
/// A one-line text entry: click it to select it, then typed characters are added and Backspace takes the last one
/// off; Enter raises <see cref="Submitted"/>. Shows <see cref="Placeholder"/> while empty.
/// </summary>
public sealed class TextField : Control
{
    /// <summary>The text entered.</summary>
    public string Text = "";
    /// <summary>Shown dimmed while the field is empty.</summary>
    public string Placeholder = "";
    /// <summary>The longest text kept.</summary>
    public int MaxLength = 48;

    /// <summary>Creates a field.</summary>
    public TextField() => Submitted = new WidgetEvent("TextField.Submitted");

    /// <summary>Raised when Enter is pressed in the selected field.</summary>
    public WidgetEvent Submitted { get; }

    /// <inheritdoc />
    protected override void Update()
    {
        if (!IsSelected || !Interactable) return;
        var input = World!.Input;
        var typed = input.TypedText;
        if (typed.Length > 0)
        {
            foreach (char c in typed)
                if (!char.IsControl(c) && Text.Length < MaxLength) Text += c;
        }
        if (input.GetKeyDown(Key.Backspace) && Text.Length > 0) Text = Text[..^1];
        if (input.GetKeyDown(Key.Enter)) Submitted.Invoke();
    }

    /// <inheritdoc />
    protected override void Draw(UiDrawList ui)
    {
        ui.FillRect(Rect, UiTheme.Well);
        ui.OutlineRect(Rect, IsSelected ? UiTheme.Accent : UiTheme.Outline);
        var inner = Rect.Inset(UiTheme.Padding);
        if (Text.Length > 0) ui.Text(inner, Text, TextColor, UiTheme.FontSize);
        else ui.Text(inner, Placeholder, new ColorF(0.6f, 0.62f, 0.68f, 0.8f), UiTheme.FontSize);
        if (IsSelected && (int)(World!.Time.Time * 2) % 2 == 0)
        {
            float x = inner.X + ui.MeasureText(Text, UiTheme.FontSize) + 1;
            ui.FillRect(new ScreenRect(MathF.Min(x, inner.Right - 2), inner.Y + 2, 2, inner.Height - 4), UiTheme.Text);
        }
    }
}
