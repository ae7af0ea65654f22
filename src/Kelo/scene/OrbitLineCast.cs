using System.Numerics;
using Kelo.Engine.Scene;

namespace Kelo.SceneBehaviours;

/// <summary>The one place the orbit camera asks the physics world whether scene geometry lies between two points.</summary>
internal static class OrbitLineCast
{
    // A camera may carry a collider of its own (with its physics body); the cast looks past at most this many
    // of those before it gives up and reports the way clear.
    const int MaxSkips = 4;
    const float SkipStep = 1e-3f;

    /// <summary>
    /// Whether the segment from <paramref name="from"/> to <paramref name="to"/> hits a solid collider that is not
    /// part of <paramref name="self"/>'s object tree, and how far from <paramref name="from"/>.
    /// </summary>
    public static bool Cast(World world, Vector3 from, Vector3 to, Transform self, out float distance)
    {
        distance = 0f;
        var segment = to - from;
        float length = segment.Length();
        if (!(length > 1e-6f)) return false;
        var direction = segment / length;
        float travelled = 0f;
        for (int i = 0; i <= MaxSkips; i++)
        {
            if (!world.Physics.Linecast(from + direction * travelled, to, out var hit)) return false;
            if (!IsPartOf(hit.Collider.Transform, self))
            {
                distance = travelled + hit.Distance;
                return true;
            }
            // A ray that starts inside a collider does not hit it, so stepping just past the camera's own
            // collider's surface looks beyond it.
            travelled += hit.Distance + SkipStep;
            if (travelled >= length) return false;
        }
        return false;
    }

    static bool IsPartOf(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.Parent)
            if (p == root) return true;
        return false;
    }
}
