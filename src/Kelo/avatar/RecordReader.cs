namespace Kelo.Avatar;

/// <summary>
/// Reads what <see cref="RecordWriter"/> writes. Every type named in the bytes is looked up in the
/// <see cref="RecordSchema"/> allow-list and must be the type the field expects; nothing is ever created from
/// a name in the bytes. Lengths are checked against the bytes left, so a forged count cannot make it allocate
/// more than the input could hold; where the stream cannot tell what is left, arrays and texts grow as their
/// elements arrive instead of being made at the declared size. Bytes after the top-level value are refused.
/// </summary>
internal sealed class RecordReader : IDisposable
{
    /// <summary>Cap on a single length when the stream cannot tell how much is left.</summary>
    const int MaxUnboundedLength = 1 << 24;
    /// <summary>What is set aside at once for an array or a text whose length the stream cannot vouch for.</summary>
    const int UnvouchedChunk = 256;

    readonly Stream _stream;
    readonly BinaryReader _in;
    readonly List<(RecordSchema Schema, int[] FieldMap)> _types = new();

    public RecordReader(Stream stream)
    {
        _stream = stream;
        _in = new BinaryReader(stream, RecordWriter.StrictUtf8, leaveOpen: true);
    }

    public object? ReadRoot()
    {
        var root = ReadTopValue();
        if (_stream.ReadByte() >= 0) throw Bad("bytes follow the top-level value");
        return root;
    }

    object? ReadTopValue()
    {
        Span<byte> magic = stackalloc byte[4];
        _in.BaseStream.ReadExactly(magic);
        if (!magic.SequenceEqual(RecordWriter.Magic)) throw Bad("these bytes are not serialised avatar records");
        byte version = _in.ReadByte();
        if (version != RecordWriter.Version) throw Bad($"unknown format version {version}");

        var tag = ReadTag();
        if (tag == ValueTag.Null) return null;
        if (tag != ValueTag.Record) throw Bad($"the top value is a {tag}, not a record");
        var (schema, fields) = ReadTypeReference();
        if (schema == RecordSchema.Wrapper) return ReadWrapperFields(fields);
        if (schema == RecordSchema.Definition) return ReadDefinitionFields(fields);
        if (schema == RecordSchema.SharedColor) return ReadSharedColorFields(fields);
        if (schema == RecordSchema.Channel) return ReadChannelFields(fields);
        if (schema == RecordSchema.DnaEntry) return ReadDnaFields(fields);
        throw Bad($"{schema.TypeName} cannot stand as the top value");
    }

    BinaryDefinition ReadWrapperFields(int[] fields)
    {
        // The wrapper has one field, so a listed field can only be "adf".
        var wrapper = new BinaryDefinition();
        if (fields.Length == 1) wrapper.adf = ReadDefinition();
        return wrapper;
    }

    AvatarDefinition ReadDefinition() => ReadDefinitionFields(ExpectRecord(RecordSchema.Definition));

    AvatarDefinition ReadDefinitionFields(int[] fields)
    {
        var definition = new AvatarDefinition();
        foreach (int field in fields)
        {
            switch (field)
            {
                case 0: definition.RaceName = ReadText(); break;
                case 1: definition.Wardrobe = ReadArray(RecordSchema.Text, ReadText); break;
                case 2: definition.Colors = ReadArray(RecordSchema.SharedColor, () => ReadSharedColorFields(ExpectRecord(RecordSchema.SharedColor))); break;
                default: definition.Dna = ReadArray(RecordSchema.DnaEntry, () => ReadDnaFields(ExpectRecord(RecordSchema.DnaEntry))); break;
            }
        }
        return definition;
    }

    SharedColorDef ReadSharedColorFields(int[] fields)
    {
        var color = new SharedColorDef();
        foreach (int field in fields)
        {
            switch (field)
            {
                case 0: color.name = ReadText(); break;
                case 1: color.count = ReadInt32(); break;
                default: color.channels = ReadArray(RecordSchema.Channel, () => ReadChannelFields(ExpectRecord(RecordSchema.Channel))); break;
            }
        }
        return color;
    }

    ColorDef ReadChannelFields(int[] fields)
    {
        var channel = new ColorDef();
        foreach (int field in fields)
        {
            switch (field)
            {
                case 0: channel.chan = ReadInt32(); break;
                case 1: channel.mCol = ReadUInt32(); break;
                default: channel.aCol = ReadUInt32(); break;
            }
        }
        return channel;
    }

    DnaDef ReadDnaFields(int[] fields)
    {
        var entry = new DnaDef();
        foreach (int field in fields)
        {
            if (field == 0) entry.Name = ReadText();
            else entry.val = ReadInt32();
        }
        return entry;
    }

