using System.Globalization;
using System.Text;

namespace Kelo.Customisation;

/// <summary>
/// How a save's name becomes its file name and back. Letters and digits of any script, blanks, "-" and "_" stay
/// as they are; every other character is written as "%" and the hex of its UTF-8 bytes, so "a/b", "a.b" and "a_b"
/// get files of their own, ".." cannot reach outside the folder, and the listed name is the name the user typed.
/// </summary>
internal static class SaveNames
{
    /// <summary>The most UTF-8 bytes of a file name before the extension (file systems allow 255 in all).</summary>
    public const int MaxFileStemBytes = 240;

    static readonly UTF8Encoding Strict = new(false, true);

    public static bool StaysAsItIs(Rune r) => Rune.IsLetterOrDigit(r) || r.Value is ' ' or '-' or '_';

    /// <summary>The file name (without extension) of a cleaned name.</summary>
    public static string FileStemOf(string name)
    {
        var sb = new StringBuilder(name.Length);
        Span<byte> bytes = stackalloc byte[4];
        foreach (var rune in name.EnumerateRunes())
        {
            if (StaysAsItIs(rune))
            {
                sb.Append(rune.ToString());
                continue;
            }
            int n = rune.EncodeToUtf8(bytes);
            for (int i = 0; i < n; i++) sb.Append('%').Append(bytes[i].ToString("X2", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    /// <summary>
    /// The name a file stands for: the escapes decoded when the stem is exactly what <see cref="FileStemOf"/>
    /// makes of that name, else the stem as it is (a file copied in by hand, such as "100%" or "elf (1)").
    /// </summary>
    public static string NameOf(string stem)
    {
        if (stem.IndexOf('%') < 0) return stem;
        var bytes = new List<byte>(stem.Length);
        Span<byte> utf8 = stackalloc byte[4];
        for (int i = 0; i < stem.Length; i++)
        {
            if (stem[i] == '%' && i + 2 < stem.Length
                && byte.TryParse(stem.AsSpan(i + 1, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out byte b))
            {
                bytes.Add(b);
                i += 2;
                continue;
            }
            if (Rune.DecodeFromUtf16(stem.AsSpan(i), out var rune, out int used) != System.Buffers.OperationStatus.Done) return stem;
            int n = rune.EncodeToUtf8(utf8);
            for (int k = 0; k < n; k++) bytes.Add(utf8[k]);
            i += used - 1;
        }
        string name;
        try { name = Strict.GetString(bytes.ToArray()); }
        catch (DecoderFallbackException) { return stem; }
        return FileStemOf(name) == stem ? name : stem;
    }
}
