using Kelo.Avatar;

namespace Kelo.Benchmarks.Codes;

/// <summary>A full avatar as a user would save it: every humanoid DNA value set, three tinted colours, five recipes.</summary>
internal static class SampleAvatar
{
    static readonly string[] DnaNames =
    [
        "height", "headSize", "headWidth", "neckThickness", "armLength", "forearmLength", "armWidth",
        "forearmWidth", "handsSize", "feetSize", "legSeparation", "upperMuscle", "lowerMuscle", "upperWeight",
        "lowerWeight", "legsSize", "belly", "waist", "gluteusSize", "earsSize", "earsPosition", "earsRotation",
        "noseSize", "noseCurve", "noseWidth", "noseInclination", "nosePosition", "nosePronounced", "noseFlatten",
        "chinSize", "chinPronounced", "chinPosition", "mandibleSize", "jawsSize", "jawsPosition", "cheekSize",
        "cheekPosition", "lowCheekPronounced", "lowCheekPosition", "foreheadSize", "foreheadPosition", "lipsSize",
        "mouthSize", "eyeRotation", "eyeSize", "breastSize",
    ];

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
