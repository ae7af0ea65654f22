/*
 * Checks how the jiggle regions find their bones and set themselves up: on a rebuild, on a change
 * of race, and on skeletons or races that offer only part of what a region looks for. Each test
 * builds an avatar through JiggleFixture, adds the region components to its scene object and steps
 * the world. It then reads the regions' element lists or the bones themselves. The fixture's races
 * carry no DNA converters here, so scales and rotations on the soft bones come from the regions.
 */
using System.Numerics;
using Kelo.Engine.Core;
using Kelo.Motion;

namespace Kelo.Tests.Motion;

public class JiggleRegionSetupTests
{
    [Fact]
    public void A_same_race_rebuild_snaps_breast_and_buttock_points_to_their_targets_while_the_belly_keeps_its_point()
    {
        var f = new JiggleFixture();
        var avatar = f.Avatar("HumanFemaleDCS");
        var breasts = avatar.SceneObject.AddComponent<Kelo_JiggleBreasts>();
        var butt = avatar.SceneObject.AddComponent<Kelo_JiggleButt>();
        var belly = avatar.SceneObject.AddComponent<Kelo_JiggleBelly>();
        // Five seconds at 1/60 s a step let the springs come to rest, so any later distance from a
        // target comes from the jump.
        f.Step(300);

        // The body jumps a metre forward, then a DNA change rebuilds it: the handler below sees the state right after set-up.
        var bellyPointBefore = belly.DynamicPosition;
        avatar.Transform.Position += new Vector3(0, 0, 1);
        var snapped = new List<(Vector3 Point, Vector3 Target)>();
        Vector3 bellyPointAtSetup = default;
        avatar.CharacterUpdated.AddListener(_ =>
        {
            foreach (var e in breasts._jigglers.Concat(butt._jigglers))
                snapped.Add((e.DynamicPosition, JiggleSpring.ClearedTarget(e.Bone!, e.BoneAxis, 2f)));
            bellyPointAtSetup = belly.DynamicPosition;
        });
        f.Rebuild(avatar, "breastSize", 0.7f);

        // Two breast and two buttock bones in the default skeleton, recorded by a single update,
        // make four entries; a second update during the rebuild would make eight.
        Assert.Equal(4, snapped.Count);
        Assert.All(snapped, s => Assert.True(Vector3.Distance(s.Point, s.Target) < 1e-5f, $"{s.Point} vs {s.Target}"));
        Assert.Equal(bellyPointBefore, bellyPointAtSetup);
        // Rebuild runs a single step, so after a one-metre jump the belly must still be more than
        // half a metre away; a snapped point would not be.
        Assert.True(Vector3.Distance(belly.DynamicPosition, belly.TargetPosition) > 0.5f, "the belly swings towards its new target");

        // Asked to, the belly too puts its point back on its target at once.
        belly.UpdateJiggleBone();
        Assert.True(Vector3.Distance(JiggleSpring.ClearedTarget(belly.MonitoredBone!, new Vector3(0, 0, 1), 2f), belly.DynamicPosition) < 1e-5f);
    }

    [Fact]
    public void Switching_race_searches_the_bones_again_and_turns_the_buttocks_by_gender()
    {
        var f = new JiggleFixture();
        var avatar = f.Avatar("HumanMaleDCS");
        var butt = avatar.SceneObject.AddComponent<Kelo_JiggleButt>();
        f.Step();
        // Copied to an array so the old elements stay at hand for the comparison below, even if
        // the region refills the same list.
        var maleElements = butt._jigglers.ToArray();
        Assert.Equal("male", butt.Gender);
        Assert.All(maleElements, e => Assert.Equal(new Vector3(20, 45, -90), e.ExtraRotation));

        avatar.ChangeRace("HumanFemaleDCS");
        f.Step(2);

        Assert.Equal("female", butt.Gender);
        Assert.Equal("HumanFemaleDCS", butt.SearchedRace);
        Assert.Equal(2, butt._jigglers.Count);
        Assert.All(butt._jigglers, e =>
        {
            Assert.DoesNotContain(e, maleElements);
            // Guards against an element that still points at a bone torn down with the previous
            // race's skeleton.
            Assert.False(e.Bone!.SceneObject.IsDestroyed);
            Assert.Equal(new Vector3(-67, 180, -90), e.ExtraRotation);
        });
    }

    [Fact]
    public void Every_breast_bone_of_the_list_gets_an_element_and_moves()
    {
        var f = new JiggleFixture(_ => JiggleFixture.SoftSkeleton("LeftOuterBreast", "PectoralAdjust_L"));
        var avatar = f.Avatar("HumanFemaleDCS");
        var breasts = avatar.SceneObject.AddComponent<Kelo_JiggleBreasts>();
        f.Step();

        // The two bones follow different naming schemes, yet both get an element, in this order,
        // and each has its own extra rotation: -76 against -104 degrees about z.
        Assert.Equal(new[] { "LeftOuterBreast", "PectoralAdjust_L" }, breasts._jigglers.Select(e => e.Bone!.Name));
        Assert.Equal(new Vector3(70, 0, -76), breasts._jigglers[0].ExtraRotation);
        Assert.Equal(new Vector3(70, 0, -104), breasts._jigglers[1].ExtraRotation);
        // SoftSkeleton builds its bones with identity rotations, so the angle from identity is
        // exactly what the region has turned the bone by.
        foreach (var e in breasts._jigglers)
            Assert.True(Kelo.Engine.Math.Conventions.Angle(Quaternion.Identity, e.Bone!.LocalRotation) > 30f, e.Bone.Name + " was not moved");
    }

    [Fact]
    public void The_belly_moves_only_the_later_of_its_two_bone_names()
    {
        var f = new JiggleFixture(_ => JiggleFixture.SoftSkeleton("BellyAdjust", "LowerBackBelly"));
        var avatar = f.Avatar("HumanFemaleDCS");
        var belly = avatar.SceneObject.AddComponent<Kelo_JiggleBelly>();
        f.Step(5);

        // Both names exist in the skeleton but only one bone is monitored. The other must keep the
        // identity rotation it was built with, while squash and stretch leaves a scale other than
        // one on the monitored bone.
        Assert.Equal("LowerBackBelly", belly.MonitoredBone!.Name);
        Assert.Equal(Quaternion.Identity, JiggleFixture.Bone(avatar, "BellyAdjust").LocalRotation);
        Assert.NotEqual(Vector3.One, JiggleFixture.Bone(avatar, "LowerBackBelly").LocalScale);
    }

    [Fact]
    public void Regions_on_a_race_outside_the_table_stay_still_and_a_missing_dna_value_is_an_error()
    {
        var f = new JiggleFixture();
        var robot = f.Avatar("Robot");
        var breasts = robot.SceneObject.AddComponent<Kelo_JiggleBreasts>();
        f.Step(3);
        // The robot's skeleton does have the breast bones, so it is the race and not a missing
        // bone that keeps the region from starting.
        Assert.False(breasts.IsInitialized);
        Assert.Equal(Vector3.One, JiggleFixture.Bone(robot, "LeftOuterBreast").LocalScale);

        var human = f.Avatar("HumanMale");
        // Capture has to begin before the component is added: set-up runs inside AddComponent, and
        // the error is expected without any step. The fixture gives "HumanMale" no humanoid DNA,
        // so there is no gluteusSize to read.
        using var log = Log.Capture();
        var butt = human.SceneObject.AddComponent<Kelo_JiggleButt>();
        Assert.False(butt.IsInitialized);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("gluteusSize"));
    }
}
