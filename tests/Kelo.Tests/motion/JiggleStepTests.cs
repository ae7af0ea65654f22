/*
 * Checks the motion of the jiggle itself: where the spring point settles, how the bone is turned
 * and scaled towards it, and what a step costs in allocations. Most tests build an avatar through
 * JiggleFixture, add the three regions and step the world until the springs rest or just after a
 * sudden move. Two tests call JiggleSpring directly on bare transforms, one of them against the
 * same step written out by hand. Fields changed on a breast or buttock region after it is added
 * are followed by ApplySettingsLive, which AddRegions does for its callers.
 */
using System.Numerics;
using Kelo.AvatarLayer.Bodies.Skeletons;
using Kelo.Engine.Math;
using Kelo.Engine.Scene;
using Kelo.Motion;
using Kelo.Testing;

namespace Kelo.Tests.Motion;

public class JiggleStepTests
{
    [Fact]
    public void A_still_body_lets_each_point_settle_gravity_over_ten_stiffness_below_its_target_with_the_resting_scale()
    {
        var f = new JiggleFixture();
        var avatar = f.Avatar("HumanFemaleDCS", ("breastSize", 0.75f), ("belly", 0.5f));
        var breasts = avatar.SceneObject.AddComponent<Kelo_JiggleBreasts>();
        var butt = avatar.SceneObject.AddComponent<Kelo_JiggleButt>();
        var belly = avatar.SceneObject.AddComponent<Kelo_JiggleBelly>();
        // Long enough for the swing to die out, since the expected values below hold only at rest.
        f.Step(400);

        // 0.75 / (10 x 0.15) = 0.5 units; scale (1 - 0.5 x 0.15, same, 1 + 0.5 x 0.2) times the converters' scale, for axes +z and -z.
        var expected = new Vector3(0.925f, 0.925f, 1.1f);
        foreach (var e in breasts._jigglers.Concat(butt._jigglers))
        {
            var target = JiggleSpring.ClearedTarget(e.Bone!, e.BoneAxis, 2f);
            // At rest the spring's pull equals gravity's share: 0.15 x distance = 0.75 / 10, so
            // the point hangs 0.5 below its target.
            AssertNear(target - new Vector3(0, 0.5f, 0), e.DynamicPosition);
            AssertNear(expected * e.BaseScale, e.Bone!.LocalScale);
        }
        AssertNear(belly.TargetPosition - new Vector3(0, 0.5f, 0), belly.DynamicPosition);
        // No base scale is multiplied in here: the fixture's race has no converters, so the belly
        // bone starts from a scale of one.
        AssertNear(expected, belly.MonitoredBone!.LocalScale);
    }

    [Fact]
    public void With_squash_and_stretch_off_the_scale_is_never_written()
    {
        var f = new JiggleFixture();
        var avatar = f.Avatar("HumanFemaleDCS", ("breastSize", 0f), ("gluteusSize", 0f));
        var marked = new Vector3(1.3f, 0.7f, 1.1f);
        // A converter's scale on every soft bone stands in for the DNA's own shaping.
        foreach (var name in new[] { "LeftOuterBreast", "RightOuterBreast", "LeftGluteus", "RightGluteus", "LowerBackBelly" })
            JiggleFixture.Bone(avatar, name).LocalScale = marked;
        var breasts = avatar.SceneObject.AddComponent<Kelo_JiggleBreasts>();
        var butt = avatar.SceneObject.AddComponent<Kelo_JiggleButt>();
        var belly = avatar.SceneObject.AddComponent<Kelo_JiggleBelly>();
        breasts._breastSquashAndStretch = butt._buttSquashAndStretch = belly._bellySquashAndStretch = false;
        // Breasts and buttocks hold their settings per element, so a field changed after set-up
        // has to be pushed to them.
        breasts.ApplySettingsLive();
        butt.ApplySettingsLive();

        // The sudden move makes the bones turn, so the test can tell a region that runs without
        // scaling from one that does not run at all.
        avatar.Transform.Position += new Vector3(0.4f, 0, 0);
        f.Step(30);

        foreach (var name in new[] { "LeftOuterBreast", "RightOuterBreast", "LeftGluteus", "RightGluteus", "LowerBackBelly" })
        {
            var bone = JiggleFixture.Bone(avatar, name);
            Assert.Equal(marked, bone.LocalScale);
            Assert.NotEqual(Quaternion.Identity, bone.LocalRotation);
        }
    }

