/*
 * Checks that CellMap, keyed by four integers, keeps the first value of a key while it grows,
 * tells similar keys apart and can be refilled after Clear.
 */
using Kelo.Crowd;

namespace Kelo.Tests.Crowd;

public class CellMapTests
{
    [Fact]
    public void Keys_keep_their_first_value_through_growth_and_differ_by_any_of_their_four_parts()
    {
        var map = new CellMap();
        // The loops add 20 × 20 × 12 = 4800 keys with values 0 to 4799, so the first key holds 0
        // and the last, (9, 9, 11, 2), holds 4799.
        int n = 0;
        // Negative cells and keys that are each other's parts shuffled, well past the first room.
        for (int x = -10; x < 10; x++)
            for (int y = -10; y < 10; y++)
                for (int z = 0; z < 12; z++)
                    Assert.True(map.TryAdd(x, y, z, z % 3, n++));
        Assert.Equal(n, map.Count);
        Assert.False(map.TryAdd(-10, -10, 0, 0, 99));
        Assert.True(map.TryGet(-10, -10, 0, 0, out int first));
        Assert.Equal(0, first);
        Assert.True(map.TryGet(9, 9, 11, 2, out int last));
        Assert.Equal(n - 1, last);
        Assert.False(map.Contains(9, 9, 11, 0));
        Assert.False(map.Contains(11, 9, 9, 2));

        map.Clear();
        Assert.Equal(0, map.Count);
        Assert.False(map.Contains(-10, -10, 0, 0));
        Assert.True(map.TryAdd(-10, -10, 0, 0, 5));
    }
}
