using Kelo.Engine.Scene;

namespace Kelo.Motion;

/// <summary>Finds a bone by name anywhere below another.</summary>
public static class TransformDeepChildExtension
{
    /// <summary>
    /// The bone named <paramref name="aName"/> below <paramref name="aParent"/>, or null: a direct child wins over
    /// any deeper bone, and among deeper ones the first reached in child order (each child searched the same way).
    /// Bones on their way out (destroyed at the end of this frame) are not found.
    /// </summary>
    public static Transform? FindDeepChild(this Transform aParent, string? aName)
    {
        ArgumentNullException.ThrowIfNull(aParent);
        if (aName == null) return null;
        var children = aParent.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].Name == aName && !children[i].SceneObject.IsPendingDestroy) return children[i];
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].SceneObject.IsPendingDestroy) continue;
            var found = FindDeepChild(children[i], aName);
            if (found != null) return found;
        }
        return null;
    }
}
