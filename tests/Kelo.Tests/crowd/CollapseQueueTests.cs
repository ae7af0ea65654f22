using Kelo.Crowd;

namespace Kelo.Tests.Crowd;

public class CollapseQueueTests
{
    [Fact]
    public void Collapses_come_out_cheapest_first_and_equal_costs_in_the_order_they_went_in_across_growth()
    {
        var queue = new CollapseQueue();
        var random = new Random(7);
        var offered = new List<(double Cost, int Order)>();
        // Past the first capacity, with few distinct costs so most entries tie; some taken out midway.
        for (int i = 0; i < 3000; i++)
        {
            double cost = random.Next(20);
            queue.Enqueue(i, i + 1, i + 2, i + 3, cost);
            offered.Add((cost, i));
        }
        var taken = new List<int>();
        for (int i = 0; i < 500; i++)
        {
            Assert.True(queue.TryDequeue(out int from, out int to, out int stampFrom, out int stampTo));
            Assert.Equal((from + 1, from + 2, from + 3), (to, stampFrom, stampTo));
            taken.Add(from);
        }
        for (int i = 3000; i < 3500; i++)
        {
            // Cheaper than anything left for a while, then dearer: both must still come out in place.
            double cost = i < 3250 ? -1 : 30;
            queue.Enqueue(i, i + 1, i + 2, i + 3, cost);
            offered.Add((cost, i));
        }
        while (queue.TryDequeue(out int from, out _, out _, out _)) taken.Add(from);

        var firstPart = offered.Take(3000).OrderBy(e => e.Cost).ThenBy(e => e.Order).Select(e => e.Order).Take(500);
        var rest = offered.Where(e => !firstPart.Contains(e.Order)).OrderBy(e => e.Cost).ThenBy(e => e.Order).Select(e => e.Order);
        Assert.Equal(firstPart.Concat(rest), taken);
        Assert.Equal(0, queue.Count);
        Assert.False(queue.TryDequeue(out _, out _, out _, out _));
    }
}
