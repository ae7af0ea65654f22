namespace Kelo.Engine.Physics;

/// <summary>
/// The 32 physics layers: a name per layer (layer 0 is "Default", the others start unnamed) and the collision
/// matrix, which says for every pair of layers whether their colliders touch. Contacts and casts both read it.
/// Every world has a table of its own (<see cref="PhysicsWorld.Layers"/>).
/// </summary>
public sealed class PhysicsLayers
{
    /// <summary>How many layers there are.</summary>
    public const int Count = 32;

    /// <summary>A layer mask with every layer in it.</summary>
    public const int AllLayers = ~0;

    readonly string[] _names = new string[Count];
    // Bit b of _collides[a] is set when layers a and b touch; the matrix is kept symmetric.
    readonly int[] _collides = new int[Count];

    /// <summary>Creates a table with layer 0 named "Default", the rest unnamed, and every pair colliding.</summary>
    public PhysicsLayers() => Reset();

    /// <summary>Back to the starting state: only "Default" named, every pair of layers colliding.</summary>
    public void Reset()
    {
        Array.Fill(_names, "");
        _names[0] = "Default";
        Array.Fill(_collides, AllLayers);
    }

    /// <summary>The name of a layer ("" when unnamed).</summary>
    public string NameOf(int layer) => _names[Check(layer, nameof(layer))];

    /// <summary>The layer with this name, or -1 when no layer has it.</summary>
    public int IndexOf(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++)
            if (_names[i] == name) return i;
        return -1;
    }

    /// <summary>Names a layer; an empty name unnames it. Two layers may not share a name.</summary>
    public void SetName(int layer, string name)
    {
        Check(layer, nameof(layer));
        ArgumentNullException.ThrowIfNull(name);
        int other = IndexOf(name);
        if (other >= 0 && other != layer) throw new ArgumentException($"Layer {other} is already named '{name}'.", nameof(name));
        _names[layer] = name;
    }

    /// <summary>The mask of the named layers; unknown names are left out.</summary>
    public int MaskOf(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int layer = IndexOf(n);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>Switches the collision between two layers off (<paramref name="ignore"/> true) or on.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        Check(layerA, nameof(layerA));
        Check(layerB, nameof(layerB));
        if (ignore)
        {
            _collides[layerA] &= ~(1 << layerB);
            _collides[layerB] &= ~(1 << layerA);
        }
        else
        {
            _collides[layerA] |= 1 << layerB;
            _collides[layerB] |= 1 << layerA;
        }
    }

    /// <summary>True when the collision between two layers is switched off.</summary>
    public bool GetIgnoreLayerCollision(int layerA, int layerB) => !Collide(layerA, layerB);

    /// <summary>True when colliders on the two layers touch.</summary>
    public bool Collide(int layerA, int layerB)
    {
        Check(layerA, nameof(layerA));
        Check(layerB, nameof(layerB));
        return (_collides[layerA] & (1 << layerB)) != 0;
    }

    /// <summary>The mask of every layer that a layer touches.</summary>
    public int CollisionMask(int layer) => _collides[Check(layer, nameof(layer))];

    static int Check(int layer, string paramName)
    {
        if ((uint)layer >= Count) throw new ArgumentOutOfRangeException(paramName, layer, "Layers are 0 to 31.");
        return layer;
    }
}
