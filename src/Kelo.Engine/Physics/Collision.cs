using System.Numerics;
using Kelo.Engine.Scene;

namespace Kelo.Engine.Physics;

/// <summary>
/// What a solid contact reports to the behaviours of one of its two objects, seen from that side. The engine
/// reuses one record per side for the life of a contact, so keep the values, not the record.
/// </summary>
public sealed class Collision
{
    /// <summary>The other object's collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The other collider's body, or null for static scenery.</summary>
    public PhysicsBody? Body { get; internal set; }

    /// <summary>The other collider's object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The other collider's transform.</summary>
    public Transform Transform => Collider.Transform;

    /// <summary>A point of the contact in world space (an estimate between the two surfaces).</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>The unit contact normal, pointing from the other collider towards this side.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>How deep the shapes overlapped before they were pushed apart (negative: just within touching distance).</summary>
    public float Depth { get; internal set; }

    /// <summary>This side's velocity minus the other's, before the contact's response.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
}
