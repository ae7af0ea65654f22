/*
 * Drives the twist-bones scene frame by frame, without a window, and checks how forearm, upper arm
 * and calf twist bones follow rolling hands and feet. The nested Scene opens the demo, finds its
 * components and steps it; the tests then click toggles or call the demo and read bone rotations,
 * skinned points and debug lines. Positions and rotations are those of the moment they are read,
 * so values to compare must be taken before the click or switch that changes them.
 */
using System.Numerics;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Skeletons;
using Kelo.Desktop.Host;
using Kelo.Dna;
using Kelo.Engine.Input;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;
using Kelo.Scenes.Tests;
using Kelo.Scenes.Twist;
using Kelo.Testing;

namespace Kelo.Desktop.Tests;

public class TwistBonesSceneTests
{
    sealed class Scene : SceneDriver
    {
        public readonly TwistBonesDemo Demo;
        public readonly TwistViews Views;

        /// <summary>
        /// The components are looked up before the first step, so they must exist as soon as the
        /// scene is open; Single also fails if there is more than one.
        /// </summary>
        public Scene(int frames) : base("twist-bones")
        {
            Demo = World.FindAll<TwistBonesDemo>().Single();
            Views = World.FindAll<TwistViews>().Single();
            Step(frames);
        }

        /// <summary>
        /// The names rest on the order of the demo's avatar list: the man first, the woman second.
        /// </summary>
        public AvatarComponent Man => Demo.Avatars[0];
        public AvatarComponent Woman => Demo.Avatars[1];

        /// <summary>
        /// The label must match exactly one toggle; renaming one in the scene makes Single throw
        /// here.
        /// </summary>
        public ToggleWidget Toggle(string label) => World.FindAll<ToggleWidget>().Single(t => t.Label == label);
    }

    static Transform Bone(AvatarComponent avatar, string name) =>
        avatar.AvatarData.skeleton!.GetBoneTransform(BoneHash.Of(name))!;

    static QevTwistBone Twist(AvatarComponent avatar) => avatar.SceneObject.GetComponent<QevTwistBone>()!;

    // The qev twist bones rest at the identity (up to the rounding of the skeleton's rest rotations).
    static void AssertAtRest(Transform bone) =>
        Assert.True(MathF.Abs(bone.LocalRotation.W) > 0.99999f, $"{bone.Name} is turned: {bone.LocalRotation}");

    // How far round the forearm each point of a skin line lies, seen from the forearm bone, in degrees.
    static float[] AroundForearm(AvatarComponent avatar, SkinStripe stripe)
    {
        // Measuring in the forearm's own frame takes out the movement of the arm, leaving only how
        // the skin turns about the bone.
        var forearm = Bone(avatar, "Lowerarm_L");
        var angles = new float[stripe.Count];
        for (int i = 0; i < angles.Length; i++)
        {
            var local = forearm.InverseTransformPoint(stripe.SkinnedPoint(i));
            // The angle is taken about the local X axis: a point at Y 1, Z 0 reads 0 degrees and
            // one at Y 0, Z 1 reads 90. Results run from -180 to 180 and are not unwrapped.
            angles[i] = MathF.Atan2(local.Z, local.Y) * 180f / MathF.PI;
        }
        return angles;
    }

    // The range of the first points' angles.
    static float Spread(float[] angles, int count) => angles.Take(count).Max() - angles.Take(count).Min();

    [Fact]
    public void BothAvatarsRollTheirHandsAndTheForearmTwistBonesFollowUpToTheLimit()
    {
        // Three quarters of a second in, the hands are near the top of their roll.
        var s = new Scene(46);
        foreach (var avatar in s.Demo.Avatars)
        {
            var twist = Twist(avatar);
            Assert.True(twist.Enabled);
            // The hand must be well past the 45 degrees expected below, or the check would not
            // show the limit at work.
            Assert.InRange(MathF.Abs(twist.MeasuredTwist(0)), 70f, 86f);
            var q = Bone(avatar, "LowerarmAdjustTwist_L").LocalRotation;
            // For a turn about X, twice the arctangent of X over W is the angle: X 0.383 and W
            // 0.924 give 45 degrees. It is compared to one decimal, without its sign.
            Assert.Equal(45f, MathF.Abs(2f * MathF.Atan2(q.X, q.W) * 180f / MathF.PI), 1);
        }
    }

    [Fact]
    public void SwitchingTwistBonesOffStopsTheForearmSkinTurningAndOnAgainBringsItBack()
    {
        var s = new Scene(46);
        var stripe = s.Demo.SkinLines.First(); // the man's left forearm, front: elbow to knuckles
        // Sampled while the twist is still on; the second sample below comes from the same stripe
        // after the click.
        float[] on = AroundForearm(s.Man, stripe);

        s.Click(s.Toggle("Twist bones"));
        Assert.False(s.Demo.TwistOn);
        foreach (var avatar in s.Demo.Avatars)
        {
            Assert.False(Twist(avatar).Enabled);
            // The shoulder and upper leg script is a component of its own and must be switched off
            // along with the other one.
            Assert.False(QevShoulderUpperLegTwistSlotScript.AddedTo(avatar.SceneObject)!.Enabled);
            // At rest means |W| above 0.99999, about half a degree of turn at most; the absolute
            // value is needed because a quaternion and its negative are the same rotation.
            AssertAtRest(Bone(avatar, "LowerarmAdjustTwist_R"));
            AssertAtRest(Bone(avatar, "UpperarmAdjustTwist_L"));
            AssertAtRest(Bone(avatar, "CalfAdjustTwist_L"));
        }
        // With the twist the line on the skin winds round the forearm on its way to the wrist; without, it runs
        // straight to the wrist and all of the hand's roll wrings the skin there.
        float[] off = AroundForearm(s.Man, stripe);
        // The stripe runs from elbow to knuckles, so its first six tenths stay on the forearm and
        // leave the hand out: of 20 points, the first 12 are used.
        int forearm = stripe.Count * 6 / 10;
        string Series() => string.Join(" ", on.Select(a => a.ToString("0"))) + " / " + string.Join(" ", off.Select(a => a.ToString("0")));
        Assert.True(Spread(on, forearm) > 30f, Series());
        Assert.True(Spread(off, forearm) < 12f, Series());
        Assert.True(MathF.Abs(on[^1] - off[^1]) < 10f, Series()); // the hand itself rolls alike

        s.Click(s.Toggle("Twist bones"));
        Assert.True(Twist(s.Woman).Enabled);
        // |W| below 0.99 means a turn of more than about 16 degrees, so the bone is clearly
        // twisting again.
        Assert.True(MathF.Abs(Bone(s.Woman, "LowerarmAdjustTwist_R").LocalRotation.W) < 0.99f);
    }

