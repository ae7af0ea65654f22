/*
 * Checks that MousePositionUpwards flips the downward-growing mouse position by the screen height,
 * and that its change between two frames equals the "Mouse Y" axis at sensitivity 1.
 */
using System.Numerics;
using Kelo.Engine.Input;
using Kelo.Engine.Scene;

namespace Kelo.Engine.Tests.Input;

public class MouseDirectionTests
{
    [Fact]
    public void The_upward_mouse_position_grows_as_the_mouse_goes_up_the_screen_by_what_the_mouse_y_axis_reports()
    {
        var world = new World();
        world.Input.MouseSensitivity = 1f;
        // 720 - 700 = 20 from the bottom; the next frame gives 720 - 600 = 120.
        world.Step(1 / 60f, new InputFrame { MousePosition = new Vector2(100, 700), ScreenHeight = 720 });
        Assert.Equal(new Vector2(100, 20), world.Input.MousePositionUpwards);
        float before = world.Input.MousePositionUpwards.Y;

        world.Step(1 / 60f, new InputFrame { MousePosition = new Vector2(100, 600), ScreenHeight = 720 });   // 100 px up

        Assert.Equal(100f, world.Input.MousePositionUpwards.Y - before);
        Assert.Equal(100f, world.Input.GetAxis("Mouse Y"));
    }
}
