using System.Collections;
using System.Reflection;
using Kelo.Engine.Core;

namespace Kelo.Engine.Scene;

// Copies of object trees (templates) brought into the world.
public sealed partial class World
{
    static readonly Dictionary<Type, FieldInfo[]> PublicFieldsByType = new();

    /// <summary>
    /// Copies an object tree into this world and returns the copy's root. The copy has the template's names, tags,
    /// layers, active flags, local transforms and child order; each component is made anew from its type (which
    /// needs a public parameterless constructor) with its public fields and its enabled flag copied. A field, or an
    /// element of an array or <see cref="List{T}"/>, that points at an object, transform or component of the
    /// template tree points at its counterpart in the copy; pointers outside the tree are kept. Arrays and lists
    /// are new collections; every other reference (meshes, materials, controllers, delegates) is shared, and
    /// private state is not copied: components start as new ones do. Without a parent the copy is a root placed
    /// where the template is in the world; under a parent it keeps the template's local values. The copy joins
    /// the world as new objects do: awake and enable now, start next frame. The template may be detached or live.
    /// </summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        return Copy(template, parent).Root;
    }

    /// <summary>Copies the object tree of a component (see <see cref="Instantiate(SceneObject, Transform?)"/>) and returns the copy's matching component.</summary>
    public T Instantiate<T>(T componentOfTemplate, Transform? parent = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(componentOfTemplate);
        if (componentOfTemplate.IsDestroyed) throw new ObjectDestroyedException(componentOfTemplate.ToString());
        var (_, map) = Copy(componentOfTemplate.SceneObject, parent);
        return (T)map[componentOfTemplate];
    }

    (SceneObject Root, Dictionary<object, object> Map) Copy(SceneObject template, Transform? parent)
    {
        template.ThrowIfDestroyed();
        if (template.World != null && template.World != this)
            throw new EngineUsageException($"'{template.Name}' belongs to another world.");
        if (parent != null)
        {
            parent.SceneObject.ThrowIfDestroyed();
            if (parent.SceneObject.World != this)
                throw new EngineUsageException($"The parent '{parent.Name}' of a copy must be in this world.");
        }

        // Everything the copy is made of, keyed by the template's piece: objects, transforms and components.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var root = CopyTree(template, map, pairs);
        foreach (var (from, to) in pairs) CopyFields(from, to, map);

        if (parent == null)
        {
            root.Transform.LocalPosition = template.Transform.Position;
            root.Transform.LocalRotation = template.Transform.Rotation;
            root.Transform.LocalScale = template.Transform.LossyScale;
            Add(root);
        }
        else
        {
            // Parenting under an object of this world adopts the tree, with its awake and enable callbacks.
            root.Transform.SetParent(parent, worldPositionStays: false);
        }
        return (root, map);
    }

    static SceneObject CopyTree(SceneObject from, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var to = new SceneObject(from.Name) { Tag = from.Tag, Layer = from.Layer };
        if (!from.ActiveSelf) to.SetActive(false);
        to.Transform.LocalPosition = from.Transform.LocalPosition;
        to.Transform.LocalRotation = from.Transform.LocalRotation;
        to.Transform.LocalScale = from.Transform.LocalScale;
        map[from] = to;
        map[from.Transform] = to.Transform;

        foreach (var c in from.Components)
        {
            if (c.IsDestroyed) continue;
            var copy = CreateComponent(c.GetType());
            if (c is Behaviour b) ((Behaviour)copy).Enabled = b.Enabled;
            to.Attach(copy);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in from.Transform.Children)
        {
            if (child.SceneObject.IsDestroyed) continue;
            var childCopy = CopyTree(child.SceneObject, map, pairs);
            childCopy.Transform.SetParent(to.Transform, worldPositionStays: false);
        }
        return to;
    }

    static Component CreateComponent(Type type)
    {
        if (type.GetConstructor(Type.EmptyTypes) is not { IsPublic: true } ctor)
            throw new EngineUsageException($"'{type.Name}' cannot be copied: it has no public parameterless constructor.");
        return (Component)ctor.Invoke(null);
    }

    static void CopyFields(Component from, Component to, Dictionary<object, object> map)
    {
        foreach (var field in PublicFields(from.GetType()))
            field.SetValue(to, Remap(field.GetValue(from), map));
    }

    static FieldInfo[] PublicFields(Type type)
    {
        lock (PublicFieldsByType)
        {
            if (!PublicFieldsByType.TryGetValue(type, out var fields))
                PublicFieldsByType[type] = fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance);
            return fields;
        }
    }

    /// <summary>A template value as the copy should hold it: tree members remapped, arrays and lists copied.</summary>
    static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Transform or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Array array when array.Rank == 1:
            {
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                if (array.GetType().GetElementType()!.IsValueType) Array.Copy(array, copy, array.Length);
                else for (int i = 0; i < array.Length; i++) copy.SetValue(Remap(array.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(Remap(item, map));
                return copy;
            }
            default:
                return value;
        }
    }
}
