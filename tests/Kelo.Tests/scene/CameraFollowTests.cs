/*
 * Tests the group camera: a pivot that follows the average of its characters plus
 * targetCorrection, with the camera as its child on a circle in the pivot's up-and-x plane. The
 * mouse turns the pivot, moves the camera along the circle or shifts the aim, R toggles circling
 * and the wheel changes the field of view. Expected values come from the fixture's layout of
 * characters at x 0 and 2 and a camera at local (4, 3, 0). A step has to run before cameraAngle is
 * read, since the start fills it from that local position.
 */
using System.Numerics;
using Kelo.Engine.Input;
using Kelo.SceneBehaviours;

namespace Kelo.Tests.SceneBehaviours;

public class CameraFollowTests
{
    const float Eps = 1e-3f;

    [Fact]
    public void StartReadsTheCameraCircleAndThePivotFollowsTheGroupAverage()
    {
        var f = new FollowCameraFixture();
        var follow = f.Follow();
        f.Step();

        // The angle is measured from the up axis, hence x before y: Atan2(4, 3) is about 53.13
        // degrees, and the distance is the square root of 16 + 9.
        Assert.Equal(MathF.Atan2(4, 3), follow.cameraAngle, 5);
        Assert.Equal(5f, follow.cameraDistance, 5);
        // After the start the limit is held in radians, like cameraAngle.
        Assert.Equal(120f * MathF.PI / 180f, follow.maxRotationHeight, 5);
        // Characters at x 0 and 2 average to x 1, and the starting correction adds 0.9 of height.
        Assert.True(Vector3.Distance(new Vector3(1, 0.9f, 0), follow.Transform.Position) < Eps, $"pivot at {follow.Transform.Position}");
        AssertLooksAt(follow, follow.Transform.Position);

        // The average of (-4, 0, 6) and (2, 0, 0) is (-1, 0, 3), which the pivot reaches within
        // one frame.
        f.First.Position = new Vector3(-4, 0, 6);
        f.Step();
        Assert.True(Vector3.Distance(new Vector3(-1, 0.9f, 3), follow.Transform.Position) < Eps, $"pivot at {follow.Transform.Position}");
        AssertLooksAt(follow, follow.Transform.Position);
    }

