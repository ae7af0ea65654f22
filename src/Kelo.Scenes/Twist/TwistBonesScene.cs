using System.Numerics;
using Kelo.AvatarLayer.Components;
using Kelo.Engine.Math;
using Kelo.Engine.Scene;
using Kelo.SceneBehaviours;
using Kelo.Scenes.Shared;

namespace Kelo.Scenes.Twist;

/// <summary>
/// The "twist-bones" scene: a qev man and a qev woman side by side, rolling their wrists and ankles, with a panel
/// to switch the twist bones on and off, stop the roll, hide the twist bones' axes and move the camera between
/// the whole figures and close-ups of a forearm or the ankles. With the twist on, the skin of the forearm turns
/// along with the hand; off, the forearm stays still and the skin wrings at the wrist.
/// </summary>
public static class TwistBonesScene
{
    /// <summary>Where the man stands (on the camera's left: the avatars face the camera, which looks down -Z).</summary>
    public static readonly Vector3 ManPosition = new(0.55f, 0, 0);

    /// <summary>Where the woman stands.</summary>
    public static readonly Vector3 WomanPosition = new(-0.55f, 0, 0);

    /// <summary>The point the whole view orbits: between the avatars, a little to the camera's left so the figures clear the panel.</summary>
    public static readonly Vector3 Centre = new(0.3f, 0.95f, 0);

    /// <summary>Builds the scene into the world.</summary>
    public static void Build(World world)
    {
        KeloContent.EnsureRegistered(world);
        SceneStage.Sky(world, 2, SceneStage.SkinAmbient);
        SceneStage.Floor(world);
        // From over the camera's left shoulder and high: the forearms' fronts are lit, their far sides shaded.
        SceneStage.Sun(world, 40, 205, 0.9f);

        var man = Avatar(world, "qev Male", ManPosition);
        var woman = Avatar(world, "qev Female", WomanPosition);

        var demoObject = world.CreateObject("Twist Demo");
        var demo = demoObject.AddComponent<TwistBonesDemo>();
        demo.Add(man);
        demo.Add(woman);

        var centre = world.CreateObject("Stage Centre");
        centre.Transform.Position = Centre;

        var camera = SceneStage.MainCamera(world, 40f);
        camera.Transform.Position = Centre + new Vector3(0, 0.23f, 3.3f);
        camera.Transform.Rotation = Conventions.FromEuler(4, 180, 0);
        var orbit = camera.SceneObject.AddComponent<MouseOrbitImproved>();
        orbit.target = centre.Transform;
        orbit.distance = 3.3f;
        orbit.distanceMin = 0.3f;
        orbit.distanceMax = 8f;

        var views = demoObject.AddComponent<TwistViews>();
        views.Orbit = orbit;
        views.Centre = centre.Transform;
        views.Avatars.Add(man.Transform);
        views.Avatars.Add(woman.Transform);

        TwistPanel.Build(world, demo, views);
    }

    static AvatarComponent Avatar(World world, string race, Vector3 position)
    {
        var o = world.CreateObject(race);
        o.Transform.Position = position;
        var avatar = o.AddComponent<AvatarComponent>();
        avatar.RacePreset = race;
        // The whole figures draw the middle level, whose hands are the finest level's: the fingers show as they roll.
        AvatarDetail.OnScreen(o);
        return avatar;
    }
}
