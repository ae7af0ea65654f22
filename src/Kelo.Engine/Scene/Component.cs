using Kelo.Engine.Core;

namespace Kelo.Engine.Scene;

/// <summary>A piece of data or behaviour attached to one scene object.</summary>
public abstract class Component
{
    /// <summary>The object this component sits on.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    /// <summary>The transform of this component's object.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The world of this component's object, or null on a detached template.</summary>
    public World? World => SceneObject?.World;

    /// <summary>True once destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool Awoken { get; set; }

    /// <summary>Called once, when the component first is in a world on an active object.</summary>
    protected internal virtual void Awake() { }

    /// <summary>Called once, when the component is destroyed at the end of a frame.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>The first component of a type on the same object.</summary>
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>The world, or a typed exception when the component is not in one.</summary>
    protected World RequireWorld() => World ?? throw new EngineUsageException($"{GetType().Name} on '{SceneObject?.Name}' is not in a world.");

    /// <inheritdoc />
    public override string ToString() => $"{GetType().Name} on '{SceneObject?.Name}'";
}
