using Kelo.Engine.Core;
using Kelo.Engine.Math;

namespace Kelo.Avatar;

public partial struct AvatarDefinition
{
    /// <summary>
    /// Records every shared colour that has a non-default channel, with only its non-default channels in
    /// ascending order; a colour whose channels are all default is left out. <see cref="Colors"/> becomes
    /// the result, empty when nothing differs.
    /// </summary>
    public void SetColors(IReadOnlyList<ISharedColorValues> CurrentColors)
    {
        ArgumentNullException.ThrowIfNull(CurrentColors);
        var result = new List<SharedColorDef>(CurrentColors.Count);
        var recorded = new List<ColorDef>();
        foreach (var color in CurrentColors)
        {
            int count = color.ChannelCount;
            recorded.Clear();
            for (int channel = 0; channel < count; channel++)
            {
                ColorF multiplicative = color.MultiplicativeColor(channel), additive = color.AdditiveColor(channel);
                if (ColorChannels.IsDefault(multiplicative, additive)) continue;
                recorded.Add(new ColorDef(channel,
                    ColorDef.ToUInt(ColorConvert.ToColor32(multiplicative)),
                    ColorDef.ToUInt(ColorConvert.ToColor32(additive))));
            }
            if (recorded.Count == 0) continue;
            var shared = new SharedColorDef(color.Name, count);
            shared.SetChannels(recorded.ToArray());
            result.Add(shared);
        }
        Colors = result.ToArray();
    }

    /// <summary>
    /// One shared colour per name, each with the single channel 1 set to the given multiplicative colour
    /// (channel count 2, so that channel is in range). Mismatched lengths log an error and change nothing.
    /// </summary>
    public void SetDefaultColors(string[] colorNames, uint[] colors)
    {
        ArgumentNullException.ThrowIfNull(colorNames);
        ArgumentNullException.ThrowIfNull(colors);
        if (colorNames.Length != colors.Length)
        {
            Log.Error("Color lengths must match");
            return;
        }
        var result = new SharedColorDef[colorNames.Length];
        for (int i = 0; i < result.Length; i++)
        {
            result[i] = new SharedColorDef(colorNames[i], DefaultColorChannelCount);
            result[i].SetChannels([new ColorDef(1, colors[i], ColorDef.TransparentBlack)]);
        }
        Colors = result;
    }

    /// <summary>Channel count given to the colours of <see cref="SetDefaultColors"/>: enough for channel 1.</summary>
    public const int DefaultColorChannelCount = 2;

    /// <summary>Records the predefined DNA values in order; an out-of-range value throws and leaves <see cref="Dna"/> unchanged.</summary>
    public void SetDNA(IPredefinedDna dna)
    {
        ArgumentNullException.ThrowIfNull(dna);
        var values = dna.Values;
        var result = new DnaDef[values.Count];
        for (int i = 0; i < result.Length; i++)
            result[i] = new DnaDef(values[i].Name, values[i].Value);
        Dna = result;
    }

    /// <summary>Records the DNA values in order; an out-of-range value throws and leaves <see cref="Dna"/> unchanged.</summary>
    public void SetDNA(DnaValue[] dna)
    {
        ArgumentNullException.ThrowIfNull(dna);
        var result = new DnaDef[dna.Length];
        for (int i = 0; i < result.Length; i++)
            result[i] = new DnaDef(dna[i].Name, dna[i].Value);
        Dna = result;
    }

    /// <summary>
    /// Records names and values pairwise. Mismatched lengths log an error and change nothing; an out-of-range
    /// value throws and leaves <see cref="Dna"/> unchanged.
    /// </summary>
    public void SetDNA(string[] names, float[] values)
    {
        ArgumentNullException.ThrowIfNull(names);
        ArgumentNullException.ThrowIfNull(values);
        if (names.Length != values.Length)
        {
            Log.Error("SetDNA: length of names and values must match.");
            return;
        }
        var result = new DnaDef[names.Length];
        for (int i = 0; i < result.Length; i++)
            result[i] = new DnaDef(names[i], values[i]);
        Dna = result;
    }
}
