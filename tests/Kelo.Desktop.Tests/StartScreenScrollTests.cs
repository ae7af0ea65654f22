using Kelo.Desktop.Host;

namespace Kelo.Desktop.Tests;

public class StartScreenScrollTests
{
    [Theory]
    // first, selected, visible, count -> first
    [InlineData(0, 3, 8, 17, 0)]     // in view: nothing moves
    [InlineData(0, 8, 8, 17, 1)]     // one below the last visible row: scroll by one
    [InlineData(9, 0, 8, 17, 0)]     // wrapped round to the top
    [InlineData(0, 16, 8, 17, 9)]    // wrapped round to the bottom: the last row is the last one shown
    [InlineData(5, 2, 8, 4, 0)]      // everything fits: never scrolled
    public void The_picked_row_stays_in_view_and_the_list_never_scrolls_past_its_ends(int first, int selected, int visible, int count, int expected) =>
        Assert.Equal(expected, StartScreenScroll.KeepInView(first, selected, visible, count));

    [Fact]
    public void The_wheel_is_held_at_both_ends_and_a_tiny_window_still_shows_a_row()
    {
        Assert.Equal(0, StartScreenScroll.Clamp(-3, 8, 17));
        Assert.Equal(9, StartScreenScroll.Clamp(40, 8, 17));
        Assert.Equal(10, StartScreenScroll.VisibleRows(720 - 130 - 24, 56));
        Assert.Equal(1, StartScreenScroll.VisibleRows(10, 64));
    }
}
