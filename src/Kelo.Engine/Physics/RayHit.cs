using System.Numerics;

namespace Kelo.Engine.Physics;

/// <summary>Where a ray or line cast met a collider.</summary>
public readonly struct RayHit
{
    /// <summary>Creates a hit record.</summary>
    public RayHit(Collider collider, float distance, Vector3 point, Vector3 normal)
    {
        Collider = collider;
        Distance = distance;
        Point = point;
        Normal = normal;
    }

    /// <summary>The collider hit.</summary>
    public Collider Collider { get; }

    /// <summary>The distance from the cast's start to the hit point.</summary>
    public float Distance { get; }

    /// <summary>The hit point on the collider's surface, in world space.</summary>
    public Vector3 Point { get; }

    /// <summary>The surface's outward unit normal at the hit point.</summary>
    public Vector3 Normal { get; }
}
