using System.Buffers;
using System.Globalization;

namespace Kelo.Avatar;

/// <summary>
/// A growable character buffer on pooled arrays, so writing a compressed text allocates only the final string.
/// Dispose returns the array to the pool.
/// </summary>
internal ref struct TextBuffer
{
    char[] _chars;
    int _length;

    public TextBuffer(int capacity)
    {
        _chars = ArrayPool<char>.Shared.Rent(capacity);
        _length = 0;
    }

    public readonly ReadOnlySpan<char> Written => _chars.AsSpan(0, _length);

    public void Append(char c)
    {
        if (_length == _chars.Length) Grow(1);
        _chars[_length++] = c;
    }

    public void Append(ReadOnlySpan<char> text)
    {
        if (_length + text.Length > _chars.Length) Grow(text.Length);
        text.CopyTo(_chars.AsSpan(_length));
        _length += text.Length;
    }

    /// <summary>Plain decimal: leading minus for negatives, no leading zeros.</summary>
    public void AppendDecimal(int value)
    {
        if (_length + 11 > _chars.Length) Grow(11);
        value.TryFormat(_chars.AsSpan(_length), out int written, default, CultureInfo.InvariantCulture);
        _length += written;
    }

    /// <summary>Upper-case hexadecimal with no prefix and no leading zeros ("0" for zero).</summary>
    public void AppendHex(uint value)
    {
        if (_length + 8 > _chars.Length) Grow(8);
        int digits = value == 0 ? 1 : (35 - System.Numerics.BitOperations.LeadingZeroCount(value)) >> 2;
        var span = _chars.AsSpan(_length, digits);
        for (int i = digits - 1; i >= 0; i--)
        {
            span[i] = HexDigits[(int)(value & 0xF)];
            value >>= 4;
        }
        _length += digits;
    }

    const string HexDigits = "0123456789ABCDEF";

    void Grow(int extra)
    {
        var bigger = ArrayPool<char>.Shared.Rent(Math.Max(_chars.Length * 2, _length + extra));
        _chars.AsSpan(0, _length).CopyTo(bigger);
        ArrayPool<char>.Shared.Return(_chars);
        _chars = bigger;
    }

    public void Dispose()
    {
        var chars = _chars;
        _chars = [];
        if (chars.Length > 0) ArrayPool<char>.Shared.Return(chars);
    }
}
