using System.Text;

namespace Kelo.Avatar;

/// <summary>
/// The allow-list of the definition serializer: the only type names it writes and the only ones it will
/// create when reading, each with its field names in declaration order. The names are the wire form and
/// must not change when the C# types are renamed.
/// </summary>
internal sealed class RecordSchema
{
    public static readonly RecordSchema Text = new(0, "System.String", []);
    public static readonly RecordSchema Wrapper = new(1, "Kelo.Avatar.BinaryDefinition", ["adf"]);
    public static readonly RecordSchema Definition = new(2, "Kelo.Avatar.AvatarDefinition", ["RaceName", "Wardrobe", "Colors", "Dna"]);
    public static readonly RecordSchema SharedColor = new(3, "Kelo.Avatar.SharedColorDef", ["name", "count", "channels"]);
    public static readonly RecordSchema Channel = new(4, "Kelo.Avatar.ColorDef", ["chan", "mCol", "aCol"]);
    public static readonly RecordSchema DnaEntry = new(5, "Kelo.Avatar.DnaDef", ["Name", "val"]);

    public static readonly RecordSchema[] All = [Text, Wrapper, Definition, SharedColor, Channel, DnaEntry];

    readonly byte[] _typeName;
    readonly byte[][] _fields;

    RecordSchema(int index, string typeName, string[] fields)
    {
        Index = index;
        TypeName = typeName;
        Fields = fields;
        _typeName = Encoding.UTF8.GetBytes(typeName);
        _fields = new byte[fields.Length][];
        AllFields = new int[fields.Length];
        for (int i = 0; i < fields.Length; i++)
        {
            _fields[i] = Encoding.UTF8.GetBytes(fields[i]);
            AllFields[i] = i;
        }
        DefinitionBytes = EncodeDefinition(typeName, fields);
    }

    /// <summary>Position in <see cref="All"/>.</summary>
    public int Index { get; }
    /// <summary>The type name written into the bytes.</summary>
    public string TypeName { get; }
    /// <summary>Field names in declaration order; a field's index here is its number in the reader and writer.</summary>
    public string[] Fields { get; }
    /// <summary>The field map of bytes that list every field in order, shared so that reading them allocates none.</summary>
    public int[] AllFields { get; }
    /// <summary>What follows a new type's number in the bytes: the type name, the field count and the field names.</summary>
    public byte[] DefinitionBytes { get; }

    /// <summary>The schema whose type name has these UTF-8 bytes, or null.</summary>
    public static RecordSchema? Find(ReadOnlySpan<byte> typeName)
    {
        foreach (var schema in All)
            if (typeName.SequenceEqual(schema._typeName)) return schema;
        return null;
    }

    /// <summary>The index of the field with these UTF-8 bytes, or -1.</summary>
    public int FieldIndex(ReadOnlySpan<byte> field)
    {
        for (int i = 0; i < _fields.Length; i++)
            if (field.SequenceEqual(_fields[i])) return i;
        return -1;
    }

    // Length-prefixed UTF-8 names and a 7-bit field count: the layout the writer has always used.
    static byte[] EncodeDefinition(string typeName, string[] fields)
    {
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(typeName);
            writer.Write7BitEncodedInt(fields.Length);
            foreach (var field in fields) writer.Write(field);
        }
        return stream.ToArray();
    }
}

/// <summary>Tags that start every value in the serializer's bytes.</summary>
internal enum ValueTag : byte
{
    Null = 0,
    Text = 1,
    Int32 = 2,
    UInt32 = 3,
    Record = 4,
    Array = 5,
}
