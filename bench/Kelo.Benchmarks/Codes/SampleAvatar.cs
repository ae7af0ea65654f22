using Kelo.Avatar;
using Kelo.AvatarLayer.Dna;

namespace Kelo.Benchmarks.Codes;

/// <summary>A full avatar as a user would save it: every humanoid DNA value set, three tinted colours, five recipes.</summary>
internal static class SampleAvatar
{
    // The humanoid DNA names in record order, so every value of a saved avatar is set.
    static readonly string[] DnaNames = HumanoidDna.ValueNames.ToArray();

    public static AvatarDefinition Build()
    {
        var random = new Random(46);
        var values = new float[DnaNames.Length];
        for (int i = 0; i < values.Length; i++) values[i] = MathF.Round((float)random.NextDouble(), 4);

        var definition = new AvatarDefinition
        {
            RaceName = "HumanFemaleDCS",
            Wardrobe = ["FemaleHair3_Recipe", "FemaleShirt2_Recipe", "FemalePants1_Recipe", "FemaleGloves_Recipe", "FemaleShoes1_Recipe"],
        };
        definition.SetDNA(DnaNames, values);
        definition.SetDefaultColors(["Skin", "Hair", "Eyes"], [0xFFC68C6Bu, 0xFF3A2414u, 0xFF2E5A8Cu]);
        return definition;
    }
}
