namespace Kelo.Export;

/// <summary>Kelo's colours are display (sRGB) values; glTF's colour factors and vertex colours are linear.</summary>
public static class ColorSpace
{
    /// <summary>One sRGB channel (0..1) as linear.</summary>
    public static float ToLinear(float srgb)
    {
        float c = Math.Clamp(srgb, 0f, 1f);
        return c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
    }

    /// <summary>One sRGB channel (0..1) as a linear byte.</summary>
    public static byte ToLinearByte(float srgb) => (byte)MathF.Round(ToLinear(srgb) * 255f);
}
