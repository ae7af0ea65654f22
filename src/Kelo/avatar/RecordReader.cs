using System.Buffers.Binary;

namespace Kelo.Avatar;

/// <summary>
/// Reads what <see cref="RecordWriter"/> writes, from the bytes in memory. Every type named in the bytes is
/// looked up in the <see cref="RecordSchema"/> allow-list and must be the type the field expects; nothing is
/// ever created from a name in the bytes. Every count and length is checked against the bytes left, so a
/// forged count cannot make it allocate more than the input could hold. Bytes after the top-level value are
/// refused.
/// </summary>
internal ref struct RecordReader
{
    readonly ReadOnlySpan<byte> _bytes;
    int _at;
    (RecordSchema Schema, int[] FieldMap)[] _types;
    int _typeCount;

    public RecordReader(ReadOnlySpan<byte> bytes)
    {
        _bytes = bytes;
        _at = 0;
        _types = [];
        _typeCount = 0;
    }

    public object? ReadRoot()
    {
        var root = ReadTopValue();
        if (_at < _bytes.Length) throw Bad("bytes follow the top-level value");
        return root;
    }

    object? ReadTopValue()
    {
        if (!Take(RecordWriter.Magic.Length).SequenceEqual(RecordWriter.Magic)) throw Bad("these bytes are not serialised avatar records");
        byte version = ReadByte();
        if (version != RecordWriter.Version) throw Bad($"unknown format version {version}");

        var tag = ReadTag();
        if (tag == ValueTag.Null) return null;
        if (tag != ValueTag.Record) throw Bad($"the top value is a {tag}, not a record");
        var (schema, fields) = ReadTypeReference();
        if (schema == RecordSchema.Wrapper) return ReadWrapperFields(fields);
        if (schema == RecordSchema.Definition) return ReadDefinitionFields(fields);
        if (schema == RecordSchema.SharedColor) return ReadSharedColorFields(fields);
        if (schema == RecordSchema.Channel) return ReadChannelFields(fields);
        if (schema == RecordSchema.DnaEntry)
        {
            int next = 0;
            return ReadDnaFields(fields, ref next);
        }
        throw Bad($"{schema.TypeName} cannot stand as the top value");
    }

    BinaryDefinition ReadWrapperFields(int[] fields)
    {
        // The wrapper has one field, so a listed field can only be "adf".
        var wrapper = new BinaryDefinition();
        if (fields.Length == 1) wrapper.adf = ReadDefinitionFields(ExpectRecord(RecordSchema.Definition));
        return wrapper;
    }

    AvatarDefinition ReadDefinitionFields(int[] fields)
    {
        var definition = new AvatarDefinition();
        foreach (int field in fields)
        {
            switch (field)
            {
                case 0: definition.RaceName = ReadText(); break;
                case 1: definition.Wardrobe = ReadWardrobe(); break;
                case 2: definition.Colors = ReadSharedColors(); break;
                default: definition.Dna = ReadDnaEntries(); break;
            }
        }
        return definition;
    }

    string?[]? ReadWardrobe()
    {
        int count = BeginArray(RecordSchema.Text);
        if (count < 0) return null;
        var names = new string?[count];
        for (int i = 0; i < names.Length; i++) names[i] = ReadText();
        return names;
    }

    SharedColorDef[]? ReadSharedColors()
    {
        int count = BeginArray(RecordSchema.SharedColor);
        if (count < 0) return null;
        var colors = new SharedColorDef[count];
        for (int i = 0; i < colors.Length; i++) colors[i] = ReadSharedColorFields(ExpectRecord(RecordSchema.SharedColor));
        return colors;
    }

    ColorDef[]? ReadChannels()
    {
        int count = BeginArray(RecordSchema.Channel);
        if (count < 0) return null;
        var channels = new ColorDef[count];
        for (int i = 0; i < channels.Length; i++) channels[i] = ReadChannelFields(ExpectRecord(RecordSchema.Channel));
        return channels;
    }

    DnaDef[]? ReadDnaEntries()
    {
        int count = BeginArray(RecordSchema.DnaEntry);
        if (count < 0) return null;
        var entries = new DnaDef[count];
        int next = 0;
        for (int i = 0; i < entries.Length; i++)
            if (!TryReadPlainDnaEntry(ref entries[i], ref next)) entries[i] = ReadDnaFields(ExpectRecord(RecordSchema.DnaEntry), ref next);
        return entries;
    }

    /// <summary>
    /// The DNA entries are the bulk of a saved avatar, so the usual one (a DNA record of a type already named
    /// with both fields in order, a short name, a value) is read in one step; false, having read nothing, for
    /// anything else, which the general path then reads and judges.
    /// </summary>
    bool TryReadPlainDnaEntry(ref DnaDef entry, ref int next)
    {
        var rest = _bytes[_at..];
        if (rest.Length < 9 || rest[0] != (byte)ValueTag.Record || rest[2] != (byte)ValueTag.Text) return false;
        int id = rest[1], length = rest[3];
        if (id >= 0x80 || id >= _typeCount || _types[id].FieldMap != RecordSchema.DnaEntry.AllFields || length >= 0x80) return false;
        if (rest.Length < 9 + length || rest[4 + length] != (byte)ValueTag.Int32) return false;
        var name = rest.Slice(4, length);
        entry.Name = DnaNames.Find(name, ref next) ?? Decode(name);
        entry.val = BinaryPrimitives.ReadInt32LittleEndian(rest[(5 + length)..]);
        _at += 9 + length;
        return true;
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
                default: color.channels = ReadChannels(); break;
            }
        }
        return color;
    }

    ColorDef ReadChannelFields(int[] fields)
    {
        var channel = new ColorDef();
        if (fields == RecordSchema.Channel.AllFields)
        {
            channel.chan = ReadInt32();
            channel.mCol = ReadUInt32();
            channel.aCol = ReadUInt32();
            return channel;
        }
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

    /// <summary>One DNA entry; <paramref name="next"/> is where the humanoid name list is expected to go on.</summary>
    DnaDef ReadDnaFields(int[] fields, ref int next)
    {
        var entry = new DnaDef();
        if (fields == RecordSchema.DnaEntry.AllFields)
        {
            entry.Name = ReadDnaName(ref next);
            entry.val = ReadInt32();
            return entry;
        }
        foreach (int field in fields)
        {
            if (field == 0) entry.Name = ReadDnaName(ref next);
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

    /// <summary>The element count of an array of this type, or -1 for a null array.</summary>
    int BeginArray(RecordSchema elementSchema)
    {
        var tag = ReadTag();
        if (tag == ValueTag.Null) return -1;
        if (tag != ValueTag.Array) throw Bad($"expected an array of {elementSchema.TypeName}, found a {tag} value");
        var (schema, _) = ReadTypeReference();
        if (schema != elementSchema) throw Bad($"expected an array of {elementSchema.TypeName}, found one of {schema.TypeName}");
        // Every element takes at least one byte (its tag), so the bytes left vouch for the count.
        return ReadLength();
    }

    /// <summary>A type number, with the type's name and field names when it is new; resolved through the allow-list.</summary>
    (RecordSchema Schema, int[] FieldMap) ReadTypeReference()
    {
        // Nearly always a type named before, in one byte.
        if (_at < _bytes.Length && _bytes[_at] is var known && known < 0x80 && known < _typeCount)
        {
            _at++;
            return _types[known];
        }
        int id = ReadSevenBit();
        if (id >= 0 && id < _typeCount) return _types[id];
        if (id != _typeCount) throw Bad($"type number {id} was never defined");

        var typeName = ReadRawBytes();
        var schema = RecordSchema.Find(typeName) ?? throw Bad($"type {Decode(typeName)} is not one the avatar records are made of");
        int fieldCount = ReadLength();
        if (fieldCount > schema.Fields.Length) throw Bad($"{schema.TypeName} has only {schema.Fields.Length} fields, the bytes name {fieldCount}");
        Span<int> map = stackalloc int[fieldCount];
        bool inOrder = fieldCount == schema.Fields.Length;
        for (int i = 0; i < fieldCount; i++)
        {
            var field = ReadRawBytes();
            int index = schema.FieldIndex(field);
            if (index < 0) throw Bad($"{schema.TypeName} has no field {Decode(field)}");
            if (map[..i].Contains(index)) throw Bad($"{schema.TypeName} names field {Decode(field)} twice");
            map[i] = index;
            inOrder &= index == i;
        }
        var entry = (schema, inOrder ? schema.AllFields : map.ToArray());
        if (_typeCount == _types.Length) Array.Resize(ref _types, Math.Max(8, _types.Length * 2));
        _types[_typeCount++] = entry;
        return entry;
    }

    string? ReadText()
    {
        var tag = ReadTag();
        if (tag == ValueTag.Null) return null;
        if (tag != ValueTag.Text) throw Bad($"expected text, found a {tag} value");
        return Decode(ReadRawBytes());
    }

    /// <summary>A DNA name: a humanoid one is the shared string, so a full avatar allocates no name.</summary>
    string? ReadDnaName(ref int next)
    {
        var tag = ReadTag();
        if (tag == ValueTag.Null) return null;
        if (tag != ValueTag.Text) throw Bad($"expected text, found a {tag} value");
        var utf8 = ReadRawBytes();
        return DnaNames.Find(utf8, ref next) ?? Decode(utf8);
    }

    // Invalid UTF-8 throws DecoderFallbackException, which the serializer reports.
    static string Decode(ReadOnlySpan<byte> utf8) => RecordWriter.StrictUtf8.GetString(utf8);

    ReadOnlySpan<byte> ReadRawBytes() => Take(ReadLength());

    int ReadInt32()
    {
        var tag = ReadTag();
        if (tag != ValueTag.Int32) throw Bad($"expected a 32-bit integer, found a {tag} value");
        return BinaryPrimitives.ReadInt32LittleEndian(Take(4));
    }

    uint ReadUInt32()
    {
        var tag = ReadTag();
        if (tag != ValueTag.UInt32) throw Bad($"expected a 32-bit unsigned integer, found a {tag} value");
        return BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
    }

    ValueTag ReadTag()
    {
        byte tag = ReadByte();
        if (tag > (byte)ValueTag.Array) throw Bad($"unknown value tag {tag}");
        return (ValueTag)tag;
    }

    /// <summary>A count or byte length, never more than the bytes left could hold.</summary>
    int ReadLength()
    {
        int length = ReadSevenBit();
        if (length < 0 || length > _bytes.Length - _at) throw Bad($"a length of {length} runs past the end of the bytes");
        return length;
    }

    /// <summary>Seven bits a byte, low bits first, at most five bytes; a fifth byte above 15 is malformed.</summary>
    int ReadSevenBit()
    {
        uint result = 0;
        for (int shift = 0; shift < 28; shift += 7)
        {
            byte b = ReadByte();
            result |= (uint)(b & 0x7F) << shift;
            if (b < 0x80) return (int)result;
        }
        byte last = ReadByte();
        if (last > 0x0F) throw Bad("a malformed length");
        return (int)(result | (uint)last << 28);
    }

    byte ReadByte()
    {
        if (_at >= _bytes.Length) throw TooShort();
        return _bytes[_at++];
    }

    ReadOnlySpan<byte> Take(int count)
    {
        if (count > _bytes.Length - _at) throw TooShort();
        var taken = _bytes.Slice(_at, count);
        _at += count;
        return taken;
    }

    static SerializedRecordException TooShort() => Bad("the bytes end too soon");

    static SerializedRecordException Bad(string reason) => new($"Cannot read avatar records: {reason}.");
}
