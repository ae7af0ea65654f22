namespace Kelo.Engine.Core;

/// <summary>The world's clock: frame delta, the fixed physics step, the time so far and the frame count.</summary>
public sealed class FrameTime
{
    /// <summary>Seconds of the current frame (inside a physics step: the fixed step).</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Seconds of the current frame even inside a physics step.</summary>
    public float FrameDeltaTime { get; internal set; }

    /// <summary>The fixed physics step, 1/50 s by default.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>At most this much frame time is fed to physics in one frame, so a stall never spirals.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Seconds since the world started, advanced once per frame.</summary>
    public float Time { get; internal set; }

    /// <summary>Frames completed before this one; 0 during the first frame.</summary>
    public int FrameCount { get; internal set; }

    /// <summary>True while the physics steps of a frame run.</summary>
    public bool InPhysicsStep { get; internal set; }
}
