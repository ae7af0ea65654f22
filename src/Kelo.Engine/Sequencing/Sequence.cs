using System.Text.Json.Serialization;

namespace Kelo.Engine.Sequencing;

/// <summary>A cut-scene as stored data: its tracks and its length. Round-trips through <see cref="SequenceJson"/>.</summary>
public sealed class Sequence
{
    /// <summary>Name of the sequence.</summary>
    public string Name { get; set; } = "";

    /// <summary>Length in seconds; 0 or less means "up to where the last clip ends".</summary>
    public float Duration { get; set; }

    /// <summary>The tracks, evaluated in this order every frame.</summary>
    public List<Track> Tracks { get; set; } = new();

    /// <summary>Appends a track and returns it.</summary>
    public T AddTrack<T>(T track) where T : Track
    {
        ArgumentNullException.ThrowIfNull(track);
        Tracks.Add(track);
        return track;
    }

    /// <summary>Where the last clip of any track ends.</summary>
    [JsonIgnore]
    public float ContentEnd
    {
        get
        {
            float end = 0f;
            foreach (var t in Tracks)
                if (t != null && t.ContentEnd > end) end = t.ContentEnd;
            return end;
        }
    }

    /// <summary>The length a director plays: <see cref="Duration"/> when set, else <see cref="ContentEnd"/>.</summary>
    [JsonIgnore]
    public float EffectiveDuration => Duration > 0f ? Duration : ContentEnd;
}
