using System.Runtime.CompilerServices;

namespace Kelo.Crowd;

/// <summary>
/// The simplifier's queue of edge collapses, cheapest first, a binary heap over one flat array of entries. Equal
/// costs come out in the order they went in, so a mesh simplifies the same way on every run and every machine.
/// Its own type rather than the runtime's generic queue: a crowd's workers run it tens of thousands of times a
/// mesh while the app is still starting, when a generic instance over a tuple would run as first-tier code for
/// seconds. An entry's cost, order and ends sit together, so a step down the heap reads one cache line.
/// </summary>
internal sealed class CollapseQueue
{
    struct Entry
    {
        public double Cost;
        public long Order;
        public int From, To, StampFrom, StampTo;
    }

    Entry[] _heap = new Entry[1024];
    long _offered;

    /// <summary>How many entries wait, stale ones included.</summary>
    public int Count { get; private set; }

    /// <summary>Empties the queue, keeping its room; it then orders as a new one does.</summary>
    public void Clear()
    {
        Count = 0;
        _offered = 0;
    }

    /// <summary>Adds the collapse of <paramref name="from"/> onto <paramref name="to"/> with the two ends' stamps.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Enqueue(int from, int to, int stampFrom, int stampTo, double cost)
    {
        if (Count == _heap.Length) Array.Resize(ref _heap, _heap.Length * 2);
        var heap = _heap;
        int i = Count++;
        long order = _offered++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (!Before(cost, order, heap[parent].Cost, heap[parent].Order)) break;
            heap[i] = heap[parent];
            i = parent;
        }
        heap[i] = new Entry { Cost = cost, Order = order, From = from, To = to, StampFrom = stampFrom, StampTo = stampTo };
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
        var heap = _heap;
        ref var top = ref heap[0];
        (from, to, stampFrom, stampTo) = (top.From, top.To, top.StampFrom, top.StampTo);
        int last = --Count;
        if (last == 0) return true;
        var moving = heap[last];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= last) break;
            if (child + 1 < last && Before(heap[child + 1].Cost, heap[child + 1].Order, heap[child].Cost, heap[child].Order)) child++;
            if (!Before(heap[child].Cost, heap[child].Order, moving.Cost, moving.Order)) break;
            heap[i] = heap[child];
            i = child;
        }
        heap[i] = moving;
        return true;
    }

    static bool Before(double cost, long order, double otherCost, long otherOrder) =>
        cost < otherCost || (cost == otherCost && order < otherOrder);
}
