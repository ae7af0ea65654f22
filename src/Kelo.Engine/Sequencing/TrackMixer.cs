namespace Kelo.Engine.Sequencing;

/// <summary>
/// The per-track record of a graph: called once per evaluated frame with every input's weight, behaviour and
/// local time, and the track's binding. A new mixer is made for every graph, so its fields are per-graph state.
/// </summary>
public abstract class TrackMixer
{
    /// <summary>Called once when the graph is built, before the clip behaviours' own graph start.</summary>
    public virtual void OnGraphStart(Director director, Track track) { }

    /// <summary>Called once when the graph is discarded.</summary>
    public virtual void OnGraphStop(Director director) { }

    /// <summary>Blends the inputs of one evaluated frame into the binding.</summary>
    public abstract void ProcessFrame(MixerFrame frame, object? binding);
}

/// <summary>The mixer of tracks that have none of their own: every active clip behaviour processes the frame itself, in input order.</summary>
public sealed class DefaultMixer : TrackMixer
{
    /// <inheritdoc />
    public override void ProcessFrame(MixerFrame frame, object? binding)
    {
        for (int i = 0; i < frame.InputCount; i++)
        {
            if (!frame.IsInputActive(i)) continue;
            var clipFrame = frame.GetInputFrame(i);
            frame.GetInputBehaviour(i).ProcessFrame(in clipFrame, binding);
        }
    }
}
