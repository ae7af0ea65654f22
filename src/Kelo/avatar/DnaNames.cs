using System.Text;
using Kelo.AvatarLayer.Dna;

namespace Kelo.Avatar;

/// <summary>
/// The humanoid DNA names, so that reading a saved avatar reuses these strings instead of allocating one per
/// DNA entry; any other name is allocated as usual. Saved avatars list the names in the humanoid order, so each
/// lookup first tries the name after the last one found (a caller keeps that place in <c>next</c>, from 0)
/// and only then the table.
/// </summary>
internal static class DnaNames
{
    static readonly IReadOnlyList<string> Known = HumanoidDna.ValueNames;
    static readonly string[] KnownText = [.. Known];
    static readonly byte[][] KnownUtf8 = BuildUtf8();
    const int MaxKnownLength = 64;

    static readonly Dictionary<string, int>.AlternateLookup<ReadOnlySpan<char>> Lookup = BuildLookup();

    static Dictionary<string, int>.AlternateLookup<ReadOnlySpan<char>> BuildLookup()
    {
        var table = new Dictionary<string, int>(Known.Count, StringComparer.Ordinal);
        // A longer name would never be found from UTF-8; it is simply not shared.
        for (int i = 0; i < Known.Count; i++)
            if (Known[i].Length <= MaxKnownLength) table.TryAdd(Known[i], i);
        return table.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    static byte[][] BuildUtf8()
    {
        var bytes = new byte[Known.Count][];
        for (int i = 0; i < bytes.Length; i++) bytes[i] = Encoding.UTF8.GetBytes(Known[i]);
        return bytes;
    }

    /// <summary>The shared string for a humanoid DNA name, or a new string for any other.</summary>
    public static string Get(ReadOnlySpan<char> name, ref int next)
    {
        if ((uint)next < (uint)KnownText.Length && name.SequenceEqual(KnownText[next])) return KnownText[next++];
        if (!Lookup.TryGetValue(name, out int index)) return name.ToString();
        next = index + 1;
        return KnownText[index];
    }

    /// <summary>The shared string for a humanoid DNA name given as UTF-8, or null for any other.</summary>
    public static string? Find(ReadOnlySpan<byte> name, ref int next)
    {
        if ((uint)next < (uint)KnownUtf8.Length && name.SequenceEqual(KnownUtf8[next])) return KnownText[next++];
        // Out of order, or another race's name: the table, through the name as characters (every humanoid name
        // is short ASCII, so anything else cannot be one).
        if (name.Length > MaxKnownLength) return null;
        Span<char> chars = stackalloc char[MaxKnownLength];
        if (System.Text.Ascii.ToUtf16(name, chars, out int length) != System.Buffers.OperationStatus.Done) return null;
        if (!Lookup.TryGetValue(chars[..length], out int index)) return null;
        next = index + 1;
        return KnownText[index];
    }
}
