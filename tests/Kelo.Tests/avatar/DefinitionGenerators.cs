using CsCheck;
using Kelo.Avatar;

namespace Kelo.Tests.Avatar;

/// <summary>Random definitions and texts for the property tests.</summary>
internal static class DefinitionGenerators
{
    // Names avoid what the text form does not escape: separators, ",", "=", ";", and outer white space.
    static readonly Gen<string> Name =
        Gen.Char["abcXYZ019_-.:*+ éあ"].Array[0, 8].Select(chars => new string(chars).Trim());

    static readonly Gen<string?> MaybeName = Gen.Null(Name, 0.1);

    static readonly Gen<uint> Packed = Gen.Frequency((3, Gen.UInt), (1, Gen.Const(0u)), (1, Gen.Const(0xFFFFFFFFu)));

    static readonly Gen<ColorDef> Channel = Gen.Select(Gen.Int, Packed, Packed, (c, m, a) => new ColorDef(c, m, a));

    static readonly Gen<SharedColorDef> SharedColor = Gen.Select(Name, Gen.Int, Gen.Null(Channel.Array[0, 4], 0.1),
        (name, count, channels) => new SharedColorDef { name = name, count = count, channels = channels });

    static readonly Gen<DnaDef> Dna = Gen.Select(Name, Gen.Int, (name, val) => new DnaDef(name, val));

    public static readonly Gen<AvatarDefinition> Definition = Gen.Select(
        MaybeName,
        Gen.Null(MaybeName.Array[0, 5], 0.2),
        Gen.Null(SharedColor.Array[0, 4], 0.2),
        Gen.Null(Dna.Array[0, 8], 0.2),
        (race, wardrobe, colors, dna) => new AvatarDefinition { RaceName = race, Wardrobe = wardrobe, Colors = colors, Dna = dna });

    /// <summary>Characters that matter to the reader, so random texts hit its paths instead of being ignored.</summary>
    const string TextAlphabet = "RWCDAX*:,=;|\n\r \t+-0xX19aFfG";

    public static readonly Gen<string> RandomText = Gen.Char[TextAlphabet].Array[0, 60].Select(chars => new string(chars));

    /// <summary>A written definition with a few random edits: insert, delete or replace a character.</summary>
    public static readonly Gen<string> MutatedText = Gen.Select(
        Definition, Gen.Bool, Gen.Int[0, 1000].Array[1, 6], Gen.Char[TextAlphabet].Array[6],
        (definition, piped, positions, chars) =>
        {
            var text = new System.Text.StringBuilder(definition.ToCompressedString(piped ? "|" : "\n"));
            for (int i = 0; i < positions.Length; i++)
            {
                int at = positions[i] % (text.Length + 1);
                switch (positions[i] % 3)
                {
                    case 0: text.Insert(at, chars[i]); break;
                    case 1 when at < text.Length: text.Remove(at, 1); break;
                    default: if (at < text.Length) text[at] = chars[i]; break;
                }
            }
            return (piped ? "|" : "\n") + text;
        });
}
