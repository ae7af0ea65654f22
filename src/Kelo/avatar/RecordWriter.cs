using System.Buffers;
using System.Buffers.Binary;
using System.Text;

namespace Kelo.Avatar;

/// <summary>
/// Writes the definition records as self-describing bytes: every value starts with a tag; a type is named
/// (with its field names) the first time it appears and referred to by number afterwards. Numbers are
/// little-endian, lengths 7-bit encoded, texts UTF-8 after their byte count. The bytes gather in a pooled
/// buffer, so a write allocates only its result; Dispose returns the buffer.
/// </summary>
internal ref struct RecordWriter
{
    internal static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    internal static ReadOnlySpan<byte> Magic => "KREC"u8;
    internal const byte Version = 1;

    // Far more than a full avatar takes, so the buffer does not grow for one.
    const int StartCapacity = 4096;

    byte[] _buffer;
    int _length;
    // The number given to each schema (by its index) once it has been named, or -1; six schemas.
    TypeNumbers _typeIds;
    int _typesDefined;

    [System.Runtime.CompilerServices.InlineArray(6)]
    struct TypeNumbers { int _first; }

    public RecordWriter()
    {
        _buffer = ArrayPool<byte>.Shared.Rent(StartCapacity);
        _length = 0;
        _typesDefined = 0;
        ((Span<int>)_typeIds).Fill(-1);
    }

    public readonly ReadOnlySpan<byte> Written => _buffer.AsSpan(0, _length);

    public void WriteRoot(object graph)
    {
        Room(Magic.Length + 1);
        Magic.CopyTo(_buffer.AsSpan(_length));
        _length += Magic.Length;
        _buffer[_length++] = Version;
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
        if (BeginArray(definition.Dna, RecordSchema.DnaEntry) is { } dna) WriteDnaEntries(dna);
    }

    /// <summary>
    /// The DNA entries: the bulk of a saved avatar, so each entry after the first (which names the type) is
    /// written in one step when its name is short, byte for byte as <see cref="Write(in DnaDef)"/> writes it.
    /// </summary>
    void WriteDnaEntries(DnaDef[] dna)
    {
        int i = 0;
        if (dna.Length > 0 && _typeIds[RecordSchema.DnaEntry.Index] < 0) Write(dna[i++]);
        byte id = (byte)_typeIds[RecordSchema.DnaEntry.Index];
        for (; i < dna.Length; i++)
        {
            string? name = dna[i].Name;
            if (name is null || name.Length * 3 >= 0x80)
            {
                Write(dna[i]);
                continue;
            }
            Room(4 + name.Length * 3 + 5);
            var span = _buffer.AsSpan(_length);
            span[0] = (byte)ValueTag.Record;
            span[1] = id;
            span[2] = (byte)ValueTag.Text;
            int count = Encode(name, span[4..]);
            span[3] = (byte)count;
            span[4 + count] = (byte)ValueTag.Int32;
            BinaryPrimitives.WriteInt32LittleEndian(span[(5 + count)..], dna[i].val);
            _length += 9 + count;
        }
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
        Room(1);
        _buffer[_length++] = (byte)ValueTag.Record;
        WriteTypeReference(schema);
    }

    /// <summary>Writes the array header (or a null tag) and hands back the array to write its elements.</summary>
    T[]? BeginArray<T>(T[]? items, RecordSchema elementSchema)
    {
        Room(1);
        if (items is null)
        {
            _buffer[_length++] = (byte)ValueTag.Null;
            return null;
        }
        _buffer[_length++] = (byte)ValueTag.Array;
        WriteTypeReference(elementSchema);
        WriteLength(items.Length);
        return items;
    }

    void WriteTypeReference(RecordSchema schema)
    {
        int id = _typeIds[schema.Index];
        if (id >= 0)
        {
            // Six types at most, so a type number always takes one byte.
            Room(1);
            _buffer[_length++] = (byte)id;
            return;
        }
        id = _typesDefined++;
        _typeIds[schema.Index] = id;
        WriteLength(id);
        var definition = schema.DefinitionBytes;
        Room(definition.Length);
        definition.CopyTo(_buffer.AsSpan(_length));
        _length += definition.Length;
    }

    void WriteText(string? text)
    {
        if (text is null)
        {
            Room(1);
            _buffer[_length++] = (byte)ValueTag.Null;
            return;
        }
        // A char takes at most three UTF-8 bytes (a surrogate pair four for two chars).
        int most = text.Length * 3;
        Room(1 + 5 + most);
        _buffer[_length++] = (byte)ValueTag.Text;
        if (most < 0x80)
        {
            // The count fits one byte whatever the text holds: encode first, then put the count before it.
            int count = Encode(text, _buffer.AsSpan(_length + 1));
            _buffer[_length] = (byte)count;
            _length += 1 + count;
            return;
        }
        WriteLength(StrictUtf8.GetByteCount(text));
        _length += Encode(text, _buffer.AsSpan(_length));
    }

    // Texts are nearly always ASCII, which the plain copy handles; a lone surrogate throws EncoderFallbackException.
    static int Encode(string text, Span<byte> into) =>
        Ascii.FromUtf16(text, into, out int written) == System.Buffers.OperationStatus.Done ? written : StrictUtf8.GetBytes(text, into);

    void WriteInt32(int value)
    {
        Room(5);
        _buffer[_length] = (byte)ValueTag.Int32;
        BinaryPrimitives.WriteInt32LittleEndian(_buffer.AsSpan(_length + 1), value);
        _length += 5;
    }

    void WriteUInt32(uint value)
    {
        Room(5);
        _buffer[_length] = (byte)ValueTag.UInt32;
        BinaryPrimitives.WriteUInt32LittleEndian(_buffer.AsSpan(_length + 1), value);
        _length += 5;
    }

    /// <summary>A count, byte length or type number, seven bits a byte, low bits first.</summary>
    void WriteLength(int value)
    {
        Room(5);
        uint rest = (uint)value;
        while (rest >= 0x80)
        {
            _buffer[_length++] = (byte)(rest | 0x80);
            rest >>= 7;
        }
        _buffer[_length++] = (byte)rest;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    void Room(int bytes)
    {
        if (_length + bytes > _buffer.Length) Grow(bytes);
    }

    void Grow(int bytes)
    {
        var bigger = ArrayPool<byte>.Shared.Rent(Math.Max(_buffer.Length * 2, _length + bytes));
        _buffer.AsSpan(0, _length).CopyTo(bigger);
        ArrayPool<byte>.Shared.Return(_buffer);
        _buffer = bigger;
    }

    public void Dispose()
    {
        var buffer = _buffer;
        _buffer = [];
        if (buffer.Length > 0) ArrayPool<byte>.Shared.Return(buffer);
    }
}
