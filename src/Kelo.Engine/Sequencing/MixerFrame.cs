namespace Kelo.Engine.Sequencing;

/// <summary>One evaluated frame as a track's mixer sees it: the frame's delta time and every input's state.</summary>
public readonly struct MixerFrame
{
    readonly TrackNode _node;

    internal MixerFrame(TrackNode node, Director director, float deltaTime, bool isPlayback, bool isHeld = false)
    {
        _node = node;
        Director = director;
        DeltaTime = deltaTime;
        IsPlayback = isPlayback;
        IsHeld = isHeld;
    }

    /// <summary>The director evaluating the frame (its world tells play mode).</summary>
    public Director Director { get; }

    /// <summary>Whether the director's world is in play mode (false in a preview).</summary>
    public bool IsPlayMode => Director.World?.IsPlaying ?? false;

    /// <summary>Seconds since the previous evaluation: the world's frame time in playback, the jump when the time is set.</summary>
    public float DeltaTime { get; }

    /// <summary>True when the frame came from playback; false when from setting the time or an explicit evaluation.</summary>
    public bool IsPlayback { get; }

    /// <summary>
    /// True when a playing director holds at the end of its sequence: the last evaluation was at the same, final
    /// moment, so the clips' weights have not changed since. What a mixer wrote then still stands; a mixer asks for
    /// no avatar build unless its values still move.
    /// </summary>
    public bool IsHeld { get; }

    /// <summary>The track being mixed.</summary>
    public Track Track => _node.Track;

    /// <summary>Number of inputs, one per clip.</summary>
    public int InputCount => _node.InputCount;

    /// <summary>The weight of input i this frame, 0 to 1.</summary>
    public float GetInputWeight(int i) => _node.GetWeight(i);

    /// <summary>Whether the sequence time lies inside clip i this frame.</summary>
    public bool IsInputActive(int i) => _node.IsActive(i);

    /// <summary>The behaviour instance of input i in this graph.</summary>
    public ClipBehaviour GetInputBehaviour(int i) => _node.GetBehaviour(i);

    /// <summary>The behaviour of input i as a given kind (a cast; throws when it is of another kind).</summary>
    public T GetInputBehaviour<T>(int i) where T : ClipBehaviour => (T)_node.GetBehaviour(i);

    /// <summary>Seconds since clip i's start (negative before it).</summary>
    public float GetInputLocalTime(int i) => _node.GetLocalTime(i);

    /// <summary>The stored clip of input i.</summary>
    public Clip GetInputClip(int i) => _node.GetClip(i);

    /// <summary>The frame as input i sees it, for handing to its behaviour.</summary>
    public ClipFrame GetInputFrame(int i) =>
        new(Director, i, DeltaTime, _node.GetLocalTime(i), _node.GetClip(i).Duration, _node.GetWeight(i), IsPlayback);
}
