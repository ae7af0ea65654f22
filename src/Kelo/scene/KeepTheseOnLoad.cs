using Kelo.Engine.Scene;

namespace Kelo.SceneBehaviours;

/// <summary>
/// Keeps its object's whole tree alive when another scene loads; it then lives until the application ends. A
/// scene loaded again finds the kept object (<see cref="World.Find"/>) and should reuse it, or it gets a second one.
/// </summary>
public sealed class KeepTheseOnLoad : Behaviour
{
    /// <inheritdoc />
    protected override void Start() => World!.KeepAcrossLoads(SceneObject);
}
