/*
 * Checks the order in which DrawOrder hands back what was added in a frame. Items are added with a
 * group and a key, sorted, then read by position, and each position gives the number of the item
 * in order of adding. Clear starts the next frame on the same object, which lets its storage be
 * reused.
 */
using Kelo.Desktop.Rendering;
using G = Kelo.Desktop.Rendering.DrawOrder.Group;

namespace Kelo.Desktop.Tests;

public class DrawOrderTests
{
    /// <summary>
    /// Sorts first, since positions are read in sorted order.
    /// </summary>
    static int[] Drawn(DrawOrder order)
    {
        order.Sort();
        var drawn = new int[order.Count];
        for (int i = 0; i < drawn.Length; i++) drawn[i] = order[i];
        return drawn;
    }

    [Fact]
    public void Figures_near_first_then_statics_small_first_then_see_through_as_added()
    {
        var order = new DrawOrder();
        order.Add(G.Static, 28f);      // 0: the floor
        order.Add(G.SeeThrough, 0f);   // 1: a glass pane
        order.Add(G.Static, 9f);       // 2: the wall
        order.Add(G.Figure, 5f);       // 3: the far figure
        order.Add(G.SeeThrough, 0f);   // 4: a second pane, added later
        order.Add(G.Figure, 3f);       // 5: the near figure
        order.Add(G.Static, 0.5f);     // 6: a prop
        Assert.Equal(new[] { 5, 3, 6, 2, 0, 1, 4 }, Drawn(order));
    }

    [Fact]
    public void Equal_keys_and_bad_keys_keep_the_order_of_adding_every_frame()
    {
        var order = new DrawOrder();
        for (int frame = 0; frame < 3; frame++)
        {
            order.Clear();
            // A figure's pieces share its depth; a key that is not a number counts as 0.
            for (int i = 0; i < 40; i++) order.Add(G.Figure, i % 2 == 0 ? 2f : float.NaN);
            var drawn = Drawn(order);
            // Odd items have NaN, counted as 0, so 1, 3 to 39 come before 0, 2 to 38 with key 2.
            Assert.Equal(Enumerable.Range(0, 20).Select(i => i * 2 + 1).Concat(Enumerable.Range(0, 20).Select(i => i * 2)), drawn);
        }
    }

    [Fact]
    public void A_frame_after_the_first_allocates_nothing_and_a_position_past_the_end_throws()
    {
        var order = new DrawOrder();
        void Frame()
        {
            order.Clear();
            for (int i = 0; i < 200; i++) order.Add((G)(i % 3), 200 - i);
            order.Sort();
        }
        // Early frames may allocate while storage grows to 200 items; only the fourth is measured.
        for (int i = 0; i < 3; i++) Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frame();
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Throws<ArgumentOutOfRangeException>(() => order[200]);
    }
}
