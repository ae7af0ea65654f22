using Kelo.AvatarLayer.Bodies;
using Kelo.AvatarLayer.Components;
using Kelo.Context;
using Kelo.Engine.Math;
using Kelo.Engine.Scene;
using Kelo.Engine.Sequencing;
using Kelo.Scenes.Shared;
using Kelo.Sequencing;

namespace Kelo.Scenes.CutScene;

/// <summary>
/// The "cut-scene" scene: a woman on a floor under the sky whose play-on-build behaviour starts a twenty-second
/// sequence once she is built (colour, DNA, race and wardrobe tracks), while a flowchart moves the camera between
/// three view markers. A timeline strip along the bottom and a flowchart panel show what runs.
/// Every start of the sequence (the first, and R) puts the avatar back to her starting look and restarts the
/// camera flowchart from the wide shot, so a replay shows every change again.
/// </summary>
public static class CutSceneScene
{
    /// <summary>Builds the scene into the world.</summary>
    public static void Build(World world)
    {
        KeloContent.EnsureRegistered(world);
        KeloSequenceTypes.Register();
        BodyLibrary.Preload(BodyKind.HumanFemale, BodyKind.HumanMale);

        SceneStage.Sky(world, 3, new ColorF(0.36f, 0.39f, 0.45f));
        SceneStage.Floor(world, new Color32(122, 118, 128), new Color32(96, 92, 104));
        SceneStage.Sun(world, 45, -25, 0.9f);

        world.CreateObject("Kelo Context").AddComponent<KeloGlobalContext>();

        var cameraObject = SceneStage.MainCamera(world, 40f).SceneObject;

        var director = world.CreateObject("Cut-scene Director").AddComponent<Director>();
        director.Sequence = CutSceneSequence.Create(world);

        // Set up while inactive, so every field is in place when the avatar and its play-on-build start.
        var avatarObject = new SceneObject("Avatar");
        avatarObject.SetActive(false);
        world.Add(avatarObject);
        avatarObject.Transform.Rotation = Conventions.FromEuler(0, 180, 0);
        var avatar = avatarObject.AddComponent<AvatarComponent>();
        // The portrait comes close enough for the finest mesh; the wide shot and the three-quarter view of the
        // belly show the whole figure, the middle level.
        AvatarDetail.OnScreen(avatarObject);
        // The portrait is of her face and shoulders: the trousers and boots below them, at the frame's bottom edge
        // and under the timeline, draw at the middle level (some 25k triangles fewer).
        avatar.FinestLevelBySlot["Legs"] = 1;
        avatar.FinestLevelBySlot["Feet"] = 1;
        avatar.RacePreset = CutSceneSequence.Woman;
        avatarObject.AddComponent<KeloPlayOnAwake>().playableDirector = director;
        foreach (var track in director.Sequence.Tracks) director.SetBinding(track, avatar);

        var chart = CutSceneStaging.Build(world, avatarObject.Transform.Position);
        var wide = world.Find("Wide shot")!.GetComponent<View3D>()!;
        CutSceneStaging.PlaceAt(cameraObject.Transform, wide);
        director.Played += _ =>
        {
            ResetAvatar(avatar);
            chart.Stop();
            CutSceneStaging.PlaceAt(cameraObject.Transform, wide);
            chart.Execute();
        };
        avatarObject.SetActive(true);

        var strip = world.CreateObject("Timeline Strip").AddComponent<TimelineStrip>();
        strip.director = director;
        strip.avatar = avatar;
        world.CreateObject("Flowchart Panel").AddComponent<FlowchartPanel>().flowchart = chart;
    }

    /// <summary>The starting look: the woman, her own skin colour, neutral head and belly, nothing worn.</summary>
    static void ResetAvatar(AvatarComponent avatar)
    {
        if (avatar.ActiveRaceName != CutSceneSequence.Woman) avatar.ChangeRace(CutSceneSequence.Woman);
        avatar.ClearColor("Skin");
        foreach (var name in new[] { "headSize", "belly", "waist" }) avatar.SetDnaValue(name, 0.5f);
        avatar.ClearSlots();
        avatar.BuildCharacter();
    }
}
