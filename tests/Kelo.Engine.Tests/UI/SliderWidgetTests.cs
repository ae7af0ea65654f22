/*
 * Checks how a slider turns assignments and pointer input into a value, and when it tells its
 * listeners. Each test gets a slider and a list of raised values from the Slider helper, then sets
 * the value directly or steps frames through UiFixture.Mouse. A press needs a frame with the
 * button up before it, and a drag lasts until the next such frame.
 */
using Kelo.Engine.UI;

namespace Kelo.Engine.Tests.UI;

public class SliderWidgetTests
{
    static (SliderWidget slider, List<float> raised) Slider(UiFixture ui, bool whole, float start)
    {
        // 214 wide: the track runs 200 px from x = 107 (the handle is 14 wide), so 20 px is one unit of 0..10.
        var s = ui.Add<SliderWidget>("Slider", 100, 100, 214, 30);
        s.MaxValue = 10;
        s.WholeNumbers = whole;
        s.SetValueWithoutNotify(start);
        var raised = new List<float>();
        // Listening starts after the start value is in place, so the list holds only what the test
        // itself causes.
        s.ValueChanged.AddListener(raised.Add);
        return (s, raised);
    }

    [Theory]
    [InlineData(5f, false, 5f, 0)]     // the same value
    [InlineData(10f, false, 12f, 0)]   // clamped back onto the value it has
    [InlineData(3f, true, 3.2f, 0)]    // rounded back onto it
    [InlineData(3f, true, 3.6f, 1)]    // rounded to 4: a real change
    [InlineData(5f, false, 5.5f, 1)]
    [InlineData(0f, false, -1f, 0)]
    public void Setting_the_value_from_code_raises_only_on_a_real_change(float start, bool whole, float set, int expected)
    {
        var (slider, raised) = Slider(new UiFixture(), whole, start);
        slider.Value = set;
        // The second assignment must stay silent: 3.6 rounds to 4 and raises once, then rounds to
        // the 4 already held.
        slider.Value = set;
        Assert.Equal(expected, raised.Count);
        if (expected > 0) Assert.Equal(slider.Value, raised[0]);
    }

    [Fact]
    public void Set_value_without_notify_changes_the_value_silently()
    {
        var (slider, raised) = Slider(new UiFixture(), whole: false, start: 2);
        slider.SetValueWithoutNotify(7);
        Assert.Equal(7, slider.Value);
        // Assigning 7 again stays silent only because the earlier call really stored it.
        slider.Value = 7;
        Assert.Empty(raised);
    }

    [Fact]
    public void A_drag_raises_for_each_whole_step_it_crosses_and_nothing_when_it_stays_on_one()
    {
        var ui = new UiFixture();
        var (slider, raised) = Slider(ui, whole: true, start: 5);
        // The handle of 5 is centred at x = 207.
        ui.Mouse(207, 115);
        ui.Mouse(207, 115, held: true);
        ui.Mouse(209, 115, held: true);   // 5.1 rounds to 5
        ui.Mouse(209, 115);
        Assert.Empty(raised);

        ui.Mouse(207, 115, held: true);
        // (247 - 107) / 20 = 7, while y = 300 lies below the slider's 100..130.
        ui.Mouse(247, 300, held: true);   // off the slider vertically, still dragging: 7
        ui.Mouse(207, 300, held: true);   // back to 5
        ui.Mouse(207, 300);
        Assert.Equal(new[] { 7f, 5f }, raised);
        Assert.Equal(5, slider.Value);
    }

    [Fact]
    public void Pressing_and_releasing_the_handle_in_place_keeps_a_value_set_by_code_exactly()
    {
        var ui = new UiFixture();
        var (slider, raised) = Slider(ui, whole: false, start: 3.3f);
        ui.Mouse(0, 0);   // lays the slider out
        // The handle's centre is 7 px in, so this grabs it 4 px to the left. Jumping to the
        // pointer would give 3.1 instead of 3.3.
        float x = slider.HandleRect.X + 3;
        ui.Mouse(x, 115, held: true);
        ui.Mouse(x, 115);
        Assert.Empty(raised);
        Assert.Equal(3.3f, slider.Value);
    }

    [Fact]
    public void A_press_on_the_track_jumps_the_value_there()
    {
        var ui = new UiFixture();
        var (slider, raised) = Slider(ui, whole: false, start: 0);
        // (257 - 107) / 20 = 7.5, well clear of the handle of 0, which covers x = 100..114.
        ui.Mouse(257, 115);
        ui.Mouse(257, 115, held: true);
        Assert.Equal(7.5f, slider.Value, 4);
        Assert.Single(raised);
    }
}
