/*
 * Checks what the orbit camera turns around and how it keeps its angles and distance. The first
 * step takes the start angles from the camera; later frames find a target point, from a mapped
 * bone of an avatar or from the target's own position plus Offset, and place the camera around it.
 * Tests that need a special target build the fixture with start: false, so that the target is in
 * place before that first step. The avatar tests use OrbitAvatars, whose bones sit at heights 1,
 * 1.4 and 1.7, and read the result through Centre.
 */
using System.Numerics;
using Kelo.AvatarLayer.Races;
using Kelo.SceneBehaviours;

namespace Kelo.Tests.SceneBehaviours;

public class OrbitTargetTests
{
    const float Eps = 1e-3f;

    [Theory]
    [InlineData(10, 10)]
    [InlineData(-10, -10)]
    [InlineData(45, 45)]
    public void StartTakesTheCameraAnglesAndDistance(float pitch, float expectedPitch)
    {
        var f = new OrbitFixture(pitch: pitch, yaw: 30);
        Assert.Equal(30f, f.Orbit.x, 3);
        Assert.Equal(30f, f.Orbit.defaultx, 3);
        // A pitch of -10 must come back as -10 and not as the equal angle 350, which the upper
        // limit would clamp.
        Assert.Equal(expectedPitch, f.Orbit.y, 3);
        Assert.Equal(expectedPitch, f.Orbit.defaulty, 3);
        // The distance is the orbit's own setting: the camera starts about 5.1 units from the
        // target, yet the default is exactly 5.
        Assert.Equal(5f, f.Orbit.defaultdistance);
    }

    [Fact]
    public void TheYawIsNeitherWrappedNorClamped()
    {
        var f = new OrbitFixture();
        f.Orbit.x = 720;
        f.Step();
        Assert.Equal(720f, f.Orbit.x);
        // Two whole turns look the same as yaw 0, so the pose is compared with 0 while the field
        // keeps 720.
        var expected = OrbitFixture.OrbitPosition(f.Target.Position, 0, f.Orbit.y, 5);
        Assert.True(Vector3.Distance(expected, f.Camera.Position) < Eps);
    }

    [Theory]
    [InlineData(100, -20, 80, 80)]
    [InlineData(-30, -20, 80, -20)]
    [InlineData(-400, -360, 360, -40)]
    [InlineData(725, -360, 360, 5)]
    [InlineData(720, -360, 360, 360)]
    [InlineData(-720, -360, 360, -360)]
    [InlineData(1e30, -20, 80, 80)]
    [InlineData(float.PositiveInfinity, -20, 80, 80)]
    [InlineData(float.NegativeInfinity, -20, 80, -20)]
    public void ClampAngleWrapsWholeTurnsThenClamps(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, MouseOrbitImproved.ClampAngle(angle, min, max), 3);

    [Fact]
    public void ResetRestoresTheStartAnglesAndDistanceOnTheNextFrame()
    {
        var f = new OrbitFixture(pitch: 15, yaw: 20);
        var startPose = f.Camera.Position;
        f.Input.MouseButtons[1] = true;
        f.MoveMouse(new Vector2(50, 30));
        f.Input.Scroll = 10;
        f.Step();
        Assert.NotEqual(20f, f.Orbit.x);
        // The button is released so that the step after the reset cannot turn the camera again;
        // the fixture has already cleared the wheel.
        f.Input.MouseButtons[1] = false;

        f.Orbit.Reset();
        // Reset puts the numbers back at once, but the camera itself moves only in the next step.
        Assert.Equal((f.Orbit.defaultx, f.Orbit.defaulty, 5f), (f.Orbit.x, f.Orbit.y, f.Orbit.distance));
        Assert.Equal(20f, f.Orbit.defaultx, 3);
        f.Step();
        Assert.True(Vector3.Distance(startPose, f.Camera.Position) < Eps);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(-1f, 1f)]
    public void ATargetPointAtOrBelowHeightZeroLeavesTheCameraAndTheInputAlone(float targetHeight, float offsetHeight)
    {
        var f = new OrbitFixture(start: false);
        f.Target.Position = new Vector3(0, targetHeight, 0);
        f.Orbit.Offset = new Vector3(0, offsetHeight, 0);
        f.Input.MouseButtons[1] = true;
        f.Step();
        var pose = (f.Camera.Position, f.Camera.Rotation);
        f.MoveMouse(new Vector2(30, 0));
        f.Input.Scroll = 10;
        f.Step();
        Assert.Equal(pose, (f.Camera.Position, f.Camera.Rotation));
        // Neither the 30 px move nor the wheel may be stored, or the camera would leap once the
        // target rises above zero.
        Assert.Equal(0f, f.Orbit.x, 3);
        Assert.Equal(5f, f.Orbit.distance);
    }

    [Fact]
    public void AnOffsetLiftsAGroundLevelTargetIntoOrbit()
    {
        var f = new OrbitFixture(start: false);
        f.Target.Position = Vector3.Zero;
        f.Orbit.Offset = new Vector3(0, 1.5f, 0);
        f.Step();
        // The target height of 0 plus the offset of 1.5 is above zero, so the same rule now lets
        // the camera orbit.
        Assert.True(Vector3.Distance(new Vector3(0, 1.5f, 0), f.Centre) < Eps);
    }

    [Fact]
    public void NoTargetMovesNothing()
    {
        var f = new OrbitFixture(start: false);
        f.Orbit.target = null;
        var pose = (f.Camera.Position, f.Camera.Rotation);
        f.Step();
        f.Step();
        Assert.Equal(pose, (f.Camera.Position, f.Camera.Rotation));
    }

