namespace Kelo.Engine.Core;

/// <summary>
/// A fixed set of background threads that run one indexed job at a time, for per-frame work spread over the
/// cores (skinning many avatars). Unlike the task library's parallel loops it allocates nothing per call once
/// started, so a frame that uses it stays allocation-free. The calling thread takes part in the work; a call
/// returns when every index has run. One job at a time: calls from several threads at once are serialised.
/// </summary>
public sealed class WorkerPool : IDisposable
{
    readonly Thread[] _threads;
    readonly SemaphoreSlim _start = new(0);
    readonly ManualResetEventSlim _workersDone = new(false);
    readonly object _gate = new();
    Action<int>? _body;
    int _count;
    int _next;
    int _outstanding;
    volatile bool _disposed;

    /// <summary>The process-wide pool, one thread fewer than the machine has cores.</summary>
    public static WorkerPool Shared { get; } = new(System.Math.Max(1, Environment.ProcessorCount - 1));

    /// <summary>Starts <paramref name="workers"/> background threads.</summary>
    public WorkerPool(int workers)
    {
        if (workers < 1) throw new ArgumentOutOfRangeException(nameof(workers), workers, "A pool needs a worker.");
        // The wait handle of an event is made lazily on the first wait that blocks; make it now so that no later
        // call allocates.
        _ = _workersDone.WaitHandle;
        _threads = new Thread[workers];
        for (int i = 0; i < workers; i++)
        {
            _threads[i] = new Thread(WorkerLoop) { IsBackground = true, Name = $"Kelo worker {i}" };
            _threads[i].Start();
        }
    }

    /// <summary>How many background threads there are.</summary>
    public int WorkerCount => _threads.Length;

    /// <summary>Runs <paramref name="body"/> for every index in [0, count), spread over the workers and this thread.</summary>
    public void For(int count, Action<int> body)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (count <= 0) return;
        lock (_gate)
        {
            _body = body;
            _count = count;
            _next = -1;
            // Exactly this many workers wake, and the call waits for each of them to leave the job, so no worker
            // can still be inside it (or wake late into it) when the next call changes the job.
            int helpers = System.Math.Min(_threads.Length, count - 1);
            _outstanding = helpers;
            _workersDone.Reset();
            if (helpers > 0) _start.Release(helpers);
            RunIndices();
            if (helpers > 0) _workersDone.Wait();
            _body = null;
        }
    }

    void WorkerLoop()
    {
        while (true)
        {
            _start.Wait();
            if (_disposed) return;
            RunIndices();
            if (Interlocked.Decrement(ref _outstanding) == 0) _workersDone.Set();
        }
    }

    void RunIndices()
    {
        var body = _body;
        int i;
        while (body != null && (i = Interlocked.Increment(ref _next)) < _count)
        {
            try { body(i); }
            catch (Exception ex) { Log.Error($"Worker job {i} failed: {ex.GetType().Name}: {ex.Message}"); }
        }
    }

    /// <summary>Stops the workers once they are idle.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _start.Release(_threads.Length);
    }
}
