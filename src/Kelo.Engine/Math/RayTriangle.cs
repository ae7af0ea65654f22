using System.Numerics;

namespace Kelo.Engine.Math;

/// <summary>Where a ray meets a triangle, from either face.</summary>
public static class RayTriangle
{
    /// <summary>
    /// The distance along <paramref name="direction"/> (in its lengths) at which the ray from
    /// <paramref name="origin"/> meets the triangle, and the shares <paramref name="u"/>, <paramref name="v"/> of
    /// its second and third corners there; false when it misses, runs along the triangle's plane or meets it
    /// behind the origin.
    /// </summary>
    public static bool Hit(Vector3 origin, Vector3 direction, Vector3 p0, Vector3 p1, Vector3 p2, out float distance, out float u, out float v)
    {
        distance = u = v = 0f;
        var e1 = p1 - p0;
        var e2 = p2 - p0;
        var q = Vector3.Cross(direction, e2);
        float det = Vector3.Dot(e1, q);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = origin - p0;
        u = Vector3.Dot(s, q) * inv;
        if (u < 0f || u > 1f) return false;
        var r = Vector3.Cross(s, e1);
        v = Vector3.Dot(direction, r) * inv;
        if (v < 0f || u + v > 1f) return false;
        distance = Vector3.Dot(e2, r) * inv;
        return distance > 0f;
    }
}
