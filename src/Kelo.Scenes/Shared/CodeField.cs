using Kelo.Engine.Input;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;
using Kelo.Engine.UI;

namespace Kelo.Scenes.Shared;

/// <summary>
/// An avatar code shown in full, wrapped over as many lines as its box holds, so a person can read it and check
/// it against another. Click it to select it: it is then outlined as selected and Ctrl+C copies the whole code
/// (the code is one token: a part of it is no use to anyone).
/// </summary>
public sealed class CodeField : Control
{
    /// <summary>The code shown.</summary>
    public string Text = "";
    /// <summary>Shown dimmed while there is no code.</summary>
    public string Placeholder = "Copy code shows the code here";
    /// <summary>Text size in pixels.</summary>
    public float FontSize = 12f;

    readonly List<string> _lines = new();
    string _laidOut = "";
    float _laidOutWidth = -1;

    /// <inheritdoc />
    protected override void Update()
    {
        if (!IsSelected || Text.Length == 0) return;
        var input = World!.Input;
        bool ctrl = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);
        if (ctrl && input.GetKeyDown(Key.C)) World.Clipboard.SetText(Text);
    }

    /// <inheritdoc />
    protected override void Draw(UiDrawList ui)
    {
        ui.FillRect(Rect, IsSelected && Text.Length > 0 ? new ColorF(0.12f, 0.22f, 0.38f, 0.9f) : UiTheme.Well);
        ui.OutlineRect(Rect, IsSelected ? UiTheme.Accent : UiTheme.Outline);
        var inner = Rect.Inset(4);
        if (Text.Length == 0) { ui.Text(inner, Placeholder, new ColorF(0.6f, 0.62f, 0.68f, 0.8f), FontSize); return; }
        // Wrapped again only when the code or the width changes, so a steady frame allocates nothing.
        if (Text != _laidOut || inner.Width != _laidOutWidth) Wrap(ui, inner.Width);
        float line = FontSize + 3;
        for (int i = 0; i < _lines.Count && (i + 1) * line <= inner.Height + 1; i++)
            ui.Text(new ScreenRect(inner.X, inner.Y + i * line, inner.Width, line), _lines[i], UiTheme.Text, FontSize);
    }

    void Wrap(UiDrawList ui, float width)
    {
        _lines.Clear();
        int start = 0;
        while (start < Text.Length)
        {
            int end = start + 1;
            while (end < Text.Length && ui.MeasureText(Text[start..(end + 1)], FontSize) <= width) end++;
            _lines.Add(Text[start..end]);
            start = end;
        }
        (_laidOut, _laidOutWidth) = (Text, width);
    }
}
