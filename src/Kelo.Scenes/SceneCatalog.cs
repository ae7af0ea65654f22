using Kelo.Scenes.Bodies;
using Kelo.Scenes.Creator;
using Kelo.Scenes.Crowd;
using Kelo.Scenes.CutScene;
using Kelo.Scenes.FollowCameras;
using Kelo.Scenes.JiggleBone;
using Kelo.Scenes.Samples;
using Kelo.Scenes.Studio;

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
        new("creator", "Character creator: shape an avatar with thirteen body sliders, switch race and try the wardrobe.", CharacterCreatorScene.Build, Help: SceneKeys.Creator),
        new("orbit-two", "Orbit camera: a man and a woman by a wall; orbit, zoom, aim at face or body, glide to the next avatar.", Orbit.OrbitTwoScene.Build, Help: SceneKeys.OrbitTwo),
        new("save-load", "Save and load: generate a random avatar, keep it as three texts, compare their sizes, restore it.", SaveLoadScene.Build, CheckSkin: false, Help: SceneKeys.SaveLoad),
        new("from-template", "An avatar copied from a template object and set up in code.", FromTemplateScene.Build),
        new("from-scratch", "An avatar component added to an empty object in code; \"Is Created!\" in the log.", FromScratchScene.Build),
        new("bodies", "Generated bodies: the man and the woman, plain and in a full outfit, front or three-quarter.", BodiesScene.Build, Help: SceneKeys.Bodies),
        new("jiggle-bone", "Jiggle bone: one springy bone on a stand moved by the arrow keys, its rays drawn and its settings on sliders.", JiggleBoneScene.Build, Help: SceneKeys.JiggleBone),
        new("cut-scene", "Cut-scene: a sequence blends skin, head and belly, switches race and wardrobe while the camera moves between views.", CutSceneScene.Build, Help: SceneKeys.CutScene),
        new("crowd", "Crowd: a plaza of random avatars dressed from crowd sets; change the count, the seed and the keywords.", CrowdScene.Build, CheckSkin: false, Help: SceneKeys.Crowd),
        new("dress-up", "Dress up: wardrobe slots and shared colours as category buttons that fill a wardrobe and a colour panel.", DressUp.DressUpScene.Build, Help: SceneKeys.DressUp),
        new("customizer", "Customizer: wardrobe and colour drop-downs and face and body DNA panels, one at a time; the camera turns to the face.", Customizer.CustomizerScene.Build, Help: SceneKeys.Customizer),
        new("editors", "Editors: single-purpose sliders, colour buttons, wardrobe toggles and a DNA tweaker, each wired to one widget.", Editors.EditorsScene.Build, Help: SceneKeys.Editors),
        new("physics", "Physics helpers: a walker in a cape blown by wind sliders, an orb pushed to trail him, the layer fix and component removal on rebuild.", PhysicsHelpers.PhysicsScene.Build, Help: SceneKeys.Physics),
        new("walk", "Walk: a man walked with the keyboard through a plaza to a door that opens; skies, presets, signs and help (F1).", Walk.WalkScene.Build),
        new("twist-bones", "Twist bones: a qev man and woman roll wrists and ankles; switch the twist bones on and off.", Twist.TwistBonesScene.Build, Help: SceneKeys.Twist),
        new("sway", "Sway chains: a ponytail and a cape trail as their wearers walk and hop; take them off and the bone cleaner removes their bones.", Sway.SwayScene.Build, Help: SceneKeys.Sway),
        new("follow-cameras", "Follow cameras: a group walks round a plaza; follow the group, frame the front pair or track one walker (keys 1, 2, 3).", FollowCamerasScene.Build, Help: SceneKeys.FollowCameras),
        new("studio", "Studio: one avatar at rest before a plain backdrop; frame the whole body from four sides, the face or the hands.", StudioScene.Build, Help: SceneKeys.Studio),
    ];
}
