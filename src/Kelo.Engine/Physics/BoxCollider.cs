using System.Numerics;

namespace Kelo.Engine.Physics;

/// <summary>A box around <see cref="Collider.Center"/>, turned with its object.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>The full edge lengths in local units.</summary>
    public Vector3 Size = Vector3.One;

    internal override WorldShape ComputeWorldShape()
    {
        var t = Transform;
        var half = Vector3.Abs(Size * t.LossyScale) * 0.5f;
        return WorldShape.Box(t.TransformPoint(Center), t.Rotation, half);
    }
}
