using Kelo.AvatarLayer.Components;
using Kelo.Context;
using Kelo.Customisation;
using Kelo.Engine.Scene;
using Kelo.Scenes.Shared;

namespace Kelo.Scenes.Creator;

/// <summary>
/// The character-creation screen: a floor under the first sky, a sun, the camera on the avatar, the global asset
/// context, an avatar of race "HumanMaleDCS" in the middle of the free space and the side panel whose widgets
/// drive the <see cref="CharacterCreator"/>.
/// </summary>
public static class CharacterCreatorScene
{
    /// <summary>Builds the scene into the world.</summary>
    public static void Build(World world)
    {
        KeloContent.EnsureRegistered(world);
        SceneStage.Sky(world, 1, SceneStage.SkinAmbient);
        SceneStage.Floor(world);
        // The sun comes from over the camera's left shoulder, soft enough that pale skin keeps its tone.
        SceneStage.Sun(world, 35, 220, 0.85f);

        // The avatar faces +Z; the camera looks back at it from +Z, shifted so the figure stands in the middle of
        // the space right of the side panel.
        var (_, eye, target) = CreatorViewChooser.Views[0];
        SceneStage.MainCamera(world, eye, target, 40f);

        world.CreateObject("Global Context").AddComponent<KeloGlobalContext>();

        var avatarObject = world.CreateObject("Avatar");
        var avatar = avatarObject.AddComponent<AvatarComponent>();
        avatar.RacePreset = CharacterCreator.MaleRace;
        AvatarDetail.OnScreen(avatarObject);

        // Set up inactive so the creator subscribes with its avatar and sliders in place.
        var creatorObject = world.CreateObject("Character Creator");
        creatorObject.SetActive(false);
        var creator = creatorObject.AddComponent<CharacterCreator>();
        creator.avatar = avatar;
        CreatorSidePanel.Build(world, creator);
        creatorObject.SetActive(true);

        var keeper = world.CreateObject("Creator Session").AddComponent<CreatorSessionKeeper>();
        keeper.Avatar = avatar;
        keeper.Camera = world.MainCamera;
    }
}
