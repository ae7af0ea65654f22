using Kelo.Engine.Core;

namespace Kelo.Engine.Scene;

/// <summary>
/// A named thing in a scene: a transform, an ordered list of components, an active flag, a layer and a tag.
/// An object made with <c>new</c> is detached (a template); it joins a world through <see cref="World.Add"/>,
/// <see cref="World.CreateObject"/> or by being parented under an object of a world.
/// </summary>
public sealed class SceneObject
{
    readonly List<Component> _components = new();
    bool _activeSelf = true;
    int _layer;

    /// <summary>Creates a detached object with a name.</summary>
    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
    }

    /// <summary>The object's name.</summary>
    public string Name { get; set; }

    /// <summary>A free label; the camera tagged "MainCamera" is the main camera.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>The physics and render layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "Layers are 0 to 31.");
            _layer = value;
        }
    }

    /// <summary>The object's transform.</summary>
    public Transform Transform { get; }

    /// <summary>The world the object lives in, or null for a detached template.</summary>
    public World? World { get; internal set; }

    /// <summary>True once the object has been destroyed at the end of a frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True between a destroy request and the end of the frame that carries it out.</summary>
    public bool IsPendingDestroy { get; internal set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when the object and all its ancestors are active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.SceneObject._activeSelf) return false;
            return true;
        }
    }

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Sets the active flag; components below that become active or inactive get their enable or disable callbacks.</summary>
    public void SetActive(bool active)
    {
        ThrowIfDestroyed();
        if (_activeSelf == active) return;
        bool was = ActiveInHierarchy;
        _activeSelf = active;
        bool now = ActiveInHierarchy;
        if (was != now) World?.OnActivationChanged(this, now);
    }

    /// <summary>Adds a component of a type; misuse on a destroyed object throws.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        ThrowIfDestroyed();
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>Adds a component of a runtime type, which must have a public parameterless constructor.</summary>
    public Component AddComponent(Type type)
    {
        ThrowIfDestroyed();
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new EngineUsageException($"'{type.Name}' is not a concrete component type.");
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    internal void Attach(Component c)
    {
        c.SceneObject = this;
        _components.Add(c);
        World?.OnComponentAdded(c);
    }

    internal void RemoveComponentEntry(Component c) => _components.Remove(c);

    /// <summary>The first component of a type on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>The first component of a type on this object, if any.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Adds every component of a type on this object to a list.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>The first component of a type on this object or below it (depth first); inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every component of a type on this object and below it, depth first; inactive objects only when asked.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Adds every component of a type on this object and below it to a list.</summary>
    public void CollectInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (var child in Transform.Children)
            child.SceneObject.CollectInChildren(results, includeInactive);
    }

    /// <summary>The first component of a type on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>A direct child by name, or null.</summary>
    public SceneObject? FindChild(string name) => Transform.Find(name)?.SceneObject;

    /// <summary>The first descendant by name (depth first), or null.</summary>
    public SceneObject? FindDescendant(string name) => Transform.FindDescendant(name)?.SceneObject;

    internal void ThrowIfDestroyed()
    {
        if (IsDestroyed) throw new ObjectDestroyedException(Name);
    }

    internal void OnParentChanged(bool wasActive)
    {
        var parentWorld = Transform.Parent?.SceneObject.World;
        if (parentWorld != null && World == null)
        {
            parentWorld.AdoptTree(this);
            return;
        }
        if (World != null && parentWorld != null && parentWorld != World)
            throw new EngineUsageException($"'{Name}' cannot move between worlds.");
        World?.OnHierarchyChanged(this, wasActive);
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}
