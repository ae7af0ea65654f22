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

    RecordSchema(int index, string typeName, string[] fields)
    {
        Index = index;
        TypeName = typeName;
        Fields = fields;
    }

    /// <summary>Position in <see cref="All"/>.</summary>
    public int Index { get; }
    /// <summary>The type name written into the bytes.</summary>
    public string TypeName { get; }
    /// <summary>Field names in declaration order; a field's index here is its number in the reader and writer.</summary>
    public string[] Fields { get; }

    public static RecordSchema? Find(string typeName)
    {
        foreach (var schema in All)
            if (schema.TypeName == typeName) return schema;
        return null;
    }

    public int FieldIndex(string field) => Array.IndexOf(Fields, field);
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
