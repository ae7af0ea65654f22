using System.Numerics;
using Kelo.Engine.Math;
using Kelo.Engine.Scene;
using Kelo.SceneBehaviours;

namespace Kelo.Scenes.Walk;

/// <summary>
/// Keeps the camera on a walking avatar, after animation each frame: the camera looks the way it faces (which a
/// <see cref="MouseLook"/> on it turns) at a point <see cref="height"/> above the avatar's feet, from
/// <see cref="distance"/> away; the wheel zooms. While the avatar walks and no drag turns the view, the camera
/// swings round behind it. Walls between the point and the camera pull the camera in front of them.
/// </summary>
public sealed class WalkCamera : Behaviour
{
    /// <summary>The avatar followed.</summary>
    public Transform? target;
    /// <summary>Height of the point looked at, above the avatar's feet.</summary>
    public float height = 1.35f;
    /// <summary>Distance from that point to the camera.</summary>
    public float distance = 4f;
    /// <summary>Nearest zoom.</summary>
    public float minDistance = 1.5f;
    /// <summary>Farthest zoom.</summary>
    public float maxDistance = 18f;
    /// <summary>Metres of zoom per unit of "Mouse ScrollWheel" (a notch is 0.1).</summary>
    public float zoomRate = 10f;
    /// <summary>How fast the camera swings behind a walking avatar: the share of the angle left, per second, is about this.</summary>
    public float followRate = 1.6f;
    /// <summary>Room kept between the camera and a wall it was pulled in front of.</summary>
    public float wallPadding = 0.2f;
    /// <summary>Layers whose colliders pull the camera in; thin props (sign poles) are better left out.</summary>
    public int obstacleMask = Kelo.Engine.Physics.PhysicsLayers.AllLayers;

    Vector3 _lastTarget;
    bool _hasLast;
    MouseLook? _look;

    /// <inheritdoc />
    protected override void Start() => _look = GetComponent<MouseLook>();

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (target == null || target.SceneObject.IsDestroyed) return;
        _look ??= GetComponent<MouseLook>();
        var world = World!;
        float wheel = world.Input.GetAxis("Mouse ScrollWheel");
        if (wheel != 0f) distance = System.Math.Clamp(distance - wheel * zoomRate, minDistance, maxDistance);

        var feet = target.Position;
        bool walking = _hasLast && Vector2.Distance(new Vector2(feet.X, feet.Z), new Vector2(_lastTarget.X, _lastTarget.Z)) > 1e-4f;
        _lastTarget = feet;
        _hasLast = true;
        if (walking && _look is not { IsLooking: true }) SwingBehind(world.Time.DeltaTime);

        var pivot = feet + new Vector3(0f, height, 0f);
        var back = -Transform.Forward;
        float d = distance;
        if (world.Physics.Linecast(pivot, pivot + back * d, out var hit, obstacleMask)) d = MathF.Max(0.3f, hit.Distance - wallPadding);
        Transform.Position = pivot + back * d;
    }

    void SwingBehind(float dt)
    {
        var f = Transform.Forward;
        var t = target!.Forward;
        float yaw = MathF.Atan2(f.X, f.Z) * Conventions.Rad2Deg;
        float pitch = MathF.Asin(System.Math.Clamp(-f.Y, -1f, 1f)) * Conventions.Rad2Deg;
        float wanted = MathF.Atan2(t.X, t.Z) * Conventions.Rad2Deg;
        float delta = Conventions.WrapDegrees(wanted - yaw + 180f) - 180f;
        yaw += delta * (1f - MathF.Exp(-followRate * dt));
        Transform.Rotation = Conventions.FromEuler(pitch, yaw, 0f);
    }
}
