using System.Numerics;
using Kelo.Engine.Input;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;

namespace Kelo.SceneBehaviours;

/// <summary>
/// A camera that follows a group: placed on a pivot object whose child is <see cref="usedCamera"/>, it moves the
/// pivot to the average position of <see cref="targetCharacters"/> plus <see cref="targetCorrection"/> each frame
/// and keeps the camera looking at that point. The left mouse button turns the pivot about its up axis, the right
/// one moves the camera along a circle in the pivot's up-and-right plane; with left shift held the same gestures
/// shift the aim point instead. How fast depends on how far the mouse is from the middle of the screen, a quarter
/// of the top speed at the edge. The wheel widens or narrows the field of view, and R toggles a slow circling of
/// the group, which the left button stops.
/// </summary>
public sealed class CameraFollow : Behaviour
{
    /// <summary>The narrowest field of view the wheel can reach, degrees: a projection needs more than 0.</summary>
    public const float MinFieldOfView = 1f;
    /// <summary>The widest field of view the wheel can reach, degrees: a projection needs less than 180.</summary>
    public const float MaxFieldOfView = 179f;

    static readonly Vector3 Up = new(0f, 1f, 0f);

    /// <summary>The characters whose average position the pivot follows.</summary>
    public List<Transform> targetCharacters = new();
    /// <summary>Added to the average position to give the aim point, where the pivot goes.</summary>
    public Vector3 targetCorrection = new(0f, 0.9f, 0f);
    /// <summary>The camera, a child of the pivot.</summary>
    public Camera? usedCamera;
    /// <summary>Field-of-view change per frame of scrolling, degrees.</summary>
    public float stepFieldOfView = 0.5f;
    /// <summary>Speed of the automatic circling, degrees per second.</summary>
    public float rotationSpeed = 10f;
    /// <summary>Turn speed at a full horizontal mouse offset, degrees per second.</summary>
    public float maxRotationSpeed = 120f;
    /// <summary>Speed of the camera along its circle, radians per second; set from <see cref="maxRotationSpeed"/> at start.</summary>
    public float maxRotationHeight;
    /// <summary>Speed of the aim-point shift at a full mouse offset, units per second.</summary>
    public float maxTargetCorrection = 2f;
    /// <summary>Whether the pivot circles the group by itself.</summary>
    public bool circulateGroup;
    /// <summary>The camera's angle on its circle, radians from the pivot's up axis towards its x axis; taken from the camera at start.</summary>
    public float cameraAngle;
    /// <summary>The radius of the camera's circle around the pivot; taken from the camera at start.</summary>
    public float cameraDistance;

    /// <inheritdoc />
    protected override void Start()
    {
        maxRotationHeight = maxRotationSpeed / 180f * MathF.PI;
        if (usedCamera == null) return;
        var local = usedCamera.Transform.LocalPosition;
        cameraAngle = MathF.Atan2(local.X, local.Y);
        cameraDistance = Vector3.Distance(usedCamera.Transform.Position, Transform.Position);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var world = World!;
        var input = world.Input;
        float dt = world.Time.DeltaTime;
        var pivot = Transform;

        // With no character left to follow the pivot stays where it is and the camera keeps looking at it.
        var average = AveragePosition(out bool any);
        var aim = any ? average + targetCorrection : pivot.Position;
        pivot.Position = aim;

        float scroll = input.GetAxis("Mouse ScrollWheel");
        if (usedCamera != null && scroll != 0f)
        {
            float fov = usedCamera.FieldOfView + (scroll > 0f ? stepFieldOfView : -stepFieldOfView);
            usedCamera.FieldOfView = Math.Clamp(fov, MinFieldOfView, MaxFieldOfView);
        }

        bool shift = input.GetKey(Key.LeftShift);
        if (input.GetMouseButton(0))
        {
            circulateGroup = false;
            float h = HorizontalOffset(input);
            if (shift) targetCorrection.X += h * maxTargetCorrection * dt;
            else pivot.Rotate(Up, h * maxRotationSpeed * dt);
        }
        else if (input.GetKeyDown(Key.R))
        {
            circulateGroup = !circulateGroup;
        }

        if (input.GetMouseButton(1))
        {
            float v = VerticalOffset(input);
            if (shift) targetCorrection.Y += v * maxTargetCorrection * dt;
            else
            {
                cameraAngle += v * maxRotationHeight * dt;
                if (usedCamera != null)
                    usedCamera.Transform.LocalPosition = new Vector3(cameraDistance * MathF.Sin(cameraAngle), cameraDistance * MathF.Cos(cameraAngle), 0f);
            }
        }

        if (circulateGroup) pivot.Rotate(Up, rotationSpeed * dt);

        // The aim point of this frame: shifts made above show from the next frame on.
        usedCamera?.Transform.LookAt(aim);
    }

    /// <summary>
    /// The mouse's horizontal offset from the middle of the screen as the turn uses it: -0.25 at the left edge,
    /// 0.25 at the right. Half the width is counted in whole pixels, so on a 1001-pixel screen the middle is 500.
    /// </summary>
    public static float HorizontalOffset(InputState input)
    {
        int width = input.ScreenWidth;
        if (width <= 0) return 0f;
        return (input.MousePosition.X - width / 2) / width * 0.5f;
    }

    /// <summary>
    /// The mouse's vertical offset from the middle of the screen as the camera's circle uses it, with y measured
    /// upwards as the "Mouse Y" axis and the orbit camera take it: 0.25 at the top edge (the camera's angle from the
    /// pivot's up axis grows: it sinks towards the horizon), -0.25 at the bottom (it rises towards the up axis).
    /// Half the height in whole pixels.
    /// </summary>
    public static float VerticalOffset(InputState input)
    {
        int height = input.ScreenHeight;
        if (height <= 0) return 0f;
        return (height / 2 - input.MousePositionUpwards.Y) / height * -0.5f;
    }

    Vector3 AveragePosition(out bool any)
    {
        var sum = Vector3.Zero;
        int count = 0;
        var list = targetCharacters;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t == null || t.SceneObject.IsDestroyed) continue;
            sum += t.Position;
            count++;
        }
        any = count > 0;
        return any ? sum / count : Vector3.Zero;
    }
}
