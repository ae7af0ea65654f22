namespace Kelo.Engine.Scene;

/// <summary>
/// A world's components of each type it has been asked for, kept as components come and go. The first look-up of
/// a type walks every component once; after that a search for renderers, lights or texts walks only those, not
/// the thousands of other components a crowd brings.
/// </summary>
internal sealed class ComponentIndex
{
    abstract class Entry
    {
        public abstract void Offer(Component c);
        public abstract void RemoveDestroyed();
    }

    sealed class Entry<T> : Entry where T : class
    {
        public readonly List<T> Items = new();
        public override void Offer(Component c) { if (c is T t) Items.Add(t); }
        public override void RemoveDestroyed() => Items.RemoveAll(static x => ((Component)(object)x).IsDestroyed);
    }

    readonly Dictionary<Type, Entry> _byType = new();
    readonly List<Entry> _entries = new();

    /// <summary>Every component of the type in the order they were added; destroyed ones may linger until <see cref="RemoveDestroyed"/>.</summary>
    public List<T> Of<T>(List<Component> all) where T : class
    {
        if (_byType.TryGetValue(typeof(T), out var found)) return ((Entry<T>)found).Items;
        var entry = new Entry<T>();
        foreach (var c in all) if (!c.IsDestroyed) entry.Offer(c);
        _byType.Add(typeof(T), entry);
        _entries.Add(entry);
        return entry.Items;
    }

    public void Added(Component c)
    {
        for (int i = 0; i < _entries.Count; i++) _entries[i].Offer(c);
    }

    public void RemoveDestroyed()
    {
        for (int i = 0; i < _entries.Count; i++) _entries[i].RemoveDestroyed();
    }
}
