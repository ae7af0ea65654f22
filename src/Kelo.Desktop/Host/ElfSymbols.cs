using System.Buffers.Binary;

namespace Kelo.Desktop.Host;

/// <summary>
/// Reads the offsets of named functions from the full symbol table of a 64-bit little-endian ELF shared library,
/// the table that also lists functions the library does not export. Only what finding a few functions needs:
/// no relocation, no versions. Anything that is not such a file gives an empty answer rather than an error.
/// </summary>
public static class ElfSymbols
{
    const int SymbolTable = 2, SymbolSize = 24, SectionHeaderSize = 64;

    /// <summary>The offsets from the library's load address of those of <paramref name="names"/> it defines.</summary>
    public static Dictionary<string, ulong> Find(string path, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>();
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return found; }
        try { Scan(file, names, found); }
        catch (Exception ex) when (ex is ArgumentOutOfRangeException or OverflowException) { found.Clear(); }   // a truncated or foreign file
        return found;
    }

    static void Scan(ReadOnlySpan<byte> f, IReadOnlyCollection<string> names, Dictionary<string, ulong> found)
    {
        // "\x7fELF", 64-bit, little-endian.
        if (f.Length < 64 || f[0] != 0x7f || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F' || f[4] != 2 || f[5] != 1) return;
        ulong sectionsAt = U64(f, 40);
        int count = U16(f, 60);
        for (int s = 0; s < count; s++)
        {
            var header = f.Slice(checked((int)sectionsAt + s * SectionHeaderSize), SectionHeaderSize);
            if (U32(header, 4) != SymbolTable) continue;
            var symbols = Section(f, header);
            var linked = f.Slice(checked((int)sectionsAt + (int)U32(header, 40) * SectionHeaderSize), SectionHeaderSize);
            var strings = Section(f, linked);
            for (int at = 0; at + SymbolSize <= symbols.Length; at += SymbolSize)
            {
                var symbol = symbols.Slice(at, SymbolSize);
                ulong value = U64(symbol, 8);
                if (value == 0) continue;
                var name = NameAt(strings, (int)U32(symbol, 0));
                foreach (var wanted in names)
                    if (name.Length == wanted.Length && System.Text.Encoding.ASCII.GetString(name) == wanted) found[wanted] = value;
            }
        }
    }

    static ReadOnlySpan<byte> Section(ReadOnlySpan<byte> f, ReadOnlySpan<byte> header) =>
        f.Slice(checked((int)U64(header, 24)), checked((int)U64(header, 32)));

    static ReadOnlySpan<byte> NameAt(ReadOnlySpan<byte> strings, int at)
    {
        var rest = strings[at..];
        int end = rest.IndexOf((byte)0);
        return end < 0 ? rest : rest[..end];
    }

    static ushort U16(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt16LittleEndian(f[at..]);
    static uint U32(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt32LittleEndian(f[at..]);
    static ulong U64(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt64LittleEndian(f[at..]);
}
