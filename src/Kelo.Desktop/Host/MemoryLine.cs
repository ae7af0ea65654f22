namespace Kelo.Desktop.Host;

/// <summary>One line of managed memory for a long headless run, so a soak shows whether a scene leaks.</summary>
static class MemoryLine
{
    /// <summary>
    /// Prints the live managed heap after a full collection, and every byte allocated so far, to standard error
    /// (standard output stays the run's result). The full collection is slow: call it a couple of times a run, never per frame.
    /// </summary>
    public static void Print(string when)
    {
        long live = GC.GetTotalMemory(forceFullCollection: true);
        long allocated = GC.GetTotalAllocatedBytes(precise: true);
        Console.Error.WriteLine($"Managed memory {when}: {live / 1024.0 / 1024.0:F1} MiB live, {allocated / 1024.0 / 1024.0:F1} MiB allocated in all.");
    }
}
