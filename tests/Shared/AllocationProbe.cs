namespace Kelo.Testing;

/// <summary>
/// Measures what a piece of code allocates on the calling thread. It runs the code a few times and keeps the
/// smallest count: a real allocation in the measured code shows in every attempt, while a one-off allocation of
/// the runtime's own (tiered compilation or type loading on a busy machine, which parallel test runs provoke)
/// shows in one attempt only.
/// </summary>
public static class AllocationProbe
{
    /// <summary>The fewest bytes <paramref name="run"/> allocated over <paramref name="attempts"/> runs.</summary>
    public static long Min(Action run, int attempts = 3)
    {
        long best = long.MaxValue;
        for (int i = 0; i < attempts && best != 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            run();
            best = Math.Min(best, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return best;
    }
}
