/*
 * Checks what the male and female converters promise their callers: where they differ, how the
 * character height, radius and mass come out, and what happens when the DNA, the skeleton, some
 * bones or the race are missing. The tests that run a converter build a ConverterFixture, adjust
 * its DNA or avatar data, run the converter, and read the bones and character values back. The DNA
 * has to be set before the run, because the results are written during the call. Reset returns the
 * bones to rest but keeps the DNA, so one fixture can serve both converters.
 */
using System.Numerics;
using Kelo.AvatarLayer.Building;
using Kelo.AvatarLayer.Dna;
using Kelo.AvatarLayer.Skeletons;
using Kelo.Dna;

namespace Kelo.Tests.Dna;

public class ConverterContractTests
{
    // The twenty female rows: the bone and the kind of change that differs from the man's.
    static readonly HashSet<(string Bone, string Kind)> FemaleRows = new()
    {
        ("Spine1Adjust", "scale"), ("SpineAdjust", "scale"), ("LowerBackBelly", "scale"), ("LowerBackAdjust", "scale"),
        ("LeftUpLegAdjust", "scale"), ("RightUpLegAdjust", "scale"), ("NoseBaseAdjust", "scale"), ("NoseMiddleAdjust", "scale"),
        ("NoseBaseAdjust", "move"), ("NoseMiddleAdjust", "move"), ("LeftNoseAdjust", "move"), ("RightNoseAdjust", "move"),
        ("LeftLowCheekAdjust", "move"), ("RightLowCheekAdjust", "move"), ("LeftEyebrowMiddleAdjust", "move"),
        ("RightEyebrowMiddleAdjust", "move"), ("Position", "scale"), ("Position", "move"), ("LeftShoulder", "move"), ("RightShoulder", "move"),
    };

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void On_the_same_dna_the_woman_differs_from_the_man_only_in_her_twenty_rows(int seed)
    {
        var rng = new Random(seed);
        var male = new ConverterFixture();
        var female = new ConverterFixture();
        // One draw is assigned to both records, so a difference in the results can only come from
        // the converters.
        for (int i = 0; i < 46; i++) male.Dna.Values[i] = female.Dna.Values[i] = (float)rng.NextDouble();
        male.Male();
        female.Female();
        var differing = new HashSet<(string, string)>();
        foreach (var name in HumanoidBoneHashes.Names)
        {
            // The comparison is exact, so rows the two converters share must give identical
            // floats, not merely close ones.
            if (male.Scale(name) != female.Scale(name)) differing.Add((name, "scale"));
            if (male.Moved(name) != female.Moved(name)) differing.Add((name, "move"));
            if (male.Rotation(name) != female.Rotation(name)) differing.Add((name, "rotate"));
        }
        // Subset fails when differing holds a pair that FemaleRows lacks; pairs that fail to
        // differ are only caught by the count below.
        Assert.Subset(FemaleRows, differing);
        // Random DNA away from the limits shows nearly all of them; the clamped ones may agree by chance.
        Assert.True(differing.Count >= 15, $"only {differing.Count} rows differ");
        Assert.NotEqual(male.Data.characterHeight, female.Data.characterHeight);
        Assert.NotEqual(male.Data.characterMass, female.Data.characterMass);
    }

    [Fact]
    public void The_character_values_follow_the_formulas_of_each_converter()
    {
        var f = new ConverterFixture();
        f.Set("height", 0.7f); f.Set("feetSize", 0.9f); f.Set("upperWeight", 0.3f); f.Set("lowerWeight", 0.8f); f.Set("upperMuscle", 0.6f);
        f.Male();
        // p is the root scale, 0.88 plus the height offset 0.7 - 0.5, and l the lower back scale,
        // 1 because legsSize stays neutral. The height is then 1.025 * 1.08 * 1.8 + 0.1 = 2.0926.
        // feetSize counts as the offset 0.4, while the mass takes both weights raw, as 0.3 and
        // 0.8.
        float p = 0.88f + 0.2f, l = 1f;
        Assert.Equal((0.425f + 0.6f * l) * (p * 1.8f) + 0.25f * 0.4f, f.Data.characterHeight, 5);
        Assert.Equal(0.3f + 0.35f * 0.2f + 0.19f * 0.1f, f.Data.characterRadius, 5);
        Assert.Equal(p * 70f + 26f * 0.3f + 26f * 0.8f, f.Data.characterMass, 4);
        f.Reset();
        f.Female();
        p = 0.81f + 0.2f;
        Assert.Equal((0.425f + 0.6f * l) * (p * 1.8f) + 0.2f * 0.4f, f.Data.characterHeight, 5);
        Assert.Equal(0.3f + 0.32f * 0.2f + 0.01f * 0.1f, f.Data.characterRadius, 5);
        Assert.Equal(p * 70f + 28f * 0.3f + 22f * 0.8f, f.Data.characterMass, 4);
    }

