using Kelo.Scenes.Creator;
using Kelo.Scenes.Crowd;

namespace Kelo.Scenes;

/// <summary>
/// The one list of demo scenes. A new scene is one more line here: a one-word name for the command line, a
/// description for the start screen, and its build function.
/// </summary>
public static class SceneCatalog
{
    /// <summary>The scenes in the order the start screen lists them.</summary>
    public static SceneDefinition[] Entries() =>
    [
        new("creator", "Character creator: shape an avatar with thirteen body sliders, switch race and try the wardrobe.", CharacterCreatorScene.Build),
        new("crowd", "Crowd: a plaza of random avatars dressed from crowd sets; change the count, the seed and the keywords.", CrowdScene.Build),
    ];
}
