/*
 * Pins down the rotation conventions the engine relies on: angles in degrees, +Z forward, +X
 * right, +Y up, and Euler angles applied as roll, then pitch, then yaw. The first tests call the
 * Conventions functions directly; the last checks that Transform follows the same rules. Results
 * are compared through Near for vectors and SameRotation for quaternions.
 */
using System.Numerics;
using Kelo.Engine.Math;
using Kelo.Engine.Scene;

namespace Kelo.Engine.Tests.Scene;

public class ConventionsTests
{
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"Expected {expected} but got {actual}.");

    /// <summary>
    /// Measures the angle between the rotations instead of comparing components, because q and -q
    /// describe the same rotation.
    /// </summary>
    static void SameRotation(Quaternion expected, Quaternion actual, float degrees = 0.01f) =>
        Assert.True(Conventions.Angle(expected, actual) < degrees, $"{Conventions.Angle(expected, actual)} degrees apart.");

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(-30, -45, -60)]
    [InlineData(10, 350, 5)]
    [InlineData(89, 20, 30)]
    [InlineData(-89, 200, 100)]
    [InlineData(0, 180, 0)]
    [InlineData(45, 0, 180)]
    public void Euler_angles_round_trip_away_from_gimbal_lock(float x, float y, float z)
    {
        var q = Conventions.FromEuler(x, y, z);
        var e = Conventions.ToEuler(q);
        // ToEuler answers in the range 0 to 360, so the inputs are wrapped before comparing: -30
        // is expected back as 330.
        Near(new Vector3(Conventions.WrapDegrees(x), Conventions.WrapDegrees(y), Conventions.WrapDegrees(z)), e, 0.01f);
        foreach (float a in new[] { e.X, e.Y, e.Z }) Assert.InRange(a, 0f, 359.9999f);
    }

    [Theory]
    [InlineData(90, 30, 0)]
    [InlineData(90, 30, 40)]
    [InlineData(-90, 10, 70)]
    [InlineData(270, 0, 15)]
    [InlineData(89.9999f, 20, 30)]
    [InlineData(-89.9999f, 20, 30)]
    public void At_gimbal_lock_euler_angles_still_give_back_the_same_rotation(float x, float y, float z)
    {
        // At a pitch of 90 or -90, yaw and roll turn about the same axis and only their
        // combination is fixed. (90, 30, 40) is the same rotation as (90, 350, 0), so the angles
        // themselves cannot be compared.
        var q = Conventions.FromEuler(x, y, z);
        var e = Conventions.ToEuler(q);
        SameRotation(q, Conventions.FromEuler(e), 0.05f);
        // The free choice is settled by giving yaw the whole turn and leaving roll at 0.
        Assert.Equal(0f, e.Z);
    }

    [Fact]
    public void Euler_order_turns_about_z_then_x_then_y_so_yaw_comes_after_pitch()
    {
        var qx = Conventions.FromEuler(30, 0, 0);
        var qy = Conventions.FromEuler(0, 90, 0);
        var qz = Conventions.FromEuler(0, 0, 20);
        // In a quaternion product the right-hand factor acts first, so this reads as roll, pitch,
        // yaw.
        SameRotation(qy * qx * qz, Conventions.FromEuler(30, 90, 20));

        // Pitch 30 (positive x tilts forward down), then yaw 90 to the right: forward ends along +X, tilted down.
        var forward = Vector3.Transform(Conventions.Forward, Conventions.FromEuler(30, 90, 0));
        // The pitch takes (0, 0, 1) to (0, -0.5, 0.87), and the yaw then swings the z part onto x.
        Near(new Vector3(MathF.Cos(MathF.PI / 6), -0.5f, 0), forward);
        // A positive yaw alone turns forward to the right (+X); a positive roll turns right up (+Y).
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, qy));
        Near(new Vector3(MathF.Cos(MathF.PI / 9), MathF.Sin(MathF.PI / 9), 0), Vector3.Transform(Vector3.UnitX, qz));
    }

    [Theory]
    [InlineData(0, 0, 1, 0, 1, 0)]
    [InlineData(1, 0, 0, 0, 1, 0)]
    [InlineData(0, 0, -1, 0, 1, 0)]
    [InlineData(1, 1, 1, 0, 1, 0)]
    [InlineData(0, 1, 0, 0, 1, 0)]   // forward along up: another up is chosen
    [InlineData(0, -5, 0, 0, 1, 0)]
    [InlineData(0, 0, 1, 1, 0, 0)]   // up leaning to the right rolls the frame
    public void Look_rotation_points_forward_along_the_direction_with_up_leaning_to_the_given_up(float fx, float fy, float fz, float ux, float uy, float uz)
    {
        var dir = Vector3.Normalize(new Vector3(fx, fy, fz));
        var up = new Vector3(ux, uy, uz);
        var q = Conventions.LookRotation(dir, up);
        Near(dir, Vector3.Transform(Vector3.UnitZ, q));
        var newUp = Vector3.Transform(new Vector3(0f, 1f, 0f), q);
        // The resulting up must be square to the forward direction, even when the given up is not.
        Assert.InRange(Vector3.Dot(newUp, dir), -1e-4f, 1e-4f);
        // When direction and given up are nearly parallel they span no plane, so the rows looking
        // straight up or down skip these checks.
        if (MathF.Abs(Vector3.Dot(dir, up)) < 0.99f)
        {
            Assert.True(Vector3.Dot(newUp, up) > 0f);
            // The up vector lies in the plane of the forward and the given up.
            Assert.InRange(Vector3.Dot(Vector3.Cross(dir, up), newUp), -1e-4f, 1e-4f);
        }
        // A zero direction has no heading and gives the identity rather than invalid numbers.
        Assert.Equal(Quaternion.Identity, Conventions.LookRotation(Vector3.Zero, new Vector3(0f, 1f, 0f)));
    }

    [Fact]
    public void Rotate_turns_about_the_transform_s_own_axes_or_the_world_s()
    {
        var t = new SceneObject("T").Transform;
        t.Rotation = Conventions.FromEuler(0, 90, 0); // facing +X, its right is -Z
        // A turn about its own axes is applied before the existing rotation, which is why the
        // result equals FromEuler(30, 90, 0).
        t.Rotate(new Vector3(30, 0, 0));              // pitch about its own right axis
        Near(-Vector3.UnitZ, t.Right);
        Near(new Vector3(MathF.Cos(MathF.PI / 6), -0.5f, 0), t.Forward);
        SameRotation(Conventions.FromEuler(30, 90, 0), t.Rotation);

        var w = new SceneObject("W").Transform;
        w.Rotation = Conventions.FromEuler(0, 90, 0);
        // A world turn is applied after the existing rotation. Forward already lies along the
        // world's x axis, so the pitch only rolls the transform about it.
        w.Rotate(new Vector3(30, 0, 0), Space.World); // pitch about the world's x axis: the forward (+X) stays
        Near(Vector3.UnitX, w.Forward);

        var a = new SceneObject("A").Transform;
        // The transform stands at the origin, so the target lies straight behind it. Half a turn
        // about y reaches it with up unchanged; a turn about x would leave it upside down.
        a.LookAt(new Vector3(0, 0, -3));
        Near(-Vector3.UnitZ, a.Forward);
        Near(new Vector3(0f, 1f, 0f), a.Up);
    }
}
