/*
 * Finds where a ray first enters a world-space sphere, box or capsule, and the outward normal
 * there. Raycast picks a solver by shape kind and applies the distance limit to its result, since
 * the solvers know no limit. Each solver first rejects an origin inside or exactly on the surface,
 * then solves for the distance along the ray, which is a world distance only while the direction
 * has unit length. The capsule solver reuses the sphere solver for its rounded ends. No state is
 * kept between calls.
 */
using System.Numerics;

namespace Kelo.Engine.Physics;

/// <summary>
/// Ray tests against world shapes. A ray only hits a surface it enters: a ray that starts inside a shape does
/// not hit that shape, so a cast from inside a character's own collider sees past it.
/// </summary>
internal static class ShapeCasts
{
    /// <summary>The first entry of a ray (unit direction) into a shape within a distance.</summary>
    public static bool Raycast(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        bool hit = s.Kind switch
        {
            ShapeKind.Sphere => RaySphere(s.Center, s.Radius, origin, dir, out distance, out normal),
            ShapeKind.Box => RayBox(s, origin, dir, out distance, out normal),
            _ => RayCapsule(s, origin, dir, out distance, out normal),
        };
        // The limit is inclusive. Beyond it the out values are still filled in, so callers must
        // read them only on true.
        return hit && distance <= maxDistance;
    }

    static bool RaySphere(Vector3 centre, float radius, Vector3 origin, Vector3 dir, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var oc = origin - centre;
        float c = oc.LengthSquared() - radius * radius;
        if (c <= 0) return false;
        // With a unit direction the hits solve t² + 2bt + c = 0. For radius 1 and a centre 3
        // ahead, b = -3, c = 8 and disc = 1, so the entry is at 2. A b of zero or more means the
        // ray is not approaching.
        float b = Vector3.Dot(oc, dir);
        if (b >= 0) return false;
        float disc = b * b - c;
        if (disc < 0) return false;
        distance = -b - MathF.Sqrt(disc);
        if (distance < 0) distance = 0;
        normal = Vector3.Normalize(origin + dir * distance - centre);
        return true;
    }

    static bool RayBox(in WorldShape box, Vector3 origin, Vector3 dir, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        // The conjugate undoes the rotation only for a unit quaternion. Rotation keeps lengths, so
        // distances found in box space hold in world space.
        var inv = Quaternion.Conjugate(box.Rotation);
        var o = Vector3.Transform(origin - box.Center, inv);
        var d = Vector3.Transform(dir, inv);
        var h = box.HalfExtents;
        if (MathF.Abs(o.X) <= h.X && MathF.Abs(o.Y) <= h.Y && MathF.Abs(o.Z) <= h.Z) return false;
        float tNear = float.NegativeInfinity, tFar = float.PositiveInfinity;
        int nearAxis = 0;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = Get(o, axis), da = Get(d, axis), ha = Get(h, axis);
            // A ray parallel to this pair of faces would divide by almost zero; it either misses
            // outright or is not limited by them.
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < -ha || oa > ha) return false;
                continue;
            }
            float t1 = (-ha - oa) / da, t2 = (ha - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            // The last pair of faces entered decides both the entry distance and the face hit.
            if (t1 > tNear) { tNear = t1; nearAxis = axis; }
            if (t2 < tFar) tFar = t2;
            if (tNear > tFar || tFar < 0) return false;
        }
        if (tNear < 0) return false;
        distance = tNear;
        var local = Vector3.Zero;
        // The face entered looks against the travel: moving towards +X hits the -X face.
        local = Set(local, nearAxis, Get(d, nearAxis) > 0 ? -1f : 1f);
        normal = Vector3.Transform(local, box.Rotation);
        return true;
    }

    static bool RayCapsule(in WorldShape s, Vector3 origin, Vector3 dir, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var a = s.SegmentA;
        var b = s.SegmentB;
        float r = s.Radius;
        if (Vector3.DistanceSquared(ShapeContacts.ClosestOnSegment(a, b, origin), origin) <= r * r) return false;
        float best = float.PositiveInfinity;
        // The side: a cylinder around the segment, kept only between the two end planes.
        var ba = b - a;
        float baba = ba.LengthSquared();
        if (baba > 1e-12f)
        {
            var oa = origin - a;
            float bard = Vector3.Dot(ba, dir), baoa = Vector3.Dot(ba, oa), rdoa = Vector3.Dot(dir, oa), oaoa = oa.LengthSquared();
            // Everything is scaled by the squared segment length, so the axis needs no
            // normalizing. A qa near zero means a ray along the axis, which only the end balls can
            // stop.
            float qa = baba - bard * bard;
            float qb = baba * rdoa - baoa * bard;
            float qc = baba * oaoa - baoa * baoa - r * r * baba;
            float h = qb * qb - qa * qc;
            if (qa > 1e-12f && h >= 0)
            {
                float t = (-qb - MathF.Sqrt(h)) / qa;
                // This is the position along the axis times baba, so 0 to baba spans the segment.
                float y = baoa + t * bard;
                if (t >= 0 && y > 0 && y < baba) best = t;
            }
        }
        // The ends: balls at both end points (the ray starts outside both, since it is outside the capsule).
        if (RaySphere(a, r, origin, dir, out float ta, out _) && ta < best) best = ta;
        if (RaySphere(b, r, origin, dir, out float tb, out _) && tb < best) best = tb;
        if (float.IsPositiveInfinity(best)) return false;
        distance = best;
        var p = origin + dir * best;
        // The nearest segment point gives the right normal for side and ends alike.
        var n = p - ShapeContacts.ClosestOnSegment(a, b, p);
        normal = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : -dir;
        return true;
    }

    static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    static Vector3 Set(Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
        return v;
    }
}