    /// <summary>
    /// One second (60 frames) with a mouse button held at a screen point; then the buttons are let go for a frame,
    /// so the camera has caught up with the aim point. Turn and climb speeds are degrees per second; the screen
    /// edge gives a quarter of the top speed.
    /// </summary>
    [Theory]
    [InlineData("left at the right edge turns 30 degrees", 1000, 800, 1000, 400, true, false, false, 30, 0, 0, 0)]
    [InlineData("left at the left edge turns back", 1000, 800, 0, 400, true, false, false, -30, 0, 0, 0)]
    [InlineData("left halfway to the right edge", 1000, 800, 750, 0, true, false, false, 15, 0, 0, 0)]
    [InlineData("left in the middle does not turn", 1000, 800, 500, 400, true, false, false, 0, 0, 0, 0)]
    [InlineData("half of an odd width counts whole pixels", 1001, 800, 500, 400, true, false, false, 0, 0, 0, 0)]
    [InlineData("odd width at the right edge", 1001, 800, 1001, 400, true, false, false, 30.03, 0, 0, 0)]
    [InlineData("left with shift shifts the aim along x", 1000, 800, 1000, 400, true, false, true, 0, 0, 0.5, 0)]
    [InlineData("right at the top edge moves the camera down its circle, away from the up axis", 1000, 800, 500, 0, false, true, false, 0, 30, 0, 0)]
    [InlineData("right at the bottom edge moves it up towards the up axis", 1000, 800, 500, 800, false, true, false, 0, -30, 0, 0)]
    [InlineData("half of an odd height counts whole pixels (400 up from the bottom)", 1000, 801, 500, 401, false, true, false, 0, 0, 0, 0)]
    [InlineData("right with shift at the top raises the aim", 1000, 800, 500, 0, false, true, true, 0, 0, 0, 0.5)]
    [InlineData("both buttons at the bottom right corner", 1000, 800, 1000, 800, true, true, false, 30, -30, 0, 0)]
    [InlineData("both buttons with shift at the bottom left corner", 1000, 800, 0, 800, true, true, true, 0, 0, -0.5, -0.5)]
    [InlineData("no button does nothing", 1000, 800, 1000, 0, false, false, true, 0, 0, 0, 0)]
    [InlineData("a window of no size turns nothing", 0, 0, 100, 100, true, true, false, 0, 0, 0, 0)]
    public void MouseTurnsClimbsAndShiftsByItsOffsetFromTheMiddle(string @case, int width, int height, float mouseX, float mouseY,
        bool left, bool right, bool shift, float turn, float climb, float shiftX, float shiftY)
    {
        var f = new FollowCameraFixture();
        f.Input.ScreenWidth = width;
        f.Input.ScreenHeight = height;
        var follow = f.Follow();
        f.Step();
        // Taken after the first step, so the start has already set it and the later difference is
        // the mouse's work alone.
        float angle0 = follow.cameraAngle;

        // The speed is the offset from the whole-pixel middle over the full size, times 60 degrees
        // per second. At width 1000, x 750 gives 250 / 1000 * 60 = 15; at width 1001 the middle is
        // 500, so x 1001 gives 501 / 1001 * 60 = 30.03.
        f.Input.MousePosition = new Vector2(mouseX, mouseY);
        f.Input.MouseButtons[0] = left;
        f.Input.MouseButtons[1] = right;
        f.Input.Hold(Key.LeftShift, shift);
        f.Step(60);
        f.Input.MouseButtons[0] = f.Input.MouseButtons[1] = false;
        f.Step();

        // The pivot starts unrotated, so its heading is the whole turn.
        float heading = FollowCameraFixture.Heading(follow.Transform);
        Assert.True(MathF.Abs(heading - turn) < 0.005f, $"{@case}: pivot turned {heading}, expected {turn}");
        // cameraAngle is in radians and the table in degrees. From 53.13 degrees the rows reach
        // 83.13 or 23.13, short of the 120 degree limit, so no clamping hides in the result.
        float climbed = (follow.cameraAngle - angle0) * 180f / MathF.PI;
        Assert.True(MathF.Abs(climbed - climb) < 0.005f, $"{@case}: camera angle moved {climbed}, expected {climb}");
        // Takes off the starting height of 0.9 to leave just the shift made with the mouse.
        var correction = follow.targetCorrection - new Vector3(0, 0.9f, 0);
        Assert.True(Vector3.Distance(new Vector3(shiftX, shiftY, 0), correction) < Eps, $"{@case}: aim shifted {correction}");

        // The camera stays on its circle in the pivot's up-and-x plane and looks at the shifted aim point.
        var local = follow.usedCamera!.Transform.LocalPosition;
        // At the starting angle this gives 5 * 0.8 = 4 and 5 * 0.6 = 3, the fixture's position.
        // Turning the pivot leaves local coordinates alone, so the same formula holds for the rows
        // that turn.
        var onCircle = new Vector3(5 * MathF.Sin(follow.cameraAngle), 5 * MathF.Cos(follow.cameraAngle), 0);
        Assert.True(Vector3.Distance(onCircle, local) < Eps, $"{@case}: camera at local {local}, expected {onCircle}");
        Assert.True(Vector3.Distance(new Vector3(1, 0.9f, 0) + correction, follow.Transform.Position) < Eps, $"{@case}: pivot at {follow.Transform.Position}");
        AssertLooksAt(follow, follow.Transform.Position);
    }

    [Fact]
    public void ShiftedAimShowsInTheCameraOnTheNextFrame()
    {
        var f = new FollowCameraFixture();
        var follow = f.Follow();
        f.Step();
        f.Input.MousePosition = new Vector2(1000, 400);
        f.Input.MouseButtons[0] = true;
        f.Input.Hold(Key.LeftShift);
        f.Step(30);
        // Each frame's shift moves the correction after the pivot has moved: the pivot and the look are one frame behind.
        const float perFrame = 0.25f * 2f / 60f;
        var pivot = follow.Transform.Position;
        // The mouse is at the right edge, so 30 frames of 1/120 shift the aim by 0.25, while the
        // pivot has taken up 29 of them and stands at x 1.2417.
        Assert.Equal(30 * perFrame, follow.targetCorrection.X, 4);
        Assert.Equal(1f + 29 * perFrame, pivot.X, 4);
        AssertLooksAt(follow, pivot);
    }

    [Fact]
    public void RTogglesCirclingAtTenDegreesASecondAndTheLeftButtonStopsIt()
    {
        var f = new FollowCameraFixture();
        var follow = f.Follow();
        f.Step();

        // The frame in which R goes down must already turn: at 10 / 60 degrees a frame, one
        // missing frame would leave 9.83 and fail the check to two decimals.
        f.Input.Hold(Key.R);
        f.Step(30);
        Assert.True(follow.circulateGroup);
        f.Input.Hold(Key.R, false);
        f.Step(30);
        // Held for half a second, R still toggled once: a second of circling is 10 degrees.
        Assert.Equal(10f, FollowCameraFixture.Heading(follow.Transform), 2);

        // The left button in the middle of the screen turns nothing but stops the circling, and R is not read.
        f.Input.MouseButtons[0] = true;
        f.Step();
        Assert.False(follow.circulateGroup);
        f.Input.Hold(Key.R);
        f.Step(30);
        Assert.False(follow.circulateGroup);
        Assert.Equal(10f, FollowCameraFixture.Heading(follow.Transform), 2);

        // Both are let go for a frame so that the next R counts as a fresh press; a key still held
        // from before would toggle nothing.
        f.Input.MouseButtons[0] = false;
        f.Input.Hold(Key.R, false);
        f.Step();
        f.Input.Hold(Key.R);
        f.Step();
        Assert.True(follow.circulateGroup);
        f.Input.Hold(Key.R, false);
        f.Step();
        f.Input.Hold(Key.R);
        f.Step();
        Assert.False(follow.circulateGroup);
    }

