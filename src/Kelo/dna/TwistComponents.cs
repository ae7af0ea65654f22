using Kelo.Engine.Scene;

namespace Kelo.Dna;

/// <summary>Removal of twist components that a slot script replaces on an avatar root.</summary>
internal static class TwistComponents
{
    /// <summary>
    /// Asks for every behaviour of a type on an object to be destroyed at the end of the frame (they still run this
    /// frame's late update). Off a world nothing can be destroyed, so they are switched off instead.
    /// </summary>
    public static void RemoveAll<T>(SceneObject root) where T : Behaviour
    {
        var components = root.Components;
        for (int i = components.Count - 1; i >= 0; i--)
            if (components[i] is T b) Remove(b);
    }

    /// <summary>Asks for one behaviour to be destroyed at the end of the frame (switched off when off a world).</summary>
    public static void Remove(Behaviour b)
    {
        if (b.IsDestroyed) return;
        if (b.World != null) b.World.Destroy(b);
        else b.Enabled = false;
    }
}
