using Kelo.AvatarLayer.Building;
using Kelo.AvatarLayer.Skeletons;

namespace Kelo.Dna;

/// <summary>
/// The DNA converter of the male human races: on every build it turns the humanoid DNA into 89 bone changes on
/// 73 bones and writes the character's height, radius and mass. Which races use it is race data
/// (see <c>KeloContent</c>); it never looks at the race's name.
/// </summary>
public sealed class HumanMaleDNAConverterBehaviour : HumanoidDnaConverter
{
    /// <summary>Creates the converter with <see cref="UpdateKeloMaleDNABones"/> as its apply action.</summary>
    public HumanMaleDNAConverterBehaviour()
    {
        Name = nameof(HumanMaleDNAConverterBehaviour);
        ApplyDnaAction = UpdateKeloMaleDNABones;
    }

    /// <inheritdoc />
    public override void Prepare() => HumanoidBoneHashes.Get();

    /// <summary>
    /// The apply action: the male bone table, then the character values. Throws
    /// <see cref="MissingReferenceException"/> without changing anything when the DNA or the skeleton is missing,
    /// and after the bone changes (character values kept) when the recipe has no race.
    /// </summary>
    public static void UpdateKeloMaleDNABones(AvatarData data, Skeleton skeleton) =>
        HumanoidConverterRun.Apply(data, skeleton, HumanoidBody.Male);
}
