using System.Text.Json.Serialization;
using Kelo.Engine.Core;
using Kelo.Engine.Math;

namespace Kelo.Engine.Sequencing;

/// <summary>
/// One row of a sequence: its clips, and what it binds to. The binding itself is not stored here (stored data
/// cannot hold a scene reference); a director keeps the table from track to bound object. A track kind with
/// its own blending derives from this class and returns a mixer from <see cref="CreateMixer"/>; a plain
/// track gets a <see cref="DefaultMixer"/>, which hands the binding to every active clip behaviour.
/// </summary>
public class Track
{
    /// <summary>Name shown on the track's row.</summary>
    public string Name { get; set; } = "";

    /// <summary>The clips, in input order: input i of the track's mixer is clip i.</summary>
    public List<Clip> Clips { get; set; } = new();

    /// <summary>Colour of the track's row in a timeline view.</summary>
    [JsonIgnore]
    public virtual ColorF DisplayColor => new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>The clip kind this track takes; clips of other kinds are refused by <see cref="AddClip{T}"/> and skipped by a graph.</summary>
    [JsonIgnore]
    public virtual Type AcceptedClipType => typeof(Clip);

    /// <summary>The kind of object the track expects as its binding, or null for any; shown, not enforced.</summary>
    [JsonIgnore]
    public virtual Type? BindingType => null;

    /// <summary>Whether a clip is of the kind this track takes.</summary>
    public bool Accepts(Clip clip) => AcceptedClipType.IsInstanceOfType(clip);

    /// <summary>Appends a clip; a clip of a kind the track does not take throws.</summary>
    public T AddClip<T>(T clip) where T : Clip
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!Accepts(clip))
            throw new EngineUsageException($"Track '{Name}' ({GetType().Name}) takes {AcceptedClipType.Name} clips, not {clip.GetType().Name}.");
        Clips.Add(clip);
        return clip;
    }

    /// <summary>The mixer for one graph with that many inputs, or null for the default mixer.</summary>
    public virtual TrackMixer? CreateMixer(int inputCount) => null;

    /// <summary>Where the last clip ends, 0 without clips.</summary>
    [JsonIgnore]
    public float ContentEnd
    {
        get
        {
            float end = 0f;
            foreach (var c in Clips)
                if (c != null && c.End > end) end = c.End;
            return end;
        }
    }
}
