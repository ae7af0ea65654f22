using Kelo.Avatars.Dna;

namespace Kelo.Avatar;

/// <summary>
/// The humanoid DNA names, so that reading a saved avatar reuses these strings instead of allocating one per
/// DNA entry; any other name is allocated as usual.
/// </summary>
internal static class DnaNames
{
    static readonly IReadOnlyList<string> Known = HumanoidDna.ValueNames;

    static readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> Lookup = BuildLookup();

    static Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> BuildLookup()
    {
        var table = new Dictionary<string, string>(Known.Count, StringComparer.Ordinal);
        foreach (var name in Known) table[name] = name;
        return table.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    /// <summary>The shared string for a humanoid DNA name, or a new string for any other.</summary>
    public static string Get(ReadOnlySpan<char> name) => Lookup.TryGetValue(name, out var known) ? known : name.ToString();
}
