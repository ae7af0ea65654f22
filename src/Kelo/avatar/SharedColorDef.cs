namespace Kelo.Avatar;

/// <summary>A shared colour that differs from its defaults: its name, its channel count and the recorded channels.</summary>
public struct SharedColorDef : IEquatable<SharedColorDef>
{
    /// <summary>Name of the shared colour ("Skin", "Hair", ...).</summary>
    public string? name;
    /// <summary>Total number of channels of the shared colour, recorded or not.</summary>
    public int count;
    /// <summary>The recorded (non-default) channels; the constructor sets an empty array.</summary>
    public ColorDef[]? channels;

    /// <summary>Sets the name and channel count, with no recorded channels.</summary>
    public SharedColorDef(string Name, int ChannelCount)
    {
        name = Name;
        count = ChannelCount;
        channels = [];
    }

    /// <summary>Replaces the recorded channels.</summary>
    public void SetChannels(ColorDef[] Channels) => channels = Channels;

    /// <summary>Field-by-field equality, comparing channel records in order; an absent array differs from an empty one.</summary>
    public readonly bool Equals(SharedColorDef other) =>
        name == other.name && count == other.count && RecordEquality.SameArray(channels, other.channels);
    /// <summary>Field-by-field equality.</summary>
    public override readonly bool Equals(object? obj) => obj is SharedColorDef other && Equals(other);
    /// <summary>Hash of name, count and channel records.</summary>
    public override readonly int GetHashCode() => HashCode.Combine(name, count, RecordEquality.ArrayHash(channels));
    /// <summary>Field-by-field equality.</summary>
    public static bool operator ==(SharedColorDef a, SharedColorDef b) => a.Equals(b);
    /// <summary>Field-by-field inequality.</summary>
    public static bool operator !=(SharedColorDef a, SharedColorDef b) => !a.Equals(b);
    /// <summary>Name, count and channels, for test output and logs.</summary>
    public override readonly string ToString() =>
        $"{name ?? "<null>"},{count}=[{(channels is null ? "<null>" : string.Join(";", channels))}]";
}
