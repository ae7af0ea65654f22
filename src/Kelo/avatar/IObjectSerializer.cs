namespace Kelo.Avatar;

/// <summary>An object serializer: one object graph into a byte stream, and one back.</summary>
public interface IObjectSerializer
{
    /// <summary>Writes <paramref name="graph"/> into <paramref name="stream"/> at its current position.</summary>
    void Serialize(Stream stream, object graph);

    /// <summary>Reads one object from <paramref name="stream"/> at its current position; null when the bytes hold a null object.</summary>
    object? Deserialize(Stream stream);
}
