namespace Kelo.Avatar;

/// <summary>
/// Reads the compressed text form. Items are pieces between separators (empty pieces skipped); only an item's
/// first letter is looked at, its second character (normally ":") is skipped, and the rest, trimmed, is its
/// body. Items that merely lack parts are skipped; a number that does not parse or fit, or an R, W, C or D
/// item with no body, fails the whole read, and no partly filled definition ever escapes.
/// </summary>
internal static class CompressedTextReader
{
    public static AvatarDefinition Read(ReadOnlySpan<char> text, char seperator)
    {
        string? race = null;
        string?[]? wardrobe = null;
        List<SharedColorDef>? colors = null;
        DnaDef[]? dna = null;

        int item = 0;
        var rest = text;
        while (NextPiece(ref rest, seperator, out var piece))
        {
            item++;
            char kind = piece[0];
            if (kind is not ('R' or 'W' or 'C' or 'D')) continue;
            if (piece.Length == 1) throw Fail(item, piece, "has nothing after its letter");
            var body = piece[2..].Trim();
            switch (kind)
            {
                case 'R':
                    race = body.ToString();
                    break;
                case 'W':
                    wardrobe = ReadWardrobe(body);
                    break;
                case 'C':
                    if (ReadSharedColor(body, item, piece) is { } color) (colors ??= new List<SharedColorDef>(4)).Add(color);
                    break;
                default:
                    if (ReadDna(body, item, piece) is { } entries) dna = entries;
                    break;
            }
        }

        return new AvatarDefinition
        {
            RaceName = race,
            Wardrobe = wardrobe,
            Colors = colors is null ? [] : colors.ToArray(),
            Dna = dna,
        };
    }

    /// <summary>Recipe names split at ",", empty ones dropped, not trimmed.</summary>
    static string?[] ReadWardrobe(ReadOnlySpan<char> body)
    {
        var names = new string?[MostPieces(body, ',')];
        int n = 0;
        while (NextPiece(ref body, ',', out var name)) names[n++] = name.ToString();
        return Fit(names, n);
    }

    /// <summary>"name,count=records": null when the name, the count or the records are missing.</summary>
    static SharedColorDef? ReadSharedColor(ReadOnlySpan<char> body, int item, ReadOnlySpan<char> piece)
    {
        var parts = body;
        if (!NextPiece(ref parts, '=', out var head) || !NextPiece(ref parts, '=', out var records)) return null;
        if (!NextPiece(ref head, ',', out var name) || !NextPiece(ref head, ',', out var countText)) return null;
        int count = Decimal(countText, item, piece, "channel count");

        var channels = new ColorDef[MostPieces(records, ';')];
        int recorded = 0;
        while (NextPiece(ref records, ';', out var record))
        {
            // Two parts: channel and multiplicative colour; three: with the additive colour; else skipped.
            if (!NextPiece(ref record, ',', out var chanText) || !NextPiece(ref record, ',', out var mulText)) continue;
            bool hasAdd = NextPiece(ref record, ',', out var addText);
            if (hasAdd && NextPiece(ref record, ',', out _)) continue;
            int chan = Decimal(chanText, item, piece, "channel index");
            uint mCol = Hex(mulText, item, piece, "multiplicative colour");
            uint aCol = hasAdd ? Hex(addText, item, piece, "additive colour") : 0;
            channels[recorded++] = new ColorDef(chan, mCol, aCol);
        }
        channels = Fit(channels, recorded);

        var color = new SharedColorDef(name.ToString(), count);
        color.SetChannels(channels);
        return color;
    }

    /// <summary>"name=hex;" entries; null when the body holds no entry at all, so an earlier DNA item stands.</summary>
    static DnaDef[]? ReadDna(ReadOnlySpan<char> body, int item, ReadOnlySpan<char> piece)
    {
        if (body.IndexOfAnyExcept(';') < 0) return null;
        var entries = new DnaDef[MostPieces(body, ';')];
        int n = 0, next = 0;
        while (NextPiece(ref body, ';', out var entry))
        {
            if (!NextPiece(ref entry, '=', out var name) || !NextPiece(ref entry, '=', out var valueText)) continue;
            // The bit pattern is the value: FFFFFC18 reads as -1000.
            int value = unchecked((int)Hex(valueText, item, piece, "DNA value"));
            entries[n++] = new DnaDef(DnaNames.Get(name, ref next), value);
        }
        return Fit(entries, n);
    }

    /// <summary>The next non-empty piece before a separator; false when only empty pieces remain.</summary>
    static bool NextPiece(ref ReadOnlySpan<char> rest, char separator, out ReadOnlySpan<char> piece)
    {
        while (rest.Length > 0)
        {
            int at = rest.IndexOf(separator);
            if (at < 0)
            {
                piece = rest;
                rest = default;
                return true;
            }
            piece = rest[..at];
            rest = rest[(at + 1)..];
            if (piece.Length > 0) return true;
        }
        piece = default;
        return false;
    }

    /// <summary>
    /// At most how many non-empty pieces the text holds: one a separator, and one more for an unended last
    /// piece. Exact for what the writer writes; empty pieces make it more (the array is then cut to size).
    /// </summary>
    static int MostPieces(ReadOnlySpan<char> text, char separator) =>
        text.IsEmpty ? 0 : text.Count(separator) + (text[^1] == separator ? 0 : 1);

    static T[] Fit<T>(T[] items, int used)
    {
        if (used == items.Length) return items;
        if (used == 0) return [];
        Array.Resize(ref items, used);
        return items;
    }

    static int Decimal(ReadOnlySpan<char> text, int item, ReadOnlySpan<char> piece, string field) =>
        NumberFields.ParseDecimal(text, out int value) switch
        {
            NumberFields.Result.Ok => value,
            NumberFields.Result.TooLarge => throw Overflow(item, piece, field, text, "a 32-bit integer"),
            _ => throw Fail(item, piece, $"has a {field} \"{text}\" that is not a decimal number"),
        };

    static uint Hex(ReadOnlySpan<char> text, int item, ReadOnlySpan<char> piece, string field) =>
        NumberFields.ParseHex(text, out uint value) switch
        {
            NumberFields.Result.Ok => value,
            NumberFields.Result.TooLarge => throw Overflow(item, piece, field, text, "32 bits"),
            _ => throw Fail(item, piece, $"has a {field} \"{text}\" that is not a hexadecimal number"),
        };

    static CompressedTextException Fail(int item, ReadOnlySpan<char> piece, string what) =>
        new($"Avatar code item {item} \"{Shorten(piece)}\" {what}.");

    static CompressedTextException Overflow(int item, ReadOnlySpan<char> piece, string field, ReadOnlySpan<char> text, string range) =>
        new($"Avatar code item {item} \"{Shorten(piece)}\" has a {field} \"{text}\" that does not fit {range}.",
            new OverflowException($"\"{text}\" does not fit {range}."));

    static string Shorten(ReadOnlySpan<char> piece) => piece.Length <= 40 ? piece.ToString() : piece[..37].ToString() + "...";
}
