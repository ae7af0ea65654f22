using System.Text;

namespace Kelo.Avatar;

/// <summary>
/// Writes the definition records as self-describing bytes: every value starts with a tag; a type is named
/// (with its field names) the first time it appears and referred to by number afterwards.
/// </summary>
internal sealed class RecordWriter : IDisposable
{
    internal static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    internal static ReadOnlySpan<byte> Magic => "KREC"u8;
    internal const byte Version = 1;

    readonly BinaryWriter _out;
    readonly int[] _typeIds = [-1, -1, -1, -1, -1, -1];
    int _typesDefined;

    public RecordWriter(Stream stream) => _out = new BinaryWriter(stream, StrictUtf8, leaveOpen: true);

    public void WriteRoot(object graph)
    {
        _out.Write(Magic);
        _out.Write(Version);
        switch (graph)
        {
            case BinaryDefinition wrapper: Write(wrapper); break;
            case AvatarDefinition definition: Write(definition); break;
            case SharedColorDef color: Write(color); break;
            case ColorDef channel: Write(channel); break;
            case DnaDef entry: Write(entry); break;
            default:
                throw new SerializedRecordException(
                    $"The definition serializer writes only avatar definitions and their wrapper, not {graph.GetType().FullName}.");
        }
        _out.Flush();
    }

    void Write(BinaryDefinition wrapper)
    {
        BeginRecord(RecordSchema.Wrapper);
        Write(wrapper.adf);
    }

    void Write(in AvatarDefinition definition)
    {
        BeginRecord(RecordSchema.Definition);
        WriteText(definition.RaceName);
        if (BeginArray(definition.Wardrobe, RecordSchema.Text) is { } wardrobe)
            foreach (var recipe in wardrobe) WriteText(recipe);
        if (BeginArray(definition.Colors, RecordSchema.SharedColor) is { } colors)
            foreach (var color in colors) Write(color);
        if (BeginArray(definition.Dna, RecordSchema.DnaEntry) is { } dna)
            foreach (var entry in dna) Write(entry);
    }

    void Write(in SharedColorDef color)
    {
        BeginRecord(RecordSchema.SharedColor);
        WriteText(color.name);
        WriteInt32(color.count);
        if (BeginArray(color.channels, RecordSchema.Channel) is { } channels)
            foreach (var channel in channels) Write(channel);
    }

    void Write(in ColorDef channel)
    {
        BeginRecord(RecordSchema.Channel);
        WriteInt32(channel.chan);
        WriteUInt32(channel.mCol);
        WriteUInt32(channel.aCol);
    }

    void Write(in DnaDef entry)
    {
        BeginRecord(RecordSchema.DnaEntry);
        WriteText(entry.Name);
        WriteInt32(entry.val);
    }

    void BeginRecord(RecordSchema schema)
    {
        _out.Write((byte)ValueTag.Record);
        WriteTypeReference(schema);
    }

    /// <summary>Writes the array header (or a null tag) and hands back the array to write its elements.</summary>
    T[]? BeginArray<T>(T[]? items, RecordSchema elementSchema)
    {
        if (items is null)
        {
            _out.Write((byte)ValueTag.Null);
            return null;
        }
        _out.Write((byte)ValueTag.Array);
        WriteTypeReference(elementSchema);
        _out.Write7BitEncodedInt(items.Length);
        return items;
    }

    void WriteTypeReference(RecordSchema schema)
    {
        int id = _typeIds[schema.Index];
        if (id >= 0)
        {
            _out.Write7BitEncodedInt(id);
            return;
        }
        id = _typesDefined++;
        _typeIds[schema.Index] = id;
        _out.Write7BitEncodedInt(id);
        _out.Write(schema.TypeName);
        _out.Write7BitEncodedInt(schema.Fields.Length);
        foreach (var field in schema.Fields) _out.Write(field);
    }

    void WriteText(string? text)
    {
        if (text is null)
        {
            _out.Write((byte)ValueTag.Null);
            return;
        }
        _out.Write((byte)ValueTag.Text);
        _out.Write(text);
    }

    void WriteInt32(int value)
    {
        _out.Write((byte)ValueTag.Int32);
        _out.Write(value);
    }

    void WriteUInt32(uint value)
    {
        _out.Write((byte)ValueTag.UInt32);
        _out.Write(value);
    }

    public void Dispose() => _out.Dispose();
}