    [Fact]
    public void StoppingTheRollPutsTheHandsAndFeetBackToRestAndTheTwistGoesToZero()
    {
        var s = new Scene(46);
        s.Click(s.Toggle("Roll wrists and ankles"));
        // A few frames let the cleared roll reach the bones and the twist measured from them.
        s.Step(10);
        foreach (var avatar in s.Demo.Avatars)
        {
            var twist = Twist(avatar);
            for (int i = 0; i < 4; i++) Assert.Equal(0f, twist.MeasuredTwist(i), 2);
            AssertAtRest(Bone(avatar, "LowerarmAdjustTwist_L"));
            AssertAtRest(Bone(avatar, "CalfAdjustTwist_R"));
        }
    }

    [Fact]
    public void ARebuildWhileTheTwistIsOffKeepsTheNewTwistComponentOff()
    {
        var s = new Scene(3);
        s.Demo.SetTwist(false);
        // Kept so that the check below can prove the rebuild really replaced the component;
        // otherwise finding it disabled would say nothing about a new one.
        var old = Twist(s.Man);
        s.Man.ForceUpdate(true, false, false);
        s.Step(3);
        Assert.NotSame(old, Twist(s.Man));
        Assert.False(Twist(s.Man).Enabled);
        AssertAtRest(Bone(s.Man, "LowerarmAdjustTwist_L"));
    }

    [Fact]
    public void TheAxesAndTheSkinLinesAreDrawnAndEachCanBeHidden()
    {
        var s = new Scene(3);
        // A line through n points is drawn as n - 1 segments.
        int skinLines = s.Demo.SkinLines.Sum(l => l.Count - 1);
        Assert.Equal(2 * 4 * 2, s.Demo.SkinLines.Count());
        Assert.All(s.Demo.SkinLines, l => Assert.True(l.Count >= 10, $"a skin line of only {l.Count} points"));
        Assert.Equal(16, s.Demo.TwistBones.Count);
        // Each of the 16 twist bones adds three axis lines, 48 in all, on top of the skin
        // segments.
        Assert.Equal(16 * 3 + skinLines, s.World.Debug.Lines.Count);

        s.Click(s.Toggle("Show axes"));
        Assert.Equal(skinLines, s.World.Debug.Lines.Count);
        s.Click(s.Toggle("Lines on the skin"));
        Assert.Empty(s.World.Debug.Lines);
    }

    [Fact]
    public void TheSkinLinesStayOnTheForearmWhenTheAvatarSwitchesLevelOfDetail()
    {
        var s = new Scene(3);
        var stripe = s.Demo.SkinLines.First();
        var before = Enumerable.Range(0, stripe.Count).Select(i => stripe.SkinnedPoint(i)).ToArray();
        // The next level has other vertices under the same numbers: a line kept on the old numbers runs anywhere.
        s.Man.SetLevelOfDetail(s.Man.LevelOfDetail == 0 ? 1 : 0);
        // No frame is stepped between the two samples, so the pose is the same and any shift comes
        // from the change of level.
        var after = Enumerable.Range(0, stripe.Count).Select(i => stripe.SkinnedPoint(i)).ToArray();
        // The new level may offer a point or two more or fewer along the line; only the points
        // both have are compared.
        Assert.InRange(after.Length, before.Length - 2, before.Length + 2);
        for (int i = 0; i < Math.Min(before.Length, after.Length); i++)
            Assert.True(Vector3.Distance(before[i], after[i]) < 0.02f, $"point {i} moved from {before[i]} to {after[i]}");
    }

    [Fact]
    public void TheForearmViewBringsTheCameraCloseToTheMansRightForearm()
    {
        var s = new Scene(2);
        Assert.True(s.Views.Show("his-forearm"));
        // The camera's position is read only after a frame has run with the new view.
        s.Step();
        var camera = s.World.MainCamera!.Transform.Position;
        Assert.InRange(Vector3.Distance(camera, Bone(s.Man, "Lowerarm_R").Position), 0.5f, 1f);
        // An unknown view name is answered with false, not with an exception.
        Assert.False(s.Views.Show("no-such-view"));
    }

    [Fact]
    public void AfterWarmingUpAFrameOfTheSceneAllocatesNothing()
    {
        var engine = new EngineSide(null, gpuSkinning: false);
        engine.Open("twist-bones");
        // One input object serves every frame, so the test adds no allocation of its own to the
        // measurement.
        var input = new InputFrame();
        // These frames let first-use allocations happen before the measured ones.
        for (int i = 0; i < 5; i++) engine.Step(1 / 60f, input);
        Assert.Equal(0, AllocationProbe.Min(() =>
        {
            for (int i = 0; i < 10; i++) engine.Step(1 / 60f, input);
        }));
    }
}
