/*
 * Drives widgets with simulated mouse and finger input and checks which of them gets the press,
 * the click and the selection. Each test builds its own UiFixture, places widgets by x, y, width
 * and height, and then feeds pointer states through Mouse, Touches or Click. Results are read from
 * listeners that count events and from ui.Events, which answers what lies under a point or a
 * finger. The order of the input calls matters, because a press or a release is a change from one
 * pointer state to the next.
 */
using System.Numerics;
using Kelo.Engine.Input;
using Kelo.Engine.UI;

namespace Kelo.Engine.Tests.UI;

public class ControlRoutingTests
{
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_press_and_release_over_a_button_clicks_it_once_when_interactable(bool interactable, int expected)
    {
        var ui = new UiFixture();
        var button = ui.Add<ButtonWidget>("Button", 10, 10, 120, 40);
        button.Interactable = interactable;
        int clicks = 0;
        button.Clicked.AddListener(() => clicks++);

        ui.Click(50, 30);
        // One more frame with the button up, to show that the release is not counted again.
        ui.Mouse(50, 30);

        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void A_finger_tap_clicks_a_button_and_a_second_finger_meanwhile_does_not_press_another()
    {
        var ui = new UiFixture();
        var button = ui.Add<ButtonWidget>("Button", 10, 10, 120, 40);
        var other = ui.Add<ButtonWidget>("Other", 300, 10, 120, 40);
        int clicks = 0, otherClicks = 0;
        button.Clicked.AddListener(() => clicks++);
        other.Clicked.AddListener(() => otherClicks++);

        ui.Touches(new TouchPoint(7, new Vector2(50, 30)));
        // Finger 7 drifts by (2, 1) and stays inside its button, while finger 8 lands inside
        // Other, which spans x 300 to 420.
        ui.Touches(new TouchPoint(7, new Vector2(52, 31)), new TouchPoint(8, new Vector2(350, 30)));
        Assert.True(button.IsPressed);
        Assert.False(other.IsPressed);
        ui.Touches(new TouchPoint(8, new Vector2(350, 30)));   // finger 7 lifts over the button
        // Finger 8 lifts over Other. Had it taken over the press when finger 7 left, this would
        // count as a click on Other.
        ui.Touches();

        Assert.Equal((1, 0), (clicks, otherClicks));
    }

    [Theory]
    [InlineData(50, 30, 300, 300)]   // pressed on it, released elsewhere
    [InlineData(300, 300, 50, 30)]   // pressed elsewhere, released on it
    public void A_press_and_a_release_in_different_places_is_no_click(float x0, float y0, float x1, float y1)
    {
        var ui = new UiFixture();
        var button = ui.Add<ButtonWidget>("Button", 10, 10, 120, 40);
        int clicks = 0;
        button.Clicked.AddListener(() => clicks++);

        ui.Mouse(x0, y0, held: true);
        // The button stays held during the move, so only the last frame releases. In the second
        // case the pointer enters the button already held, and the release there has no press on
        // that button to match.
        ui.Mouse(x1, y1, held: true);
        ui.Mouse(x1, y1);

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void The_top_most_widget_takes_the_press_and_an_icon_passes_it_to_its_button()
    {
        var ui = new UiFixture();
        var below = ui.Add<ButtonWidget>("Below", 0, 0, 200, 200);
        var above = ui.Add<ButtonWidget>("Above", 50, 50, 100, 100);
        // A child is placed relative to its parent: 10 inside a button at 50 gives 60 to 80 on
        // screen, so the click at (65, 65) hits the icon.
        ui.Add<ImageWidget>("Icon", 10, 10, 20, 20, parent: above.SceneObject);
        var caption = ui.Add<TextWidget>("Caption", 0, 0, 100, 100, parent: below.SceneObject);
        caption.Text = "lets the pointer through";
        int belowClicks = 0, aboveClicks = 0;
        below.Clicked.AddListener(() => belowClicks++);
        above.Clicked.AddListener(() => aboveClicks++);

        ui.Click(65, 65);    // on the icon of the upper button
        ui.Click(100, 100);  // on the upper button
        // The point (20, 20) is outside the upper button, which starts at 50, so only the caption
        // lies over the lower one. The first two clicks both belong to the upper button, hence 2
        // and 1.
        ui.Click(20, 20);    // on the caption over the lower button

        Assert.Equal(2, aboveClicks);
        Assert.Equal(1, belowClicks);
    }

    [Fact]
    public void A_canvas_of_higher_sort_order_is_on_top_whatever_order_the_canvases_were_made_in()
    {
        var ui = new UiFixture();
        ui.Canvas.GetComponent<Canvas>()!.SortOrder = 5;
        var front = ui.Add<ButtonWidget>("Front", 0, 0, 100, 100);
        var back = ui.World.CreateObject("Back canvas");
        // This canvas is made later but sorts lower (1 against 5), so a rule that went by creation
        // order would give the click to Behind.
        back.AddComponent<Canvas>().SortOrder = 1;
        var behind = ui.Add<ButtonWidget>("Behind", 0, 0, 100, 100, parent: back);
        int frontClicks = 0, behindClicks = 0;
        front.Clicked.AddListener(() => frontClicks++);
        behind.Clicked.AddListener(() => behindClicks++);

        ui.Click(50, 50);

        Assert.Equal((1, 0), (frontClicks, behindClicks));
        Assert.Same(front, ui.Events.WidgetAt(new Vector2(50, 50)));
    }

    [Fact]
    public void A_press_selects_the_control_and_a_press_on_nothing_clears_the_selection()
    {
        var ui = new UiFixture();
        var toggle = ui.Add<ToggleWidget>("Toggle", 10, 10, 150, 30);
        var panel = ui.Add<ImageWidget>("Panel", 300, 0, 200, 200);
        var changes = new List<bool>();
        toggle.ValueChanged.AddListener(changes.Add);

        ui.Click(20, 20);
        Assert.Same(toggle, ui.Events.CurrentSelected);
        // The toggle starts off, so one click raises exactly one change, to true.
        Assert.Equal(new[] { true }, changes);

        ui.Click(350, 50);   // a panel is a widget, but nothing to select
        Assert.Null(ui.Events.CurrentSelected);
        // Shows that the click did land on the panel, so the selection was cleared by a widget
        // that can't be selected and not by a miss.
        Assert.True(panel.ContainsScreenPoint(new Vector2(350, 50)));
    }

    [Fact]
    public void Is_pointer_over_widget_asks_about_the_given_finger()
    {
        var ui = new UiFixture();
        ui.Add<ImageWidget>("Panel", 0, 0, 300, 720);

        // The panel ends at x 300, so finger 3 at x 100 is over it and finger 4 at x 800 is not.
        ui.Touches(new TouchPoint(3, new Vector2(100, 100)), new TouchPoint(4, new Vector2(800, 300)));

        Assert.True(ui.Events.IsPointerOverWidget(3));
        Assert.False(ui.Events.IsPointerOverWidget(4));
        Assert.False(ui.Events.IsPointerOverWidget(9));    // not down
        Assert.False(ui.Events.IsPointerOverWidget(-1));   // the mouse is off the panel
    }
}
