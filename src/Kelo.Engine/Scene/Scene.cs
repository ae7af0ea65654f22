namespace Kelo.Engine.Scene;

/// <summary>A loaded scene: its name and its root objects.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> Roots = new();

    internal Scene(string name) => Name = name;

    /// <summary>The scene's name.</summary>
    public string Name { get; }

    /// <summary>The objects at the top of the scene's hierarchy, in creation order.</summary>
    public IReadOnlyList<SceneObject> RootObjects => Roots;
}
