using Kelo.Engine.Scene;

namespace Kelo.Engine.Physics;

/// <summary>Bodies, colliders, layers and casts of one world. (Stand-in until the physics layer lands.)</summary>
public sealed class PhysicsWorld
{
    /// <summary>Moves bodies by one fixed step and raises contacts.</summary>
    internal void Step(World world, float dt) { }
}
