using Kelo.Engine.Animation;
using Kelo.Engine.Core;
using Kelo.Engine.Rendering;

namespace Kelo.Engine.Scene;

// Object life: creation, activation, enable and disable, deferred destruction, scene loads and look-ups.
public sealed partial class World
{
    /// <summary>Creates an object in the loaded scene, optionally under a parent (local values kept).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var o = new SceneObject(name) { World = this };
        Scene.Roots.Add(o);
        if (parent != null) o.Transform.SetParent(parent, worldPositionStays: false);
        return o;
    }

    /// <summary>Brings a detached object tree (a template built by hand) into the loaded scene.</summary>
    public SceneObject Add(SceneObject root)
    {
        if (root.World == this) return root;
        if (root.World != null) throw new EngineUsageException($"'{root.Name}' belongs to another world.");
        root.ThrowIfDestroyed();
        AdoptTree(root);
        return root;
    }

    internal void AdoptTree(SceneObject root)
    {
        var all = new List<SceneObject>();
        Collect(root, all);
        foreach (var o in all) o.World = this;
        if (root.Transform.Parent == null && !Scene.Roots.Contains(root)) Scene.Roots.Add(root);
        foreach (var o in all)
            foreach (var c in o.Components.ToArray())
                OnComponentAdded(c);
    }

    static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        foreach (var c in o.Transform.Children) Collect(c.SceneObject, into);
    }

    internal void OnComponentAdded(Component c)
    {
        _components.Add(c);
        _index.Added(c);
        if (c is Behaviour b) Track(b);
        if (c is Camera camera) _cameras.Add(camera);
        if (!c.SceneObject.ActiveInHierarchy) return;
        Wake(c);
        if (c is Behaviour be) EnableIfReady(be);
    }

    void Track(Behaviour b)
    {
        _unstarted.Add(b);
        var callbacks = _callbacks.Of(b);
        if ((callbacks & BehaviourCallback.Update) != 0) _updates.Add(b);
        if ((callbacks & BehaviourCallback.LateUpdate) != 0) _lateUpdates.Add(b);
        if ((callbacks & BehaviourCallback.PhysicsStep) != 0) _physicsSteps.Add(b);
        if ((callbacks & BehaviourCallback.OnGui) != 0) _guis.Add(b);
        if (b is Animator animator) _animators.Add(animator);
    }

    void Wake(Component c)
    {
        if (c.Awoken || c.IsDestroyed) return;
        c.Awoken = true;
        try { c.Awake(); }
        catch (Exception ex) { LogCallbackError(c, "awake", ex); }
    }

    void EnableIfReady(Behaviour b)
    {
        if (b.EnableCalled || !b.Enabled || b.IsDestroyed || !b.Awoken || !b.SceneObject.ActiveInHierarchy) return;
        b.EnableCalled = true;
        Invoke(b, static x => x.OnEnable(), "enable");
    }

    void DisableIfEnabled(Behaviour b)
    {
        if (!b.EnableCalled) return;
        b.EnableCalled = false;
        Invoke(b, static x => x.OnDisable(), "disable");
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (b.Enabled) EnableIfReady(b);
        else DisableIfEnabled(b);
    }

    internal void OnActivationChanged(SceneObject root, bool nowActive)
    {
        if (nowActive) ActivateTree(root);
        else DeactivateTree(root);
    }

    void ActivateTree(SceneObject o)
    {
        if (!o.ActiveSelf) return;
        foreach (var c in o.Components.ToArray()) Wake(c);
        foreach (var c in o.Components.ToArray())
            if (c is Behaviour b) EnableIfReady(b);
        foreach (var child in o.Transform.Children.ToArray()) ActivateTree(child.SceneObject);
    }

    void DeactivateTree(SceneObject o)
    {
        foreach (var c in o.Components.ToArray())
            if (c is Behaviour b) DisableIfEnabled(b);
        Routines.StopAllOf(o);
        foreach (var child in o.Transform.Children.ToArray()) DeactivateTree(child.SceneObject);
    }

    internal void OnHierarchyChanged(SceneObject o, bool wasActive)
    {
        bool isRoot = o.Transform.Parent == null;
        if (isRoot)
        {
            if (!Scene.Roots.Contains(o) && !_kept.Contains(o)) Scene.Roots.Add(o);
        }
        else
        {
            Scene.Roots.Remove(o);
            _kept.Remove(o);
        }
        bool now = o.ActiveInHierarchy;
        if (now != wasActive) OnActivationChanged(o, now);
    }

    /// <summary>Asks for an object and everything below it to be destroyed at the end of the frame.</summary>
    public void Destroy(SceneObject o)
    {
        if (o.IsDestroyed) throw new ObjectDestroyedException(o.Name);
        if (o.World != this) throw new EngineUsageException($"'{o.Name}' is not in this world.");
        if (o.IsPendingDestroy) return;
        o.IsPendingDestroy = true;
        _pendingObjects.Add(o);
        if (!_inFrame) ProcessDestroyRequests();
    }

    /// <summary>Asks for one component to be destroyed at the end of the frame.</summary>
    public void Destroy(Component c)
    {
        if (c.IsDestroyed) throw new ObjectDestroyedException(c.ToString());
        if (c.World != this) throw new EngineUsageException($"{c} is not in this world.");
        if (_pendingComponents.Contains(c)) return;
        _pendingComponents.Add(c);
        if (!_inFrame) ProcessDestroyRequests();
    }

    void ProcessDestroyRequests()
    {
        // Destroy callbacks may ask for more destruction; loop until nothing is pending.
        while (_pendingObjects.Count > 0 || _pendingComponents.Count > 0)
        {
            var comps = _pendingComponents.ToArray();
            _pendingComponents.Clear();
            foreach (var c in comps) DestroyComponentNow(c);
            var objs = _pendingObjects.ToArray();
            _pendingObjects.Clear();
            foreach (var o in objs) DestroyObjectNow(o);
        }
        // Runs twice a frame: walking every list of a crowd to find nothing destroyed cost a share of the frame.
        if (!_destroyedSinceCompact) return;
        _destroyedSinceCompact = false;
        _components.RemoveAll(static c => c.IsDestroyed);
        _unstarted.RemoveAll(static b => b.IsDestroyed);
        _updates.RemoveAll(static b => b.IsDestroyed);
        _lateUpdates.RemoveAll(static b => b.IsDestroyed);
        _physicsSteps.RemoveAll(static b => b.IsDestroyed);
        _guis.RemoveAll(static b => b.IsDestroyed);
        _animators.RemoveAll(static b => b.IsDestroyed);
        _cameras.RemoveAll(static c => c.IsDestroyed);
        _index.RemoveDestroyed();
    }

    bool _destroyedSinceCompact;

    void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            DisableIfEnabled(b);
            Routines.StopAll(b);
        }
        if (c.Awoken)
        {
            try { c.OnDestroy(); }
            catch (Exception ex) { LogCallbackError(c, "destroy", ex); }
        }
        c.IsDestroyed = true;
        _destroyedSinceCompact = true;
        c.SceneObject.RemoveComponentEntry(c);
    }

    void DestroyObjectNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        var all = new List<SceneObject>();
        Collect(o, all);
        foreach (var x in all)
            foreach (var c in x.Components)
                if (c is Behaviour b) DisableIfEnabled(b);
        foreach (var x in all)
        {
            Routines.StopAllOf(x);
            foreach (var c in x.Components.ToArray())
            {
                if (c.Awoken && !c.IsDestroyed)
                {
                    try { c.OnDestroy(); }
                    catch (Exception ex) { LogCallbackError(c, "destroy", ex); }
                }
                c.IsDestroyed = true;
                _destroyedSinceCompact = true;
            }
            x.IsDestroyed = true;
            x.IsPendingDestroy = false;
        }
        var parent = o.Transform.Parent;
        if (parent != null) parent.RemoveChildEntry(o.Transform);
        Scene.Roots.Remove(o);
        _kept.Remove(o);
    }

    /// <summary>Keeps an object tree (its root) across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject o)
    {
        o.ThrowIfDestroyed();
        var root = o.Transform.Root.SceneObject;
        if (root.World != this) throw new EngineUsageException($"'{o.Name}' is not in this world.");
        if (_kept.Contains(root)) return;
        Scene.Roots.Remove(root);
        _kept.Add(root);
    }

    /// <summary>
    /// Unloads the loaded scene (every object not kept across loads is destroyed with its callbacks) and builds a
    /// new one with <paramref name="build"/>. Called from inside a frame, it happens after that frame.
    /// </summary>
    public void LoadScene(string name, Action<World> build)
    {
        if (_inFrame)
        {
            _pendingLoad = (name, build);
            return;
        }
        UnloadScene();
        Scene = new Scene(name);
        build(this);
    }

    /// <summary>Destroys every object of the loaded scene that is not kept across loads, at once.</summary>
    public void UnloadScene()
    {
        if (_inFrame) throw new EngineUsageException("Unload a scene between frames, or use LoadScene, which waits for the frame's end.");
        foreach (var root in Scene.Roots.ToArray())
            if (!root.IsDestroyed && !root.IsPendingDestroy) Destroy(root);
        ProcessDestroyRequests();
        Errors.Reset(Time.Time);
    }

    /// <summary>The first active object with a name, searched depth first through the scene and the kept objects.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var root in Scene.Roots)
        {
            var f = FindActive(root, name);
            if (f != null) return f;
        }
        foreach (var root in _kept)
        {
            var f = FindActive(root, name);
            if (f != null) return f;
        }
        return null;
    }

    static SceneObject? FindActive(SceneObject o, string name)
    {
        if (!o.ActiveSelf) return null;
        if (o.Name == name) return o;
        foreach (var c in o.Transform.Children)
        {
            var f = FindActive(c.SceneObject, name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Every live component of a type in the world; those on inactive objects only when asked.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindAll(list, includeInactive);
        return list;
    }

    /// <summary>Adds every live component of a type to a list (no allocation beyond the list's growth).</summary>
    public void FindAll<T>(List<T> into, bool includeInactive = false) where T : class
    {
        foreach (var t in _index.Of<T>(_components))
        {
            var c = (Component)(object)t;
            if (c.IsDestroyed) continue;
            if (!includeInactive && !c.SceneObject.ActiveInHierarchy) continue;
            into.Add(t);
        }
    }

    /// <summary>
    /// Every component of a type, on active objects or not, in the order they came, for a per-frame pass that
    /// checks its own cheap flags before the activity of the object (which walks the parents). Read it at once:
    /// adding or destroying components may move the list under the span.
    /// </summary>
    public ReadOnlySpan<T> AllOf<T>() where T : class => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_index.Of<T>(_components));

    /// <summary>The first live component of a type on an active object, or null.</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var t in _index.Of<T>(_components))
        {
            var c = (Component)(object)t;
            if (!c.IsDestroyed && c.SceneObject.ActiveInHierarchy) return t;
        }
        return null;
    }

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var cam in _cameras)
            {
                if (!cam.IsActiveAndEnabled) continue;
                if (cam.SceneObject.Tag == "MainCamera") return cam;
                first ??= cam;
            }
            return first;
        }
    }
}
