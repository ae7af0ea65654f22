namespace Kelo.AvatarLayer.Bodies;

/// <summary>
/// The making of one generated thing (a body or a garment), either on a worker thread or on the thread that first
/// needs it, whichever comes first; it runs once. Its <see cref="Progress"/> is written by the maker and read by
/// whoever shows it, so a window can draw a bar while the work goes on elsewhere.
/// </summary>
public sealed class BodyLoad<T> where T : class
{
    // Background loads, and every parallel loop inside them (they run on the current scheduler), leave two cores
    // to the frame's thread and the GL driver, so the window keeps answering while they run.
    static readonly TaskScheduler Workers = new ConcurrentExclusiveSchedulerPair(TaskScheduler.Default,
        Math.Max(1, Environment.ProcessorCount - 2)).ConcurrentScheduler;

    readonly Func<Action<float>, T> _make;
    readonly Lock _gate = new();
    Task<T>? _task;
    volatile T? _result;
    float _progress;

    /// <summary>Creates a load that has not started; <paramref name="make"/> reports its share done (0 to 1).</summary>
    public BodyLoad(string name, Func<Action<float>, T> make)
    {
        Name = name;
        _make = make;
    }

    /// <summary>A name for logs and progress labels.</summary>
    public string Name { get; }

    /// <summary>Whether the result is there.</summary>
    public bool IsDone => _result != null;

    /// <summary>Whether the making has begun, here or on a worker.</summary>
    public bool IsStarted
    {
        get { lock (_gate) return _task != null; }
    }

    /// <summary>Share done, 0 to 1 (1 once done).</summary>
    public float Progress => _result != null ? 1f : Volatile.Read(ref _progress);

    /// <summary>The result when done, else null (never waits).</summary>
    public T? ResultOrNull => _result;

    /// <summary>Starts the making on a worker thread unless it has started already; returns at once, true when this call started it.</summary>
    public bool Start()
    {
        lock (_gate)
        {
            if (_task != null) return false;
            _task = Task.Factory.StartNew(Run, CancellationToken.None, TaskCreationOptions.DenyChildAttach, Workers);
            return true;
        }
    }

    /// <summary>The result: made here when nobody started it, else waited for. A failure of the maker is rethrown.</summary>
    public T Wait()
    {
        if (_result is { } done) return done;
        Task<T> task;
        bool here = false;
        lock (_gate)
        {
            if (_task == null)
            {
                _task = new Task<T>(Run);
                here = true;
            }
            task = _task;
        }
        if (here) task.RunSynchronously();
        return task.GetAwaiter().GetResult();
    }

    T Run()
    {
        var result = _make(p => Volatile.Write(ref _progress, Math.Clamp(p, 0f, 1f)));
        _result = result;
        return result;
    }

    /// <summary>Whether the making failed (then <see cref="Wait"/> rethrows the failure).</summary>
    public bool IsFaulted
    {
        get { lock (_gate) return _task?.IsFaulted ?? false; }
    }
}
