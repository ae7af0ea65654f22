namespace Kelo.Avatar;

/// <summary>The two number forms of the compressed text, parsed without allocating.</summary>
internal static class NumberFields
{
    public enum Result { Ok, Malformed, TooLarge }

    /// <summary>
    /// Decimal: optional surrounding white space (tab to carriage return, and space), an optional leading
    /// sign, at least one digit; the value must fit a 32-bit signed integer.
    /// </summary>
    public static Result ParseDecimal(ReadOnlySpan<char> text, out int value)
    {
        value = 0;
        int i = 0, end = text.Length;
        while (i < end && IsNumberWhiteSpace(text[i])) i++;
        while (end > i && IsNumberWhiteSpace(text[end - 1])) end--;
        bool negative = false;
        if (i < end && (text[i] == '+' || text[i] == '-'))
        {
            negative = text[i] == '-';
            i++;
        }
        if (i == end) return Result.Malformed;
        long magnitude = 0;
        bool tooLarge = false;
        for (; i < end; i++)
        {
            int digit = text[i] - '0';
            if ((uint)digit > 9) return Result.Malformed;
            if (!tooLarge)
            {
                magnitude = magnitude * 10 + digit;
                if (magnitude > 2147483648L) tooLarge = true;
            }
        }
        if (tooLarge || (!negative && magnitude > int.MaxValue)) return Result.TooLarge;
        value = negative ? (int)-magnitude : (int)magnitude;
        return Result.Ok;
    }

    /// <summary>
    /// Hexadecimal: an optional "+", an optional "0x" or "0X", then at least one digit of either case and
    /// nothing else; the value must fit 32 bits.
    /// </summary>
    public static Result ParseHex(ReadOnlySpan<char> text, out uint value)
    {
        value = 0;
        int i = 0;
        if (i < text.Length && text[i] == '+') i++;
        if (i + 1 < text.Length && text[i] == '0' && (text[i + 1] == 'x' || text[i + 1] == 'X')) i += 2;
        if (i == text.Length) return Result.Malformed;
        ulong accumulated = 0;
        bool tooLarge = false;
        for (; i < text.Length; i++)
        {
            int digit = HexValue(text[i]);
            if (digit < 0) return Result.Malformed;
            if (!tooLarge)
            {
                accumulated = (accumulated << 4) | (uint)digit;
                if (accumulated > uint.MaxValue) tooLarge = true;
            }
        }
        if (tooLarge) return Result.TooLarge;
        value = (uint)accumulated;
        return Result.Ok;
    }

    static int HexValue(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'A' and <= 'F' => c - 'A' + 10,
        >= 'a' and <= 'f' => c - 'a' + 10,
        _ => -1,
    };

    static bool IsNumberWhiteSpace(char c) => c == ' ' || (c >= '\t' && c <= '\r');
}
