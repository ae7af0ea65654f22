using System.Globalization;
using Kelo.AvatarLayer.Assets;
using Kelo.Engine.Core;
using Kelo.Engine.Math;

namespace Kelo.Crowd;

// The colour rules and the channel colour.
public sealed partial class KeloCrowdRandomSet
{
    /// <summary>
    /// Sets the overlay's main colour (and for Random and Skin its additive colour on channel 2, when it has three
    /// additive entries) by the record's rule, and returns the main colour as the working colour. The Random rule
    /// draws in the order s, t, r, g, b, a. An unknown rule logs an error and works as Color.
    /// </summary>
    public static ColorF ApplyColorRule(OverlayInstance overlay, CrowdOverlayData d, ColorF skinColor, ColorF hairColor, ColorF shine, RandomSource random)
    {
        ArgumentNullException.ThrowIfNull(overlay);
        ArgumentNullException.ThrowIfNull(d);
        ArgumentNullException.ThrowIfNull(random);
        var additive = overlay.colorComponentAdditiveMask;
        ColorF c;
        switch (d.overlayType)
        {
            case OverlayType.Random:
                float s = random.Range(0.05f, 0.25f);
                float t = random.Range(0.1f, 0.3f);
                float r = random.Range(d.minRGB.R, d.maxRGB.R);
                float g = random.Range(d.minRGB.G, d.maxRGB.G);
                float b = random.Range(d.minRGB.B, d.maxRGB.B);
                float a = random.Range(d.minRGB.A, d.maxRGB.A);
                c = new ColorF(r, g, b, a);
                if (additive.Length >= 3) additive[2] = new ColorF(t, t, t, s);
                break;
            case OverlayType.Texture:
                c = ColorF.White;
                break;
            case OverlayType.Color:
                c = d.minRGB;
                break;
            case OverlayType.Skin:
                c = skinColor;
                if (additive.Length >= 3) additive[2] = shine;
                break;
            case OverlayType.Hair:
                c = new ColorF(hairColor.R * d.hairColorMultiplier, hairColor.G * d.hairColorMultiplier, hairColor.B * d.hairColorMultiplier, 1f);
                break;
            default:
                Log.Error("Unknown RandomSet overlayType: " + ((int)d.overlayType).ToString(CultureInfo.InvariantCulture));
                c = d.minRGB;
                break;
        }
        overlay.color = c;
        return c;
    }

    /// <summary>
    /// The 8-bit channel colour of a working colour: for InverseColor the opposite hue at the same strength (the
    /// strength at least 1), then the alpha times the alpha of <see cref="CrowdOverlayData.minRGB"/>; bytes round
    /// half to even.
    /// </summary>
    public static Color32 ChannelColor(ColorF c, CrowdOverlayData d)
    {
        ArgumentNullException.ThrowIfNull(d);
        float r = c.R, g = c.G, b = c.B;
        if (d.colorChannelUse == ChannelUse.InverseColor)
        {
            float strength = MathF.Max(MathF.Sqrt(r * r + g * g + b * b), 1f);
            float dr = 1.001f - r, dg = 1.001f - g, db = 1.001f - b;
            float len = MathF.Sqrt(dr * dr + dg * dg + db * db);
            // Normalise first, then scale: d * (strength / len) rounds differently and moves bytes that sit on a half.
            if (len > 0.00001f) (r, g, b) = (dr / len * strength, dg / len * strength, db / len * strength);
            else (r, g, b) = (0f, 0f, 0f);
        }
        float alpha = c.A * d.minRGB.A;
        return new Color32(ColorConvert.ToByte(r), ColorConvert.ToByte(g), ColorConvert.ToByte(b), ColorConvert.ToByte(alpha));
    }
}