    [Theory]
    [InlineData(false, "LeftOuterBreast")]
    [InlineData(false, "RightOuterBreast")]
    [InlineData(false, "LowerBackBelly")]
    [InlineData(false, "LeftGluteus")]
    [InlineData(true, "LeftOuterBreast")]
    [InlineData(true, "RightGluteus")]
    [InlineData(true, "LowerBackBelly")]
    public void On_the_human_skeletons_a_point_on_its_target_leaves_each_soft_bone_in_its_rest_frame(bool female, string boneName)
    {
        // The race name is ignored, so each race of the fixture gets the skeleton under test.
        var f = new JiggleFixture(_ => HumanSkeleton.Build(female));
        var avatar = f.Avatar(female ? "HumanFemaleDCS" : "HumanMaleDCS");
        var bone = JiggleFixture.Bone(avatar, boneName);
        // Read before the regions are added, because their first step already writes the bone's
        // rotation.
        var rest = bone.LocalRotation;
        // With no gravity and a still body the point rests on its target, so any turn left over
        // would come from an extra rotation that does not fit the bone's rest frame.
        AddRegions(avatar.SceneObject, gravity: 0f);
        f.Step(3);

        Assert.True(Conventions.Angle(rest, bone.LocalRotation) < 0.05f, $"{boneName} turned {Conventions.Angle(rest, bone.LocalRotation)} degrees at rest");
    }

    [Theory]
    [InlineData("HumanFemaleDCS", "LeftOuterBreast", 1)]
    [InlineData("HumanMaleDCS", "LowerBackBelly", 1)]
    [InlineData("HumanMaleDCS", "RightGluteus", -1)]
    [InlineData("qev Female", "PectoralAdjust_R", 1)]
    [InlineData("qev Female", "GluteusAdjust_L", -1)]
    public void On_the_generated_skeletons_the_flesh_sags_under_gravity_and_trails_a_sideways_move(string race, string boneName, int fleshSide)
    {
        // The fixture asks for a skeleton for each of its five races, so "Robot" and "HumanMale"
        // pass through here too and get the male human one.
        var f = new JiggleFixture(r => r.StartsWith("qev") ? QevSkeleton.Build(r.Contains("Female")) : HumanSkeleton.Build(r.Contains("Female")));
        var avatar = f.Avatar(race);
        var bone = JiggleFixture.Bone(avatar, boneName);
        // A point of flesh 10 cm in front of (behind, for buttocks) the bone at rest, carried in the bone's frame.
        var flesh = Vector3.Transform(new Vector3(0, 0, 0.1f * fleshSide), Quaternion.Inverse(bone.Rotation));
        AddRegions(avatar.SceneObject, gravity: 0.75f);
        f.Step(400);
        // Taken relative to the bone, so the body's own shift below drops out and only the bone's
        // turning is measured.
        var settled = bone.TransformPoint(flesh) - bone.Position;
        Assert.True(settled.Y < -0.005f, "the flesh sags");

        avatar.Transform.Position += new Vector3(0.3f, 0, 0);
        f.Step();
        // The body moved towards +x, so flesh that lags must lie further towards -x of its bone
        // than it did at rest.
        Assert.True((bone.TransformPoint(flesh) - bone.Position).X - settled.X < -0.005f, "the flesh trails the body");
    }

