using System.Numerics;
using Kelo.Engine.Scene;

namespace Kelo.Engine.Physics;

/// <summary>
/// Makes its object move under physics: gravity, forces and pushes from solid contacts change its velocity, and
/// each physics step moves the object's transform by it. The colliders on the object and below it (up to the
/// next body) move with it. A kinematic body is moved only by whoever sets its transform; it still pushes
/// dynamic bodies and raises contacts.
/// </summary>
public sealed class PhysicsBody : Component
{
    float _mass = 1f;
    Vector3 _force;
    Vector3 _impulse;

    /// <summary>The mass in kilograms; must be positive.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A body's mass must be a positive number.");
            _mass = value;
        }
    }

    /// <summary>The velocity in world units per second.</summary>
    public Vector3 Velocity;

    /// <summary>The turn rate in radians per second about a world axis (its length is the rate).</summary>
    public Vector3 AngularVelocity;

    /// <summary>Whether the world's gravity pulls the body.</summary>
    public bool UseGravity = true;

    /// <summary>A kinematic body ignores gravity, forces and contact pushes.</summary>
    public bool IsKinematic;

    /// <summary>When set, the body never turns (its angular velocity is ignored).</summary>
    public bool FreezeRotation;

    /// <summary>The fraction of velocity lost per second to air drag (0 for none).</summary>
    public float Drag;

    /// <summary>The fraction of turn rate lost per second.</summary>
    public float AngularDrag = 0.05f;

    /// <summary>The force added since the last physics step, which the next step applies and then clears.</summary>
    public Vector3 PendingForce => _force;

    /// <summary>The impulse added since the last physics step.</summary>
    public Vector3 PendingImpulse => _impulse;

    /// <summary>True when the body is on an active object in a world and not destroyed.</summary>
    public bool IsActive => !IsDestroyed && World != null && SceneObject.ActiveInHierarchy;

    /// <summary>Adds a continuous force (newtons) for the next physics step; calls before a step add up.</summary>
    public void AddForce(Vector3 force) => _force += force;

    /// <summary>Adds an instant change of momentum (newton-seconds), applied at the next physics step.</summary>
    public void AddImpulse(Vector3 impulse) => _impulse += impulse;

    /// <summary>Stops all motion and forgets pending forces.</summary>
    public void Stop()
    {
        Velocity = Vector3.Zero;
        AngularVelocity = Vector3.Zero;
        _force = Vector3.Zero;
        _impulse = Vector3.Zero;
    }

    /// <summary>One over the mass for contact response, 0 for kinematic bodies.</summary>
    internal float InverseMass => IsKinematic ? 0f : 1f / _mass;

    /// <summary>Applies gravity and the pending forces, then moves the transform by one step.</summary>
    internal void Integrate(Vector3 gravity, float dt)
    {
        if (IsKinematic)
        {
            _force = Vector3.Zero;
            _impulse = Vector3.Zero;
            return;
        }
        var acceleration = _force / _mass + (UseGravity ? gravity : Vector3.Zero);
        Velocity += acceleration * dt + _impulse / _mass;
        _force = Vector3.Zero;
        _impulse = Vector3.Zero;
        if (Drag > 0) Velocity *= 1f / (1f + Drag * dt);
        var t = Transform;
        if (Velocity != Vector3.Zero) t.Position += Velocity * dt;
        if (FreezeRotation) return;
        if (AngularDrag > 0) AngularVelocity *= 1f / (1f + AngularDrag * dt);
        float rate = AngularVelocity.Length();
        if (rate > 1e-9f)
        {
            var turn = Quaternion.CreateFromAxisAngle(AngularVelocity / rate, rate * dt);
            t.Rotation = Quaternion.Normalize(turn * t.Rotation);
        }
    }

    /// <inheritdoc />
    protected internal override void Awake() => World?.Physics.Register(this);

    /// <inheritdoc />
    protected internal override void OnDestroy() => World?.Physics.Unregister(this);
}