    /// <summary>A record value of exactly this type (records held by value are never null).</summary>
    int[] ExpectRecord(RecordSchema expected)
    {
        var tag = ReadTag();
        if (tag != ValueTag.Record) throw Bad($"expected a {expected.TypeName} record, found a {tag} value");
        var (schema, fields) = ReadTypeReference();
        if (schema != expected) throw Bad($"expected a {expected.TypeName} record, found {schema.TypeName}");
        return fields;
    }

    T[]? ReadArray<T>(RecordSchema elementSchema, Func<T> readElement)
    {
        var tag = ReadTag();
        if (tag == ValueTag.Null) return null;
        if (tag != ValueTag.Array) throw Bad($"expected an array of {elementSchema.TypeName}, found a {tag} value");
        var (schema, _) = ReadTypeReference();
        if (schema != elementSchema) throw Bad($"expected an array of {elementSchema.TypeName}, found one of {schema.TypeName}");
        // Every element takes at least one byte (its tag), so a seekable stream vouches for the count.
        int count = ReadLength();
        if (_stream.CanSeek)
        {
            var items = new T[count];
            for (int i = 0; i < items.Length; i++) items[i] = readElement();
            return items;
        }
        var grown = new List<T>(Math.Min(count, UnvouchedChunk));
        for (int i = 0; i < count; i++) grown.Add(readElement());
        return grown.ToArray();
    }

    /// <summary>A type number, with the type's name and field names when it is new; resolved through the allow-list.</summary>
    (RecordSchema Schema, int[] FieldMap) ReadTypeReference()
    {
        int id = _in.Read7BitEncodedInt();
        if (id >= 0 && id < _types.Count) return _types[id];
        if (id != _types.Count) throw Bad($"type number {id} was never defined");

        string typeName = ReadRawText();
        var schema = RecordSchema.Find(typeName) ?? throw Bad($"type {typeName} is not one the avatar records are made of");
        int fieldCount = ReadLength();
        if (fieldCount > schema.Fields.Length) throw Bad($"{typeName} has only {schema.Fields.Length} fields, the bytes name {fieldCount}");
        var map = new int[fieldCount];
        for (int i = 0; i < fieldCount; i++)
        {
            string field = ReadRawText();
            int index = schema.FieldIndex(field);
            if (index < 0) throw Bad($"{typeName} has no field {field}");
            if (Array.IndexOf(map, index, 0, i) >= 0) throw Bad($"{typeName} names field {field} twice");
            map[i] = index;
        }
        var entry = (schema, map);
        _types.Add(entry);
        return entry;
    }

    string? ReadText()
    {
        var tag = ReadTag();
        if (tag == ValueTag.Null) return null;
        if (tag != ValueTag.Text) throw Bad($"expected text, found a {tag} value");
        return ReadRawText();
    }

    string ReadRawText()
    {
        int length = ReadLength();
        if (_stream.CanSeek || length <= UnvouchedChunk)
        {
            var bytes = _in.ReadBytes(length);
            if (bytes.Length < length) throw new EndOfStreamException();
            return RecordWriter.StrictUtf8.GetString(bytes);
        }
        var buffer = new MemoryStream(UnvouchedChunk);
        Span<byte> chunk = stackalloc byte[UnvouchedChunk];
        for (int left = length; left > 0;)
        {
            int n = _stream.Read(chunk[..Math.Min(left, chunk.Length)]);
            if (n == 0) throw new EndOfStreamException();
            buffer.Write(chunk[..n]);
            left -= n;
        }
        return RecordWriter.StrictUtf8.GetString(buffer.GetBuffer(), 0, length);
    }

    int ReadInt32()
    {
        var tag = ReadTag();
        if (tag != ValueTag.Int32) throw Bad($"expected a 32-bit integer, found a {tag} value");
        return _in.ReadInt32();
    }

    uint ReadUInt32()
    {
        var tag = ReadTag();
        if (tag != ValueTag.UInt32) throw Bad($"expected a 32-bit unsigned integer, found a {tag} value");
        return _in.ReadUInt32();
    }

    ValueTag ReadTag()
    {
        byte tag = _in.ReadByte();
        if (tag > (byte)ValueTag.Array) throw Bad($"unknown value tag {tag}");
        return (ValueTag)tag;
    }

    /// <summary>A count or byte length, never more than the bytes left could hold.</summary>
    int ReadLength()
    {
        int length = _in.Read7BitEncodedInt();
        long limit = _stream.CanSeek ? _stream.Length - _stream.Position : MaxUnboundedLength;
        if (length < 0 || length > limit) throw Bad($"a length of {length} runs past the end of the bytes");
        return length;
    }

    static SerializedRecordException Bad(string reason) => new($"Cannot read avatar records: {reason}.");

    public void Dispose() => _in.Dispose();
}
