namespace Kelo.Engine.Core;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    /// <summary>Plain information.</summary>
    Info,
    /// <summary>Something is off but the program goes on.</summary>
    Warning,
    /// <summary>Something failed.</summary>
    Error,
}

/// <summary>
/// One line written to the log, with optional detail (a stack trace) that standard error shows under the line and
/// the console panel leaves out.
/// </summary>
public readonly record struct LogLine(LogLevel Level, string Text, string? Detail = null);

/// <summary>
/// The one log of the process: plain, warning and error lines, a debug-build flag, the last lines for the
/// desktop's console panel, and per-flow captures so that tests running in parallel each see their own lines.
/// </summary>
public static class Log
{
    const int RecentCapacity = 200;
    static readonly object Gate = new();
    static readonly LogLine[] RecentLines = new LogLine[RecentCapacity];
    static int _recentStart, _recentCount;
    static readonly AsyncLocal<LogCapture?> CurrentCapture = new();
    static bool _debugBuild =
#if DEBUG
        true;
#else
        false;
#endif

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public static event Action<LogLine>? LineWritten;

    /// <summary>When true every line is also written to standard error (the desktop sets this).</summary>
    public static bool EchoToStandardError { get; set; }

    /// <summary>Whether this is a debug (development) build; scenes and tests may change it. A capture can override it.</summary>
    public static bool IsDebugBuild
    {
        get => CurrentCapture.Value?.DebugBuild ?? _debugBuild;
        set => _debugBuild = value;
    }

    /// <summary>Writes a plain line.</summary>
    public static void Info(string text) => Write(LogLevel.Info, text);

    /// <summary>Writes a warning line.</summary>
    public static void Warning(string text) => Write(LogLevel.Warning, text);

    /// <summary>Writes an error line.</summary>
    public static void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Writes an error line with its detail (a stack trace, say).</summary>
    public static void Error(string text, string? detail) => Write(LogLevel.Error, text, detail);

    /// <summary>Writes a line at the given level, with optional detail.</summary>
    public static void Write(LogLevel level, string text, string? detail = null)
    {
        var line = new LogLine(level, text, string.IsNullOrEmpty(detail) ? null : detail);
        CurrentCapture.Value?.Add(line);
        lock (Gate)
        {
            int index = (_recentStart + _recentCount) % RecentCapacity;
            RecentLines[index] = line;
            if (_recentCount < RecentCapacity) _recentCount++;
            else _recentStart = (_recentStart + 1) % RecentCapacity;
        }
        if (EchoToStandardError)
        {
            Console.Error.WriteLine(level == LogLevel.Info ? text : $"[{level}] {text}");
            if (line.Detail != null) Console.Error.WriteLine(line.Detail);
        }
        LineWritten?.Invoke(line);
    }

    /// <summary>Copies up to <paramref name="count"/> of the newest lines, oldest first.</summary>
    public static LogLine[] Recent(int count)
    {
        lock (Gate)
        {
            int n = System.Math.Min(count, _recentCount);
            var result = new LogLine[n];
            for (int i = 0; i < n; i++)
                result[i] = RecentLines[(_recentStart + _recentCount - n + i) % RecentCapacity];
            return result;
        }
    }

    /// <summary>
    /// Starts recording the lines written on this asynchronous flow (a test, typically) until disposed,
    /// optionally overriding the debug-build flag for that flow only.
    /// </summary>
    public static LogCapture Capture(bool? debugBuild = null)
    {
        var capture = new LogCapture(CurrentCapture.Value, debugBuild);
        CurrentCapture.Value = capture;
        return capture;
    }

    internal static void EndCapture(LogCapture capture)
    {
        if (CurrentCapture.Value == capture) CurrentCapture.Value = capture.Outer;
    }
}

/// <summary>Lines recorded on one asynchronous flow; dispose to stop recording.</summary>
public sealed class LogCapture : IDisposable
{
    readonly List<LogLine> _lines = new();
    readonly bool? _debugBuild;

    internal LogCapture(LogCapture? outer, bool? debugBuild)
    {
        Outer = outer;
        _debugBuild = debugBuild;
    }

    internal LogCapture? Outer { get; }

    internal bool? DebugBuild => _debugBuild ?? Outer?.DebugBuild;

    /// <summary>Every recorded line, oldest first.</summary>
    public IReadOnlyList<LogLine> Lines { get { lock (_lines) return _lines.ToArray(); } }

    /// <summary>The texts of the recorded lines of one level.</summary>
    public IReadOnlyList<string> Texts(LogLevel level)
    {
        lock (_lines) return _lines.Where(l => l.Level == level).Select(l => l.Text).ToArray();
    }

    internal void Add(LogLine line)
    {
        lock (_lines) _lines.Add(line);
        Outer?.Add(line);
    }

    /// <summary>Stops recording.</summary>
    public void Dispose() => Log.EndCapture(this);
}
