using System.Numerics;

namespace Kelo.Engine.Physics;

/// <summary>
/// Overlap tests between pairs of world shapes. Each gives a signed depth (positive: the shapes overlap by that
/// much; negative: the gap between them), the unit normal pointing from the first shape towards the second (the
/// way to push the second out) and a contact point estimate. Depths are exact for pairs of balls and capsules
/// and for a ball against a box; box against box uses separating axes, and a capsule against a box the deepest
/// point of the capsule's segment, both good enough for pushing apart.
/// </summary>
internal static class ShapeContacts
{
    /// <summary>Tests two shapes; false when they are further apart than <paramref name="margin"/>.</summary>
    public static bool Test(in WorldShape a, in WorldShape b, float margin, out Vector3 normal, out float depth, out Vector3 point)
    {
        bool found;
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box)
            found = BoxBox(a, b, out normal, out depth, out point);
        else if (a.Kind == ShapeKind.Box)
        {
            found = RoundVsBox(b, a, out normal, out depth, out point);
            normal = -normal;
        }
        else if (b.Kind == ShapeKind.Box)
            found = RoundVsBox(a, b, out normal, out depth, out point);
        else
            found = RoundRound(a, b, out normal, out depth, out point);
        return found && depth > -margin;
    }

    /// <summary>A ball at a point against any shape; the normal points from the shape towards the ball.</summary>
    public static void BallVsShape(Vector3 centre, float radius, in WorldShape s, out Vector3 normal, out float depth, out Vector3 surfacePoint)
    {
        if (s.Kind == ShapeKind.Box)
        {
            BallVsBox(centre, radius, s, out normal, out depth, out surfacePoint);
            return;
        }
        var q = ClosestOnSegment(s.SegmentA, s.SegmentB, centre);
        BallBall(q, s.Radius, centre, radius, out normal, out depth);
        surfacePoint = q + normal * s.Radius;
    }

    // Balls and capsules are both "a segment with a radius" (a ball's segment is one point).
    static bool RoundRound(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth, out Vector3 point)
    {
        ClosestBetweenSegments(a.SegmentA, a.SegmentB, b.SegmentA, b.SegmentB, out var pa, out var pb);
        BallBall(pa, a.Radius, pb, b.Radius, out normal, out depth);
        point = pa + normal * (a.Radius - depth * 0.5f);
        return true;
    }

    static bool RoundVsBox(in WorldShape round, in WorldShape box, out Vector3 normal, out float depth, out Vector3 point)
    {
        var centre = round.SegmentA;
        if (round.Kind == ShapeKind.Capsule)
        {
            // The signed distance to a box is convex, so along the segment it has one minimum: find it by
            // narrowing thirds, which also finds the deepest point when the segment runs through the box.
            var inv = Quaternion.Conjugate(box.Rotation);
            var la = Vector3.Transform(round.SegmentA - box.Center, inv);
            var lb = Vector3.Transform(round.SegmentB - box.Center, inv);
            float lo = 0f, hi = 1f;
            for (int i = 0; i < 40; i++)
            {
                float m1 = lo + (hi - lo) / 3f, m2 = hi - (hi - lo) / 3f;
                if (BoxDistance(Vector3.Lerp(la, lb, m1), box.HalfExtents) <= BoxDistance(Vector3.Lerp(la, lb, m2), box.HalfExtents)) hi = m2;
                else lo = m1;
            }
            centre = Vector3.Lerp(round.SegmentA, round.SegmentB, (lo + hi) * 0.5f);
        }
        BallVsBox(centre, round.Radius, box, out var fromBox, out depth, out var surface);
        normal = -fromBox;
        point = surface - fromBox * (depth * 0.5f);
        return true;
    }

    static float BoxDistance(Vector3 local, Vector3 half)
    {
        var q = Vector3.Abs(local) - half;
        float outside = Vector3.Max(q, Vector3.Zero).Length();
        float inside = MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0f);
        return outside + inside;
    }

    static void BallVsBox(Vector3 centre, float radius, in WorldShape box, out Vector3 normal, out float depth, out Vector3 surfacePoint)
    {
        var inv = Quaternion.Conjugate(box.Rotation);
        var local = Vector3.Transform(centre - box.Center, inv);
        var h = box.HalfExtents;
        var clamped = Vector3.Clamp(local, -h, h);
        Vector3 localNormal, localSurface;
        var diff = local - clamped;
        float dist = diff.Length();
        if (dist > 1e-6f)
        {
            localNormal = diff / dist;
            localSurface = clamped;
            depth = radius - dist;
        }
        else
        {
            // The centre is inside: leave through the nearest face.
            float dx = h.X - MathF.Abs(local.X), dy = h.Y - MathF.Abs(local.Y), dz = h.Z - MathF.Abs(local.Z);
            if (dx <= dy && dx <= dz) { localNormal = new Vector3(Sign(local.X), 0, 0); depth = radius + dx; }
            else if (dy <= dz) { localNormal = new Vector3(0, Sign(local.Y), 0); depth = radius + dy; }
            else { localNormal = new Vector3(0, 0, Sign(local.Z)); depth = radius + dz; }
            localSurface = local + localNormal * (depth - radius);
        }
        normal = Vector3.Transform(localNormal, box.Rotation);
        surfacePoint = box.Center + Vector3.Transform(localSurface, box.Rotation);
    }

    static bool BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth, out Vector3 point)
    {
        Span<Vector3> axesA = stackalloc Vector3[3];
        Span<Vector3> axesB = stackalloc Vector3[3];
        Axes(a.Rotation, axesA);
        Axes(b.Rotation, axesB);
        var d = b.Center - a.Center;
        depth = float.MaxValue;
        float rank = float.MaxValue;
        normal = new Vector3(0f, 1f, 0f);
        for (int i = 0; i < 3; i++)
        {
            TryAxis(axesA[i], a, b, axesA, axesB, d, 1f, ref rank, ref depth, ref normal);
            TryAxis(axesB[i], a, b, axesA, axesB, d, 1f, ref rank, ref depth, ref normal);
        }
        // Edge axes only win when clearly better, so resting faces keep a steady face normal.
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(axesA[i], axesB[j]);
                float len = axis.Length();
                if (len < 1e-4f) continue;
                TryAxis(axis / len, a, b, axesA, axesB, d, 1.05f, ref rank, ref depth, ref normal);
            }
        if (Vector3.Dot(normal, d) < 0) normal = -normal;
        // The point: halfway between each box's point nearest the other's centre.
        BallVsBox(b.Center, 0f, a, out _, out _, out var onA);
        BallVsBox(a.Center, 0f, b, out _, out _, out var onB);
        point = (onA + onB) * 0.5f;
        return true;
    }

    static void TryAxis(Vector3 axis, in WorldShape a, in WorldShape b, ReadOnlySpan<Vector3> axesA, ReadOnlySpan<Vector3> axesB, Vector3 d, float bias, ref float rank, ref float depth, ref Vector3 normal)
    {
        float ra = a.HalfExtents.X * MathF.Abs(Vector3.Dot(axesA[0], axis)) + a.HalfExtents.Y * MathF.Abs(Vector3.Dot(axesA[1], axis)) + a.HalfExtents.Z * MathF.Abs(Vector3.Dot(axesA[2], axis));
        float rb = b.HalfExtents.X * MathF.Abs(Vector3.Dot(axesB[0], axis)) + b.HalfExtents.Y * MathF.Abs(Vector3.Dot(axesB[1], axis)) + b.HalfExtents.Z * MathF.Abs(Vector3.Dot(axesB[2], axis));
        float overlap = ra + rb - MathF.Abs(Vector3.Dot(d, axis));
        float ranked = overlap >= 0 ? overlap * bias : overlap / bias;
        if (ranked < rank)
        {
            rank = ranked;
            depth = overlap;
            normal = axis;
        }
    }

    static void Axes(Quaternion q, Span<Vector3> axes)
    {
        axes[0] = Vector3.Transform(Vector3.UnitX, q);
        axes[1] = Vector3.Transform(new Vector3(0f, 1f, 0f), q);
        axes[2] = Vector3.Transform(Vector3.UnitZ, q);
    }

    static void BallBall(Vector3 ca, float ra, Vector3 cb, float rb, out Vector3 normal, out float depth)
    {
        var d = cb - ca;
        float dist = d.Length();
        // Coincident centres have no direction; push upwards, the usual way out of a floor.
        normal = dist > 1e-6f ? d / dist : new Vector3(0f, 1f, 0f);
        depth = ra + rb - dist;
    }

    /// <summary>The point of a segment nearest a point.</summary>
    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-12f) return a;
        float t = System.Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>The nearest points of two segments.</summary>
    public static void ClosestBetweenSegments(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        const float eps = 1e-12f;
        if (a <= eps && e <= eps) { c1 = p1; c2 = p2; return; }
        if (a <= eps)
        {
            s = 0f;
            t = System.Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= eps)
            {
                t = 0f;
                s = System.Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > eps ? System.Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = System.Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = System.Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    static float Sign(float v) => v < 0 ? -1f : 1f;
}
