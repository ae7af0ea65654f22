using Kelo.Engine.Scene;

namespace Kelo.Engine.Physics;

/// <summary>A shape that takes part in contacts and casts.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps and never pushes.</summary>
    public bool IsTrigger;
}

/// <summary>What a solid contact reports to the behaviours of both objects.</summary>
public sealed class Collision
{
    /// <summary>The other object's collider.</summary>
    public Collider Collider { get; internal set; } = null!;
}
