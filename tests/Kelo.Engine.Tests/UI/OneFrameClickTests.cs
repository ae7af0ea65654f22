using System.Numerics;
using Kelo.Engine.Input;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;

namespace Kelo.Engine.Tests.UI;

/// <summary>
/// Presses shorter than a frame: the button is up at both ends of the frame, and only the source's press and release
/// edges tell that it was clicked (a synthetic click, a fast tap of a touch pad).
/// </summary>
public class OneFrameClickTests
{
    [Fact]
    public void A_click_inside_one_frame_clicks_a_button_once_and_flips_a_toggle()
    {
        var ui = new UiFixture();
        var button = ui.Add<ButtonWidget>("Button", 10, 10, 120, 40);
        var toggle = ui.Add<ToggleWidget>("Toggle", 10, 60, 120, 40);
        int clicks = 0;
        button.Clicked.AddListener(() => clicks++);

        ui.QuickClick(50, 30);
        ui.Mouse(50, 30);
        ui.QuickClick(50, 80);
        ui.Mouse(50, 80);

        Assert.Equal(1, clicks);
        Assert.True(toggle.IsOn);
        Assert.Null(ui.Events.PressedControl);
    }

    [Fact]
    public void Two_clicks_inside_single_frames_open_a_drop_down_and_pick_an_entry()
    {
        var ui = new UiFixture();
        var dropdown = ui.Add<DropdownWidget>("Dropdown", 10, 10, 200, 30);
        dropdown.AddOptions(["A", "B", "C"]);

        ui.QuickClick(50, 25);
        Assert.True(dropdown.IsOpen);
        ui.QuickClick(50, 120);   // the third entry of the list below it

        Assert.False(dropdown.IsOpen);
        Assert.Equal(2, dropdown.Value);
    }

    [Fact]
    public void A_click_inside_one_frame_moves_a_slider_to_the_point()
    {
        var ui = new UiFixture();
        var slider = ui.Add<SliderWidget>("Slider", 10, 10, 400, 30);

        ui.QuickClick(390, 25);

        Assert.True(slider.Value > 0.8f, $"value {slider.Value}");
        Assert.Null(ui.Events.PressedControl);
    }

    sealed class Menu : Behaviour
    {
        public int Clicks;
        public bool Flag;

        protected internal override void OnGui()
        {
            if (World!.Gui.Button(new ScreenRect(50, 50, 300, 30), "Go")) Clicks++;
            Flag = World.Gui.Toggle(new ScreenRect(50, 100, 200, 30), Flag, "Flag");
        }
    }

    [Fact]
    public void A_click_inside_one_frame_works_the_immediate_mode_button_and_toggle()
    {
        var ui = new UiFixture();
        var menu = ui.World.CreateObject("Menu").AddComponent<Menu>();
        ui.Mouse(0, 0);

        ui.QuickClick(100, 60);
        ui.QuickClick(100, 110);
        ui.Mouse(100, 110);

        Assert.Equal(1, menu.Clicks);
        Assert.True(menu.Flag);
        Assert.Equal(0, ui.World.Gui.ActiveControl);
    }

    [Fact]
    public void A_held_button_released_and_pressed_again_inside_one_frame_clicks_and_stays_pressed()
    {
        var ui = new UiFixture();
        var button = ui.Add<ButtonWidget>("Button", 10, 10, 120, 40);
        int clicks = 0;
        button.Clicked.AddListener(() => clicks++);
        ui.Mouse(50, 30);
        ui.Mouse(50, 30, held: true);

        var f = new InputFrame { MousePosition = new Vector2(50, 30) };
        f.MouseButtons[0] = true;
        f.MouseButtonsReleased[0] = f.MouseButtonsPressed[0] = true;
        ui.World.Step(1 / 60f, f);
        Assert.Equal(1, clicks);

        ui.Mouse(50, 30, held: true);
        Assert.Same(button, ui.Events.PressedControl);
        ui.Mouse(50, 30);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_key_tapped_inside_one_frame_reads_as_pressed_and_released_but_not_held_and_only_that_frame()
    {
        var world = new World();
        world.Step(1 / 60f, new InputFrame().Tap(Key.Space));

        Assert.True(world.Input.GetKeyDown(Key.Space));
        Assert.True(world.Input.GetKeyUp(Key.Space));
        Assert.True(world.Input.AnyKeyDown);
        Assert.False(world.Input.GetKey(Key.Space));

        world.Step(1 / 60f, new InputFrame());
        Assert.False(world.Input.GetKeyDown(Key.Space));
        Assert.False(world.Input.GetKeyUp(Key.Space));
        Assert.False(world.Input.AnyKeyDown);
    }

    [Theory]
    // before held, now held, pressed, released => down, up
    [InlineData(false, true, false, false, true, false)]    // a source that only reports what is held
    [InlineData(true, false, false, false, false, true)]
    [InlineData(true, true, false, false, false, false)]
    [InlineData(false, false, true, true, true, true)]      // a click inside the frame
    [InlineData(false, false, true, false, true, true)]     // the press outlived no poll: still a click
    [InlineData(true, true, true, true, true, true)]        // let go and pressed again
    [InlineData(false, false, false, true, false, false)]   // a release of nothing this world saw go down
    [InlineData(true, true, true, false, false, false)]     // a press of a held key without its release
    public void Key_edges_come_from_what_was_held_what_is_held_and_the_reported_edges(
        bool before, bool now, bool pressed, bool released, bool down, bool up)
    {
        var world = new World();
        var first = new InputFrame();
        if (before) first.Hold(Key.A);
        world.Step(1 / 60f, first);

        var second = new InputFrame();
        if (now) second.Hold(Key.A);
        if (pressed) second.KeysPressed.Add(Key.A);
        if (released) second.KeysReleased.Add(Key.A);
        world.Step(1 / 60f, second);

        Assert.Equal((down, up), (world.Input.GetKeyDown(Key.A), world.Input.GetKeyUp(Key.A)));
    }
}
