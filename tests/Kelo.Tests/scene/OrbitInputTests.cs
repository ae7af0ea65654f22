/*
 * Checks how mouse, wheel and touch input change the yaw, pitch and distance of the orbit camera,
 * and how UI widgets hold that input back. Movement is a difference between frames, so a test
 * first runs a still frame with the button or fingers down, notes the values, then moves and steps
 * again. Panel supplies a button over the left of the screen for the cases where a widget is
 * touched or selected. The fixture starts at yaw 0, pitch 10 and distance 5, which the limit cases
 * build on.
 */
using System.Numerics;
using Kelo.Engine.UI;

namespace Kelo.Tests.SceneBehaviours;

public class OrbitInputTests
{
    const float Eps = 1e-3f;

    /// <summary>
    /// One scripted frame after a still one: the mouse moves by (mouseDx, mouseDy) pixels with a button held
    /// (-1 none), the wheel turns by some notches (ten notches make one unit of "Mouse ScrollWheel"), and either one
    /// finger moves by (fx, fy) pixels or two fingers 200 px apart spread by fx pixels. Screen y grows downwards.
    /// </summary>
    [Theory]
    [InlineData("mouse x 1 unit with the right button", 10, 0, 1, 0, 0, 0, 0, 4.8, 0, 0)]
    [InlineData("mouse y 1 unit up lowers the pitch", 0, -10, 1, 0, 0, 0, 0, 0, -2.4, 0)]
    [InlineData("mouse without a button", 10, -10, -1, 0, 0, 0, 0, 0, 0, 0)]
    [InlineData("mouse with the left button", 10, -10, 0, 0, 0, 0, 0, 0, 0, 0)]
    [InlineData("mouse far up stops at the lowest pitch", 0, -1000, 1, 0, 0, 0, 0, 0, -30, 0)]
    [InlineData("mouse far down stops at the highest pitch", 0, 1000, 1, 0, 0, 0, 0, 0, 70, 0)]
    [InlineData("one finger 10 px right", 0, 0, -1, 0, 1, 10, 0, 9.6, 0, 0)]
    [InlineData("one finger 10 px up lowers the pitch like the mouse", 0, 0, -1, 0, 1, 0, -10, 0, -4.8, 0)]
    [InlineData("mouse held while a finger is down", 10, -10, 1, 0, 1, 0, 0, 0, 0, 0)]
    [InlineData("scroll 1 unit forward", 0, 0, -1, 10, 0, 0, 0, 0, 0, -3)]
    [InlineData("scroll 1 unit back", 0, 0, -1, -10, 0, 0, 0, 0, 0, 3)]
    [InlineData("scroll far in stops at 0.5", 0, 0, -1, 1000, 0, 0, 0, 0, 0, -4.5)]
    [InlineData("scroll far out stops at 15", 0, 0, -1, -1000, 0, 0, 0, 0, 0, 10)]
    [InlineData("two fingers 100 px further apart", 0, 0, -1, 0, 2, 100, 0, 0, 0, -3)]
    [InlineData("two fingers 100 px closer", 0, 0, -1, 0, 2, -100, 0, 0, 0, 3)]
    [InlineData("two fingers far apart stop at 0.5", 0, 0, -1, 0, 2, 5000, 0, 0, 0, -4.5)]
    [InlineData("two fingers ignore the wheel", 0, 0, -1, 10, 2, 0, 0, 0, 0, 0)]
    public void InputTurnsAndZoomsByTheOrbitArithmetic(string @case, float mouseDx, float mouseDy, int button, float scroll,
        int fingers, float fx, float fy, float dx, float dy, float dDistance)
    {
        var f = new OrbitFixture();
        if (button >= 0) f.Input.MouseButtons[button] = true;
        var a = new Vector2(500, 400);
        var b = new Vector2(700, 400);
        if (fingers == 1) f.Fingers(a);
        if (fingers == 2) f.Fingers(a, b);
        // This frame sets the starting point for the fingers and the mouse, so that the next one
        // measures only the scripted movement.
        f.Step();
        float x0 = f.Orbit.x, y0 = f.Orbit.y, d0 = f.Orbit.distance;

        f.MoveMouse(new Vector2(mouseDx, mouseDy));
        f.Input.Scroll = scroll;
        if (fingers == 1) f.Fingers(a + new Vector2(fx, fy));
        // Each finger takes half of the spread: for fx = 100 the gap grows from 200 to 300 px,
        // which zooms in by 3.
        if (fingers == 2) f.Fingers(a - new Vector2(fx / 2, 0), b + new Vector2(fx / 2, 0));
        f.Step();

        Assert.True(MathF.Abs(f.Orbit.x - x0 - dx) < Eps, $"{@case}: yaw moved {f.Orbit.x - x0}, expected {dx}");
        Assert.True(MathF.Abs(f.Orbit.y - y0 - dy) < Eps, $"{@case}: pitch moved {f.Orbit.y - y0}, expected {dy}");
        Assert.True(MathF.Abs(f.Orbit.distance - d0 - dDistance) < Eps, $"{@case}: distance moved {f.Orbit.distance - d0}, expected {dDistance}");
        // The camera must also sit where the new angles and distance put it, which shows that the
        // pose is updated in the same frame as the input.
        var expected = OrbitFixture.OrbitPosition(f.Target.Position, f.Orbit.x, f.Orbit.y, f.Orbit.distance);
        Assert.True(Vector3.Distance(expected, f.Camera.Position) < Eps, $"{@case}: camera at {f.Camera.Position}, expected {expected}");
    }

