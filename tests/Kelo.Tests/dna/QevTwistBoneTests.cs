using System.Numerics;
using Kelo.Dna;
using Kelo.Engine.Scene;
using Kelo.Testing;
using static Kelo.Tests.Dna.TwistFixture;

namespace Kelo.Tests.Dna;

/// <summary>The twist step on a bare rig: three reference bones, each with a twist bone, no avatar.</summary>
public class QevTwistBoneTests
{
    sealed class Rig
    {
        public readonly World World = new();
        public readonly Transform[] Refs = new Transform[3];
        public readonly Transform[] Twists = new Transform[3];
        public readonly QevTwistBone Twist;

        // Entry 0 like a right hand (rest -72, measured along +y), 1 like a left hand (rest -108, along -y), 2 a
        // shoulder (rest -17, along +y, turned about -x) at half weight.
        public Rig()
        {
            var root = World.CreateObject("Rig");
            for (int i = 0; i < 3; i++)
            {
                Refs[i] = World.CreateObject("Ref" + i, root.Transform).Transform;
                Twists[i] = World.CreateObject("Twist" + i, Refs[i]).Transform;
            }
            Twist = root.AddComponent<QevTwistBone>();
            Twist.twistValue = 1f;
            Twist.twistValues = new[] { 1f, 1f, 0.5f };
            Twist.twistBone = Twists.ToArray();
            Twist.refBone = Refs.ToArray();
            Twist.originalRefRotation = new[] { RollAboutX(-72), RollAboutX(-108), RollAboutX(-17) };
            Twist.axisVector = new[] { new Vector3(0, 1, 0), new Vector3(0, -1, 0), new Vector3(0, 1, 0) };
            Twist.shoulderTwist = new[] { false, false, true };
            Twist.enabled = new[] { true, true, true };
            // The references rest where the rest rotations say (the left one mirrored: its rest angle is read along +y).
            Refs[0].LocalRotation = RollAboutX(-72);
            Refs[1].LocalRotation = RollAboutX(72);
            Refs[2].LocalRotation = RollAboutX(-17);
        }

        /// <summary>Turns a reference bone about x past its rest by degrees.</summary>
        public void Turn(int entry, float degrees) =>
            Refs[entry].LocalRotation = Refs[entry].LocalRotation * RollAboutX(degrees);

        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++) World.Step(1 / 60f);
        }
    }

    [Theory]
    [InlineData(0, 30f, 30f, 30f)]
    [InlineData(1, 30f, 30f, 30f)]
    [InlineData(2, 30f, 30f, -15f)]    // half weight, turned about -x
    [InlineData(0, 60f, 60f, 45f)]     // limited by the twist limit
    [InlineData(0, -60f, -60f, -45f)]
    [InlineData(0, 200f, -160f, -45f)] // past half a turn the roll reads the short way round
    [InlineData(1, 0f, 0f, 0f)]
    public void A_reference_turned_past_rest_gives_its_twist_bone_a_weighted_limited_share(int entry, float turn, float measured, float twist)
    {
        var rig = new Rig();
        rig.Turn(entry, turn);
        rig.Step();
        Assert.Equal(measured, rig.Twist.MeasuredTwist(entry), 2);
        AssertTurnAboutX(twist, rig.Twists[entry].LocalRotation);
    }

    [Fact]
    public void The_start_step_reads_the_rest_angles_from_the_rest_rotations_not_from_the_bones()
    {
        var rig = new Rig();
        rig.Turn(0, 40f); // posed before the component starts
        rig.Step();
        Assert.Equal(-72f, rig.Twist.RestAngle(0), 3);
        Assert.Equal(-108f, rig.Twist.RestAngle(1), 3);
        AssertTurnAboutX(40f, rig.Twists[0].LocalRotation);
    }

    [Theory]
    [InlineData(2f, 1f, 30f)]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(0.5f, 0.5f, 15f)]
    public void The_overall_weight_is_limited_to_zero_to_one_and_written_back(float set, float kept, float twist)
    {
        var rig = new Rig();
        rig.Step();
        rig.Twists[0].LocalRotation = RollAboutX(12f);
        rig.Twist.twistValue = set;
        rig.Turn(0, 30f);
        rig.Step();
        Assert.Equal(kept, rig.Twist.twistValue);
        AssertTurnAboutX(twist, rig.Twists[0].LocalRotation);
    }

    [Fact]
    public void An_entry_switched_off_keeps_whatever_rotation_its_twist_bone_had()
    {
        var rig = new Rig();
        rig.Step();
        rig.Twist.enabled![1] = false;
        rig.Twists[1].LocalRotation = RollAboutX(7f);
        rig.Turn(1, 30f);
        rig.Turn(2, 30f);
        rig.Step();
        AssertTurnAboutX(7f, rig.Twists[1].LocalRotation);
        AssertTurnAboutX(-15f, rig.Twists[2].LocalRotation); // the entries after it still run
    }

    public static TheoryData<string, int> Breakages => new()
    {
        // What is wrong, and how many entries (from the first) are still updated.
        { "no twist bones", 0 },
        { "lists of different lengths", 0 },
        { "weights for one entry", 1 },
        { "no reference bone at entry 1", 1 },
        { "twist bone of entry 0 destroyed", 0 },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_misconfigured_component_updates_the_entries_before_the_fault_and_leaves_the_rest(string fault, int updated)
    {
        var rig = new Rig();
        switch (fault)
        {
            case "no twist bones": rig.Twist.twistBone = null; break;
            case "lists of different lengths": rig.Twist.refBone = rig.Refs[..2]; break;
            case "weights for one entry": rig.Twist.twistValues = new[] { 1f }; break;
            case "no reference bone at entry 1": rig.Twist.refBone![1] = null; break;
            case "twist bone of entry 0 destroyed": rig.World.Destroy(rig.Twists[0].SceneObject); break;
        }
        rig.Twist.twistValue = 3f;
        rig.Step();
        for (int i = 0; i < 3; i++)
        {
            rig.Twists[i].LocalRotation = Quaternion.Identity;
            rig.Turn(i, 20f);
        }
        rig.Step();
        Assert.Equal(1f, rig.Twist.twistValue); // limited even when nothing else runs
        for (int i = 0; i < 3; i++)
        {
            if (rig.Twists[i].SceneObject.IsDestroyed) continue;
            if (i < updated) Assert.NotEqual(Quaternion.Identity, rig.Twists[i].LocalRotation);
            else Assert.Equal(Quaternion.Identity, rig.Twists[i].LocalRotation);
        }
    }

    [Fact]
    public void The_twist_step_allocates_nothing()
    {
        var rig = new Rig();
        rig.Step();
        void Run(int n)
        {
            for (int i = 0; i < n; i++)
            {
                rig.Refs[0].LocalRotation = RollAboutX(-72 + i % 90);
                rig.Twist.Step();
            }
        }
        Run(10);
        Assert.Equal(0, AllocationProbe.Min(() => Run(1000)));
    }
}
