namespace Kelo.AvatarLayer.Dna;

/// <summary>
/// Reads and writes one named value of one DNA set of an avatar without rebuilding it. Setters belong to the
/// sets of the moment: after a race change the avatar's sets are new, so callers fetch the table again after
/// each build (the character-updated event) instead of keeping old setters.
/// </summary>
public sealed class DnaSetter
{
    /// <summary>Creates a setter for the value at <paramref name="index"/> of <paramref name="set"/>.</summary>
    public DnaSetter(string name, DnaSet set, int index)
    {
        Name = name;
        Owner = set;
        Index = index;
    }

    /// <summary>The DNA value's name.</summary>
    public string Name { get; }

    /// <summary>The set that holds it.</summary>
    public DnaSet Owner { get; }

    /// <summary>Its index in the set.</summary>
    public int Index { get; }

    /// <summary>The current value.</summary>
    public float Get() => Owner.GetValue(Index);

    /// <summary>Stores a new value; the avatar shows it after its next build.</summary>
    public void Set(float value) => Owner.SetValue(Index, value);
}

/// <summary>Predefined DNA: named values given to an avatar before its first build (or carried by a recipe).</summary>
public sealed class PredefinedDna
{
    readonly List<(string Name, float Value)> _values = new();

    /// <summary>The values in the order they were added.</summary>
    public IReadOnlyList<(string Name, float Value)> Values => _values;

    /// <summary>Adds (or replaces) a value by name.</summary>
    public void AddDna(string name, float value)
    {
        for (int i = 0; i < _values.Count; i++)
        {
            if (_values[i].Name != name) continue;
            _values[i] = (name, value);
            return;
        }
        _values.Add((name, value));
    }

    /// <summary>Removes every value.</summary>
    public void Clear() => _values.Clear();
}
