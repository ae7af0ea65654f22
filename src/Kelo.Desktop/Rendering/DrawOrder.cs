namespace Kelo.Desktop.Rendering;

/// <summary>
/// The order a frame's mesh items are drawn in: opaque figures nearest the camera first, then opaque static
/// meshes smallest first, then everything see-through in the order it came. A software renderer tests depth
/// before it shades a block of pixels, so a floor or a wall drawn after the figures and props standing in front
/// of it shades only what shows of it; drawn first, it shades every pixel and the figures shade them again.
/// Large static meshes are most often what a scene stands on or in front of, so size stands in for depth among
/// them. See-through items blend over what is behind them and keep their order. Reused frame after frame;
/// ordering allocates nothing once its array has grown.
/// </summary>
public sealed class DrawOrder
{
    /// <summary>Which group an item is drawn in, first to last.</summary>
    public enum Group : byte
    {
        /// <summary>An opaque skinned figure, keyed by its depth in front of the camera.</summary>
        Figure,
        /// <summary>An opaque static mesh, keyed by its size.</summary>
        Static,
        /// <summary>A see-through item, drawn in the order it was added.</summary>
        SeeThrough,
    }

    struct Entry
    {
        public int Index;
        public Group Group;
        public float Key;
    }

    // A delegate made once: sorting through a comparer object would make one from it at every sort.
    static readonly Comparison<Entry> ByGroupThenKey = static (a, b) =>
    {
        if (a.Group != b.Group) return (byte)a.Group - (byte)b.Group;
        // See-through items keep the order they came in, whatever their key.
        if (a.Group != Group.SeeThrough)
        {
            int byKey = a.Key.CompareTo(b.Key);
            if (byKey != 0) return byKey;
        }
        // Ties keep the order of adding, so equal items never swap from one frame to the next.
        return a.Index.CompareTo(b.Index);
    };

    Entry[] _entries = new Entry[64];

    /// <summary>How many items were added since <see cref="Clear"/>.</summary>
    public int Count { get; private set; }

    /// <summary>How many of them are opaque: in drawing order, the see-through ones start here.</summary>
    public int OpaqueCount { get; private set; }

    /// <summary>Starts a frame's order.</summary>
    public void Clear() => Count = OpaqueCount = 0;

    /// <summary>Adds the next item (its index is the count before the call); a key that is not a number counts as 0.</summary>
    public void Add(Group group, float key)
    {
        if (Count == _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
        if (group != Group.SeeThrough) OpaqueCount++;
        _entries[Count] = new Entry { Index = Count, Group = group, Key = float.IsFinite(key) ? key : 0f };
        Count++;
    }

    /// <summary>Puts the items added in drawing order.</summary>
    public void Sort() => _entries.AsSpan(0, Count).Sort(ByGroupThenKey);

    /// <summary>The index (order of adding) of the item drawn at a position, after <see cref="Sort"/>.</summary>
    public int this[int position] => (uint)position < (uint)Count
        ? _entries[position].Index
        : throw new ArgumentOutOfRangeException(nameof(position), position, $"There are {Count} items.");
}
