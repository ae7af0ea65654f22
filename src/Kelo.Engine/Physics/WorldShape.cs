using System.Numerics;

namespace Kelo.Engine.Physics;

/// <summary>The kind of a collider's shape.</summary>
internal enum ShapeKind
{
    Sphere,
    Box,
    Capsule,
}

/// <summary>
/// A collider's shape in world space for one physics step: where it is, how it is turned and its scaled size.
/// A capsule is the set of points within <see cref="Radius"/> of the segment from <see cref="SegmentA"/> to
/// <see cref="SegmentB"/>; a box is <see cref="HalfExtents"/> along its own axes.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Quaternion Rotation;
    public Vector3 HalfExtents;
    public float Radius;
    public Vector3 SegmentA, SegmentB;
    public Vector3 BoundsMin, BoundsMax;

    public static WorldShape Sphere(Vector3 center, float radius)
    {
        var r = new Vector3(radius);
        return new WorldShape { Kind = ShapeKind.Sphere, Center = center, Rotation = Quaternion.Identity, Radius = radius, SegmentA = center, SegmentB = center, BoundsMin = center - r, BoundsMax = center + r };
    }

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        // The world box around an oriented box: each world axis gathers the absolute projections of the box axes.
        var ext = new Vector3(
            MathF.Abs(m.M11) * halfExtents.X + MathF.Abs(m.M21) * halfExtents.Y + MathF.Abs(m.M31) * halfExtents.Z,
            MathF.Abs(m.M12) * halfExtents.X + MathF.Abs(m.M22) * halfExtents.Y + MathF.Abs(m.M32) * halfExtents.Z,
            MathF.Abs(m.M13) * halfExtents.X + MathF.Abs(m.M23) * halfExtents.Y + MathF.Abs(m.M33) * halfExtents.Z);
        return new WorldShape { Kind = ShapeKind.Box, Center = center, Rotation = rotation, HalfExtents = halfExtents, BoundsMin = center - ext, BoundsMax = center + ext };
    }

    public static WorldShape Capsule(Vector3 a, Vector3 b, float radius)
    {
        var r = new Vector3(radius);
        return new WorldShape
        {
            Kind = ShapeKind.Capsule, Center = (a + b) * 0.5f, Rotation = Quaternion.Identity, Radius = radius, SegmentA = a, SegmentB = b,
            BoundsMin = Vector3.Min(a, b) - r, BoundsMax = Vector3.Max(a, b) + r,
        };
    }

    /// <summary>True when the world boxes around both shapes, grown by a margin, overlap.</summary>
    public static bool BoundsOverlap(in WorldShape a, in WorldShape b, float margin) =>
        a.BoundsMin.X - margin <= b.BoundsMax.X && b.BoundsMin.X - margin <= a.BoundsMax.X &&
        a.BoundsMin.Y - margin <= b.BoundsMax.Y && b.BoundsMin.Y - margin <= a.BoundsMax.Y &&
        a.BoundsMin.Z - margin <= b.BoundsMax.Z && b.BoundsMin.Z - margin <= a.BoundsMax.Z;
}
