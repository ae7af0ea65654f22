using System.Collections;
using Kelo.Engine.Core;

namespace Kelo.Engine.Scene;

/// <summary>Yield this from a routine to wait a number of seconds of frame time.</summary>
public sealed class WaitSeconds
{
    /// <summary>Creates a wait of <paramref name="seconds"/>.</summary>
    public WaitSeconds(float seconds) => Seconds = seconds;

    /// <summary>How long to wait.</summary>
    public float Seconds { get; }
}

/// <summary>Yield this from a routine to wait until a condition holds (checked once per frame).</summary>
public sealed class WaitUntil
{
    /// <summary>Creates a wait on a condition.</summary>
    public WaitUntil(Func<bool> condition) => Condition = condition;

    /// <summary>The condition.</summary>
    public Func<bool> Condition { get; }
}

/// <summary>
/// A routine that runs across frames: an iterator whose yields say what to wait for. Yielding null waits one
/// frame; <see cref="WaitSeconds"/> waits frame time; <see cref="WaitUntil"/> waits for a condition; another
/// iterator runs nested to its end; another <see cref="Routine"/> is waited for.
/// </summary>
public sealed class Routine
{
    readonly Stack<IEnumerator> _stack = new();
    float _waitUntilTime = float.NegativeInfinity;
    Func<bool>? _waitCondition;
    Routine? _waitRoutine;

    internal Routine(Behaviour owner, IEnumerator steps)
    {
        Owner = owner;
        _stack.Push(steps);
    }

    /// <summary>A frame whose routine stage must skip this routine: the one it was started in, if that stage is still ahead.</summary>
    internal int SkipFrame = -1;

    /// <summary>The behaviour that started the routine.</summary>
    public Behaviour Owner { get; }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Stops the routine; it never runs again.</summary>
    public void Stop()
    {
        IsDone = true;
        _stack.Clear();
    }

    /// <summary>Runs the routine up to its next wait, unless it is still waiting. Returns false once done.</summary>
    internal bool Step(float now)
    {
        if (IsDone) return false;
        if (now < _waitUntilTime) return true;
        if (_waitCondition != null && !_waitCondition()) return true;
        if (_waitRoutine != null && !_waitRoutine.IsDone) return true;
        _waitCondition = null;
        _waitRoutine = null;
        _waitUntilTime = float.NegativeInfinity;

        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            if (!top.MoveNext())
            {
                _stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return true;
                case WaitSeconds w:
                    _waitUntilTime = now + w.Seconds;
                    return true;
                case WaitUntil u:
                    if (u.Condition()) continue;
                    _waitCondition = u.Condition;
                    return true;
                case Routine r:
                    if (r.IsDone) continue;
                    _waitRoutine = r;
                    return true;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                default:
                    // Any other value waits one frame, as null does.
                    return true;
            }
        }
        IsDone = true;
        return false;
    }
}

/// <summary>The world's routines, stepped once per frame after the updates.</summary>
public sealed class RoutineRunner
{
    readonly List<Routine> _routines = new();
    readonly List<Routine> _snapshot = new();
    readonly World _world;

    internal RoutineRunner(World world) => _world = world;

    /// <summary>How many routines are running.</summary>
    public int Count => _routines.Count;

    internal Routine Start(Behaviour owner, IEnumerator steps)
    {
        if (owner.IsDestroyed) throw new ObjectDestroyedException(owner.ToString());
        var r = new Routine(owner, steps);
        // Started inside a frame, the first step runs now, so that frame's routine stage must not run a second:
        // a yield of null waits one whole frame. (Started after the stage, the skip is simply never met.)
        if (_world.InFrame) r.SkipFrame = _world.Time.FrameCount;
        _routines.Add(r);
        RunGuarded(r);
        return r;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.Stop();
    }

    internal void StopAllOf(SceneObject obj)
    {
        foreach (var r in _routines)
            if (r.Owner.SceneObject == obj) r.Stop();
    }

    internal void StepAll()
    {
        _snapshot.Clear();
        _snapshot.AddRange(_routines);
        foreach (var r in _snapshot)
        {
            if (r.IsDone || r.SkipFrame == _world.Time.FrameCount) continue;
            if (r.Owner.IsDestroyed || !r.Owner.SceneObject.ActiveInHierarchy) { r.Stop(); continue; }
            RunGuarded(r);
        }
        _routines.RemoveAll(r => r.IsDone);
    }

    void RunGuarded(Routine r)
    {
        try
        {
            r.Step(_world.Time.Time);
        }
        catch (Exception ex)
        {
            r.Stop();
            World.LogCallbackError(r.Owner, "routine", ex);
        }
    }
}
