namespace Kelo.AvatarLayer.Dna;

/// <summary>A stored definition of a dynamic DNA set: its name, its value names and their starting values.</summary>
public sealed class DnaAsset
{
    /// <summary>Creates an asset; names and defaults must have the same length.</summary>
    public DnaAsset(string name, IReadOnlyList<string> names, IReadOnlyList<float>? defaults = null)
    {
        if (defaults != null && defaults.Count != names.Count)
            throw new ArgumentException($"DNA asset '{name}' has {names.Count} names but {defaults.Count} defaults.", nameof(defaults));
        Name = name;
        Names = names.ToArray();
        Defaults = defaults?.ToArray() ?? Enumerable.Repeat(0.5f, names.Count).ToArray();
    }

    /// <summary>The asset's name, which is also the type name of the sets it makes.</summary>
    public string Name { get; }

    /// <summary>The value names.</summary>
    public IReadOnlyList<string> Names { get; }

    /// <summary>The starting value of each name.</summary>
    public IReadOnlyList<float> Defaults { get; }

    /// <summary>A new set with the default values.</summary>
    public DynamicDna CreateSet() => new(Name, Names, Defaults);
}
