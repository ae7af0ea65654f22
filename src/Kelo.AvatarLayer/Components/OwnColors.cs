using Kelo.AvatarLayer.Assets;

namespace Kelo.AvatarLayer.Components;

/// <summary>
/// An avatar's own shared colours: kept in the order they were first set and found by name in constant time, so
/// putting many colours on an avatar costs time in proportion to their number. It holds at most
/// <see cref="MaxColors"/> names; a real avatar uses a handful, and only damaged or hostile input names more.
/// </summary>
public sealed class OwnColors
{
    /// <summary>The most shared colour names one avatar takes.</summary>
    public const int MaxColors = 256;

    readonly List<SharedColor> _order = new();
    readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);

    /// <summary>The colours in the order their names were first set.</summary>
    public IReadOnlyList<SharedColor> Items => _order;

    /// <summary>The colour of a name, or null.</summary>
    public SharedColor? Get(string name) => _index.TryGetValue(name, out int i) ? _order[i] : null;

    /// <summary>
    /// Puts a colour in the place of the one of its name, or adds it at the end. A new name beyond
    /// <see cref="MaxColors"/> throws <see cref="SharedColorLimitException"/> and changes nothing.
    /// </summary>
    public void Set(SharedColor color)
    {
        ArgumentNullException.ThrowIfNull(color);
        if (_index.TryGetValue(color.Name, out int i))
        {
            _order[i] = color;
            return;
        }
        if (_order.Count >= MaxColors) throw new SharedColorLimitException(color.Name, MaxColors);
        _index.Add(color.Name, _order.Count);
        _order.Add(color);
    }

    /// <summary>Drops the colour of a name; returns whether there was one. Linear in the count (removal is rare).</summary>
    public bool Remove(string name)
    {
        if (!_index.Remove(name, out int at)) return false;
        _order.RemoveAt(at);
        for (int i = at; i < _order.Count; i++) _index[_order[i].Name] = i;
        return true;
    }

    /// <summary>Drops every colour.</summary>
    public void Clear()
    {
        _order.Clear();
        _index.Clear();
    }
}

/// <summary>An avatar was given more shared colour names than it takes.</summary>
public sealed class SharedColorLimitException(string name, int limit)
    : InvalidOperationException($"The shared colour \"{name}\" is one too many: an avatar takes at most {limit} shared colour names.");
