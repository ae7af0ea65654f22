using System.Collections;
using System.Numerics;
using Kelo.AvatarLayer.Building;
using Kelo.Engine.Math;
using Kelo.Engine.Physics;
using Kelo.Engine.Scene;

namespace Kelo.SceneBehaviours;

/// <summary>
/// The orbit camera: placed on the camera, it turns the camera around a point on the current target avatar after
/// animation each frame. The point is the humanoid bone <see cref="TargetBone"/> of a built humanoid avatar,
/// otherwise the target's own position, plus <see cref="Offset"/>. A held mouse button or one finger orbits; the
/// wheel or a two-finger pinch zooms. One-finger orbiting stops over a widget and zooming while a widget is
/// selected, unless <see cref="AlwaysOn"/>; mouse orbiting is never blocked. <see cref="SwitchTarget"/> glides the
/// camera to the orbit pose of another target and then orbits that one.
/// </summary>
public sealed partial class MouseOrbitImproved : Behaviour
{
    /// <summary>How close (world units) the gliding camera must come to the new pose to count as arrived.</summary>
    public const float ArriveDistance = 0.01f;
    /// <summary>Editor tooltip of <see cref="singleTouchOrbiting"/>.</summary>
    public const string SingleTouchOrbitingTooltip = "use this to enable the user to orbit the camera around the character on touchscreen devices";
    /// <summary>Editor tooltip of <see cref="pinchToZoom"/>.</summary>
    public const string PinchToZoomTooltip = "use this to enable the user to pinch to zoom the camera on touchscreen devices";

    /// <summary>Mouse button that must be held to orbit.</summary>
    public mouseBtnOpts mouseButtonToUse = mouseBtnOpts.Right;
    /// <summary>Current orbit target; none while switching.</summary>
    public Transform? target;
    /// <summary>Distance from the target point to the camera.</summary>
    public float distance = 5f;
    /// <summary>Horizontal orbit speed.</summary>
    public float xSpeed = 120f;
    /// <summary>Vertical orbit speed.</summary>
    public float ySpeed = 120f;
    /// <summary>Zoom per scroll-wheel unit; also scales pinch zoom.</summary>
    public float scrollrate = 3f;
    /// <summary>Lowest pitch, degrees.</summary>
    public float yMinLimit = -20f;
    /// <summary>Highest pitch, degrees.</summary>
    public float yMaxLimit = 80f;
    /// <summary>Nearest zoom.</summary>
    public float distanceMin = 0.5f;
    /// <summary>Farthest zoom.</summary>
    public float distanceMax = 15f;
    /// <summary>Added to the target point in world space.</summary>
    public Vector3 Offset = Vector3.Zero;
    /// <summary>Orbit and zoom even when a widget is selected or under the finger.</summary>
    public bool AlwaysOn;
    /// <summary>Pinch zoom factor.</summary>
    public float ZoomSensitivity = 1f;
    /// <summary>Use this to enable the user to orbit the camera around the character on touchscreen devices.</summary>
    public bool singleTouchOrbiting = true;
    /// <summary>Use this to enable the user to pinch to zoom the camera on touchscreen devices.</summary>
    public bool pinchToZoom = true;
    /// <summary>Pull the camera in when scene geometry lies between the target point and the camera.</summary>
    public bool Clip;
    /// <summary>Humanoid bone to orbit around.</summary>
    public targetOpts TargetBone = targetOpts.Head;
    /// <summary>Humanoid bone names, indexed by <see cref="TargetBone"/>.</summary>
    public string[] targetStrings =
    {
        "Head", "Chest", "Spine", "Hips", "LeftFoot", "LeftHand", "LeftLowerArm", "LeftLowerLeg", "LeftShoulder",
        "LeftUpperArm", "LeftUpperLeg", "RightFoot", "RightHand", "RightLowerArm", "RightLowerLeg", "RightShoulder",
        "RightUpperArm", "RightUpperLeg",
    };
    /// <summary>Avatar data found on the target by the last target-point computation.</summary>
    public AvatarData? keloData;
    /// <summary>The camera's own physics body, if it has one; its rotation is frozen so physics never turns the camera.</summary>
    public PhysicsBody? _rigidbody;
    /// <summary>Not used by the orbit; scenes may keep the target's object here.</summary>
    public SceneObject? TargetGO;
    /// <summary>True while a target switch is running.</summary>
    public bool switchingTarget;
    /// <summary>Speed of the switch glide, as a fraction of the remaining way per second.</summary>
    public float smoothing = 7f;
    /// <summary>Yaw restored by <see cref="Reset"/>, degrees; taken from the camera at start.</summary>
    public float defaultx;
    /// <summary>Pitch restored by <see cref="Reset"/>, degrees; taken from the camera at start.</summary>
    public float defaulty;
    /// <summary>Distance restored by <see cref="Reset"/>; taken from <see cref="distance"/> at start.</summary>
    public float defaultdistance;
    /// <summary>Current yaw, degrees; neither wrapped nor clamped.</summary>
    public float x;
    /// <summary>Current pitch, degrees; clamped every frame.</summary>
    public float y;

