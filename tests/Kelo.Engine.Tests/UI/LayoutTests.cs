/*
 * Checks the screen rectangles that anchors, docking and canvas order produce, and how a
 * ScrollList moves its rows and shares input with them. The tests build a small tree in a
 * UiFixture, run a frame through Mouse, and then compare Rect values or ask ui.Events what lies
 * under a point. The scrolling tests share List, which makes ten rows of 50 px in a list 200 px
 * high. Its numbers carry through them: row i starts at 50 * i minus the scroll offset.
 */
using System.Numerics;
using Kelo.Engine.Rendering;
using Kelo.Engine.UI;

namespace Kelo.Engine.Tests.UI;

public class LayoutTests
{
    [Theory]
    [InlineData(1280, 720, 970, 700, 540, 310)]
    [InlineData(800, 600, 490, 580, 300, 250)]
    public void Anchors_place_a_side_panel_and_a_centred_box_for_the_screen_size(
        int width, int height, float panelX, float panelHeight, float boxX, float boxY)
    {
        var ui = new UiFixture { Width = width, Height = height };
        var panel = ui.World.CreateObject("Side panel", ui.Canvas.Transform);
        // Docks to the right: 1280 - 300 - 10 = 970 for x, and 720 - 2 * 10 = 700 for the height.
        // At 800 by 600 the same sums give 490 and 580.
        panel.AddComponent<RectLayout>().Dock(edge: 2, thickness: 300, margin: 10);
        var background = panel.AddComponent<ImageWidget>();
        var title = ui.World.CreateObject("Title", panel.Transform);
        var titleLayout = title.AddComponent<RectLayout>();
        titleLayout.AnchorMax = new Vector2(1, 0);   // a band along the panel's top edge
        titleLayout.OffsetMin = new Vector2(8, 8);
        // The right offset counts back from the panel's right edge, so the width is 300 - 8 - 8 =
        // 284 and the height 40 - 8 = 32.
        titleLayout.OffsetMax = new Vector2(-8, 40);
        var titleText = title.AddComponent<TextWidget>();
        var box = ui.World.CreateObject("Box", ui.Canvas.Transform);
        // Anchor and pivot are both the middle, so the corner is half the screen less half the
        // box: 640 - 100 = 540 and 360 - 50 = 310.
        box.AddComponent<RectLayout>().Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(200, 100));
        var boxImage = box.AddComponent<ImageWidget>();

        ui.Mouse(0, 0);

