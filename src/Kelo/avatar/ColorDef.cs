using Kelo.Engine.Math;

namespace Kelo.Avatar;

/// <summary>One recorded channel of a shared colour: its index and its two colours as packed ARGB.</summary>
/// <remarks>
/// Packed ARGB keeps alpha in bits 31-24, red in 23-16, green in 15-8 and blue in 7-0, so opaque white is
/// FFFFFFFF and transparent black (the additive default) is 0.
/// </remarks>
public struct ColorDef : IEquatable<ColorDef>
{
    /// <summary>Opaque white, the multiplicative colour of a default channel.</summary>
    public const uint OpaqueWhite = 0xFFFFFFFF;
    /// <summary>Transparent black, the additive colour of a default channel.</summary>
    public const uint TransparentBlack = 0;

    /// <summary>Channel index within the shared colour, from 0.</summary>
    public int chan;
    /// <summary>The channel's multiplicative colour, packed ARGB.</summary>
    public uint mCol;
    /// <summary>The channel's additive colour, packed ARGB; 0 is the default.</summary>
    public uint aCol;

    /// <summary>Sets the channel index and both packed colours.</summary>
    public ColorDef(int Channels, uint MCol, uint ACol)
    {
        chan = Channels;
        mCol = MCol;
        aCol = ACol;
    }

    /// <summary>Packs an 8-bit colour as ARGB.</summary>
    public static uint ToUInt(Color32 color) =>
        ((uint)color.A << 24) | ((uint)color.R << 16) | ((uint)color.G << 8) | color.B;

    /// <summary>Unpacks ARGB into an 8-bit colour; the exact inverse of <see cref="ToUInt"/>.</summary>
    public static Color32 ToColor(uint packed) =>
        new((byte)(packed >> 16), (byte)(packed >> 8), (byte)packed, (byte)(packed >> 24));

    /// <summary>Field-by-field equality.</summary>
    public readonly bool Equals(ColorDef other) => chan == other.chan && mCol == other.mCol && aCol == other.aCol;
    /// <summary>Field-by-field equality.</summary>
    public override readonly bool Equals(object? obj) => obj is ColorDef other && Equals(other);
    /// <summary>Hash of the three fields.</summary>
    public override readonly int GetHashCode() => HashCode.Combine(chan, mCol, aCol);
    /// <summary>Field-by-field equality.</summary>
    public static bool operator ==(ColorDef a, ColorDef b) => a.Equals(b);
    /// <summary>Field-by-field inequality.</summary>
    public static bool operator !=(ColorDef a, ColorDef b) => !a.Equals(b);
    /// <summary>Channel and colours in hexadecimal, for test output and logs.</summary>
    public override readonly string ToString() => $"{chan}:{mCol:X8}/{aCol:X8}";
}
