using System.Numerics;
using Kelo.Engine.Math;
using Kelo.Engine.Physics;
using Kelo.Engine.Scene;

namespace Kelo.Scenes.PhysicsHelpers;

/// <summary>
/// Holds the physics body on its object near an anchor with a spring, every physics step: a pull of
/// <see cref="stiffness"/> newtons per metre towards the anchor, and a damping of <see cref="damping"/> against
/// the body's speed relative to the anchor's. Because the damping is relative, a body that keeps up with a
/// steadily moving anchor feels no pull: any steady lag comes from other forces (the global force applier's).
/// The tether is drawn as a line from the anchor to the body.
/// </summary>
public sealed class TetherSpring : Behaviour
{
    /// <summary>Where the body is held.</summary>
    public Transform? anchor;

    /// <summary>Newtons per metre of stretch.</summary>
    public float stiffness = 30f;

    /// <summary>Newton-seconds per metre of relative speed.</summary>
    public float damping = 7f;

    /// <summary>The colour of the drawn tether.</summary>
    public ColorF color = new(0.95f, 0.85f, 0.35f);

    PhysicsBody? _body;
    Vector3 _lastAnchor;
    bool _hasLast;

    /// <summary>How far the body is from the anchor now, metres.</summary>
    public float Stretch => anchor == null ? 0f : Vector3.Distance(anchor.Position, Transform.Position);

    /// <inheritdoc />
    protected override void PhysicsStep()
    {
        _body ??= GetComponent<PhysicsBody>();
        if (anchor == null || _body == null) return;
        var world = World!;
        float dt = world.Time.FixedDeltaTime;
        var at = anchor.Position;
        var anchorVelocity = _hasLast && dt > 0 ? (at - _lastAnchor) / dt : Vector3.Zero;
        _lastAnchor = at;
        _hasLast = true;
        _body.AddForce((at - Transform.Position) * stiffness - (_body.Velocity - anchorVelocity) * damping);
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (anchor != null) World!.Debug.DrawLine(anchor.Position, Transform.Position, color);
    }
}
