using Kelo.AvatarLayer.Building;
using Kelo.Engine.Scene;

namespace Kelo.Motion;

/// <summary>
/// Removes or disables components, named by type, on a character each time it is rebuilt. Bind
/// <see cref="OnCharacterUpdate"/> to the avatar's character-updated event. The components are looked for on the
/// scene object of the avatar data's animator (the character's root); a name matches a component whose type's
/// short name or full name it is. Removal is the engine's deferred destruction, so a removed component is gone at
/// the end of the frame; components the rebuild makes again are removed again at the next rebuild.
/// </summary>
public sealed class KeloRemoveComponents : Behaviour
{
    /// <summary>Type names of the components to destroy, in order.</summary>
    public string[] removeComponentNames = Array.Empty<string>();

    /// <summary>Type names of the behaviours to disable, in order; a named component that cannot be enabled is left alone.</summary>
    public string[] disableComponentNames = Array.Empty<string>();

    /// <summary>
    /// The rebuild handler: on the animator's object, destroys the first component of each name in
    /// <see cref="removeComponentNames"/>, then disables the first component of each name in
    /// <see cref="disableComponentNames"/> when it is a behaviour. A name the object does not carry does nothing;
    /// so does a character without an animator.
    /// </summary>
    public void OnCharacterUpdate(AvatarData data)
    {
        var target = data?.animator?.SceneObject;
        if (target == null) return;
        var names = removeComponentNames ?? Array.Empty<string>();
        for (int i = 0; i < names.Length; i++)
        {
            var component = FindByTypeName(target, names[i]);
            if (component != null) target.World?.Destroy(component);
        }
        names = disableComponentNames ?? Array.Empty<string>();
        for (int i = 0; i < names.Length; i++)
            if (FindByTypeName(target, names[i]) is Behaviour behaviour) behaviour.Enabled = false;
    }

    /// <summary>The first component on an object whose type's short or full name is <paramref name="typeName"/>, or null.</summary>
    public static Component? FindByTypeName(SceneObject target, string? typeName)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (string.IsNullOrEmpty(typeName)) return null;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            var type = c.GetType();
            if (type.Name == typeName || type.FullName == typeName) return c;
        }
        return null;
    }
}
