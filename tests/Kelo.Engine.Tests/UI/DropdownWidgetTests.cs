using Kelo.Engine.UI;

namespace Kelo.Engine.Tests.UI;

public class DropdownWidgetTests
{
    // The drop-down is 30 high at y 10; its open list starts at y 42, entries 30 high from y 45.
    static (UiFixture ui, DropdownWidget dropdown, ButtonWidget beneath, List<int> raised, Func<int> clicks) Scene()
    {
        var ui = new UiFixture();
        var dropdown = ui.Add<DropdownWidget>("Dropdown", 10, 10, 200, 30);
        dropdown.AddOptions(["A", "B", "C", "D", "E"]);
        var beneath = ui.Add<ButtonWidget>("Beneath", 10, 45, 200, 200);
        var raised = new List<int>();
        dropdown.ValueChanged.AddListener(raised.Add);
        int clicks = 0;
        beneath.Clicked.AddListener(() => clicks++);
        return (ui, dropdown, beneath, raised, () => clicks);
    }

    [Fact]
    public void Picking_an_entry_changes_the_value_once_closes_the_list_and_clicks_nothing_beneath()
    {
        var (ui, dropdown, _, raised, clicks) = Scene();
        ui.Click(50, 25);
        Assert.True(dropdown.IsOpen);
        Assert.True(ui.Events.IsPointerOverWidget());

        ui.Click(50, 120);   // the third entry, over the button

        Assert.False(dropdown.IsOpen);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal("C", dropdown.CaptionText);
        Assert.Equal(new[] { 2 }, raised);
        Assert.Equal(0, clicks());
    }

    [Fact]
    public void A_click_outside_closes_the_list_and_does_nothing_else()
    {
        var (ui, dropdown, _, raised, clicks) = Scene();
        ui.Click(50, 25);
        ui.Click(50, 230);   // below the list, on the button

        Assert.False(dropdown.IsOpen);
        Assert.Equal(0, dropdown.Value);
        Assert.Empty(raised);
        Assert.Equal(0, clicks());

        ui.Click(50, 230);   // now the button is reachable again
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void Picking_the_entry_already_picked_or_setting_it_from_code_raises_nothing()
    {
        var (ui, dropdown, _, raised, _) = Scene();
        dropdown.SetValueWithoutNotify(3);
        ui.Click(50, 25);
        ui.Click(50, 150);   // the list shows from the first entry: row 3 is "D"
        dropdown.Value = 3;
        dropdown.Value = 99;   // clamped to the last entry: a change
        Assert.Equal(new[] { 4 }, raised);
    }
}
