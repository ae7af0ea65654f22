using System.Numerics;
using Kelo.Engine.Math;
using Kelo.Engine.Scene;
using Kelo.Scenes.Motion;

namespace Kelo.Scenes.PhysicsHelpers;

/// <summary>
/// Walks its avatar back and forth along world X between <see cref="minX"/> and <see cref="maxX"/>: a walk at
/// <see cref="speed"/>, a stop at each end where it turns round, and on again. The arrow keys take over while held
/// (left and right as seen on screen, up away from the camera) and the pacing goes on from wherever the keys left it.
/// Sets the <see cref="LocomotionDriver"/> on the same object to walk or stand.
/// </summary>
public sealed class PacingWalker : Behaviour
{
    /// <summary>The left end of the walk, world X.</summary>
    public float minX = -1.1f;

    /// <summary>The right end of the walk, world X.</summary>
    public float maxX = 1.1f;

    /// <summary>Walking speed in metres per second; matches the walk clip's stride.</summary>
    public float speed = 1.0f;

    /// <summary>Seconds of the stop at each end, turning round included.</summary>
    public float pause = 1.4f;

    /// <summary>Whether the avatar paces by itself when no key is held.</summary>
    public bool autoWalk = true;

    float _direction = 1f;
    float _pauseLeft;
    float _yaw = 90f;
    LocomotionDriver? _driver;

    /// <summary>Whether the avatar is on the move this frame.</summary>
    public bool IsWalking { get; private set; }

    /// <inheritdoc />
    protected override void Start()
    {
        _driver = GetComponent<LocomotionDriver>();
        Transform.Rotation = Conventions.FromEuler(0, _yaw, 0);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var world = World!;
        float dt = world.Time.DeltaTime;
        var keys = KeyDirection(world);
        if (keys != Vector3.Zero)
        {
            var step = Vector3.Normalize(keys);
            Walk(step, dt);
            if (step.X != 0) _direction = MathF.Sign(step.X);
            _pauseLeft = 0f;
        }
        else if (autoWalk) Pace(dt);
        else IsWalking = false;
        if (_driver != null) _driver.Walking = IsWalking;
    }

    // The arrow keys as seen on screen: right and left along the camera's right, up and down away and towards it.
    static Vector3 KeyDirection(World world)
    {
        float h = world.Input.GetAxis("Horizontal"), v = world.Input.GetAxis("Vertical");
        if (h == 0f && v == 0f) return Vector3.Zero;
        var camera = world.MainCamera?.Transform;
        var right = camera != null ? Flat(camera.Right) : Vector3.UnitX;
        var ahead = camera != null ? Flat(camera.Forward) : Vector3.UnitZ;
        return right * h + ahead * v;
    }

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.Zero;
    }

    void Pace(float dt)
    {
        if (_pauseLeft > 0f)
        {
            _pauseLeft -= dt;
            IsWalking = false;
            // Turn round during the second half of the stop, once the body has come to rest.
            float target = _direction > 0 ? 90f : -90f;
            if (_pauseLeft < pause * 0.6f) TurnTowards(target, dt * 260f);
            return;
        }
        var p = Transform.Position;
        if ((_direction > 0 && p.X >= maxX) || (_direction < 0 && p.X <= minX))
        {
            _direction = -_direction;
            _pauseLeft = pause;
            IsWalking = false;
            return;
        }
        float wanted = _direction > 0 ? 90f : -90f;
        if (MathF.Abs(Conventions.WrapDegrees(wanted - _yaw)) > 1f)
        {
            TurnTowards(wanted, dt * 260f);
            IsWalking = false;
            return;
        }
        Walk(new Vector3(_direction, 0, 0), dt);
    }

    void Walk(Vector3 direction, float dt)
    {
        Transform.Position += direction * (speed * dt);
        float yaw = MathF.Atan2(direction.X, direction.Z) * 180f / MathF.PI;
        TurnTowards(yaw, dt * 400f);
        IsWalking = true;
    }

    void TurnTowards(float yaw, float maxDegrees)
    {
        float delta = Conventions.WrapDegrees(yaw - _yaw);
        _yaw += System.Math.Clamp(delta, -maxDegrees, maxDegrees);
        Transform.Rotation = Conventions.FromEuler(0, _yaw, 0);
    }
}