    [Theory]
    [InlineData(false, false, 0)]
    [InlineData(true, false, 9.6)]
    [InlineData(false, true, 9.6)]
    public void OneFingerOverAWidgetOrbitsOnlyWhenAlwaysOn(bool alwaysOn, bool fingerBesideThePanel, float dx)
    {
        var f = new OrbitFixture();
        Panel(f);
        f.Orbit.AlwaysOn = alwaysOn;
        // The panel ends at x = 300, so a finger at 600 is beside it and one at 100 is on it.
        var start = fingerBesideThePanel ? new Vector2(600, 300) : new Vector2(100, 300);
        f.Fingers(start);
        f.Step();
        float x0 = f.Orbit.x;
        f.Fingers(start + new Vector2(10, 0));
        f.Step();
        Assert.Equal(dx, f.Orbit.x - x0, 3);
    }

    [Fact]
    public void MouseOrbitsEvenOverAWidget()
    {
        var f = new OrbitFixture();
        Panel(f);
        f.Input.MousePosition = new Vector2(100, 300);
        f.Input.MouseButtons[1] = true;
        f.Step();
        // The yaw is read only after the step with the jump to x = 100, so the jump itself cannot
        // count towards the 4.8 degrees.
        float x0 = f.Orbit.x;
        f.MoveMouse(new Vector2(10, 0));
        f.Step();
        Assert.Equal(4.8f, f.Orbit.x - x0, 3);
    }

    [Fact]
    public void SingleTouchOrbitingOffStopsOneFingerOrbiting()
    {
        var f = new OrbitFixture();
        f.Orbit.singleTouchOrbiting = false;
        f.Fingers(new Vector2(600, 300));
        f.Step();
        // A move of 50 px would turn the yaw by 48 degrees if one finger still orbited.
        f.Fingers(new Vector2(650, 300));
        f.Step();
        Assert.Equal(0f, f.Orbit.x, 3);
    }

    [Theory]
    [InlineData(false, 20)]
    [InlineData(true, 15)]
    public void WhileAWidgetIsSelectedTheWheelNeitherZoomsNorClampsUnlessAlwaysOn(bool alwaysOn, float expected)
    {
        var f = new OrbitFixture();
        var button = Panel(f);
        f.Orbit.AlwaysOn = alwaysOn;
        f.World.EventSystem.SetSelected(button);
        // The distance starts beyond the limit of 15 to tell the cases apart: ignored input leaves
        // 20, while a working wheel gives 20 - 3 = 17, which is then clamped to 15.
        f.Orbit.distance = 20;
        f.Input.Scroll = 10;
        f.Step();
        Assert.Equal(expected, f.Orbit.distance, 3);
        // The camera is still placed at the stored distance while the selected widget blocks the
        // wheel.
        Assert.Equal(expected, Vector3.Distance(f.Camera.Position, f.Target.Position), 3);
    }

    [Fact]
    public void APinchWhileAWidgetIsSelectedDoesNotZoom()
    {
        var f = new OrbitFixture();
        var button = Panel(f);
        f.Fingers(new Vector2(500, 400), new Vector2(700, 400));
        f.Step();
        // The finger coming down on empty screen cleared the selection; select afterwards, as code may.
        f.World.EventSystem.SetSelected(button);
        // The gap grows from 200 to 300 px, which would bring the distance from 5 to 2 if the
        // pinch counted.
        f.Fingers(new Vector2(450, 400), new Vector2(750, 400));
        f.Step();
        Assert.Equal(5f, f.Orbit.distance, 3);
    }

    /// <summary>A canvas with a button covering the left 300 px of the screen.</summary>
    static ButtonWidget Panel(OrbitFixture f)
    {
        var canvas = f.World.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var o = f.World.CreateObject("Panel button", canvas.Transform);
        o.AddComponent<RectLayout>().Place(0, 0, 300, 720);
        return o.AddComponent<ButtonWidget>();
    }
}
