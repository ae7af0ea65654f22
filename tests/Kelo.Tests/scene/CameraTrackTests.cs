/*
 * Tests the tracking camera, which turns about the up axis to face its target and moves along the
 * ground towards or away from it with the wheel. The fixture supplies the camera, the target and
 * scripted input, and AssertFaces compares the camera's heading with the target's bearing. Wheel,
 * turning and missing target are tested apart, so a failure points to one of them.
 */
using System.Numerics;
using Kelo.Engine.Math;

namespace Kelo.Tests.SceneBehaviours;

public class CameraTrackTests
{
    const float Eps = 1e-4f;

    /// <summary>Frames of wheel notches in turn (negative is backwards), from a camera 10 units south of the target.</summary>
    [Theory]
    [InlineData("backwards: a tenth of the way closer, then a tenth of the rest", new[] { -1f, -1f }, -9f, -8.1f)]
    [InlineData("forwards: a tenth of the way farther", new[] { 1f, 1f }, -11f, -12.1f)]
    [InlineData("the size of the turn does not matter", new[] { -30f, 5f }, -9f, -9.9f)]
    [InlineData("no wheel, no move", new[] { 0f, 0f }, -10f, -10f)]
    public void TheWheelMovesTheCameraATenthOfTheGroundWayEachFrame(string @case, float[] notches, float firstZ, float secondZ)
    {
        var f = new FollowCameraFixture();
        f.First.Position = new Vector3(0, 0, 0);
        var track = f.Track(new Vector3(0, 1.6f, -10), f.First);
        f.Step();
        var zs = new float[2];
        for (int i = 0; i < 2; i++)
        {
            // Set again in each pass because the fixture clears it after the frame. The way left
            // is multiplied by 0.9 or 1.1: 10 becomes 9 and then 8.1 backwards, or 9 and then 9.9
            // when the second turn is forwards.
            f.Input.Scroll = notches[i];
            f.Step();
            zs[i] = track.Transform.Position.Z;
            Assert.Equal(1.6f, track.Transform.Position.Y, 5);
            Assert.Equal(0f, track.Transform.Position.X, 5);
        }
        Assert.True(MathF.Abs(zs[0] - firstZ) < Eps && MathF.Abs(zs[1] - secondZ) < Eps, $"{@case}: camera at z {zs[0]}, {zs[1]}");
    }

    [Fact]
    public void ALevelCameraFacesTheTargetEveryFrameAsItWalksAround()
    {
        var f = new FollowCameraFixture();
        var track = f.Track(new Vector3(1, 1.6f, -2), f.First);
        for (int i = 0; i <= 120; i++)
        {
            // Three degrees a frame, from straight ahead at +z through a full circle. The target
            // keeps the camera's height of 1.6, so depth and ground distance agree and one frame
            // is enough to face it.
            float a = i * MathF.Tau / 120;
            f.First.Position = new Vector3(1 + 6 * MathF.Sin(a), 1.6f, -2 + 6 * MathF.Cos(a));
            f.Step();
            AssertFaces(track.Transform, f.First.Position, 0.01f, $"frame {i}");
        }
        Assert.Equal(new Vector3(1, 1.6f, -2), track.Transform.Position);
    }

    [Fact]
    public void APitchedCameraTurnsOnlyAboutTheUpAxisAndSettlesOnTheTarget()
    {
        var f = new FollowCameraFixture();
        var track = f.Track(new Vector3(0, 1.6f, 0), f.First);
        track.Transform.Rotation = Conventions.FromEuler(12, 0, 0);
        // Kept to show afterwards that the 12 degree pitch survived the turning; the check on
        // Right.Y shows that no roll crept in.
        float down = track.Transform.Forward.Y;
        f.First.Position = new Vector3(5, 0, 3);
        // Below a camera looking down, the target's depth in the camera's frame is more than its ground distance,
        // so each turn falls a little short: the camera closes in over a few frames.
        f.Step(8);
        AssertFaces(track.Transform, f.First.Position, 0.01f, "after 8 frames");
        Assert.Equal(down, track.Transform.Forward.Y, 4);
        Assert.Equal(0f, track.Transform.Right.Y, 4);
    }

    static void AssertFaces(Kelo.Engine.Scene.Transform camera, Vector3 target, float tolerance, string when)
    {
        float bearing = MathF.Atan2(target.X - camera.Position.X, target.Z - camera.Position.Z) * 180f / MathF.PI;
        float heading = FollowCameraFixture.Heading(camera);
        // Wraps the difference into -180 to 180. A heading of 179.995 and a bearing of -179.998
        // differ by 359.993, which becomes -0.007 and passes.
        float off = MathF.IEEERemainder(heading - bearing, 360f);
        Assert.True(MathF.Abs(off) < tolerance, $"{when}: heading {heading}, target at {bearing}");
    }

    [Fact]
    public void WithoutATargetNothingMoves()
    {
        var f = new FollowCameraFixture();
        var track = f.Track(new Vector3(0, 1.6f, -10), null);
        var other = f.Track(new Vector3(0, 1.6f, -10), f.Second);
        // Destroyed before the first step, so this camera never sees a living target, while the
        // other one has null.
        f.World.Destroy(f.Second.SceneObject);
        f.Step();
        // One rotation serves for both cameras, since both were created unrotated and neither may
        // turn.
        var rotation = track.Transform.Rotation;
        f.Input.Scroll = -1;
        f.Step();
        foreach (var t in new[] { track, other })
        {
            Assert.Equal(new Vector3(0, 1.6f, -10), t.Transform.Position);
            Assert.Equal(rotation, t.Transform.Rotation);
        }
    }
}
