using Kelo.Engine.Core;

namespace Kelo.Customisation;

/// <summary>
/// Undo and redo over whole-avatar snapshots (the avatar's code): each step is the avatar as it stood after an
/// edit, so undoing a race switch brings back the DNA, wardrobe and colours of before, not just the race. A new
/// edit after an undo drops the steps that could have been redone. Past <see cref="Capacity"/> steps the oldest go.
/// </summary>
public sealed class AvatarEditHistory
{
    readonly List<string> _steps = new();
    int _current = -1;

    /// <summary>A history keeping up to <paramref name="capacity"/> snapshots (at least 2).</summary>
    public AvatarEditHistory(int capacity = 256)
    {
        if (capacity < 2) throw new EngineUsageException($"An edit history keeps at least 2 snapshots, not {capacity}.");
        Capacity = capacity;
    }

    /// <summary>The most snapshots kept, the starting one included.</summary>
    public int Capacity { get; }

    /// <summary>The snapshot of the avatar as it is now, or null before the first.</summary>
    public string? Current => _current >= 0 ? _steps[_current] : null;

    /// <summary>Whether there is an earlier snapshot to go back to.</summary>
    public bool CanUndo => _current > 0;

    /// <summary>Whether an undone snapshot can be brought back.</summary>
    public bool CanRedo => _current < _steps.Count - 1;

    /// <summary>Snapshots that can be undone.</summary>
    public int UndoCount => Math.Max(0, _current);

    /// <summary>
    /// Records the avatar as it is after an edit; returns false (nothing recorded) when it equals the current
    /// snapshot, as a rebuild that changed nothing does.
    /// </summary>
    public bool Record(string snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        if (_current >= 0 && _steps[_current] == snapshot) return false;
        _steps.RemoveRange(_current + 1, _steps.Count - _current - 1);
        _steps.Add(snapshot);
        if (_steps.Count > Capacity) _steps.RemoveAt(0);
        _current = _steps.Count - 1;
        return true;
    }

    /// <summary>
    /// Puts <paramref name="snapshot"/> in place of the current one without making a step: the avatar after an
    /// undo may write itself a little differently from the snapshot it was loaded from.
    /// </summary>
    public void ReplaceCurrent(string snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        if (_current < 0) Record(snapshot);
        else _steps[_current] = snapshot;
    }

    /// <summary>Steps back; returns the snapshot to load, or null when there is none.</summary>
    public string? Undo() => CanUndo ? _steps[--_current] : null;

    /// <summary>Steps forward again; returns the snapshot to load, or null when there is none.</summary>
    public string? Redo() => CanRedo ? _steps[++_current] : null;
}