    [Fact]
    public void The_step_matches_clearing_aiming_and_turning_the_transform_one_after_another()
    {
        var world = new World();
        var chest = world.CreateObject("Chest").Transform;
        // A turned chest makes local and world directions differ, so a step that mixes them up
        // cannot match.
        chest.Rotation = Conventions.FromEuler(10, 35, -5);
        var bone = world.CreateObject("Bone", chest).Transform;
        var twin = world.CreateObject("Twin", chest).Transform;
        bone.LocalPosition = twin.LocalPosition = new Vector3(0.1f, 0.2f, 0.05f);
        var axis = new Vector3(0, 0, -1);
        var upHint = new Vector3(1, 0, 0);
        var extra = new Vector3(-67, 180, -90);
        // The point starts well off its target, which puts force and velocity to work from the
        // first frame.
        Vector3 force = default, acc = default, vel = default, dyn = bone.Position + new Vector3(0.3f, 0.1f, -1.5f);
        Vector3 tForce = default, tAcc = default, tVel = default, tDyn = dyn;
        var turn = new JiggleTurn(extra);
        for (int i = 0; i < 20; i++)
        {
            chest.Position += new Vector3(0.01f, 0.02f, 0);
            JiggleSpring.Step(bone, axis, 2f, upHint, in turn, 0.15f, 0.9f, 0.15f, 0.75f, ref force, ref acc, ref vel, ref dyn, out var target, out _);

            // The step as written, on the transform: a cleared rotation, the spring, then aim and turn.
            twin.LocalRotation = Quaternion.Identity;
            // Read after the reset, so the up direction and the target follow the chest alone;
            // otherwise the previous frame's turn would feed into the next target.
            var up = twin.TransformDirection(upHint);
            var tTarget = twin.Position + twin.TransformDirection(axis * 2f);
            tForce = 0.15f * (tTarget - tDyn);
            // Gravity is divided by -10: a setting of 0.75 pulls the point down by 0.075 a step.
            tForce.Y += 0.75f / -10f;
            tAcc = tForce / 0.9f;
            // Damping only weakens what is added, here to 85 percent; the velocity already
            // gathered is not reduced.
            tVel += tAcc * (1f - 0.15f);
            // The force moves the point directly as well as through the velocity. That direct part
            // is what makes the swing die down; with velocity alone it would go on swinging.
            tDyn = tDyn + tForce + tVel;
            twin.LookAt(tDyn, up);
            twin.Rotate(extra, Space.Self);

            // Target and point must be equal to the last bit, so reordering the arithmetic in
            // JiggleSpring.Step can fail this test; only the rotation is given a tolerance.
            Assert.Equal(tTarget, target);
            Assert.Equal(tDyn, dyn);
            Assert.True(Conventions.Angle(twin.LocalRotation, bone.LocalRotation) < 1e-3f, $"frame {i}");
        }
    }

    [Fact]
    public void A_spring_step_allocates_nothing()
    {
        var world = new World();
        var parent = world.CreateObject("Chest").Transform;
        var bone = world.CreateObject("Breast", parent).Transform;
        Vector3 force = default, acc = default, vel = default, dyn = new(0, 0, 2);
        void Run(int n)
        {
            for (int i = 0; i < n; i++)
            {
                parent.Position = new Vector3(0.01f * i, 0, 0);
                JiggleSpring.Step(bone, new Vector3(0, 0, 1), 2f, new Vector3(-1, 0, 0), new Vector3(70, 0, -76), 0.15f, 0.9f, 0.15f, 0.75f,
                    ref force, ref acc, ref vel, ref dyn, out var target, out _);
                JiggleSpring.SquashAndStretch(bone, new Vector3(0, 0, 1), dyn, target, 0.2f, 0.15f, Vector3.One);
            }
        }
        // A short warm-up keeps one-time costs of the first calls out of the measured run.
        Run(10);
        Assert.Equal(0, AllocationProbe.Min(() => Run(1000)));
    }

    [Fact]
    public void A_frame_of_the_three_regions_allocates_nothing()
    {
        var f = new JiggleFixture(_ => HumanSkeleton.Build(true));
        var avatar = f.Avatar("HumanFemaleDCS");
        var (breasts, butt, belly) = AddRegions(avatar.SceneObject, 0.75f);
        f.Step(10);
        long withRegions = AllocationProbe.Min(() => f.Step(100));
        // The same world is measured again with the regions switched off. A step may allocate for
        // other reasons, so the two amounts are compared with each other and not with zero.
        breasts.Enabled = butt.Enabled = belly.Enabled = false;
        f.Step(10);
        long without = AllocationProbe.Min(() => f.Step(100));
        Assert.Equal(without, withRegions);
    }

    /// <summary>
    /// Adds the regions in the order breasts, buttocks, belly, gives all three the same gravity and
    /// returns them in that order. The breast and buttock values are pushed to their elements; the
    /// belly needs no such call here.
    /// </summary>
    static (Kelo_JiggleBreasts, Kelo_JiggleButt, Kelo_JiggleBelly) AddRegions(SceneObject avatar, float gravity)
    {
        var breasts = avatar.AddComponent<Kelo_JiggleBreasts>();
        var butt = avatar.AddComponent<Kelo_JiggleButt>();
        var belly = avatar.AddComponent<Kelo_JiggleBelly>();
        breasts._breastGravity = butt._buttGravity = belly._bellyGravity = gravity;
        breasts.ApplySettingsLive();
        butt.ApplySettingsLive();
        return (breasts, butt, belly);
    }

    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
