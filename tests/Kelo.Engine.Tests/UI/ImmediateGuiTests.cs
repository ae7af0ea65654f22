/*
 * Checks the immediate-mode GUI, whose controls are calls made from OnGui rather than objects in
 * the scene. The nested Menu holds the state: it passes its current values into the controls and
 * stores what they return. Scene puts one Menu into a new UiFixture, and the tests feed it mouse
 * frames, then read the Menu's fields or the controls listed in Gui.LastPass. Two further tests
 * cover how these controls take precedence over widgets and what a call outside the pass does.
 */
using Kelo.Engine.Core;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;

namespace Kelo.Engine.Tests.UI;

public class ImmediateGuiTests
{
    sealed class Menu : Behaviour
    {
        public float Rotation;
        public int Clicks;
        public bool Flag;

        protected internal override void OnGui()
        {
            var gui = World!.Gui;
            if (gui.Button(new ScreenRect(50, 50, 300, 30), "Skybox 1")) Clicks++;
            gui.Label(new ScreenRect(50, 400, 150, 40), "Rotation:");
            // The result must be stored again, or a drag would be lost by the next pass. Of the
            // 614 px, 7 at either end are left for the handle, so its middle travels 600 px.
            Rotation = gui.HorizontalSlider(new ScreenRect(200, 500, 614, 40), Rotation, 0, 360);
            Flag = gui.Toggle(new ScreenRect(50, 100, 200, 30), Flag, "Flag");
        }
    }

    static (UiFixture ui, Menu menu) Scene()
    {
        var ui = new UiFixture();
        var menu = ui.World.CreateObject("Menu").AddComponent<Menu>();
        return (ui, menu);
    }

    [Fact]
    public void The_last_pass_lists_what_each_control_showed_in_call_order()
    {
        var (ui, menu) = Scene();
        menu.Rotation = 90;
        // A frame has to run before LastPass has anything to list, and Rotation is set first so
        // that this pass shows 90.
        ui.Mouse(0, 0);
        var pass = ui.World.Gui.LastPass;
        Assert.Equal(new[] { ImmediateControlKind.Button, ImmediateControlKind.Label, ImmediateControlKind.Slider, ImmediateControlKind.Toggle }, pass.Select(c => c.Kind));
        Assert.Equal(new[] { "Skybox 1", "Rotation:", "", "Flag" }, pass.Select(c => c.Text));
        var slider = pass[2];
        Assert.Equal((0f, 360f, 90f), (slider.Min, slider.Max, slider.Value));
        // The grip is the handle's middle: pressing there and letting go moves nothing.
        ui.Click(slider.Grip.X, slider.Grip.Y);
        Assert.Equal(90f, menu.Rotation);
        // 90 of 360 degrees is a quarter of the travel: 200 + 7 + 150 = 357.
        Assert.Equal(200 + 7 + 600 * 0.25f, slider.PointerXFor(90f), 3);
    }

    [Fact]
    public void The_slider_follows_a_drag_across_frames_even_off_its_rectangle_until_release()
    {
        // The track runs 600 px from x = 207: 360 degrees over 600 px.
        var (ui, menu) = Scene();
        var values = new List<float>();
        // Records the rotation after the frame has run, so entry i of values belongs to the i-th
        // call.
        void Frame(float x, float y, bool held) { ui.Mouse(x, y, held); values.Add(menu.Rotation); }

        Frame(507, 520, false);
        Frame(507, 520, true);    // jumps to the middle
        // (900 - 207) / 600 is about 1.16, which is held at the maximum of 360. The next frame
        // gives (357 - 207) / 600 = 0.25, so 90.
        Frame(900, 100, true);    // past the right end, far above
        Frame(357, 100, true);    // a quarter
        Frame(357, 100, false);   // release
        Frame(700, 520, false);   // moving without a press changes nothing

        Assert.Equal(new[] { 0f, 180f, 360f, 90f, 90f, 90f }, values);
        Assert.Equal(0, menu.Clicks);
    }

    [Fact]
    public void A_button_clicks_once_on_release_and_a_toggle_flips()
    {
        var (ui, menu) = Scene();
        ui.Mouse(100, 65);
        ui.Mouse(100, 65, held: true);
        Assert.Equal(0, menu.Clicks);
        ui.Mouse(100, 65);
        ui.Mouse(100, 65);
        Assert.Equal(1, menu.Clicks);

        ui.Click(60, 115);
        Assert.True(menu.Flag);
    }

    [Fact]
    public void A_press_on_an_immediate_control_is_not_given_to_the_widget_beneath()
    {
        var (ui, menu) = Scene();
        var widget = ui.Add<ButtonWidget>("Under the menu", 0, 0, 400, 400);
        int widgetClicks = 0;
        widget.Clicked.AddListener(() => widgetClicks++);

        // This point is inside both the menu's button (y 50 to 80) and the widget. The later click
        // at (300, 300) misses all the menu's controls and reaches the widget.
        ui.Click(100, 65);
        Assert.Equal((1, 0), (menu.Clicks, widgetClicks));
        Assert.True(ui.Events.IsPointerOverWidget());

        ui.Click(300, 300);
        Assert.Equal((1, 1), (menu.Clicks, widgetClicks));

        // The loop keeps the last index of each kind, and a later command draws over an earlier
        // one. The -1 start lets the assert reject a widget that drew nothing, which any immediate
        // index would otherwise beat.
        int lastImmediate = -1, lastWidget = -1;
        var commands = ui.World.Ui.Commands;
        for (int i = 0; i < commands.Count; i++)
        {
            if (commands[i].Text == "Skybox 1") lastImmediate = i;
            if (commands[i].Rect == widget.Rect) lastWidget = i;
        }
        Assert.True(lastWidget >= 0 && lastImmediate > lastWidget, "immediate controls draw over the widgets");
    }

    [Fact]
    public void Calling_a_control_outside_the_gui_pass_throws()
    {
        // This world is never stepped, so no OnGui pass is open when the button is called.
        var world = new World();
        Assert.Throws<EngineUsageException>(() => world.Gui.Button(new ScreenRect(0, 0, 10, 10), "x"));
    }
}
