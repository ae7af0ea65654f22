namespace Kelo.Avatar;

/// <summary>
/// Writes characters into a span the caller measured beforehand (the new string's own characters), so
/// writing a compressed text allocates only that string. Writing past the end throws: the measure was wrong.
/// </summary>
internal ref struct TextBuffer
{
    readonly Span<char> _chars;
    int _length;

    public TextBuffer(Span<char> chars)
    {
        _chars = chars;
        _length = 0;
    }

    /// <summary>How many characters have been written.</summary>
    public readonly int Length => _length;

    public void Append(char c) => _chars[_length++] = c;

    public void Append(ReadOnlySpan<char> text)
    {
        text.CopyTo(_chars[_length..]);
        _length += text.Length;
    }

    /// <summary>Plain decimal: leading minus for negatives, no leading zeros.</summary>
    public void AppendDecimal(int value)
    {
        value.TryFormat(_chars[_length..], out int written, default, System.Globalization.CultureInfo.InvariantCulture);
        _length += written;
    }

    /// <summary>Upper-case hexadecimal with no prefix and no leading zeros ("0" for zero).</summary>
    public void AppendHex(uint value)
    {
        int digits = HexLength(value);
        var span = _chars.Slice(_length, digits);
        for (int i = digits - 1; i >= 0; i--)
        {
            span[i] = HexDigits[(int)(value & 0xF)];
            value >>= 4;
        }
        _length += digits;
    }

    /// <summary>The characters <see cref="AppendHex"/> writes for the value.</summary>
    public static int HexLength(uint value) => value == 0 ? 1 : (35 - System.Numerics.BitOperations.LeadingZeroCount(value)) >> 2;

    /// <summary>The characters <see cref="AppendDecimal"/> writes for the value.</summary>
    public static int DecimalLength(int value) =>
        value < 0 ? 1 + DigitCount((uint)-(long)value) : DigitCount((uint)value);

    static int DigitCount(uint value)
    {
        int digits = 1;
        while (value >= 10)
        {
            value /= 10;
            digits++;
        }
        return digits;
    }

    const string HexDigits = "0123456789ABCDEF";
}
