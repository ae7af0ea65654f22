using Kelo.Engine.Math;
using Kelo.Engine.Rendering;
using Kelo.Engine.UI;

namespace Kelo.Scenes.Samples;

/// <summary>
/// Text broken into lines at blanks to fit its width, from the top of its rectangle; lines past the bottom are
/// not drawn. The lines are worked out again only when the text or the width changes.
/// </summary>
public sealed class WrappedText : Widget
{
    /// <summary>The text shown.</summary>
    public string Text = "";
    /// <summary>Text colour.</summary>
    public ColorF Color = UiTheme.Text;
    /// <summary>Text size in pixels.</summary>
    public float FontSize = 14f;

    readonly List<string> _lines = new();
    string _wrappedText = "";
    float _wrappedWidth = -1;

    /// <summary>Creates a text that does not block the pointer.</summary>
    public WrappedText() => BlocksPointer = false;

    /// <inheritdoc />
    protected override void Draw(UiDrawList ui)
    {
        if (Text.Length == 0) return;
        if (!ReferenceEquals(Text, _wrappedText) || Rect.Width != _wrappedWidth) Wrap(ui);
        float lineHeight = FontSize + 4;
        for (int i = 0; i < _lines.Count; i++)
        {
            var r = new ScreenRect(Rect.X, Rect.Y + i * lineHeight, Rect.Width, lineHeight);
            if (r.Bottom > Rect.Bottom + 1) break;
            ui.Text(r, _lines[i], Color, FontSize);
        }
    }

    void Wrap(UiDrawList ui)
    {
        _wrappedText = Text;
        _wrappedWidth = Rect.Width;
        _lines.Clear();
        string line = "";
        foreach (var word in Text.Split(' '))
        {
            string candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && ui.MeasureText(candidate, FontSize) > Rect.Width)
            {
                _lines.Add(line);
                line = word;
            }
            else line = candidate;
        }
        if (line.Length > 0) _lines.Add(line);
    }
}
