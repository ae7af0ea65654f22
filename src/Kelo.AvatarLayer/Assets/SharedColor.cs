using Kelo.Engine.Math;

namespace Kelo.AvatarLayer.Assets;

/// <summary>
/// A named colour that tints every piece of an avatar that names it ("Skin", "Hair", "Eyes", clothing colours).
/// Each channel has a multiplicative and an additive colour; channel 0 is the main (albedo) colour. Metallic and
/// gloss ride along for the lit shader.
/// </summary>
public sealed class SharedColor
{
    /// <summary>Creates a colour with <paramref name="channelCount"/> default channels (white times, black plus).</summary>
    public SharedColor(string name, int channelCount = 3)
    {
        if (channelCount < 1) throw new ArgumentOutOfRangeException(nameof(channelCount), channelCount, "A shared colour has at least one channel.");
        Name = name;
        ChannelMask = new ColorF[channelCount];
        ChannelAdditiveMask = new ColorF[channelCount];
        Array.Fill(ChannelMask, ColorF.White);
        Array.Fill(ChannelAdditiveMask, ColorF.Clear);
    }

    /// <summary>Creates a colour whose main channel is <paramref name="color"/>.</summary>
    public SharedColor(string name, ColorF color, int channelCount = 3) : this(name, channelCount) => ChannelMask[0] = color;

    /// <summary>The colour's name.</summary>
    public string Name { get; set; }

    /// <summary>Per channel, the multiplicative colour.</summary>
    public ColorF[] ChannelMask { get; private set; }

    /// <summary>Per channel, the additive colour.</summary>
    public ColorF[] ChannelAdditiveMask { get; private set; }

    /// <summary>How many channels there are.</summary>
    public int ChannelCount => ChannelMask.Length;

    /// <summary>The main colour: the multiplicative colour of channel 0.</summary>
    public ColorF Color
    {
        get => ChannelMask[0];
        set => ChannelMask[0] = value;
    }

    /// <summary>The metallic colour for the lit shader.</summary>
    public ColorF Metallic { get; set; } = ColorF.Clear;

    /// <summary>The gloss, 0 to 1.</summary>
    public float Gloss { get; set; }

    /// <summary>The colour a piece is drawn with: main colour plus the main additive colour, clamped.</summary>
    public ColorF DisplayColor
    {
        get
        {
            var c = ChannelMask[0] + ChannelAdditiveMask[0];
            return new ColorF(MathUtil.Clamp01(c.R), MathUtil.Clamp01(c.G), MathUtil.Clamp01(c.B), MathUtil.Clamp01(ChannelMask[0].A));
        }
    }

    /// <summary>Grows the channel arrays to at least <paramref name="count"/> channels, new ones at their defaults.</summary>
    public void EnsureChannels(int count)
    {
        if (count <= ChannelMask.Length) return;
        int old = ChannelMask.Length;
        var m = ChannelMask; var a = ChannelAdditiveMask;
        Array.Resize(ref m, count);
        Array.Resize(ref a, count);
        for (int i = old; i < count; i++) { m[i] = ColorF.White; a[i] = ColorF.Clear; }
        ChannelMask = m;
        ChannelAdditiveMask = a;
    }

    /// <summary>Whether channel <paramref name="channel"/> is at its defaults (white times, transparent black plus).</summary>
    public bool IsDefaultChannel(int channel) =>
        Near(ChannelMask[channel], ColorF.White) && Near(ChannelAdditiveMask[channel], ColorF.Clear);

    /// <summary>A deep copy.</summary>
    public SharedColor Clone()
    {
        var c = new SharedColor(Name, ChannelCount) { Metallic = Metallic, Gloss = Gloss };
        ChannelMask.CopyTo(c.ChannelMask, 0);
        ChannelAdditiveMask.CopyTo(c.ChannelAdditiveMask, 0);
        return c;
    }

    static bool Near(ColorF a, ColorF b)
    {
        float dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B, da = a.A - b.A;
        return dr * dr + dg * dg + db * db + da * da < 1e-10f;
    }
}

/// <summary>One preset of a shared colour table: a shared colour value with the colour a button shows for it.</summary>
public sealed class SharedColorValue
{
    /// <summary>Creates a preset.</summary>
    public SharedColorValue(string name, ColorF color, int channelCount = 3)
    {
        Color = new SharedColor(name, color, channelCount);
    }

    /// <summary>The colour that is applied.</summary>
    public SharedColor Color { get; }

    /// <summary>The colour a button shows.</summary>
    public ColorF DisplayColor => Color.DisplayColor;

    /// <summary>The preset's name.</summary>
    public string Name => Color.Name;
}

/// <summary>A stored, ordered table of preset colours for one shared colour (skin tones, hair colours, ...).</summary>
public sealed class SharedColorTable
{
    /// <summary>Creates a table.</summary>
    public SharedColorTable(string name, string sharedColorName, IEnumerable<SharedColorValue> colors)
    {
        Name = name;
        SharedColorName = sharedColorName;
        colorsArray = colors.ToArray();
    }

    readonly SharedColorValue[] colorsArray;

    /// <summary>The table's asset name.</summary>
    public string Name { get; }

    /// <summary>The shared colour the table offers presets for.</summary>
    public string SharedColorName { get; }

    /// <summary>The presets, in order.</summary>
    public IReadOnlyList<SharedColorValue> colors => colorsArray;
}
