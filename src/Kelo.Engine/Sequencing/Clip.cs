using System.Text.Json.Serialization;
using Kelo.Engine.Tweens;

namespace Kelo.Engine.Sequencing;

/// <summary>
/// A stretch of time on a track carrying one clip behaviour. The clip is stored data; each time a director
/// builds its graph it asks the clip for a fresh behaviour (<see cref="CreateBehaviour"/>), so per-graph
/// state of a behaviour never outlives that graph. Clip kinds derive from this class and are registered with
/// <see cref="SequenceTypes"/> to round-trip through JSON.
/// </summary>
public abstract class Clip
{
    /// <summary>Name shown on the clip in a timeline view.</summary>
    public string DisplayName { get; set; } = "";

    /// <summary>Sequence time where the clip begins, in seconds.</summary>
    public float Start { get; set; }

    /// <summary>Length of the clip in seconds.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Seconds over which the weight rises from 0 to 1 at the start (blending clips only; an overlap with an earlier blending clip takes its place).</summary>
    public float EaseInDuration { get; set; }

    /// <summary>Seconds over which the weight falls from 1 to 0 at the end (blending clips only; an overlap with a later blending clip takes its place).</summary>
    public float EaseOutDuration { get; set; }

    /// <summary>Shape of the ease-in ramp.</summary>
    public EaseType EaseInCurve { get; set; } = EaseType.Linear;

    /// <summary>Shape of the ease-out ramp.</summary>
    public EaseType EaseOutCurve { get; set; } = EaseType.Linear;

    /// <summary>Sequence time where the clip ends (exclusive).</summary>
    [JsonIgnore]
    public float End => Start + Duration;

    /// <summary>What the clip kind can do; <see cref="ClipCapabilities.Blending"/> makes it cross-fade and ease.</summary>
    [JsonIgnore]
    public virtual ClipCapabilities Capabilities => ClipCapabilities.None;

    /// <summary>True when the clip kind declares blending.</summary>
    [JsonIgnore]
    public bool SupportsBlending => (Capabilities & ClipCapabilities.Blending) != 0;

    /// <summary>A new behaviour for one graph, typically a copy of a template the clip holds.</summary>
    public abstract ClipBehaviour CreateBehaviour();

    /// <summary>Whether the sequence time falls inside the clip: start included, end excluded.</summary>
    public bool Contains(float time) => time >= Start && time < End;
}

/// <summary>
/// A clip that holds one behaviour as its template and gives every graph a copy of it
/// (<see cref="ClipBehaviour.Clone"/>).
/// </summary>
public class TemplateClip<T> : Clip where T : ClipBehaviour, new()
{
    /// <summary>The stored behaviour the graphs copy; created with its defaults.</summary>
    public T Template { get; set; } = new();

    /// <inheritdoc />
    public override ClipBehaviour CreateBehaviour() => Template.Clone();
}
