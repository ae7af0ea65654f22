using System.Diagnostics;
using System.Globalization;

namespace Kelo.App;

/// <summary>
/// Frame time samples of a run (whole frame and engine side), with a median and a 95th percentile, and what each
/// frame drew (triangles and draw calls), so a time can be read against the work behind it.
/// </summary>
public sealed class FrameTimes
{
    readonly List<double> _frame = new(), _engine = new(), _triangles = new(), _drawCalls = new();

    /// <summary>Frames at the start left out of the figures (shader compiles, first uploads, JIT).</summary>
    public int WarmUp { get; init; } = 10;

    /// <summary>Adds one frame's times in milliseconds.</summary>
    public void Add(double frameMs, double engineMs) => Add(frameMs, engineMs, 0, 0);

    /// <summary>Adds one frame's times in milliseconds and what it drew.</summary>
    public void Add(double frameMs, double engineMs, long triangles, int drawCalls)
    {
        _frame.Add(frameMs);
        _engine.Add(engineMs);
        _triangles.Add(triangles);
        _drawCalls.Add(drawCalls);
    }

    /// <summary>Frames added so far, warm-up included.</summary>
    public int Count => _frame.Count;

    /// <summary>Milliseconds between two <see cref="Stopwatch.GetTimestamp"/> values.</summary>
    public static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    /// <summary>The value at a fraction (0..1) of the sorted samples after the warm-up.</summary>
    public static double Percentile(List<double> samples, int skip, double p)
    {
        var s = samples.Skip(Math.Min(skip, Math.Max(0, samples.Count - 1))).OrderBy(x => x).ToArray();
        if (s.Length == 0) return 0;
        int i = (int)Math.Ceiling(p * s.Length) - 1;
        return s[Math.Clamp(i, 0, s.Length - 1)];
    }

    /// <summary>The report lines of a run.</summary>
    public string Report(string scene, bool headless, bool gpuSkinning)
    {
        var ci = CultureInfo.InvariantCulture;
        double fm = Percentile(_frame, WarmUp, 0.5), f95 = Percentile(_frame, WarmUp, 0.95);
        double em = Percentile(_engine, WarmUp, 0.5), e95 = Percentile(_engine, WarmUp, 0.95);
        double tm = Percentile(_triangles, WarmUp, 0.5), tmax = Percentile(_triangles, WarmUp, 1);
        double dm = Percentile(_drawCalls, WarmUp, 0.5), dmax = Percentile(_drawCalls, WarmUp, 1);
        int n = Math.Max(0, _frame.Count - Math.Min(WarmUp, Math.Max(0, _frame.Count - 1)));
        var report = string.Format(ci,
            "bench {0}: {1} frames after {2} warm-up, {3}, {4} skinning\n" +
            "  whole frame: median {5:0.00} ms, p95 {6:0.00} ms ({7:0} fps at the median)\n" +
            "  engine side: median {8:0.000} ms, p95 {9:0.000} ms (world step + skinning + draw list)",
            scene, n, _frame.Count - n, headless ? "headless" : "windowed", gpuSkinning ? "GPU" : "CPU",
            fm, f95, fm > 0 ? 1000 / fm : 0, em, e95);
        // Headless runs draw nothing, so they have no drawing figures to show.
        if (headless) return report;
        return report + string.Format(ci, "\n  drawn per frame: median {0:0} triangles in {1:0} draw calls (at most {2:0} in {3:0})", tm, dm, tmax, dmax);
    }
}
