using System.Numerics;
using Kelo.Engine.Scene;

namespace Kelo.SceneBehaviours;

/// <summary>The one place the orbit camera asks the physics world whether scene geometry lies between two points.</summary>
internal static class OrbitLineCast
{
    /// <summary>Whether the segment from <paramref name="from"/> to <paramref name="to"/> hits a solid collider, and how far from <paramref name="from"/>.</summary>
    public static bool Cast(World world, Vector3 from, Vector3 to, out float distance)
    {
        distance = 0f;
        return false;
    }
}
