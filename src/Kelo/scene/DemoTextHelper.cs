using Kelo.Engine.Scene;

namespace Kelo.SceneBehaviours;

/// <summary>Shows or hides a text panel for a toggle or button of the scene's controls.</summary>
public sealed class DemoTextHelper : Behaviour
{
    /// <summary>The panel; without one <see cref="Activate"/> does nothing.</summary>
    public SceneObject? Panel;

    /// <summary>Shows the panel when <paramref name="active"/> is true, hides it when false.</summary>
    public void Activate(bool active)
    {
        if (Panel is { IsDestroyed: false }) Panel.SetActive(active);
    }
}