    /// <summary>Extra room (world units) left between the camera and what <see cref="Clip"/> pulled it in front of.</summary>
    public float ClipPadding = 0.1f;

    Transform? _switchDestination;

    /// <summary>The target a running switch glides to, or null.</summary>
    public Transform? SwitchDestination => switchingTarget ? _switchDestination : null;

    /// <inheritdoc />
    protected override void Start()
    {
        var euler = Conventions.ToEuler(Transform.Rotation);
        x = defaultx = euler.Y;
        // Euler angles read back in 0..360, so a camera tilted up by 10 degrees reads 350; taken as is, the first
        // clamp would throw it to the highest pitch. The pitch is taken as the signed angle instead.
        y = defaulty = euler.X > 180f ? euler.X - 360f : euler.X;
        defaultdistance = distance;
        _rigidbody = GetComponent<PhysicsBody>();
        if (_rigidbody != null) _rigidbody.FreezeRotation = true;
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (switchingTarget || target == null) return;
        if (target.SceneObject.IsDestroyed)
        {
            target = null;
            return;
        }
        UpdatePos();
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        // The engine drops the routines of an object made inactive, which would leave the camera switching for ever
        // without a target; so a switch cut short by disabling hands over at once, and the camera orbits the new
        // target from where it is when it comes back.
        if (!switchingTarget) return;
        StopAllRoutines();
        FinishSwitch();
    }

    /// <summary>Restores the yaw, pitch and distance of the start; the camera follows on the next late update.</summary>
    public void Reset()
    {
        x = defaultx;
        y = defaulty;
        distance = defaultdistance;
    }

    /// <summary>
    /// Glides the camera from where it is to the orbit pose of <paramref name="dstTarget"/>, then orbits it. Stops
    /// any switch under way; until the camera arrives <see cref="target"/> is none.
    /// </summary>
    public void SwitchTarget(Transform dstTarget)
    {
        ArgumentNullException.ThrowIfNull(dstTarget);
        StopAllRoutines();
        target = null;
        switchingTarget = true;
        _switchDestination = dstTarget;
        StartRoutine(SwitchRoutine(dstTarget));
    }

    /// <summary>
    /// Brings an angle into -360..360 (adding or taking away whole turns) and then clamps it to min..max: below
    /// min gives min, otherwise above max gives max.
    /// </summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (float.IsFinite(angle))
        {
            // The remainder gives what adding or taking away 360 in a loop gives, without looping forever on huge
            // values: results in -360..0 below -360 and 0..360 above 360.
            if (angle < -360f)
            {
                angle %= 360f;
                if (angle >= 0f) angle -= 360f;
            }
            else if (angle > 360f)
            {
                angle %= 360f;
                if (angle <= 0f) angle += 360f;
            }
        }
        if (angle < min) return min;
        if (angle > max) return max;
        return angle;
    }

    IEnumerator SwitchRoutine(Transform dstTarget)
    {
        yield return null;
        while (true)
        {
            if (dstTarget.SceneObject.IsDestroyed)
            {
                // Nothing to glide to any more: the camera stays where it is, idle.
                switchingTarget = false;
                _switchDestination = null;
                yield break;
            }
            // One pose per frame: the glide's position test, position step and rotation step all use it, so orbit
            // and zoom input given during a switch count once a frame, as they do while orbiting.
            var pose = UpdatePos(dstTarget);
            // A destination without a target point this frame (not built yet, at ground level) is waited for
            // rather than glided to: the empty pose would fly the camera to the world origin.
            if (!pose.IsEmpty)
            {
                var t = Transform;
                var from = t.Position;
                if (Vector3.Distance(from, pose.position) <= ArriveDistance)
                {
                    FinishSwitch();
                    yield break;
                }
                float f = MathUtil.Clamp01(smoothing * World!.Time.DeltaTime);
                t.Position = from + (pose.position - from) * f;
                // The blend takes the shorter way and normalises the result.
                t.Rotation = Quaternion.Lerp(t.Rotation, pose.rotation, f);
            }
            yield return null;
        }
    }

    void FinishSwitch()
    {
        switchingTarget = false;
        if (_switchDestination is { } dst && !dst.SceneObject.IsDestroyed) target = dst;
        _switchDestination = null;
    }
}
