namespace Kelo.Engine.Sequencing;

/// <summary>One evaluated frame as one clip input sees it.</summary>
public readonly struct ClipFrame
{
    /// <summary>Builds the view of one input in one frame.</summary>
    public ClipFrame(Director director, int inputIndex, float deltaTime, float localTime, float clipDuration, float weight, bool isPlayback)
    {
        Director = director;
        InputIndex = inputIndex;
        DeltaTime = deltaTime;
        LocalTime = localTime;
        ClipDuration = clipDuration;
        Weight = weight;
        IsPlayback = isPlayback;
    }

    /// <summary>The director evaluating the frame (its world tells play mode).</summary>
    public Director Director { get; }

    /// <summary>Whether the director's world is in play mode (false in a preview).</summary>
    public bool IsPlayMode => Director.World?.IsPlaying ?? false;

    /// <summary>Index of the clip among its track's inputs.</summary>
    public int InputIndex { get; }

    /// <summary>Seconds of sequence time since the previous evaluation (0 for a re-evaluation in place).</summary>
    public float DeltaTime { get; }

    /// <summary>Seconds since the clip's start.</summary>
    public float LocalTime { get; }

    /// <summary>Length of the clip in seconds.</summary>
    public float ClipDuration { get; }

    /// <summary>The input's weight this frame, 0 to 1.</summary>
    public float Weight { get; }

    /// <summary>True when the frame came from playback; false when from setting the time or an explicit evaluation.</summary>
    public bool IsPlayback { get; }
}
