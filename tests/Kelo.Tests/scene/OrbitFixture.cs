using System.Numerics;
using Kelo.AvatarLayer.Bodies;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Context;
using Kelo.AvatarLayer.Races;
using Kelo.Engine.Input;
using Kelo.Engine.Math;
using Kelo.Engine.Scene;
using Kelo.SceneBehaviours;

namespace Kelo.Tests.SceneBehaviours;

/// <summary>
/// A world with a camera carrying the orbit camera, a plain target object one metre up, and a scripted input
/// that keeps the mouse, buttons and fingers from frame to frame; each <see cref="Step"/> is one frame.
/// </summary>
sealed class OrbitFixture
{
    public readonly World World = new();
    public readonly MouseOrbitImproved Orbit;
    public readonly Transform Camera;
    public readonly Transform Target;
    public readonly InputFrame Input = new();

    public OrbitFixture(float pitch = 10f, float yaw = 0f, bool start = true)
    {
        var cam = World.CreateObject("Main Camera");
        cam.Transform.Position = new Vector3(0, 2, -5);
        cam.Transform.Rotation = Conventions.FromEuler(pitch, yaw, 0);
        Camera = cam.Transform;
        Orbit = cam.AddComponent<MouseOrbitImproved>();
        Target = World.CreateObject("Target").Transform;
        Target.Position = new Vector3(0, 1, 0);
        Orbit.target = Target;
        Input.MousePosition = new Vector2(400, 300);
        if (start) Step();
    }

    /// <summary>One frame of 1/60 s with the scripted input; per-frame parts (scroll) are cleared afterwards.</summary>
    public void Step(float dt = 1 / 60f)
    {
        World.Step(dt, Input.Clone());
        Input.Scroll = 0;
    }

    /// <summary>Moves the mouse by a pixel offset (y down) for the next frame.</summary>
    public void MoveMouse(Vector2 pixels) => Input.MousePosition += pixels;

    /// <summary>Puts fingers at these points (replacing the ones down).</summary>
    public void Fingers(params Vector2[] points)
    {
        Input.Touches.Clear();
        for (int i = 0; i < points.Length; i++) Input.Touches.Add(new TouchPoint(i, points[i]));
    }

    /// <summary>The point the camera turns around, read back from its pose and the orbit distance.</summary>
    public Vector3 Centre => Camera.Position + Camera.Forward * Orbit.distance;

    /// <summary>The camera's world position expected for a yaw, pitch and distance around a point.</summary>
    public static Vector3 OrbitPosition(Vector3 point, float yaw, float pitch, float distance) =>
        point + Conventions.Rotate(Conventions.FromEuler(pitch, yaw, 0), new Vector3(0, 0, -distance));
}

/// <summary>Avatars on a small skeleton whose bones sit at known heights, built without generated bodies.</summary>
sealed class OrbitAvatars
{
    public readonly AssetIndex Index = new();
    public readonly LibraryContext Context;
    readonly World _world;

    public OrbitAvatars(World world)
    {
        _world = world;
        Context = world.CreateObject("Context").AddComponent<LibraryContext>();
        Context.Index = Index;
    }

    public static SkeletonDefinition Skeleton() => new("Orbit test", new[]
    {
        new BoneDefinition("Root", null, Vector3.Zero, Quaternion.Identity),
        new BoneDefinition("Pelvis", "Root", new Vector3(0, 1, 0), Quaternion.Identity),
        new BoneDefinition("UpperChest", "Pelvis", new Vector3(0, 0.4f, 0), Quaternion.Identity),
        new BoneDefinition("Skull", "UpperChest", new Vector3(0, 0.3f, 0.05f), Quaternion.Identity),
    });

    /// <summary>Registers a race mapping Head, Chest and Hips (and nothing else) onto the small skeleton.</summary>
    public RaceData Race(string name, RaceTargetKind kind = RaceTargetKind.Humanoid)
    {
        var race = new RaceData(name) { SkeletonOverride = Skeleton(), PiecesOverride = Array.Empty<BodyPiece>(), TargetKind = kind };
        race.HumanoidBones["Head"] = "Skull";
        race.HumanoidBones["Chest"] = "UpperChest";
        race.HumanoidBones["Hips"] = "Pelvis";
        race.HumanoidBones["LeftHand"] = "NoSuchBone";
        Index.AddAsset(AssetKind.Race, name, "", race);
        return race;
    }

    /// <summary>An avatar of a race at a position; it builds in the next frame.</summary>
    public AvatarComponent Avatar(string race, Vector3 position)
    {
        var o = _world.CreateObject(race + " avatar");
        o.Transform.Position = position;
        var avatar = o.AddComponent<AvatarComponent>();
        avatar.Context = Context;
        avatar.RacePreset = race;
        return avatar;
    }
}
