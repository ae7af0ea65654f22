namespace Kelo.Engine.Sequencing;

/// <summary>Where a director is in its play cycle.</summary>
public enum DirectorState
{
    /// <summary>Not playing; no graph unless the time was set.</summary>
    Stopped,
    /// <summary>Advancing and evaluating every frame.</summary>
    Playing,
    /// <summary>Holding its time and graph; evaluates only when the time is set.</summary>
    Paused,
}

/// <summary>What a playing director does on reaching the end of its sequence.</summary>
public enum DirectorWrapMode
{
    /// <summary>Stays at the end, still playing, evaluating the last moment every frame as a held frame.</summary>
    Hold,
    /// <summary>Goes back to the start with the same graph (nothing per-graph starts over).</summary>
    Loop,
    /// <summary>Evaluates the end once, then stops.</summary>
    None,
}
