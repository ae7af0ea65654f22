namespace Kelo.AvatarLayer.Bodies;

/// <summary>
/// Adds up the progress of parallel jobs of different sizes into one share done. Jobs report from their own
/// threads; the sum is sent on (under a lock, so keep the receiver cheap) whenever it grows, so a reader sees it rise steadily and never fall back.
/// </summary>
public sealed class JobProgress
{
    readonly Action<float>? _report;
    readonly float[] _weights, _done;
    readonly float _total;
    readonly Lock _gate = new();
    float _sent;

    /// <summary>Tracks <paramref name="jobs"/> jobs weighed by <paramref name="weight"/>; null <paramref name="report"/> tracks nothing.</summary>
    public JobProgress(Action<float>? report, int jobs, Func<int, float> weight)
    {
        _report = report;
        _weights = new float[jobs];
        _done = new float[jobs];
        for (int i = 0; i < jobs; i++) _total += _weights[i] = Math.Max(0f, weight(i));
    }

    /// <summary>Job <paramref name="job"/> is <paramref name="share"/> (0 to 1) done.</summary>
    public void Report(int job, float share)
    {
        if (_report == null) return;
        float sum;
        lock (_gate)
        {
            _done[job] = Math.Max(_done[job], Math.Clamp(share, 0f, 1f));
            sum = 0f;
            for (int i = 0; i < _done.Length; i++) sum += _done[i] * _weights[i];
            sum = _total > 0 ? sum / _total : 1f;
            if (sum <= _sent) return;
            _sent = sum;
            // Sent under the lock, so two workers never deliver their sums out of order.
            _report(sum);
        }
    }
}
