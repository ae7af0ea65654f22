using System.Numerics;
using Kelo.Engine.Input;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;
using Kelo.SceneBehaviours;

namespace Kelo.Tests.SceneBehaviours;

/// <summary>
/// A world with two characters at (0, 0, 0) and (2, 0, 0) and, as a test asks, the group camera on a pivot at the
/// origin with its camera at local (4, 3, 0) (5 units out, on the pivot's x side), the two-character camera, or
/// the tracking camera. The scripted input keeps the mouse, buttons and keys from frame to frame; the wheel is
/// cleared after each frame.
/// </summary>
sealed class FollowCameraFixture
{
    public readonly World World = new();
    public readonly InputFrame Input = new();
    public readonly Transform First;
    public readonly Transform Second;

    public FollowCameraFixture()
    {
        First = World.CreateObject("First").Transform;
        Second = World.CreateObject("Second").Transform;
        Second.Position = new Vector3(2, 0, 0);
        Input.ScreenWidth = 1000;
        Input.ScreenHeight = 800;
        Input.MousePosition = new Vector2(500, 400);
    }

    /// <summary>The group camera following both characters; its start runs on the next step.</summary>
    public CameraFollow Follow()
    {
        var pivot = World.CreateObject("Pivot");
        var camera = World.CreateObject("Camera", pivot.Transform).AddComponent<Camera>();
        camera.Transform.LocalPosition = new Vector3(4, 3, 0);
        var follow = pivot.AddComponent<CameraFollow>();
        follow.usedCamera = camera;
        follow.targetCharacters.Add(First);
        follow.targetCharacters.Add(Second);
        return follow;
    }

    /// <summary>The two-character camera at a position.</summary>
    public CameraFollowCharacter FollowCharacter(Vector3 cameraPosition)
    {
        var camera = World.CreateObject("Camera");
        camera.AddComponent<Camera>();
        camera.Transform.Position = cameraPosition;
        var follow = camera.AddComponent<CameraFollowCharacter>();
        follow.playerObject1 = First;
        follow.playerObject2 = Second;
        return follow;
    }

    /// <summary>The tracking camera at a position, aimed at <paramref name="target"/>.</summary>
    public CameraTrack Track(Vector3 cameraPosition, Transform? target)
    {
        var camera = World.CreateObject("Camera");
        camera.AddComponent<Camera>();
        camera.Transform.Position = cameraPosition;
        var track = camera.AddComponent<CameraTrack>();
        track.target = target;
        return track;
    }

    /// <summary>Frames of 1/60 s with the scripted input.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step(1 / 60f, Input.Clone());
            Input.Scroll = 0;
        }
    }

    /// <summary>The heading of a transform's forward, degrees about the up axis from +z towards +x.</summary>
    public static float Heading(Transform t) => MathF.Atan2(t.Forward.X, t.Forward.Z) * 180f / MathF.PI;
}
