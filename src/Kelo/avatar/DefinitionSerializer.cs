using System.Buffers;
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
    /// <summary>
    /// The most a stream may hold for one read. A stream is read whole before any of it is decoded, so this,
    /// not a forged count in the bytes, bounds what a read can set aside; a full avatar is under 2 KiB.
    /// </summary>
    public const int MaxStreamBytes = 16 << 20;

    /// <summary>Writes a definition record or wrapper; any other object throws <see cref="SerializedRecordException"/>.</summary>
    public void Serialize(Stream stream, object graph)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(graph);
        var writer = new RecordWriter();
        try
        {
            Write(ref writer, graph);
            stream.Write(writer.Written);
        }
        finally
        {
            writer.Dispose();
        }
    }

    /// <summary>The bytes <see cref="Serialize"/> writes, as an array of exactly their length.</summary>
    internal static byte[] ToBytes(object graph)
    {
        ArgumentNullException.ThrowIfNull(graph);
        var writer = new RecordWriter();
        try
        {
            Write(ref writer, graph);
            return writer.Written.ToArray();
        }
        finally
        {
            writer.Dispose();
        }
    }

    static void Write(ref RecordWriter writer, object graph)
    {
        try
        {
            writer.WriteRoot(graph);
        }
        catch (EncoderFallbackException e)
        {
            throw new SerializedRecordException("A name in the avatar definition is not valid text (a lone surrogate).", e);
        }
    }

    /// <summary>
    /// Reads one definition record or wrapper (boxed), or null, from the stream's position to its end; refused
    /// bytes throw <see cref="SerializedRecordException"/>, as does a stream longer than <see cref="MaxStreamBytes"/>.
    /// </summary>
    public object? Deserialize(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (stream is MemoryStream memory && memory.TryGetBuffer(out var buffer))
        {
            int start = (int)memory.Position;
            var root = FromBytes(buffer.AsSpan(Math.Min(start, buffer.Count)));
            memory.Position = memory.Length;
            return root;
        }
        byte[] rented = ArrayPool<byte>.Shared.Rent(4096);
        try
        {
            int length = 0;
            while (true)
            {
                if (length == rented.Length)
                {
                    if (length >= MaxStreamBytes) throw new SerializedRecordException($"Cannot read avatar records: the stream holds more than {MaxStreamBytes} bytes.");
                    var bigger = ArrayPool<byte>.Shared.Rent(Math.Min(length * 2 + 1, MaxStreamBytes + 1));
                    rented.AsSpan(0, length).CopyTo(bigger);
                    ArrayPool<byte>.Shared.Return(rented);
                    rented = bigger;
                }
                int n = stream.Read(rented, length, Math.Min(rented.Length, MaxStreamBytes + 1) - length);
                if (n == 0) break;
                length += n;
                if (length > MaxStreamBytes) throw new SerializedRecordException($"Cannot read avatar records: the stream holds more than {MaxStreamBytes} bytes.");
            }
            return FromBytes(rented.AsSpan(0, length));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    /// <summary>What <see cref="Deserialize"/> reads, from bytes already in memory.</summary>
    internal static object? FromBytes(ReadOnlySpan<byte> bytes)
    {
        var reader = new RecordReader(bytes);
        try
        {
            return reader.ReadRoot();
        }
        catch (DecoderFallbackException e)
        {
            throw new SerializedRecordException("Cannot read avatar records: a name is not valid UTF-8.", e);
        }
    }
}
