namespace Kelo.AvatarLayer.Dna;

/// <summary>
/// One set of named DNA values of an avatar: a list of names and a list of values of equal length, in the same
/// order. The humanoid record is one; races may add dynamic sets made from <see cref="DnaAsset"/>s.
/// </summary>
public abstract class DnaSet
{
    /// <summary>The value names, in order.</summary>
    public abstract IReadOnlyList<string> Names { get; }

    /// <summary>How many values there are (the length of both lists).</summary>
    public abstract int Count { get; }

    /// <summary>The set's type name, for recipe text and look-ups ("HumanoidDna" or the asset's name).</summary>
    public abstract string TypeName { get; }

    /// <summary>The value at an index.</summary>
    public abstract float GetValue(int index);

    /// <summary>Sets the value at an index (no rebuild follows by itself).</summary>
    public abstract void SetValue(int index, float value);

    /// <summary>The index of a name, or -1.</summary>
    public virtual int IndexOf(string name)
    {
        var names = Names;
        for (int i = 0; i < names.Count; i++)
            if (string.Equals(names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>The values copied into a new array, in name order.</summary>
    public float[] GetValues()
    {
        var v = new float[Count];
        for (int i = 0; i < v.Length; i++) v[i] = GetValue(i);
        return v;
    }

    /// <summary>A copy with the same values.</summary>
    public abstract DnaSet Clone();
}

/// <summary>A DNA set of any names, made from a <see cref="DnaAsset"/> or by hand.</summary>
public sealed class DynamicDna : DnaSet
{
    readonly string[] _names;
    readonly float[] _values;

    /// <summary>Creates a set; names and values must have the same length and the names must be unique.</summary>
    public DynamicDna(string typeName, IReadOnlyList<string> names, IReadOnlyList<float>? values = null)
    {
        ArgumentNullException.ThrowIfNull(names);
        if (values != null && values.Count != names.Count)
            throw new ArgumentException($"DNA set '{typeName}' has {names.Count} names but {values.Count} values.", nameof(values));
        if (names.Distinct(StringComparer.Ordinal).Count() != names.Count)
            throw new ArgumentException($"DNA set '{typeName}' names a value twice.", nameof(names));
        TypeName = typeName;
        _names = names.ToArray();
        _values = values?.ToArray() ?? Enumerable.Repeat(0.5f, names.Count).ToArray();
    }

    /// <inheritdoc />
    public override IReadOnlyList<string> Names => _names;

    /// <inheritdoc />
    public override int Count => _names.Length;

    /// <inheritdoc />
    public override string TypeName { get; }

    /// <inheritdoc />
    public override float GetValue(int index) => _values[index];

    /// <inheritdoc />
    public override void SetValue(int index, float value) => _values[index] = value;

    /// <inheritdoc />
    public override DnaSet Clone() => new DynamicDna(TypeName, _names, _values);
}
