using System.Numerics;
using Kelo.Engine.Math;

namespace Kelo.Engine.Rendering;

/// <summary>
/// The part of the world a camera sees, as six planes facing inwards, for leaving out what is off screen
/// before it is skinned and drawn. Built per frame from the camera and the screen's aspect; a box is kept
/// when it may reach inside (a box outside near a corner may be kept too, which costs a draw, never a hole).
/// </summary>
public readonly struct ViewFrustum
{
    readonly Plane _near, _far, _left, _right, _bottom, _top;

    ViewFrustum(Plane near, Plane far, Plane left, Plane right, Plane bottom, Plane top)
    {
        _near = near; _far = far; _left = left; _right = right; _bottom = bottom; _top = top;
    }

    /// <summary>The view of a camera on a screen of the given aspect (width over height).</summary>
    public static ViewFrustum Of(Camera camera, float aspect)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (!(aspect > 0f)) aspect = 1f;
        var t = camera.Transform;
        Vector3 p = t.Position, f = Vector3.Normalize(t.Forward), u = Vector3.Normalize(t.Up), r = Vector3.Normalize(t.Right);
        var near = Through(f, p + f * camera.NearClip);
        var far = Through(-f, p + f * camera.FarClip);
        if (camera.Orthographic)
        {
            float halfH = camera.OrthographicSize, halfW = halfH * aspect;
            return new ViewFrustum(near, far, Through(r, p - r * halfW), Through(-r, p + r * halfW), Through(u, p - u * halfH), Through(-u, p + u * halfH));
        }
        float tanV = MathF.Tan(camera.FieldOfView * 0.5f * Conventions.Deg2Rad), tanH = tanV * aspect;
        // A side plane holds the eye and one edge of the picture; its normal leans from the side towards the view.
        return new ViewFrustum(near, far,
            Through(Vector3.Normalize(r + f * tanH), p), Through(Vector3.Normalize(-r + f * tanH), p),
            Through(Vector3.Normalize(u + f * tanV), p), Through(Vector3.Normalize(-u + f * tanV), p));
    }

    static Plane Through(Vector3 inward, Vector3 point) => new(inward, -Vector3.Dot(inward, point));

    /// <summary>Whether an axis-aligned box may be seen (false only when it lies wholly behind one plane).</summary>
    public bool MayContain(Vector3 min, Vector3 max) =>
        Ahead(_near, min, max) && Ahead(_far, min, max) && Ahead(_left, min, max) && Ahead(_right, min, max) && Ahead(_bottom, min, max) && Ahead(_top, min, max);

    // The box corner furthest along the plane's normal is in front of it.
    static bool Ahead(in Plane plane, Vector3 min, Vector3 max)
    {
        var n = plane.Normal;
        var corner = new Vector3(n.X >= 0 ? max.X : min.X, n.Y >= 0 ? max.Y : min.Y, n.Z >= 0 ? max.Z : min.Z);
        return Vector3.Dot(n, corner) + plane.D >= 0f;
    }
}
