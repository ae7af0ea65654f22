using System.Text;

namespace Kelo.Avatar;

/// <summary>
/// The object serializer for avatar definitions and their <see cref="BinaryDefinition"/> wrapper. Its bytes
/// name every type and field they hold, like a general object serializer's, but reading only ever creates
/// the definition records: bytes that name any other type, or are truncated or malformed, throw
/// <see cref="SerializedRecordException"/>. A general serializer that creates whatever type the bytes
/// name would let crafted bytes run code; this one cannot.
/// </summary>
public sealed class DefinitionSerializer : IObjectSerializer
{
    /// <summary>Writes a definition record or wrapper; any other object throws <see cref="SerializedRecordException"/>.</summary>
    public void Serialize(Stream stream, object graph)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(graph);
        using var writer = new RecordWriter(stream);
        try
        {
            writer.WriteRoot(graph);
        }
        catch (EncoderFallbackException e)
        {
            throw new SerializedRecordException("A name in the avatar definition is not valid text (a lone surrogate).", e);
        }
    }

    /// <summary>Reads one definition record or wrapper (boxed), or null; refused bytes throw <see cref="SerializedRecordException"/>.</summary>
    public object? Deserialize(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        using var reader = new RecordReader(stream);
        try
        {
            return reader.ReadRoot();
        }
        catch (EndOfStreamException e)
        {
            throw new SerializedRecordException("Cannot read avatar records: the bytes end too soon.", e);
        }
        catch (FormatException e)
        {
            throw new SerializedRecordException("Cannot read avatar records: a malformed length.", e);
        }
        catch (DecoderFallbackException e)
        {
            throw new SerializedRecordException("Cannot read avatar records: a name is not valid UTF-8.", e);
        }
    }
}
