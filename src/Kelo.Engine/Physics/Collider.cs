using System.Numerics;
using Kelo.Engine.Scene;

namespace Kelo.Engine.Physics;

/// <summary>
/// A shape that takes part in contacts and casts. Its size and centre are in the object's local space and follow
/// the object's world position, rotation and scale (non-uniform scale on a sphere or across a capsule takes the
/// largest factor). A collider belongs to the nearest body on its object or above it; without one it is static
/// scenery, which only touches colliders that do have a body.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps and never pushes; casts skip it unless asked.</summary>
    public bool IsTrigger;

    /// <summary>A disabled collider takes no part in contacts or casts.</summary>
    public bool Enabled = true;

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 Center;

    internal int Id;
    internal WorldShape Shape;
    internal PhysicsBody? StepBody;

    /// <summary>Enabled, in a world, on an active object and not destroyed.</summary>
    public bool IsActive => Enabled && !IsDestroyed && World != null && SceneObject.ActiveInHierarchy;

    /// <summary>The body this collider moves with: the nearest on its object or an ancestor, or null.</summary>
    public PhysicsBody? AttachedBody => SceneObject.GetComponentInParent<PhysicsBody>();

    /// <summary>The shape's world box, as of now.</summary>
    public (Vector3 Min, Vector3 Max) WorldBounds
    {
        get
        {
            var s = ComputeWorldShape();
            return (s.BoundsMin, s.BoundsMax);
        }
    }

    /// <summary>Casts a ray against this collider alone (triggers included); a ray that starts inside does not hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (!IsActive || direction.LengthSquared() < 1e-20f) return false;
        var shape = ComputeWorldShape();
        if (!ShapeCasts.Raycast(shape, origin, Vector3.Normalize(direction), maxDistance, out float t, out var normal)) return false;
        hit = new RayHit(this, t, origin + Vector3.Normalize(direction) * t, normal);
        return true;
    }

    /// <summary>The shape in world space from the object's current transform.</summary>
    internal abstract WorldShape ComputeWorldShape();

    /// <inheritdoc />
    protected internal sealed override void Awake() => World?.Physics.Register(this);

    /// <inheritdoc />
    protected internal sealed override void OnDestroy() => World?.Physics.Unregister(this);

    /// <summary>The largest absolute factor of a scale.</summary>
    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
