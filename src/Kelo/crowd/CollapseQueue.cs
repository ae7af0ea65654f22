using System.Runtime.CompilerServices;

namespace Kelo.Crowd;

/// <summary>
/// The simplifier's queue of edge collapses, cheapest first, a binary heap over flat arrays. Equal costs come out
/// in the order they went in, so a mesh simplifies the same way on every run and every machine. Its own type
/// rather than the runtime's generic queue: a crowd's workers run it tens of thousands of times a mesh while the
/// app is still starting, when a generic instance over a tuple would run as first-tier code for seconds.
/// </summary>
internal sealed class CollapseQueue
{
    double[] _cost = new double[1024];
    long[] _order = new long[1024];
    int[] _entry = new int[4 * 1024];
    long _offered;

    /// <summary>How many entries wait, stale ones included.</summary>
    public int Count { get; private set; }

    /// <summary>Adds the collapse of <paramref name="from"/> onto <paramref name="to"/> with the two ends' stamps.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Enqueue(int from, int to, int stampFrom, int stampTo, double cost)
    {
        if (Count == _cost.Length) Grow();
        int i = Count++;
        long order = _offered++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (!Before(cost, order, _cost[parent], _order[parent])) break;
            Move(parent, i);
            i = parent;
        }
        Place(i, cost, order, from, to, stampFrom, stampTo);
    }

    /// <summary>Takes the cheapest collapse; false when none is left.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool TryDequeue(out int from, out int to, out int stampFrom, out int stampTo)
    {
        if (Count == 0)
        {
            from = to = stampFrom = stampTo = 0;
            return false;
        }
        from = _entry[0];
        to = _entry[1];
        stampFrom = _entry[2];
        stampTo = _entry[3];
        int last = --Count;
        if (last == 0) return true;
        double cost = _cost[last];
        long order = _order[last];
        int e = last * 4;
        int a = _entry[e], b = _entry[e + 1], c = _entry[e + 2], d = _entry[e + 3];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= last) break;
            if (child + 1 < last && Before(_cost[child + 1], _order[child + 1], _cost[child], _order[child])) child++;
            if (!Before(_cost[child], _order[child], cost, order)) break;
            Move(child, i);
            i = child;
        }
        Place(i, cost, order, a, b, c, d);
        return true;
    }

    static bool Before(double cost, long order, double otherCost, long otherOrder) =>
        cost < otherCost || (cost == otherCost && order < otherOrder);

    void Move(int from, int to)
    {
        _cost[to] = _cost[from];
        _order[to] = _order[from];
        Array.Copy(_entry, from * 4, _entry, to * 4, 4);
    }

    void Place(int i, double cost, long order, int a, int b, int c, int d)
    {
        _cost[i] = cost;
        _order[i] = order;
        int e = i * 4;
        _entry[e] = a;
        _entry[e + 1] = b;
        _entry[e + 2] = c;
        _entry[e + 3] = d;
    }

    void Grow()
    {
        Array.Resize(ref _cost, _cost.Length * 2);
        Array.Resize(ref _order, _order.Length * 2);
        Array.Resize(ref _entry, _entry.Length * 2);
    }
}
