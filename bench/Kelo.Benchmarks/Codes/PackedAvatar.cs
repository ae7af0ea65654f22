/*
 * Copies an avatar definition into plain structs that MemoryPack can serialize, so its speed and
 * size can be measured on the same data. From fills the nested arrays from the outside in:
 * colours, then each colour's channels, then the DNA values. A null array stays null and an empty
 * one stays empty.
 */
using Kelo.Avatar;
using MemoryPack;

namespace Kelo.Benchmarks.Codes;

// The definition's shape, field for field, as the generated binary serializer wants it (its attribute on the
// type). Only the benchmark has these, so the product carries no dependency on that package.

[MemoryPackable]
public partial struct PackedAvatar
{
    /// <summary>
    /// MemoryPack writes fields in declaration order and without names, so reordering them changes
    /// the bytes.
    /// </summary>
    public string? RaceName;
    public string?[]? Wardrobe;
    public PackedColor[]? Colors;
    public PackedDna[]? Dna;

    public static PackedAvatar From(in AvatarDefinition definition)
    {
        // The wardrobe array is shared with the definition, not copied; the other arrays are
        // rebuilt because their element types differ.
        var packed = new PackedAvatar { RaceName = definition.RaceName, Wardrobe = definition.Wardrobe };
        if (definition.Colors is { } colors)
        {
            packed.Colors = new PackedColor[colors.Length];
            for (int i = 0; i < colors.Length; i++)
            {
                var channels = colors[i].channels;
                // Stays null when the colour has no channel array, which serializes differently
                // from an empty one.
                PackedChannel[]? copied = null;
                if (channels != null)
                {
                    copied = new PackedChannel[channels.Length];
                    for (int c = 0; c < channels.Length; c++) copied[c] = new PackedChannel { chan = channels[c].chan, mCol = channels[c].mCol, aCol = channels[c].aCol };
                }
                packed.Colors[i] = new PackedColor { name = colors[i].name, count = colors[i].count, channels = copied };
            }
        }
        if (definition.Dna is { } dna)
        {
            packed.Dna = new PackedDna[dna.Length];
            for (int i = 0; i < dna.Length; i++) packed.Dna[i] = new PackedDna { Name = dna[i].Name, val = dna[i].val };
        }
        return packed;
    }
}

[MemoryPackable]
public partial struct PackedColor
{
    public string? name;
    public int count;
    public PackedChannel[]? channels;
}

[MemoryPackable]
public partial struct PackedChannel
{
    /// <summary>
    /// Three four-byte fields and no references, so MemoryPack copies a channel array as raw
    /// memory, 12 bytes per channel.
    /// </summary>
    public int chan;
    public uint mCol;
    public uint aCol;
}

[MemoryPackable]
public partial struct PackedDna
{
    public string? Name;
    public int val;
}
