namespace Kelo.Avatar;

/// <summary>
/// Wraps an avatar definition for an object serializer. The system only measures the size of these bytes
/// beside the compressed text; nothing stores or sends them.
/// </summary>
public sealed class BinaryDefinition
{
    /// <summary>The wrapped definition, held by value.</summary>
    public AvatarDefinition adf;

    /// <summary>An empty wrapper (every field of the definition absent), as the serializer creates it.</summary>
    public BinaryDefinition() { }

    /// <summary>Copies the definition into the wrapper.</summary>
    public BinaryDefinition(AvatarDefinition Adf) => adf = Adf;

    /// <summary>The bytes of the wrapped definition as <paramref name="bf"/> writes them.</summary>
    public static byte[] ToBinary(IObjectSerializer bf, AvatarDefinition adf)
    {
        ArgumentNullException.ThrowIfNull(bf);
        if (bf is DefinitionSerializer) return DefinitionSerializer.ToBytes(new BinaryDefinition(adf));
        using var stream = new MemoryStream();
        bf.Serialize(stream, new BinaryDefinition(adf));
        return stream.ToArray();
    }

    /// <summary>
    /// The definition read back through <paramref name="bf"/>; bytes holding another object throw
    /// <see cref="InvalidCastException"/>, bytes holding a null object <see cref="NullReferenceException"/>.
    /// </summary>
    public static AvatarDefinition FromBinary(byte[] bin, IObjectSerializer bf)
    {
        ArgumentNullException.ThrowIfNull(bin);
        ArgumentNullException.ThrowIfNull(bf);
        object? root;
        if (bf is DefinitionSerializer) root = DefinitionSerializer.FromBytes(bin);
        else
        {
            using var stream = new MemoryStream(bin, writable: false);
            root = bf.Deserialize(stream);
        }
        return root switch
        {
            BinaryDefinition wrapper => wrapper.adf,
            null => throw new NullReferenceException("The bytes hold a null object, not a wrapped avatar definition."),
            var other => throw new InvalidCastException($"The bytes hold a {other.GetType().Name}, not a wrapped avatar definition."),
        };
    }
}