    [Fact]
    public void AHumanoidAvatarIsOrbitedAtTheMappedBoneAndTheChestFromTheNextFrame()
    {
        var f = new OrbitFixture(start: false);
        var avatars = new OrbitAvatars(f.World);
        avatars.Race("Human");
        var avatar = avatars.Avatar("Human", new Vector3(2, 0, 3));
        f.Orbit.target = avatar.Transform;
        // The avatar builds during these frames; the second one gives the orbit a finished
        // skeleton to look up the bone in.
        f.Step();
        f.Step();
        var skeleton = avatar.AvatarData.skeleton!;
        Assert.Same(avatar.AvatarData, f.Orbit.keloData);
        Assert.True(Vector3.Distance(skeleton.GetBoneTransform(Kelo.AvatarLayer.Skeletons.BoneHash.Of("Skull"))!.Position, f.Centre) < Eps);

        f.Orbit.TargetBone = targetOpts.Chest;
        f.Step();
        // The chest sits at 1 + 0.4 = 1.4 above the avatar's own position of (2, 0, 3).
        Assert.True(Vector3.Distance(new Vector3(2, 1.4f, 3), f.Centre) < Eps);
    }

    [Fact]
    public void ARaceChangeIsFollowedThroughTheNewRacesBoneMap()
    {
        var f = new OrbitFixture(start: false);
        var avatars = new OrbitAvatars(f.World);
        avatars.Race("First");
        // The second race calls the chest its head, so the centre must drop to the chest bone after the change.
        avatars.Race("Second").HumanoidBones["Head"] = "UpperChest";
        var avatar = avatars.Avatar("First", Vector3.Zero);
        f.Orbit.target = avatar.Transform;
        f.Step();
        f.Step();
        // The head is the sum of the bone offsets: 1 + 0.4 + 0.3 = 1.7 up and 0.05 forward.
        Assert.True(Vector3.Distance(new Vector3(0, 1.7f, 0.05f), f.Centre) < Eps);

        avatar.ChangeRace("Second");
        f.Step();
        f.Step();
        // A bone lookup kept from the first race would leave the centre at 1.7.
        Assert.True(Vector3.Distance(new Vector3(0, 1.4f, 0), f.Centre) < Eps, $"centre {f.Centre}");
    }

    [Theory]
    [InlineData(targetOpts.Spine, RaceTargetKind.Humanoid, true)]
    [InlineData(targetOpts.LeftHand, RaceTargetKind.Humanoid, true)]
    [InlineData(targetOpts.Head, RaceTargetKind.Generic, true)]
    [InlineData((targetOpts)40, RaceTargetKind.Humanoid, true)]
    [InlineData(targetOpts.Head, RaceTargetKind.Humanoid, false)]
    public void WithoutAMappedBoneTheOrbitFallsBackToTheTargetsOwnPosition(targetOpts bone, RaceTargetKind kind, bool built)
    {
        // Spine is not mapped, LeftHand maps to a bone the skeleton lacks, a generic race maps nothing, a value
        // past the eighteen names maps nothing, and an avatar not built yet has no skeleton.
        var f = new OrbitFixture(start: false);
        var avatars = new OrbitAvatars(f.World);
        avatars.Race("Someone", kind);
        var avatar = avatars.Avatar("Someone", new Vector3(1, 0.25f, 0));
        f.Orbit.target = avatar.Transform;
        f.Orbit.TargetBone = bone;
        f.Orbit.Offset = new Vector3(0, 0.5f, 0);
        // A disabled avatar is not built in the steps below, which gives the case without a
        // skeleton.
        if (!built) avatar.Enabled = false;
        f.Step();
        f.Step();
        // This confirms the setup: the other cases must fall back with a skeleton present, not
        // because the avatar failed to build.
        Assert.Equal(built, avatar.AvatarData.skeleton != null);
        // The offset also applies to the fallback point: 0.25 + 0.5 = 0.75.
        Assert.True(Vector3.Distance(new Vector3(1, 0.75f, 0), f.Centre) < Eps, $"centre {f.Centre}");
    }

    [Fact]
    public void ADestroyedTargetLeavesTheCameraIdle()
    {
        var f = new OrbitFixture();
        f.World.Destroy(f.Target.SceneObject);
        f.Step();
        var pose = f.Camera.Position;
        f.Step();
        // The orbit has let go of the destroyed object, so the field itself reads null.
        Assert.Null(f.Orbit.target);
        Assert.Equal(pose, f.Camera.Position);
    }

    [Fact]
    public void OrbitingAnAvatarAllocatesNothing()
    {
        var f = new OrbitFixture(start: false);
        var avatars = new OrbitAvatars(f.World);
        avatars.Race("Human");
        f.Orbit.target = avatars.Avatar("Human", new Vector3(0, 0, 0)).Transform;
        f.Orbit.Clip = true;
        var wall = f.World.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0, 1.5f, -2);
        wall.AddComponent<Kelo.Engine.Physics.BoxCollider>().Size = new Vector3(4, 3, 0.2f);
        // The held button brings the mouse handling into the measured calls as well.
        f.Input.MouseButtons[1] = true;
        f.Step();
        f.Step();
        // One call before measuring keeps first-use costs, such as compiling the method, out of
        // the count.
        f.Orbit.UpdatePos();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) f.Orbit.UpdatePos();
        // The counter covers this thread only, so work on other threads cannot disturb the result.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(Vector3.Distance(f.Camera.Position, new Vector3(0, 1.7f, 0.05f)) < 4.9f, "the wall was in the way, so the measured path included a hit");
    }
}
