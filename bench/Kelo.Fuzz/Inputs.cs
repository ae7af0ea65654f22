/*
 * Builds the inputs that Fuzzer puts through load, save and reload. Code writes a text item by
 * item from Name, Decimal and Hex; Mutate edits such a text, Json and Binary parse one and write
 * the definition out in their own form, and File may put one in place of a save's bytes. Large
 * repeats one item instead. A single Random makes the choices here and, through Next, those of
 * Fuzzer, so adding, dropping or reordering a draw changes the inputs that follow for the same
 * seed.
 */
using System.Text;
using Kelo.Avatar;

namespace Kelo.Fuzz;

/// <summary>Random and mutated avatar codes, JSON texts, save files and binary records, drawn from one seeded generator.</summary>
public sealed class Inputs(int seed, IReadOnlyList<string> dnaNames)
{
    readonly Random _rng = new(seed);

    // Characters that mean something to some reader, invisible ones, other scripts and broken text.
    static readonly string[] Specials =
        ["|", "\n", "\r", "\r\n", ",", "=", ";", ":", "*", "{", "}", "\"", " ", "\t", "\0", "\uFEFF", "\u200B", "\u2060",
         "é", "Ж", "山", "\U0001F600", "\uD800", "\uDC00", "-", "0x", "+", "%", "..", "/", "AA*", "R:", "W:", "C:", "D:"];

    public int Next(int max) => _rng.Next(max);
    bool Chance(int percent) => _rng.Next(100) < percent;
    T Pick<T>(IReadOnlyList<T> items) => items[_rng.Next(items.Count)];

    /// <summary>
    /// Seven in ten names come from the known list; the rest are one to eight pieces. A piece from
    /// Specials can be a separator, so a name may also break up the item it stands in.
    /// </summary>
    public string Name(IReadOnlyList<string> known)
    {
        if (Chance(70)) return Pick(known);
        var sb = new StringBuilder();
        int n = 1 + _rng.Next(8);
        for (int i = 0; i < n; i++) sb.Append(Chance(75) ? (char)('a' + _rng.Next(26)) : Pick(Specials));
        return sb.ToString();
    }

    string Hex()
    {
        // Full, small positive, small negative and arbitrary values are equally likely. A negative
        // one is written in two's complement: a draw of 5 becomes -5, or FFFFFFFB.
        uint value = _rng.Next(4) switch
        {
            0 => 0xFFFFFFFF,
            1 => (uint)_rng.Next(0x8000),
            2 => unchecked((uint)-_rng.Next(0x8000)),
            _ => (uint)_rng.NextInt64(0, 1L << 32),
        };
        var text = value.ToString("X");
        // Four in twenty are spoiled: a prefix, one digit more (FFFFFFFF becomes nine digits, past
        // 32 bits), a letter that is not hex, or nothing.
        return _rng.Next(20) switch { 0 => "0x" + text, 1 => text + "F", 2 => "G" + text, 3 => "", _ => text };
    }

    /// <summary>
    /// Half the draws give 0 to 5; the others try a minus sign, a large int, and a number past the
    /// range of int.
    /// </summary>
    string Decimal() => _rng.Next(6) switch
    {
        0 => "-" + _rng.Next(5),
        1 => _rng.Next(int.MaxValue).ToString(),
        2 => "99999999999",
        _ => _rng.Next(6).ToString(),
    };

    /// <summary>A code built item by item, mostly well formed, with names the tiny world knows more often than not.</summary>
    public string Code()
    {
        var sb = new StringBuilder();
        string sep = _rng.Next(10) switch { 0 => "\n", 1 => "\r\n", _ => "|" };
        if (Chance(5)) sb.Append(Pick(Specials));
        if (Chance(95)) sb.Append("AA*").Append(sep);
        if (Chance(95)) sb.Append("R:").Append(Name(FuzzWorld.Races)).Append(sep);
        if (Chance(60))
        {
            sb.Append("W:");
            int n = _rng.Next(4);
            for (int i = 0; i < n; i++) sb.Append(Name(FuzzWorld.Recipes)).Append(',');
            sb.Append(sep);
        }
        int colors = _rng.Next(4);
        for (int c = 0; c < colors; c++)
        {
            sb.Append("C:").Append(Name(FuzzWorld.Colors)).Append(',').Append(Decimal()).Append('=');
            int records = _rng.Next(4);
            for (int r = 0; r < records; r++)
            {
                sb.Append(Chance(90) ? _rng.Next(4).ToString() : Decimal()).Append(',').Append(Hex());
                if (Chance(40)) sb.Append(',').Append(Hex());
                sb.Append(';');
            }
            sb.Append(sep);
        }
        if (Chance(70))
        {
            sb.Append("D:");
            int n = _rng.Next(5);
            // The cast through short to uint extends the sign, so 5000 is written as 1388 and -2
            // as FFFFFFFE.
            for (int i = 0; i < n; i++) sb.Append(Name(dnaNames)).Append('=').Append(Chance(85) ? ((uint)(short)_rng.Next(-32768, 32768)).ToString("X") : Hex()).Append(';');
            sb.Append(sep);
        }
        if (Chance(5)) sb.Append(Pick(Specials));
        return sb.ToString();
    }

