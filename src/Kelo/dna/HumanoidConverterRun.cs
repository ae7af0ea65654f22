using Kelo.AvatarLayer.Building;
using Kelo.AvatarLayer.Dna;
using Kelo.AvatarLayer.Skeletons;

namespace Kelo.Dna;

/// <summary>
/// The one routine both humanoid converters run: check the inputs, apply the bone table, then write the
/// character values from the race. Allocates nothing on the good path.
/// </summary>
internal static class HumanoidConverterRun
{
    /// <summary>
    /// Applies one table. Throws <see cref="MissingReferenceException"/> before touching any bone when the data,
    /// its humanoid DNA or the skeleton is missing, and after the bones (character values untouched) when the
    /// recipe has no race.
    /// </summary>
    public static void Apply(AvatarData? data, Skeleton? skeleton, HumanoidBody body)
    {
        if (data == null) throw new MissingReferenceException("The DNA converter was given no avatar data.");
        var dna = data.GetDna<HumanoidDna>();
        if (dna == null) throw new MissingReferenceException($"Avatar '{data.Name}' has no humanoid DNA for the DNA converter.");
        if (skeleton == null) throw new MissingReferenceException($"Avatar '{data.Name}' has no skeleton for the DNA converter.");

        var (p, l) = HumanoidBoneRows.Apply(dna, skeleton, body);

        var race = data.recipe.raceData;
        if (race == null) throw new MissingReferenceException($"Avatar '{data.Name}' has no race: its height, radius and mass were not written.");
        WriteCharacterValues(data, dna, race.raceHeight, race.raceRadius, race.raceMass, p, l, body);
    }

    /// <summary>The character's height, radius and mass from the race's base values and the DNA.</summary>
    public static void WriteCharacterValues(AvatarData data, HumanoidDna dna, float raceHeight, float raceRadius, float raceMass,
        float p, float l, HumanoidBody body)
    {
        float height = dna.height - 0.5f, feetSize = dna.feetSize - 0.5f, upperMuscle = dna.upperMuscle - 0.5f;
        if (body == HumanoidBody.Female)
        {
            data.characterHeight = (0.425f + 0.6f * l) * (p * raceHeight) + 0.2f * feetSize;
            data.characterRadius = raceRadius + 0.32f * height + 0.01f * upperMuscle;
            data.characterMass = p * raceMass + 28f * dna.upperWeight + 22f * dna.lowerWeight;
        }
        else
        {
            float muscle = 0.19f * upperMuscle;
            data.characterHeight = (0.425f + 0.6f * l) * (p * raceHeight) + 0.25f * feetSize;
            data.characterRadius = raceRadius + 0.35f * height + (muscle < 0f ? 0f : muscle > 1f ? 1f : muscle);
            data.characterMass = p * raceMass + 26f * dna.upperWeight + 26f * dna.lowerWeight;
        }
    }
}
