/*
 * Builds real avatars that wear both twist slots and checks what the slot scripts leave on the
 * avatar root: a QevTwistBone with eight bone pairs and a TwistBones with four. The posing tests
 * roll a reference bone from its rest, step a frame and read the rotation of the twist bone. The
 * two components share the upper arm and thigh twist bones, and the QevTwistBone has the last word
 * there, so it must be disabled before the effect of the other can be seen. Further tests cover
 * rebuilds, skeletons with a missing bone, animated motion and allocation.
 */
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Content;
using Kelo.Dna;
using Kelo.Engine.Core;
using Kelo.Testing;
using static Kelo.Tests.Dna.TwistFixture;

namespace Kelo.Tests.Dna;

/// <summary>The two twist slot scripts on avatars of the qev skeleton, bound through the qev twist slots.</summary>
public class QevTwistSlotScriptTests
{
    /// <summary>
    /// Left and right rest angles mirror each other, so the two sides add up to half a turn: -108
    /// and -72 give -180, 179 and 1 give 180.
    /// </summary>
    [Theory]
    [InlineData(0, "LowerarmAdjustTwist_L", "hand_L", 1f, -108f)]
    [InlineData(1, "LowerarmAdjustTwist_R", "hand_R", 1f, -72f)]
    [InlineData(2, "CalfAdjustTwist_L", "Foot_L", 1f, 179f)]
    [InlineData(3, "CalfAdjustTwist_R", "Foot_R", 1f, 1f)]
    [InlineData(4, "UpperarmAdjustTwist_L", "Upperarm_L", 1f, -163f)]
    [InlineData(5, "UpperarmAdjustTwist_R", "Upperarm_R", 1f, -17f)]
    [InlineData(6, "ThighAdjustTwist_L", "Thigh_L", 0.5f, 176f)]
    [InlineData(7, "ThighAdjustTwist_R", "Thigh_R", 0.5f, 4f)]
    public void The_arm_and_lower_leg_script_sets_up_eight_pairs_with_their_rest_angles(int entry, string twistBone, string refBone, float weight, float restAngle)
    {
        var f = new TwistFixture();
        var twist = Twist(f.Avatar());
        Assert.Equal(8, twist.EntryCount);
        Assert.Equal((1f, 45f), (twist.twistValue, twist.twistLimit));
        Assert.Equal((twistBone, refBone), (twist.twistBone![entry]!.Name, twist.refBone![entry]!.Name));
        Assert.Equal(weight, twist.twistValues![entry]);
        Assert.Equal(entry is 4 or 5, twist.shoulderTwist![entry]);
        Assert.True(twist.enabled![entry]);
        Assert.Equal(restAngle, twist.RestAngle(entry), 3);
    }

    [Fact]
    public void A_qev_avatar_at_rest_has_no_twist()
    {
        var f = new TwistFixture();
        var avatar = f.Avatar();
        var twist = Twist(avatar);
        for (int i = 0; i < twist.EntryCount; i++)
        {
            // The measure is taken from each entry's own rest angle, so bones resting at 179 and
            // at 1 must both read as zero here.
            Assert.Equal(0f, twist.MeasuredTwist(i), 3);
            AssertTurnAboutX(0f, twist.twistBone![i]!.LocalRotation);
        }
    }

    /// <summary>
    /// The expected turn is the roll times the entry's weight, reversed for a shoulder and limited
    /// to 45: 30 gives -30 on the upper arm, 30 at weight 0.5 gives 15 on the thigh, and 60 gives
    /// 45 on the hand.
    /// </summary>
    [Theory]
    [InlineData("hand_R", 30f, "LowerarmAdjustTwist_R", 30f)]
    [InlineData("hand_L", 30f, "LowerarmAdjustTwist_L", 30f)]
    [InlineData("Foot_L", -20f, "CalfAdjustTwist_L", -20f)]
    [InlineData("Upperarm_R", 30f, "UpperarmAdjustTwist_R", -30f)]
    [InlineData("Thigh_R", 30f, "ThighAdjustTwist_R", 15f)]
    [InlineData("hand_R", 60f, "LowerarmAdjustTwist_R", 45f)]
    public void A_reference_bone_rolled_past_rest_turns_its_twist_bone_on_the_qev_skeleton(string refBone, float roll, string twistBone, float expected)
    {
        // Both slots are worn: the qev component runs last, so its turns hold on the upper arms and thighs too.
        var f = new TwistFixture();
        var avatar = f.Avatar();
        Roll(avatar, refBone, roll);
        f.Step();
        AssertTurnAboutX(expected, Bone(avatar, twistBone).LocalRotation);
    }

    [Fact]
    public void The_shoulder_and_upper_leg_script_adds_the_package_twist_component_for_four_pairs()
    {
        var f = new TwistFixture();
        var avatar = TinyAvatars.Spawn(f.World, f.Context, "qev Still");
        // Posed between the build and the components' start, as animation does in the build's frame.
        Roll(avatar, "Upperarm_L", 25f);
        f.Step();
        var package = Live<TwistBones>(avatar).Single();
        Assert.Equal(QevShoulderUpperLegTwistSlotScript.Weight, package.twistValue);
        Assert.Equal(new[] { "UpperarmAdjustTwist_L", "UpperarmAdjustTwist_R", "ThighAdjustTwist_L", "ThighAdjustTwist_R" }, package.twistBone.Select(b => b.Name));
        Assert.Equal(new[] { "Upperarm_L", "Upperarm_R", "Thigh_L", "Thigh_R" }, package.refBone.Select(b => b.Name));

        // With the qev component off, the package component is what turns the upper arm: back by half its roll,
        // measured from the rest the script took during the build (not from the animated pose a frame later).
        Twist(avatar).Enabled = false;
        // Roll starts from the rest rotation, so this replaces the 25 degrees set earlier.
        // Measured from rest, half of 40 gives -20; measured from the earlier pose it would be
        // half of 15, or -7.5.
        Roll(avatar, "Upperarm_L", 40f);
        f.Step();
        AssertTurnAboutX(-20f, Bone(avatar, "UpperarmAdjustTwist_L").LocalRotation);
    }

