namespace Kelo.Crowd;

/// <summary>A world's warm-up of the crowd's making path (see <see cref="CrowdGenerator.warmUp"/>): done once a world.</summary>
internal sealed class CrowdWarmUp
{
    /// <summary>The worker's run, once started.</summary>
    public Task? Done;

    /// <summary>When it started, in stopwatch ticks.</summary>
    public long Started;
}