        Assert.Equal(new ScreenRect(panelX, 10, 300, panelHeight), background.Rect);
        Assert.Equal(new ScreenRect(panelX + 8, 18, 284, 32), titleText.Rect);
        Assert.Equal(new ScreenRect(boxX, boxY, 200, 100), boxImage.Rect);
    }

    static (UiFixture ui, ScrollList list, ButtonWidget[] rows, int[] clicks) List()
    {
        var ui = new UiFixture();
        var list = ui.Add<ScrollList>("List", 0, 0, 200, 200);
        // Without padding and spacing, the row positions in the tests are plain multiples of 50.
        list.Padding = 0;
        list.Spacing = 0;
        list.RowHeight = 50;
        var rows = new ButtonWidget[10];
        var clicks = new int[10];
        for (int i = 0; i < rows.Length; i++)
        {
            // The listener needs its own copy. All listeners would share the loop variable i,
            // which is 10 by the time a click arrives, and clicks[10] is out of range.
            int row = i;
            var o = ui.World.CreateObject($"Row {i}", list.Transform);
            rows[i] = o.AddComponent<ButtonWidget>();
            rows[i].Clicked.AddListener(() => clicks[row]++);
        }
        return (ui, list, rows, clicks);
    }

    [Fact]
    public void A_scroll_list_stacks_rows_scrolls_with_the_wheel_and_clips_rows_outside_it()
    {
        var (ui, list, rows, _) = List();
        ui.Mouse(100, 100);
        Assert.Equal(new ScreenRect(0, 150, 200, 50), rows[3].Rect);
        Assert.Equal(500, list.ContentHeight);

        ui.Mouse(100, 100, scroll: -1);   // one notch towards the user: 40 px down the list
        Assert.Equal(40, list.ScrollOffset);
        // Row 0 now spans -40 to 10, so its last 10 px are still visible and can be hit.
        Assert.Same(rows[0], ui.Events.WidgetAt(new Vector2(100, 5)));
        Assert.Equal(new ScreenRect(0, 160, 200, 50), rows[4].Rect);
        Assert.Null(ui.Events.WidgetAt(new Vector2(100, 205)));   // row 4 reaches there, but outside the list

        // Fifty notches ask for 2000 px, but the offset stops at content height less list height:
        // 500 - 200 = 300.
        ui.Mouse(100, 100, scroll: -50);
        Assert.Equal(300, list.ScrollOffset);   // no further than the last row
    }

    sealed class WheelReader : Kelo.Engine.Scene.Behaviour
    {
        public float Seen;
        /// <summary>
        /// Overwritten in each Update, so Seen tells only about the latest frame.
        /// </summary>
        protected internal override void Update() => Seen = World!.Input.GetAxis("Mouse ScrollWheel");
    }

    [Fact]
    public void A_wheel_that_scrolls_a_list_is_not_seen_by_behaviours_but_one_elsewhere_is()
    {
        // A camera zooming on the wheel must not zoom while the user scrolls a list of sliders.
        var (ui, list, _, _) = List();
        var reader = ui.World.CreateObject("Camera").AddComponent<WheelReader>();

        ui.Mouse(100, 100, scroll: -1);
        Assert.Equal(40, list.ScrollOffset);
        Assert.Equal(0f, reader.Seen);

        // x 600 is outside the list, which ends at 200, so the notch reaches the reader, as -0.1
        // on this axis.
        ui.Mouse(600, 100, scroll: -1);
        Assert.Equal(-0.1f, reader.Seen, 5);
    }

    [Fact]
    public void Dragging_a_row_scrolls_the_list_instead_of_clicking_the_row()
    {
        var (ui, list, _, clicks) = List();
        ui.Mouse(100, 75);
        ui.Mouse(100, 75, held: true);
        // Two moves of 15 px upwards make 30 in all. The pressed row 1 then spans 20 to 70, so the
        // release at y 45 is still over it, and only the drag keeps it from being clicked.
        ui.Mouse(100, 60, held: true);
        ui.Mouse(100, 45, held: true);
        ui.Mouse(100, 45);

        Assert.Equal(30, list.ScrollOffset);   // once past the threshold, the whole movement scrolls
        Assert.All(clicks, c => Assert.Equal(0, c));

        ui.Click(100, 75);   // row 2 now spans 70..120
        Assert.Equal(1, clicks[2]);
    }

    [Fact]
    public void The_laid_out_widgets_come_in_drawing_order_without_the_hidden_ones()
    {
        var ui = new UiFixture();
        ui.Canvas.GetComponent<Canvas>()!.SortOrder = 5;
        var top = ui.Add<TextWidget>("Top", 0, 0, 10, 10);
        var hidden = ui.Add<ButtonWidget>("Hidden", 0, 20, 10, 10);
        // Switched off before the frame runs, so it must be missing from the result although its
        // canvas is shown.
        hidden.SceneObject.SetActive(false);
        var below = ui.World.CreateObject("Below");
        below.AddComponent<Canvas>().SortOrder = 1;
        var first = ui.Add<ButtonWidget>("First", 0, 0, 10, 10, below);
        var second = ui.Add<SliderWidget>("Second", 0, 20, 10, 10, below);
        ui.Mouse(500, 500);
        // The list starts with an entry on purpose: the expected result has top only once, at the
        // end, so LaidOutWidgets must replace old content rather than add to it.
        var laidOut = new List<Widget> { top };
        ui.World.EventSystem.LaidOutWidgets(laidOut);
        // The canvas with sort order 1 comes before the one with 5, although it was made later.
        // Within it the widgets keep the order they were added in.
        Assert.Equal(new Widget[] { first, second, top }, laidOut);
    }
}
