namespace Kelo.Engine.Math;

/// <summary>A float colour, nominally 0 to 1 per channel.</summary>
public record struct ColorF(float R, float G, float B, float A = 1f)
{
    /// <summary>Opaque white.</summary>
    public static ColorF White => new(1, 1, 1, 1);
    /// <summary>Opaque black.</summary>
    public static ColorF Black => new(0, 0, 0, 1);
    /// <summary>All channels zero, alpha included.</summary>
    public static ColorF Clear => new(0, 0, 0, 0);
    /// <summary>Opaque grey.</summary>
    public static ColorF Gray => new(0.5f, 0.5f, 0.5f, 1);
    /// <summary>Opaque red.</summary>
    public static ColorF Red => new(1, 0, 0, 1);
    /// <summary>Opaque green.</summary>
    public static ColorF Green => new(0, 1, 0, 1);
    /// <summary>Opaque blue.</summary>
    public static ColorF Blue => new(0, 0, 1, 1);
    /// <summary>Opaque yellow.</summary>
    public static ColorF Yellow => new(1, 0.92f, 0.016f, 1);

    /// <summary>Channel-wise interpolation with t clamped to [0, 1].</summary>
    public static ColorF Lerp(ColorF a, ColorF b, float t)
    {
        t = MathUtil.Clamp01(t);
        return new ColorF(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>Channel-wise product.</summary>
    public static ColorF operator *(ColorF a, ColorF b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>Every channel scaled.</summary>
    public static ColorF operator *(ColorF a, float s) => new(a.R * s, a.G * s, a.B * s, a.A * s);
    /// <summary>Channel-wise sum.</summary>
    public static ColorF operator +(ColorF a, ColorF b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    /// <summary>To 8 bits: clamp, scale by 255, round half to even.</summary>
    public readonly Color32 ToColor32() => ColorConvert.ToColor32(this);
}

/// <summary>An 8-bit colour.</summary>
public record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>To float: each byte over 255.</summary>
    public readonly ColorF ToColorF() => ColorConvert.ToColorF(this);
}

/// <summary>The one conversion between float and 8-bit colours.</summary>
public static class ColorConvert
{
    /// <summary>Clamps to 0..1, multiplies by 255 and rounds half to even.</summary>
    public static byte ToByte(float channel)
    {
        float c = float.IsNaN(channel) ? 0f : MathUtil.Clamp01(channel);
        return (byte)MathF.Round(c * 255f, MidpointRounding.ToEven);
    }

    /// <summary>Float colour to 8-bit colour, channel by channel with <see cref="ToByte"/>.</summary>
    public static Color32 ToColor32(ColorF c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>8-bit colour to float colour, each byte over 255.</summary>
    public static ColorF ToColorF(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
}
