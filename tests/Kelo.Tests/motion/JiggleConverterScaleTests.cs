using System.Numerics;
using Kelo.AvatarLayer.Components;
using Kelo.Motion;

namespace Kelo.Tests.Motion;

/// <summary>
/// The jiggle regions on bodies the real converters shaped: the squash and stretch multiplies the scale the
/// converters gave each soft bone, so the size sliders keep working and a race switch takes the new race's scale.
/// </summary>
public class JiggleConverterScaleTests
{
    // The resting squash and stretch of a still body with the default settings, for a bone axis of +z or -z.
    static readonly Vector3 Resting = new(0.925f, 0.925f, 1.1f);

    static Vector3 ConverterScale(string race, string bone, params (string, float)[] dna)
    {
        var f = new JiggleFixture(humanConverters: true);
        return JiggleFixture.Bone(f.Avatar(race, dna), bone).LocalScale;
    }

    static AvatarComponent Jiggling(JiggleFixture f, string race, params (string, float)[] dna)
    {
        var avatar = f.Avatar(race, dna);
        avatar.SceneObject.AddComponent<Kelo_JiggleBreasts>();
        avatar.SceneObject.AddComponent<Kelo_JiggleButt>();
        avatar.SceneObject.AddComponent<Kelo_JiggleBelly>();
        f.Step(400);
        return avatar;
    }

    [Theory]
    [InlineData("HumanFemaleDCS", "waist", "LowerBackBelly")]
    [InlineData("HumanFemaleDCS", "belly", "LowerBackBelly")]
    [InlineData("HumanMaleDCS", "belly", "LowerBackBelly")]
    [InlineData("HumanFemaleDCS", "breastSize", "LeftOuterBreast")]
    [InlineData("HumanMaleDCS", "gluteusSize", "LeftGluteus")]
    public void A_jiggling_bone_rests_at_the_converters_scale_times_its_squash_so_every_slider_value_shows(string race, string dna, string bone)
    {
        var scales = new List<Vector3>();
        foreach (float value in new[] { 0f, 0.5f, 1f })
        {
            var f = new JiggleFixture(humanConverters: true);
            var avatar = Jiggling(f, race, (dna, value));
            var scale = JiggleFixture.Bone(avatar, bone).LocalScale;
            var expected = ConverterScale(race, bone, (dna, value)) * Resting;
            Assert.True(Vector3.Distance(expected, scale) < 0.02f, $"{dna}={value}: {scale} vs {expected}");
            Assert.True(MathF.Min(scale.X, MathF.Min(scale.Y, scale.Z)) > 0.2f, $"{dna}={value} collapses the bone: {scale}");
            scales.Add(scale);
        }
        Assert.True(Vector3.Distance(scales[0], scales[2]) > 0.1f, $"{dna} does not change {bone}: {scales[0]} and {scales[2]}");
    }

    [Fact]
    public void Switching_race_takes_the_new_races_belly_scale()
    {
        var f = new JiggleFixture(humanConverters: true);
        var avatar = Jiggling(f, "HumanFemaleDCS", ("belly", 0.9f));
        // A rebuild of the same race first, so the belly region has taken the woman's belly value.
        f.Rebuild(avatar, "belly", 0.9f);
        avatar.ChangeRace("HumanMaleDCS");
        f.Step(400);

        float belly = avatar.GetDnaSetters()["belly"].Get();
        var expected = ConverterScale("HumanMaleDCS", "LowerBackBelly", ("belly", belly)) * Resting;
        var scale = JiggleFixture.Bone(avatar, "LowerBackBelly").LocalScale;
        Assert.True(Vector3.Distance(expected, scale) < 0.02f, $"{scale} vs {expected}");
    }
}
