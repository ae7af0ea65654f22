using System.Globalization;
using System.Numerics;
using Kelo.App;
using Kelo.Desktop.Rendering;
using Kelo.Engine.Core;
using Raylib_cs;

namespace Kelo.Desktop.Host;

/// <summary>
/// The host's own layer over everything: the frame time overlay (F3), the console of the last log lines (F2)
/// a short note at the top after a screenshot, and
/// the bar of the bodies being made. Log lines are fetched only when new ones arrived.
/// </summary>
public sealed class Overlays
{
    const int ConsoleLines = 12;
    readonly TextRenderer _text;
    LogLine[] _lines = Array.Empty<LogLine>();
    volatile bool _logChanged = true;
    string _fpsText = "";
    double _fpsUpdatedAt = -1;
    string? _note;
    double _noteUntil;

    /// <summary>Creates the overlays and listens to the log.</summary>
    public Overlays(TextRenderer text)
    {
        _text = text;
        Log.LineWritten += _ => _logChanged = true;
    }

    /// <summary>Whether the frame time overlay shows.</summary>
    public bool ShowFrameTime { get; set; }
    /// <summary>Whether the console shows.</summary>
    public bool ShowConsole { get; set; }

    /// <summary>Shows a note at the bottom for a few seconds.</summary>
    public void Note(string text, double seconds = 5)
    {
        _note = text;
        _noteUntil = Raylib.GetTime() + seconds;
    }

    /// <summary>The notice shown while bodies are made on worker threads; the loop updates it once a frame.</summary>
    public LoadingNotice Loading { get; } = new();

    /// <summary>
    /// Draws the bar of the bodies being made, when they are: low in the middle, where the avatar will stand. It
    /// belongs to the scene's picture (a screenshot taken meanwhile shows it), so it is drawn with the scene.
    /// </summary>
    public void DrawLoading(int width, int height)
    {
        if (!Loading.Visible) return;
        int barW = Math.Min(420, width - 40), barH = 26;
        int x = (width - barW) / 2, y = height * 2 / 3;
        Raylib.DrawRectangle(x - 2, y - 2, barW + 4, barH + 4, new Color(0, 0, 0, 190));
        Raylib.DrawRectangle(x, y, (int)(barW * Loading.Share), barH, new Color(70, 130, 200, 255));
        float tw = _text.Measure(Loading.Label, 16);
        _text.Draw(Loading.Label, new Vector2(x + (barW - tw) / 2, y + 4), 16, Color.White);
    }

    /// <summary>Draws the overlays that are on.</summary>
    public void Draw(int width, int height, double frameMs, double engineMs)
    {
        double now = Raylib.GetTime();
        if (ShowFrameTime)
        {
            if (now - _fpsUpdatedAt > 0.25)
            {
                _fpsUpdatedAt = now;
                _fpsText = string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms  {1:0} fps  engine {2:0.00} ms", frameMs, frameMs > 0 ? 1000 / frameMs : 0, engineMs);
            }
            float w = _text.Measure(_fpsText, 16) + 16;
            Raylib.DrawRectangle((int)(width - w - 8), 8, (int)w, 26, new Color(0, 0, 0, 160));
            _text.Draw(_fpsText, new Vector2(width - w, 12), 16, new Color(140, 255, 160, 255));
        }
        if (ShowConsole)
        {
            if (_logChanged) { _logChanged = false; _lines = Log.Recent(ConsoleLines); }
            int h = Math.Max(1, _lines.Length) * 18 + 12;
            int top = height - h - 8;
            Raylib.DrawRectangle(8, top, Math.Min(width - 16, 900), h, new Color(0, 0, 0, 180));
            for (int i = 0; i < _lines.Length; i++)
            {
                var l = _lines[i];
                var c = l.Level switch { LogLevel.Error => new Color(255, 120, 110, 255), LogLevel.Warning => new Color(255, 210, 110, 255), _ => new Color(220, 224, 230, 255) };
                _text.Draw(l.Text, new Vector2(16, top + 6 + i * 18), 15, c);
            }
        }
        if (_note != null && now < _noteUntil)
        {
            float w = _text.Measure(_note, 16) + 20;
            // At the top, clear of the console at the bottom.
            Raylib.DrawRectangle((int)((width - w) / 2), 8, (int)w, 30, new Color(0, 0, 0, 190));
            _text.Draw(_note, new Vector2((width - w) / 2 + 10, 14), 16, Color.White);
        }
    }
}
