namespace Kelo.Engine.Sequencing;

/// <summary>
/// The per-clip record a graph node carries. A graph gets its own instance per clip (see
/// <see cref="Clip.CreateBehaviour"/>), so fields set while playing (an "already applied" flag, say) start
/// over with every graph rebuild. All callbacks are optional.
/// </summary>
public abstract class ClipBehaviour
{
    /// <summary>A shallow copy for a new graph; override when the behaviour holds state that must not be shared.</summary>
    public virtual ClipBehaviour Clone() => (ClipBehaviour)MemberwiseClone();

    /// <summary>Called once when the graph that owns this instance is built, before any frame.</summary>
    public virtual void OnGraphStart(Director director) { }

    /// <summary>Called once when the graph that owns this instance is discarded (stop, rebuild, or director destroyed).</summary>
    public virtual void OnGraphStop(Director director) { }

    /// <summary>Called on the first evaluated frame in which the clip is active, and on resume while it is active.</summary>
    public virtual void OnBehaviourPlay(in ClipFrame frame) { }

    /// <summary>Called when an active clip stops being active, or when the director pauses or stops over it.</summary>
    public virtual void OnBehaviourPause(in ClipFrame frame) { }

    /// <summary>Called by the default mixer on every evaluated frame in which the clip is active, with the track binding.</summary>
    public virtual void ProcessFrame(in ClipFrame frame, object? binding) { }
}
