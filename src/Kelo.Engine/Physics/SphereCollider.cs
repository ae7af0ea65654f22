namespace Kelo.Engine.Physics;

/// <summary>A ball around <see cref="Collider.Center"/>.</summary>
public sealed class SphereCollider : Collider
{
    /// <summary>The radius in local units.</summary>
    public float Radius = 0.5f;

    internal override WorldShape ComputeWorldShape()
    {
        var t = Transform;
        return WorldShape.Sphere(t.TransformPoint(Center), MathF.Abs(Radius) * MaxAbs(t.LossyScale));
    }
}
