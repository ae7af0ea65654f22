using Kelo.Engine.Core;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;
using Kelo.Engine.UI;

namespace Kelo.Scenes.Samples;

/// <summary>
/// The last few log lines, newest at the bottom, in a panel of its own: what a sample behaviour writes
/// ("Is Created!") shows in the scene. Lines are kept as they arrive, so drawing allocates nothing.
/// </summary>
public sealed class LogPanel : Widget
{
    readonly LogLine[] _lines = new LogLine[MaxLines];
    readonly object _gate = new();
    int _count, _next;

    /// <summary>How many lines are kept.</summary>
    public const int MaxLines = 8;
    /// <summary>Text size in pixels.</summary>
    public float FontSize = 15f;

    /// <summary>The kept lines' texts, oldest first.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_gate)
            {
                var result = new string[_count];
                for (int i = 0; i < _count; i++) result[i] = _lines[(_next - _count + i + MaxLines) % MaxLines].Text;
                return result;
            }
        }
    }

    /// <inheritdoc />
    protected override void OnEnable() => Log.LineWritten += Add;

    /// <inheritdoc />
    protected override void OnDisable() => Log.LineWritten -= Add;

    void Add(LogLine line)
    {
        lock (_gate)
        {
            _lines[_next] = line;
            _next = (_next + 1) % MaxLines;
            if (_count < MaxLines) _count++;
        }
    }

    /// <inheritdoc />
    protected override void Draw(UiDrawList ui)
    {
        ui.FillRect(Rect, UiTheme.Panel);
        ui.OutlineRect(Rect, UiTheme.Outline);
        float lineHeight = FontSize + 5;
        var row = new ScreenRect(Rect.X + UiTheme.Padding, Rect.Y + UiTheme.Padding, Rect.Width - 2 * UiTheme.Padding, lineHeight);
        ui.Text(row, "Log", UiTheme.Accent, FontSize);
        lock (_gate)
        {
            for (int i = 0; i < _count; i++)
            {
                var line = _lines[(_next - _count + i + MaxLines) % MaxLines];
                row = row with { Y = row.Y + lineHeight };
                if (row.Bottom > Rect.Bottom) break;
                ui.Text(row, line.Text, ColorOf(line.Level), FontSize);
            }
        }
    }

    static ColorF ColorOf(LogLevel level) => level switch
    {
        LogLevel.Error => new ColorF(1f, 0.45f, 0.4f),
        LogLevel.Warning => new ColorF(1f, 0.82f, 0.4f),
        _ => UiTheme.Text,
    };
}
