using System.Runtime.CompilerServices;

namespace Kelo.Crowd;

/// <summary>
/// A map from four whole numbers (a cell and a bone, a triangle's corners) to a number, open addressing over flat
/// arrays, for the coarse mesh's clustering. Its own type for the reason <see cref="CollapseQueue"/> is: a
/// generic dictionary over a tuple runs as first-tier code for seconds while the app starts, and the crowd's
/// workers ask it hundreds of thousands of times then.
/// </summary>
internal sealed class CellMap
{
    int[] _keys = new int[4 * 1024];
    int[] _values = new int[1024];
    bool[] _used = new bool[1024];

    /// <summary>How many keys are held.</summary>
    public int Count { get; private set; }

    /// <summary>Forgets every key, keeping the room.</summary>
    public void Clear()
    {
        Array.Clear(_used);
        Count = 0;
    }

    /// <summary>The value under the key, if held.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool TryGet(int a, int b, int c, int d, out int value)
    {
        int i = Find(a, b, c, d);
        value = _used[i] ? _values[i] : 0;
        return _used[i];
    }

    /// <summary>Holds the value under the key unless the key is held; false (keeping the first value) when it was.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool TryAdd(int a, int b, int c, int d, int value)
    {
        int i = Find(a, b, c, d);
        if (_used[i]) return false;
        if ((Count + 1) * 2 > _used.Length)
        {
            Grow();
            i = Find(a, b, c, d);
        }
        _used[i] = true;
        _values[i] = value;
        int k = i * 4;
        _keys[k] = a;
        _keys[k + 1] = b;
        _keys[k + 2] = c;
        _keys[k + 3] = d;
        Count++;
        return true;
    }

    /// <summary>Whether the key is held.</summary>
    public bool Contains(int a, int b, int c, int d) => TryGet(a, b, c, d, out _);

    // The slot holding the key, or the empty slot where it would go.
    int Find(int a, int b, int c, int d)
    {
        int mask = _used.Length - 1;
        uint h = (uint)a * 73856093u ^ (uint)b * 19349663u ^ (uint)c * 83492791u ^ (uint)d * 2654435761u;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        int i = (int)(h & (uint)mask);
        while (_used[i])
        {
            int k = i * 4;
            if (_keys[k] == a && _keys[k + 1] == b && _keys[k + 2] == c && _keys[k + 3] == d) return i;
            i = (i + 1) & mask;
        }
        return i;
    }

    void Grow()
    {
        var keys = _keys;
        var values = _values;
        var used = _used;
        _keys = new int[keys.Length * 2];
        _values = new int[values.Length * 2];
        _used = new bool[used.Length * 2];
        for (int s = 0; s < used.Length; s++)
        {
            if (!used[s]) continue;
            int k = s * 4;
            int i = Find(keys[k], keys[k + 1], keys[k + 2], keys[k + 3]);
            _used[i] = true;
            _values[i] = values[s];
            Array.Copy(keys, k, _keys, i * 4, 4);
        }
    }
}
