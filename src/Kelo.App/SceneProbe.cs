using Kelo.Avatars.Components;
using Kelo.Engine.Scene;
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
}
