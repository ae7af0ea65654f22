using System.Numerics;
using Kelo.AvatarLayer.Components;
using Kelo.Engine.Input;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;
using Kelo.Scenes;

namespace Kelo.App;

/// <summary>
/// Answers questions about a scene by building it into a world of its own without running a frame: the build
/// only creates objects, so this is cheap (avatars make their bodies at their first build, in the first frame).
/// The smoke test uses it to know which scenes must show skin, so a new scene of avatars needs no list to update.
/// </summary>
public static class SceneProbe
{
    /// <summary>Whether the scene's build creates at least one avatar component (active or not).</summary>
    public static bool CreatesAvatars(SceneDefinition scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var world = new World();
        world.LoadScene(scene.Name, scene.Build);
        var found = new List<AvatarComponent>();
        world.FindAll(found, includeInactive: true);
        return found.Count > 0;
    }

    /// <summary>
    /// The middle of the first shown, interactable button with this label after the scene's first frame on a
    /// screen of the given size, in pixels from the top-left corner, or null when there is none. Outside tools
    /// (the click test of the window) use it to know where to click without reading pixels.
    /// </summary>
    public static Vector2? ButtonCentre(SceneDefinition scene, string label, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var world = new World();
        world.LoadScene(scene.Name, scene.Build);
        world.Step(1f / 60f, new InputFrame { ScreenWidth = width, ScreenHeight = height, MousePosition = new Vector2(-1, -1) });
        var buttons = new List<ButtonWidget>();
        world.FindAll(buttons);
        foreach (var b in buttons)
        {
            if (b.Label != label || !b.IsActiveAndEnabled || !b.Interactable) continue;
            var r = b.Rect;
            var middle = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
            if (b.ContainsScreenPoint(middle)) return middle;
        }
        return null;
    }
}
