using System.Reflection;

namespace Kelo.Engine.Scene;

/// <summary>The frame callbacks a behaviour's type overrides; a stage walks only the behaviours that have its own.</summary>
[Flags]
internal enum BehaviourCallback
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    PhysicsStep = 4,
    OnGui = 8,
}

/// <summary>
/// Which frame callbacks each behaviour type overrides, worked out once a type a world. A crowd has thousands of
/// renderers that are behaviours with no per-frame work: calling their empty callbacks at every stage, after an
/// activity check that walks their parents, was most of a frame.
/// </summary>
internal sealed class BehaviourCallbacks
{
    readonly Dictionary<Type, BehaviourCallback> _byType = new();

    public BehaviourCallback Of(Behaviour b)
    {
        var type = b.GetType();
        if (_byType.TryGetValue(type, out var found)) return found;
        var callbacks = BehaviourCallback.None;
        if (Overrides(type, "Update")) callbacks |= BehaviourCallback.Update;
        if (Overrides(type, "LateUpdate")) callbacks |= BehaviourCallback.LateUpdate;
        if (Overrides(type, "PhysicsStep")) callbacks |= BehaviourCallback.PhysicsStep;
        if (Overrides(type, "OnGui")) callbacks |= BehaviourCallback.OnGui;
        _byType[type] = callbacks;
        return callbacks;
    }

    // Walks the declared methods, not GetMethod: a type may also declare a method of the same name that hides
    // the callback rather than overriding it, which GetMethod finds ambiguous.
    static bool Overrides(Type type, string name)
    {
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
            foreach (var m in t.GetMethods(declared))
                if (m.Name == name && m.GetParameters().Length == 0 && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Behaviour))
                    return true;
        return false;
    }
}
