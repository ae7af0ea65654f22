namespace Kelo.Avatar;

/// <summary>
/// Everything that makes one avatar what it is: race, worn wardrobe recipes, shared colours that differ from
/// their defaults, and DNA values. A value record: copied on assignment (its arrays are shared by the copies),
/// public fields, no invariants. Absent (null) and empty arrays are distinct states; the compressed text form
/// does not keep every such difference (see <see cref="ToCompressedString"/>).
/// </summary>
public partial struct AvatarDefinition : IEquatable<AvatarDefinition>
{
    /// <summary>Name of the avatar's race; absent in a fresh record.</summary>
    public string? RaceName;
    /// <summary>Names of the worn wardrobe recipes, in the avatar's order; absent or empty when nothing is worn.</summary>
    public string?[]? Wardrobe;
    /// <summary>Shared colours with at least one non-default channel.</summary>
    public SharedColorDef[]? Colors;
    /// <summary>DNA values by name.</summary>
    public DnaDef[]? Dna;

    /// <summary>Field-by-field equality, arrays element by element; absent and empty arrays differ.</summary>
    public readonly bool Equals(AvatarDefinition other) =>
        RaceName == other.RaceName
        && RecordEquality.SameStrings(Wardrobe, other.Wardrobe)
        && RecordEquality.SameArray(Colors, other.Colors)
        && RecordEquality.SameArray(Dna, other.Dna);

    /// <summary>Field-by-field equality.</summary>
    public override readonly bool Equals(object? obj) => obj is AvatarDefinition other && Equals(other);
    /// <summary>Hash over all fields and array elements.</summary>
    public override readonly int GetHashCode() =>
        HashCode.Combine(RaceName, RecordEquality.ArrayHash(Wardrobe), RecordEquality.ArrayHash(Colors), RecordEquality.ArrayHash(Dna));
    /// <summary>Field-by-field equality.</summary>
    public static bool operator ==(AvatarDefinition a, AvatarDefinition b) => a.Equals(b);
    /// <summary>Field-by-field inequality.</summary>
    public static bool operator !=(AvatarDefinition a, AvatarDefinition b) => !a.Equals(b);

    /// <summary>A readable dump with absent fields shown as &lt;null&gt;, for test output and logs.</summary>
    public override readonly string ToString() =>
        $"Race={RaceName ?? "<null>"} Wardrobe={Show(Wardrobe)} Colors={Show(Colors)} Dna={Show(Dna)}";

    static string Show<T>(T[]? items) => items is null ? "<null>" : "[" + string.Join(", ", items) + "]";
}
