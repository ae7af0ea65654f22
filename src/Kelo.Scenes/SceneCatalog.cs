using Kelo.Scenes.Creator;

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
        new("creator", "Character creator: a figure on a floor under the sky, with a side panel.", CreatorScene.Build),
    ];
}