    [Fact]
    public void Every_rebuild_replaces_both_components_and_leaves_other_twist_components_alone()
    {
        var f = new TwistFixture();
        var avatar = f.Avatar();
        // Of the same type as the script's component, so a script that cleared the root by type
        // would remove it as well.
        var ownTwist = avatar.SceneObject.AddComponent<TwistBones>(); // someone else's
        var (twist, package) = (Twist(avatar), QevShoulderUpperLegTwistSlotScript.AddedTo(avatar.SceneObject));
        for (int i = 0; i < 3; i++)
        {
            avatar.ForceUpdate(true, false, false);
            f.Step(2);
        }
        Assert.NotSame(twist, Twist(avatar));
        Assert.True(twist.IsDestroyed && package!.IsDestroyed);
        Assert.Equal(2, Live<TwistBones>(avatar).Count);
        Assert.Contains(ownTwist, Live<TwistBones>(avatar));
        Assert.True(Twist(avatar).IsReady);
    }

    /// <summary>
    /// Only the eight-pair script uses the feet, so without Foot_R the shoulder script still
    /// succeeds and replaces its component. ThighAdjustTwist_R is in both lists, so both scripts
    /// fail and both old components stay.
    /// </summary>
    [Theory]
    [InlineData("qev No Foot_R", false)]
    [InlineData("qev No ThighAdjustTwist_R", true)]
    public void A_skeleton_missing_a_bone_logs_the_failure_and_keeps_the_previous_components(string race, bool shoulderFails)
    {
        var f = new TwistFixture();
        var avatar = f.Avatar();
        var (twist, package) = (Twist(avatar), QevShoulderUpperLegTwistSlotScript.AddedTo(avatar.SceneObject));
        using var capture = Log.Capture();
        avatar.ChangeRace(race);
        f.Step(2);
        var errors = capture.Texts(LogLevel.Error);
        Assert.Contains("Failed to add qev Twist to: Qev", errors);
        // The message that speaks of the forearm is the one of the shoulder and upper leg script.
        Assert.Equal(shoulderFails, errors.Contains("Failed to add qev Forearm Twist to: Qev"));
        Assert.Same(twist, Twist(avatar));
        if (shoulderFails) Assert.Same(package, QevShoulderUpperLegTwistSlotScript.AddedTo(avatar.SceneObject));
        else Assert.NotSame(package, QevShoulderUpperLegTwistSlotScript.AddedTo(avatar.SceneObject));
    }

    [Fact]
    public void Rolling_wrists_and_ankles_turn_the_forearm_and_calf_twist_bones_every_frame()
    {
        var f = new TwistFixture();
        var avatar = f.Avatar("qev Male");
        avatar.AvatarData.animator!.SetLayerWeight(QevMotion.RollLayer, 1f);
        float largest = 0f;
        for (int frame = 0; frame < 90; frame++)
        {
            f.Step();
            var twist = Twist(avatar);
            // The hands roll up to 85 degrees either way, the feet 35 out and 10 in: the twist bones follow up to the limit.
            float hand = twist.MeasuredTwist(0);
            largest = MathF.Max(largest, MathF.Abs(hand));
            // Hands and feet have weight 1, so the limit alone separates measure and turn: 70
            // gives 45, while -20 stays -20.
            AssertTurnAboutX(Math.Clamp(hand, -45f, 45f), Bone(avatar, "LowerarmAdjustTwist_L").LocalRotation);
            Assert.Equal(-hand, twist.MeasuredTwist(1), 2); // mirrored: the same roll about the other way pointing x
            AssertTurnAboutX(Math.Clamp(twist.MeasuredTwist(2), -45f, 45f), Bone(avatar, "CalfAdjustTwist_L").LocalRotation);
        }
        // Without a lower bound the loop would also pass with hands that never move, and 60 lies
        // beyond the limit of 45, so the clamped case is known to have occurred.
        Assert.InRange(largest, 60f, QevMotion.HandRoll + 0.5f);
    }

    [Fact]
    public void A_frame_of_a_rolling_qev_avatar_allocates_nothing_for_its_twist_bones()
    {
        var f = new TwistFixture();
        var avatar = f.Avatar("qev Male");
        avatar.AvatarData.animator!.SetLayerWeight(QevMotion.RollLayer, 1f);
        f.Step(10);
        long withTwist = AllocationProbe.Min(() => f.Step(100));
        Twist(avatar).Enabled = false;
        QevShoulderUpperLegTwistSlotScript.AddedTo(avatar.SceneObject)!.Enabled = false;
        f.Step(10);
        long without = AllocationProbe.Min(() => f.Step(100));
        // Equality shows the twist components add nothing; the zero after it covers the rest of
        // the frame too, so a failure of the second alone points elsewhere.
        Assert.Equal(without, withTwist);
        Assert.Equal(0, withTwist);
    }
}
