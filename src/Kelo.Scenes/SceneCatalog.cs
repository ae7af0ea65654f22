using Kelo.Scenes.Bodies;
using Kelo.Scenes.Creator;
using Kelo.Scenes.Samples;
using Kelo.Scenes.JiggleBone;
using Kelo.Scenes.CutScene;
using Kelo.Scenes.Crowd;
using Kelo.Scenes.FollowCameras;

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
        new("orbit-two", "Orbit camera: a man and a woman by a wall; orbit, zoom, aim at face or body, glide to the next avatar.", Orbit.OrbitTwoScene.Build),
        new("save-load", "Save and load: generate a random avatar, keep it as three texts, compare their sizes, restore it.", SaveLoadScene.Build, CheckSkin: false),
        new("from-template", "An avatar copied from a template object and set up in code.", FromTemplateScene.Build),
        new("from-scratch", "An avatar component added to an empty object in code; \"Is Created!\" in the log.", FromScratchScene.Build),
        new("bodies", "Generated bodies: the man and the woman, plain and in a full outfit, front or three-quarter.", BodiesScene.Build),
        new("jiggle-bone", "Jiggle bone: one springy bone on a stand moved by the arrow keys, its rays drawn and its settings on sliders.", JiggleBoneScene.Build),
        new("cut-scene", "Cut-scene: a sequence blends skin, head and belly, switches race and wardrobe while the camera moves between views.", CutSceneScene.Build),
        new("crowd", "Crowd: a plaza of random avatars dressed from crowd sets; change the count, the seed and the keywords.", CrowdScene.Build, CheckSkin: false),
        new("follow-cameras", "Follow cameras: a group walks round a plaza; follow the group, frame the front pair or track one walker (keys 1, 2, 3).", FollowCamerasScene.Build),
    ];
}