    /// <summary>One to four edits: cut, insert, repeat, replace or truncate.</summary>
    public string Mutate(string text)
    {
        var sb = new StringBuilder(text);
        int edits = 1 + _rng.Next(4);
        for (int e = 0; e < edits; e++)
        {
            // The place may be just past the end, so that inserts can append. Edits that need an
            // existing character step back to the last one: with 10 characters, 10 becomes 9. On
            // an empty text, which truncation can leave, their guards fail and the default case
            // inserts a digit.
            int at = sb.Length == 0 ? 0 : _rng.Next(sb.Length + 1);
            switch (_rng.Next(6))
            {
                case 0 when sb.Length > 0:
                    int length = Math.Min(sb.Length - Math.Min(at, sb.Length - 1), 1 + _rng.Next(6));
                    sb.Remove(Math.Min(at, sb.Length - 1), length);
                    break;
                case 1:
                    sb.Insert(at, Pick(Specials));
                    break;
                case 2 when sb.Length > 0:
                    int from = _rng.Next(sb.Length), count = Math.Min(sb.Length - from, 1 + _rng.Next(12));
                    sb.Insert(at, sb.ToString(from, count));
                    break;
                case 3 when sb.Length > 0:
                    sb[Math.Min(at, sb.Length - 1)] = (char)_rng.Next(0x20, 0x7F);
                    break;
                case 4:
                    sb.Length = Math.Min(at, sb.Length);
                    break;
                default:
                    sb.Insert(at, (char)('0' + _rng.Next(10)));
                    break;
            }
        }
        return sb.ToString();
    }

    /// <summary>An item repeated until the code is close to <paramref name="bytes"/> long: many recipes, colours or DNA entries.</summary>
    public string Large(int bytes)
    {
        // Every item is ASCII, so the builder's length in characters equals the size in bytes.
        string item = _rng.Next(4) switch
        {
            0 => "C:c" + _rng.Next(1000) + ",1=0,FF0000FF;|",
            1 => "Boots,",
            2 => "height=1388;",
            _ => "X:" + new string('x', 50) + "|",
        };
        var sb = new StringBuilder("AA*|R:Man|");
        // Recipe and DNA entries are parts of one long item, so they need its opening W: or D:
        // once; the other two are whole items with their own separator.
        bool inner = item is "Boots," or "height=1388;";
        sb.Append(item == "Boots," ? "W:" : item == "height=1388;" ? "D:" : "");
        // Numbers the colour items so that their names differ: C:c12 becomes C:c0_12, then
        // C:c1_12. Replace is case-sensitive and leaves the capital C alone.
        int i = 0;
        while (sb.Length < bytes) sb.Append(inner || item[0] == 'X' ? item : item.Replace("c", "c" + i++ + "_"));
        return sb.Append('|').ToString();
    }

    /// <summary>The JSON text of the definition a code reads as (or of an empty one), often edited.</summary>
    public string Json()
    {
        AvatarDefinition definition;
        // A code that Parse refuses still has to yield a JSON text, so a bare definition of a
        // known race takes its place.
        try { definition = AvatarCode.Parse(Code()); }
        catch (FormatException) { definition = new AvatarDefinition { RaceName = "Man" }; }
        var json = AvatarDefinitionJson.ToJson(definition);
        return Chance(50) ? Mutate(json) : json;
    }

    /// <summary>Bytes of a written record, edited at random, or random bytes behind the right magic.</summary>
    public byte[] Binary(DefinitionSerializer serializer)
    {
        byte[] bytes;
        if (Chance(90))
        {
            AvatarDefinition definition;
            try { definition = AvatarCode.Parse(Code()); }
            catch (FormatException) { definition = new AvatarDefinition(); }
            // A definition can parse and yet be refused by the writer; an empty one is then
            // written instead.
            try { bytes = BinaryDefinition.ToBinary(serializer, definition); }
            catch (SerializedRecordException) { bytes = BinaryDefinition.ToBinary(serializer, new AvatarDefinition()); }
        }
        else
        {
            // At least five bytes, so that the five-byte start of a real record fits. It is copied
            // after the random fill, which would otherwise overwrite it.
            bytes = new byte[5 + _rng.Next(80)];
            _rng.NextBytes(bytes);
            BinaryDefinition.ToBinary(serializer, new AvatarDefinition()).AsSpan(0, 5).CopyTo(bytes);
        }
        return MutateBytes(bytes);
    }

    public byte[] MutateBytes(byte[] bytes)
    {
        var list = new List<byte>(bytes);
        int edits = _rng.Next(4);
        // Zero to three edits, so about a quarter of the inputs pass unchanged. The loop ends once
        // the list is empty, because there is no index left to edit.
        for (int e = 0; e < edits && list.Count > 0; e++)
        {
            int at = _rng.Next(list.Count);
            switch (_rng.Next(5))
            {
                case 0: list[at] = (byte)_rng.Next(256); break;
                case 1: list.RemoveAt(at); break;
                case 2: list.Insert(at, (byte)_rng.Next(256)); break;
                case 3: list.RemoveRange(at, list.Count - at); break;
                default: list.InsertRange(at, [0x80, 0x80, 0x80, 0x08]); break;
            }
        }
        return list.ToArray();
    }

    /// <summary>A file as a save might be found: written by the store then damaged, in another encoding, or raw.</summary>
    public byte[] File(byte[] written)
    {
        // The cut drops at least the last byte and at most all of them: 10 bytes leave 0 to 9, and
        // Max keeps an empty file at 0. Latin1 writes é as one byte, which is not valid UTF-8 by
        // itself, and turns characters beyond its range into question marks.
        return _rng.Next(5) switch
        {
            0 => written,
            1 => MutateBytes(written),
            2 => written[..Math.Max(0, written.Length - 1 - _rng.Next(Math.Max(1, written.Length)))],
            3 => Encoding.Latin1.GetBytes(Code()),
            _ => [.. (Chance(50) ? "\uFEFF"u8.ToArray() : []), .. Encoding.UTF8.GetBytes(Mutate(Code()))],
        };
    }

    public string SaveName() => Name(["hero", "elf", "a/b", "a.b", "a_b", "..", "Жанна", "\U0001F600"]);
}
