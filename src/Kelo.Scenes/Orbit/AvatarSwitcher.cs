using Kelo.Engine.Scene;
using Kelo.Engine.UI;
using Kelo.SceneBehaviours;

namespace Kelo.Scenes.Orbit;

/// <summary>
/// The "Next avatar" button's handler: glides the orbit camera from the avatar it shows to the next one of
/// <see cref="Avatars"/>, in turn, and gives the button's selection back so the wheel zooms again at once.
/// </summary>
public sealed class AvatarSwitcher : Behaviour
{
    /// <summary>The orbit camera to switch.</summary>
    public MouseOrbitImproved? Orbit;
    /// <summary>The avatars' root transforms, visited in order.</summary>
    public readonly List<Transform> Avatars = new();
    /// <summary>The button that calls <see cref="Next"/>, if any.</summary>
    public ButtonWidget? Button;

    /// <summary>The index of the avatar the camera shows or glides to.</summary>
    public int Current { get; private set; }

    /// <summary>Starts the glide to the next avatar (after the last, the first).</summary>
    public void Next()
    {
        if (Orbit == null || Avatars.Count == 0) return;
        Current = (Current + 1) % Avatars.Count;
        Orbit.SwitchTarget(Avatars[Current]);
        if (Button != null && World?.EventSystem.CurrentSelected == Button) World.EventSystem.SetSelected(null);
    }
}
