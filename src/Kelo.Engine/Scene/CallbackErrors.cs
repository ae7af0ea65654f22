using Kelo.Engine.Core;

namespace Kelo.Engine.Scene;

/// <summary>
/// Keeps a callback that throws every frame from flooding the log. The first throw of each callback (one owner, one
/// stage, one kind of exception) is logged as its error line with the stack trace as detail; later throws of the
/// same are only counted, and a summary line with the count and the last message follows every
/// <see cref="SummaryInterval"/> seconds of frame time while they go on, and when the scene changes. A different
/// kind of exception from the same callback is a new error and is logged in full. Owned by the world.
/// </summary>
public sealed class CallbackErrors
{
    sealed class Seen(string headline, float since)
    {
        public readonly string Headline = headline;
        public int Repeats;
        public float Since = since;
        public string LastMessage = "";
    }

    readonly Dictionary<(object Owner, string Stage, Type Error), Seen> _seen = new();
    int _pending;

    /// <summary>Seconds of frame time between two summaries of a callback that keeps throwing.</summary>
    public float SummaryInterval = 10f;

    /// <summary>
    /// Logs or counts a throw of <paramref name="owner"/>'s callback at <paramref name="stage"/>; the headline
    /// ("Faulty on 'Broken' threw in update") is made only for the first.
    /// </summary>
    internal void Report<TState>(object owner, string stage, Exception ex, float now, TState state, Func<TState, string> headline)
    {
        var key = (owner, stage, ex.GetType());
        if (_seen.TryGetValue(key, out var seen))
        {
            if (seen.Repeats++ == 0) _pending++;
            seen.LastMessage = ex.Message;
            return;
        }
        var text = headline(state);
        _seen[key] = new Seen(text, now);
        Log.Error($"{text}: {ex.GetType().Name}: {ex.Message}", ex.StackTrace);
    }

    /// <summary>Writes the summaries that are due (all of them when <paramref name="all"/>), counting afresh from now.</summary>
    internal void Summarise(float now, bool all)
    {
        if (_pending == 0) return;
        foreach (var (key, seen) in _seen)
        {
            // The tolerance keeps sums of frame times such as 1/60 from putting a summary one frame late.
            if (seen.Repeats == 0 || (!all && now - seen.Since < SummaryInterval - 1e-3f)) continue;
            Log.Error($"{seen.Headline} {seen.Repeats} more time{(seen.Repeats == 1 ? "" : "s")} in {now - seen.Since:0.#} s " +
                      $"(last: {key.Error.Name}: {seen.LastMessage}); only the first is logged with its stack trace.");
            seen.Repeats = 0;
            seen.Since = now;
            _pending--;
        }
    }

    /// <summary>Writes every pending summary and forgets the callbacks seen (their owners are gone with the scene).</summary>
    internal void Reset(float now)
    {
        Summarise(now, all: true);
        _seen.Clear();
    }
}
