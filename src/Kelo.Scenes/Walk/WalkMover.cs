using System.Numerics;
using Kelo.Engine.Animation;
using Kelo.Engine.Physics;
using Kelo.Engine.Scene;

namespace Kelo.Scenes.Walk;

/// <summary>
/// Carries a walking avatar over the ground by its animator's "Speed" and "Direction" (what the locomotion
/// behaviour writes): the walk clip walks in place, so this stands in for the motion a clip would carry. Full
/// speed walks <see cref="walkSpeed"/> metres a second along the avatar's forward, full direction turns it
/// <see cref="turnSpeed"/> degrees a second; with "Vertical" held back it walks backwards, slower, and the clip
/// plays in reverse. Turning with no "Vertical" held steps round nearly on the spot (<see cref="turningShare"/>
/// of the speed), so the avatar can be faced anywhere before it walks off. With a physics body on the object it moves by the body's velocity, so walls stop it;
/// without one it moves the transform.
/// </summary>
public sealed class WalkMover : Behaviour
{
    /// <summary>Metres a second at full speed.</summary>
    public float walkSpeed = 1.5f;
    /// <summary>Degrees a second at full direction.</summary>
    public float turnSpeed = 100f;
    /// <summary>Share of <see cref="walkSpeed"/> when walking backwards.</summary>
    public float backwardShare = 0.6f;
    /// <summary>Share of <see cref="walkSpeed"/> while only turning.</summary>
    public float turningShare = 0.2f;

    Animator? _animator;
    AnimatorController? _controller;
    PhysicsBody? _body;
    int _speed = -1, _direction = -1;

    /// <summary>The ground speed this frame, metres a second (negative backwards).</summary>
    public float GroundSpeed { get; private set; }

    /// <inheritdoc />
    protected override void Start() => _body = GetComponent<PhysicsBody>();

    /// <inheritdoc />
    protected override void Update()
    {
        if (!Bind()) { GroundSpeed = 0f; return; }
        float speed = System.Math.Clamp(_speed >= 0 ? _animator!.GetFloat(_speed) : 0f, 0f, 1f);
        float direction = _direction >= 0 ? _animator!.GetFloat(_direction) : 0f;
        float v = World!.Input.GetAxis("Vertical");
        bool backwards = v < 0f;
        GroundSpeed = speed * walkSpeed * (backwards ? -backwardShare : v > 0f ? 1f : turningShare);
        _animator!.Speed = backwards ? -backwardShare : 1f;

        float dt = World.Time.DeltaTime;
        if (direction != 0f) Transform.Rotate(new Vector3(0f, 1f, 0f), direction * turnSpeed * dt, Space.World);
        var velocity = Flat(Transform.Forward) * GroundSpeed;
        if (_body != null && _body.IsActive) _body.Velocity = velocity;
        else Transform.Position += velocity * dt;
    }

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.Zero;
    }

    bool Bind()
    {
        _animator ??= GetComponent<Animator>();
        if (_animator?.Controller == null) return false;
        if (_animator.Controller != _controller)
        {
            _controller = _animator.Controller;
            _speed = _animator.ParameterIndex("Speed");
            _direction = _animator.ParameterIndex("Direction");
        }
        return true;
    }
}