    [Fact]
    public void A_skeleton_without_the_eyebrows_still_gets_every_other_change_and_the_character_values()
    {
        var brows = new[] { "LeftEyebrowLowAdjust", "LeftEyebrowMiddleAdjust", "LeftEyebrowUpAdjust", "RightEyebrowLowAdjust", "RightEyebrowMiddleAdjust", "RightEyebrowUpAdjust" };
        var f = new ConverterFixture(brows);
        // foreheadPosition drives both the absent brows and NoseTopAdjust, so the move of the
        // latter shows that the missing bones do not stop the rest.
        f.Set("foreheadPosition", 1f);
        f.Set("headSize", 1f);
        f.Male();
        Assert.Equal(new Vector3(2f), f.Scale("Head"));
        Assert.NotEqual(Vector3.Zero, f.Moved("NoseTopAdjust"));
        Assert.Equal(0.902f * 1.8f, f.Data.characterHeight, 5);
        Assert.All(brows, b => Assert.False(f.Skeleton.HasBone(BoneHash.Of(b))));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_dna_or_skeleton_nothing_changes_and_a_missing_reference_goes_to_the_caller(bool female)
    {
        var f = new ConverterFixture();
        f.Data.recipe.DnaSets.Clear();
        Action<AvatarData, Skeleton> run = female ? HumanFemaleDNAConverterBehaviour.UpdateKeloFemaleDNABones : HumanMaleDNAConverterBehaviour.UpdateKeloMaleDNABones;
        Assert.Throws<MissingReferenceException>(() => run(f.Data, f.Skeleton));
        Assert.Equal(Vector3.One, f.Scale("Position"));
        // The fixture never sets the height, so 2 is what it held before the run.
        Assert.Equal(2f, f.Data.characterHeight);

        f.Data.recipe.DnaSets.Add(f.Dna);
        Assert.Throws<MissingReferenceException>(() => run(f.Data, null!));
        Assert.Equal(2f, f.Data.characterHeight);
    }

    [Fact]
    public void Without_a_race_the_bones_change_but_the_character_values_are_kept()
    {
        var f = new ConverterFixture();
        f.Data.recipe.raceData = null;
        f.Data.characterHeight = 1.23f;
        // The bones are written before the race is needed, so the exception leaves Position at its
        // neutral 0.88 and the height at the 1.23 set above.
        Assert.Throws<MissingReferenceException>(() => f.Male());
        Assert.Equal(new Vector3(0.88f), f.Scale("Position"));
        Assert.Equal(1.23f, f.Data.characterHeight);
    }

    [Fact]
    public void Both_converters_read_humanoid_dna_and_share_one_hash_table_of_seventy_three_bones()
    {
        var male = new HumanMaleDNAConverterBehaviour();
        var female = new HumanFemaleDNAConverterBehaviour();
        Assert.Equal(typeof(HumanoidDna), male.DnaType);
        Assert.Equal(typeof(HumanoidDna), female.DnaType);
        Assert.NotNull(male.ApplyDnaAction);
        male.Prepare();
        female.Prepare();
        // Same compares references, so Get must hand out one table rather than build a new one at
        // each call.
        Assert.Same(HumanoidBoneHashes.Get(), HumanoidBoneHashes.Get());
        Assert.Equal(73, HumanoidBoneHashes.Names.Distinct().Count());
        Assert.Equal(BoneHash.Of("Mandible"), HumanoidBoneHashes.Get().Mandible);
    }
}