    /// <summary>One frame of wheel notches from a field of view; ten notches are one unit of "Mouse ScrollWheel".</summary>
    [Theory]
    [InlineData(60, 1, 60.5)]
    [InlineData(60, -1, 59.5)]
    [InlineData(60, 30, 60.5)]
    [InlineData(60, 0, 60)]
    [InlineData(178.8, 1, 179)]
    [InlineData(1.2, -1, 1)]
    public void TheWheelStepsTheFieldOfViewOncePerFrame(float fov, float notches, float expected)
    {
        // The sign of the notches picks a step of 0.5 degrees whatever their number, and the
        // result is held within 1 to 179: 178.8 + 0.5 stops at 179, and 1.2 - 0.5 stops at 1.
        var f = new FollowCameraFixture();
        var follow = f.Follow();
        follow.usedCamera!.FieldOfView = fov;
        f.Step();
        // The fixture clears the wheel after a frame, so this acts on the next step alone.
        f.Input.Scroll = notches;
        f.Step();
        Assert.Equal(expected, follow.usedCamera.FieldOfView, 4);
    }

    [Fact]
    public void ThePivotStaysWhenNoCharacterIsLeftAndSkipsDestroyedOnes()
    {
        var f = new FollowCameraFixture();
        var follow = f.Follow();
        f.Step();
        // The destroyed character's entry stays in targetCharacters. Skipping it leaves First at
        // the origin, so the pivot's x goes from 1 to 0.
        f.World.Destroy(f.Second.SceneObject);
        f.Step(2);
        Assert.True(Vector3.Distance(new Vector3(0, 0.9f, 0), follow.Transform.Position) < Eps, $"pivot at {follow.Transform.Position}");

        follow.targetCharacters.Clear();
        // A position no average would give, compared exactly below: with an empty list the pivot
        // must not be written at all, while the camera must still look at it with the right button
        // held.
        follow.Transform.Position = new Vector3(3, 1, 2);
        f.Input.MouseButtons[1] = true;
        f.Input.MousePosition = new Vector2(500, 0);
        f.Step(10);
        Assert.Equal(new Vector3(3, 1, 2), follow.Transform.Position);
        AssertLooksAt(follow, follow.Transform.Position);
    }

    [Fact]
    public void FramesOfTheThreeCamerasAllocateNothing()
    {
        // Measures the same 100 frames with the three cameras enabled and then disabled. Equal
        // byte counts mean the cameras add nothing to what the engine itself allocates.
        var f = new FollowCameraFixture();
        var follow = f.Follow();
        follow.circulateGroup = true;
        var pair = f.FollowCharacter(new Vector3(0, 2, -8));
        var track = f.Track(new Vector3(0, 1.6f, -10), f.First);
        var frame = f.Input;
        frame.MouseButtons[1] = true;
        frame.MousePosition = new Vector2(700, 100);
        frame.Scroll = -1;
        void Run()
        {
            for (int i = 0; i < 100; i++)
            {
                f.First.Position = new Vector3(i * 0.01f, 0, 0);
                // Steps the world directly, because the fixture's Step clones the input and that
                // copy would be counted. It also leaves the wheel uncleared, so the wheel code
                // runs in all the frames.
                f.World.Step(1 / 60f, frame);
            }
        }
        // An unmeasured run first, so that starts and first-use allocations are over before the
        // probe counts. The same is done again after the cameras are disabled.
        Run();
        long with = Testing.AllocationProbe.Min(Run);
        follow.Enabled = pair.Enabled = track.Enabled = false;
        Run();
        long without = Testing.AllocationProbe.Min(Run);
        Assert.Equal(without, with);
    }

    /// <summary>
    /// A dot product above 0.99999 allows about a quarter of a degree. The point must differ from
    /// the camera's position, or normalizing gives NaN and the assertion fails.
    /// </summary>
    static void AssertLooksAt(CameraFollow follow, Vector3 point)
    {
        var camera = follow.usedCamera!.Transform;
        var towards = Vector3.Normalize(point - camera.Position);
        Assert.True(Vector3.Dot(towards, camera.Forward) > 0.99999f, $"camera looks along {camera.Forward}, the point is along {towards}");
    }
}
