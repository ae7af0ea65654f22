using System.Numerics;

namespace Kelo.Engine.Physics;

/// <summary>The local axis a capsule stands along.</summary>
public enum CapsuleAxis
{
    /// <summary>Along local X.</summary>
    X,
    /// <summary>Along local Y (upright).</summary>
    Y,
    /// <summary>Along local Z.</summary>
    Z,
}

/// <summary>
/// A cylinder with half-ball ends around <see cref="Collider.Center"/>. <see cref="Height"/> is the full length
/// including both ends; a height below twice the radius makes it a ball.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    /// <summary>The radius in local units.</summary>
    public float Radius = 0.5f;

    /// <summary>The full length, ends included, in local units.</summary>
    public float Height = 2f;

    /// <summary>The local axis the capsule stands along.</summary>
    public CapsuleAxis Axis = CapsuleAxis.Y;

    internal override WorldShape ComputeWorldShape()
    {
        var t = Transform;
        var s = Vector3.Abs(t.LossyScale);
        float along, across;
        Vector3 axis;
        switch (Axis)
        {
            case CapsuleAxis.X: along = s.X; across = MathF.Max(s.Y, s.Z); axis = Vector3.UnitX; break;
            case CapsuleAxis.Z: along = s.Z; across = MathF.Max(s.X, s.Y); axis = Vector3.UnitZ; break;
            default: along = s.Y; across = MathF.Max(s.X, s.Z); axis = new Vector3(0f, 1f, 0f); break;
        }
        float radius = MathF.Abs(Radius) * across;
        float halfSegment = MathF.Max(0f, MathF.Abs(Height) * along * 0.5f - radius);
        var centre = t.TransformPoint(Center);
        var dir = Vector3.Transform(axis, t.Rotation);
        return WorldShape.Capsule(centre - dir * halfSegment, centre + dir * halfSegment, radius);
    }
}
