/*
 * Checks three kinds of scene behaviour by stepping a HelperFixture world: rotators, a
 * camera-facing board and an object kept across scene loads. Orientation is read from the
 * transform's Forward and Up vectors after the steps, not from stored angles. YawOf turns a
 * forward vector into wrapped degrees for the rotator test.
 */
using System.Numerics;
using Kelo.Engine.Math;
using Kelo.SceneBehaviours;

namespace Kelo.Tests.SceneBehaviours;

public class SpinFaceAndKeepTests
{
    static float YawOf(Vector3 forward) => Conventions.WrapDegrees(MathF.Atan2(forward.X, forward.Z) * Conventions.Rad2Deg);

    /// <summary>
    /// Both rows last one second. At 1 degree per frame the spinner turns 60 or 30 degrees, while
    /// the globe turns 3 in either case.
    /// </summary>
    [Theory]
    [InlineData(60, 1 / 60f, 60f, 3f)]
    [InlineData(30, 1 / 30f, 30f, 3f)]
    public void A_spinner_turns_by_frame_and_the_globe_by_second(int frames, float dt, float spinnerDegrees, float globeDegrees)
    {
        var f = new HelperFixture();
        var spinner = f.Add<csRotate>("Spinner");
        spinner.YRotateSpeed = 1f;
        var globe = f.Add<Worldmap>("Globe");
        // This zero-length frame still turns the spinner by 1 degree, hence the + 1f below, but
        // adds nothing to the time-based globe.
        f.Step(0f);
        f.Steps(frames, dt);
        Assert.Equal(spinnerDegrees + 1f, YawOf(spinner.Transform.Forward), 2);
        Assert.Equal(globeDegrees, YawOf(globe.Transform.Forward), 2);
    }

    [Fact]
    public void A_spinner_turns_about_its_own_axes()
    {
        var f = new HelperFixture();
        var spinner = f.Add<csRotate>();
        spinner.Transform.Rotation = Conventions.FromEuler(0, 0, 90);
        spinner.XRotateSpeed = 90f;
        f.Step();
        // Its own x axis points up after the roll, so a turn about it swings forward sideways, not downwards.
        Assert.Equal(0f, spinner.Transform.Forward.Y, 4);
        Assert.Equal(1f, MathF.Abs(spinner.Transform.Forward.X), 4);
    }

    /// <summary>
    /// The rows place the camera above the board, almost overhead, and below it, where a full
    /// look-at would tilt the board.
    /// </summary>
    [Theory]
    [InlineData(3f, 8f, 4f)]
    [InlineData(0.5f, 30f, -2f)]
    [InlineData(-4f, -3f, 1f)]
    public void A_billboard_faces_the_camera_about_the_vertical_and_stays_upright(float x, float height, float z)
    {
        var f = new HelperFixture();
        f.Camera.Transform.Position = new Vector3(x, height, z);
        var board = f.Add<BillboardLaub>("Board");
        board.Transform.Position = new Vector3(0, 1.5f, 0);
        f.Steps(2);
        var up = board.Transform.Up;
        Assert.Equal(1f, up.Y, 4);
        var toCamera = Vector3.Normalize(new Vector3(x, 0, z));
        Assert.Equal(1f, Vector3.Dot(board.Transform.Forward, toCamera), 4);

        // Swapping to (-z, x) moves the camera a quarter turn around the board, and one step is
        // enough to follow it.
        f.Camera.Transform.Position = new Vector3(-z, height, x);
        f.Step();
        Assert.Equal(1f, Vector3.Dot(board.Transform.Forward, Vector3.Normalize(new Vector3(-z, 0, x))), 4);
    }

    [Fact]
    public void A_kept_object_survives_scene_loads_with_its_children_and_the_rest_goes()
    {
        var f = new HelperFixture();
        var kept = f.World.CreateObject("Context");
        var child = f.World.CreateObject("Child", kept.Transform);
        kept.AddComponent<KeepTheseOnLoad>();
        var other = f.World.CreateObject("Scenery");
        f.Step();

        // Two loads in a row show that being kept outlasts the first one. The child has no
        // component of its own and survives through its parent.
        f.World.LoadScene("next", w => w.CreateObject("New"));
        f.World.LoadScene("after", _ => { });
        f.Step();
        Assert.False(kept.IsDestroyed);
        Assert.False(child.IsDestroyed);
        Assert.True(other.IsDestroyed);
        Assert.Same(kept, f.World.Find("Context"));
    }
}
