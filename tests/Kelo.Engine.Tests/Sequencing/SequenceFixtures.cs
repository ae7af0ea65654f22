using Kelo.Engine.Math;
using Kelo.Engine.Scene;
using Kelo.Engine.Sequencing;

namespace Kelo.Engine.Tests.Sequencing;

/// <summary>A clip behaviour that records what the sequencer tells it.</summary>
public sealed class RecordingBehaviour : ClipBehaviour
{
    public string Label = "";
    public float Amount;
    public bool AppliedThisGraph;       // per-graph state, like an "already applied" flag
    public int Applications;            // how often the once-per-graph change went through
    public int GraphStarts, GraphStops, Plays, Pauses;
    public readonly List<(float LocalTime, float Weight, float Delta, object? Binding)> Frames = new();

    public override void OnGraphStart(Director director) => GraphStarts++;
    public override void OnGraphStop(Director director) => GraphStops++;
    public override void OnBehaviourPlay(in ClipFrame frame) => Plays++;
    public override void OnBehaviourPause(in ClipFrame frame) => Pauses++;

    public override void ProcessFrame(in ClipFrame frame, object? binding)
    {
        Frames.Add((frame.LocalTime, frame.Weight, frame.DeltaTime, binding));
        if (AppliedThisGraph) return;
        AppliedThisGraph = true;
        Applications++;
    }
}

/// <summary>A discrete clip: no blending.</summary>
public sealed class StepClip : TemplateClip<RecordingBehaviour> { }

/// <summary>A clip kind that cross-fades.</summary>
public sealed class FadeClip : TemplateClip<RecordingBehaviour>
{
    public override ClipCapabilities Capabilities => ClipCapabilities.Blending;
}

/// <summary>Records every mixer call: delta, and the weights of all inputs.</summary>
public sealed class RecordingMixer : TrackMixer
{
    public readonly List<(float Delta, float[] Weights, object? Binding, bool Held)> Calls = new();
    public bool Throw;
    public bool Record = true;
    public int Count;

    public override void ProcessFrame(MixerFrame frame, object? binding)
    {
        Count++;
        if (Throw) throw new InvalidOperationException("mixer broke");
        if (!Record) return;
        var w = new float[frame.InputCount];
        for (int i = 0; i < w.Length; i++) w[i] = frame.GetInputWeight(i);
        Calls.Add((frame.DeltaTime, w, binding, frame.IsHeld));
    }
}

/// <summary>A track with its own mixer and a stored setting; takes only fade clips.</summary>
public sealed class MixTrack : Track
{
    public float timeStep = 0.2f;
    public readonly List<RecordingMixer> Mixers = new();

    public override ColorF DisplayColor => new(0.2f, 0.4f, 0.2f, 1f);
    public override Type AcceptedClipType => typeof(FadeClip);

    public override TrackMixer? CreateMixer(int inputCount)
    {
        var m = new RecordingMixer();
        Mixers.Add(m);
        return m;
    }
}

static class SequenceFixture
{
    public static (World World, Director Director) DirectorFor(Sequence sequence)
    {
        var world = new World();
        var director = world.CreateObject("Director").AddComponent<Director>();
        director.Sequence = sequence;
        world.Step(1 / 60f); // start behaviours
        return (world, director);
    }

    public static RecordingBehaviour Behaviour(Director director, int track, int input) =>
        (RecordingBehaviour)director.Nodes[track].GetBehaviour(input);
}
