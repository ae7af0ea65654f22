using System.Diagnostics;

namespace Kelo.Desktop.Rendering;

/// <summary>
/// Work cut into steps done in order over several frames: a frame does the next steps while its budget, counted
/// from when the frame began, lasts. A step is never cut, so a frame ends after its budget by at most one step,
/// and one whose budget was spent before it got here does none; the first step of a frame that got here in its
/// budget always runs, so the work moves on every such frame.
/// </summary>
public sealed class FrameSteps(double budgetMs, Func<long>? clock = null)
{
    readonly List<Action> _steps = [];
    readonly Func<long> _now = clock ?? Stopwatch.GetTimestamp;
    int _next;

    /// <summary>Appends a step.</summary>
    public void Add(Action step)
    {
        ArgumentNullException.ThrowIfNull(step);
        _steps.Add(step);
    }

    /// <summary>Whether every step has run.</summary>
    public bool Done => _next >= _steps.Count;

    /// <summary>Runs the next steps while the budget counted from <paramref name="frameStart"/> (a timestamp of the clock, by default <see cref="Stopwatch"/>'s) lasts.</summary>
    public void Run(long frameStart)
    {
        while (!Done && (_now() - frameStart) * 1000.0 / Stopwatch.Frequency < budgetMs)
            _steps[_next++]();
    }
}
