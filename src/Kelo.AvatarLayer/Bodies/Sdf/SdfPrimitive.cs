using System.Numerics;
using Kelo.Engine.Math;

namespace Kelo.AvatarLayer.Bodies.Sdf;

/// <summary>The shape of one primitive.</summary>
public enum SdfKind : byte
{
    /// <summary>Ellipsoid (centre, radii, rotation).</summary>
    Ellipsoid,
    /// <summary>Capsule with a radius that changes from one end to the other.</summary>
    Capsule,
    /// <summary>Box with rounded edges.</summary>
    RoundBox,
    /// <summary>Half-space; negative on the side the normal points away from.</summary>
    Plane,
    /// <summary>A half-space tested with x replaced by |x|, so one plane cuts both sides of the body alike.</summary>
    MirroredPlane,
}

/// <summary>How a primitive joins the shape built so far.</summary>
public enum SdfOp : byte
{
    /// <summary>Smoothly added.</summary>
    Union,
    /// <summary>Smoothly carved away.</summary>
    Subtract,
    /// <summary>Keeps only what lies inside both.</summary>
    Intersect,
}

/// <summary>
/// One primitive of a signed distance field (negative inside), attached to a bone whose skin weight it gives.
/// Ellipsoid and capsule distances are the usual cheap bounds, close enough to the true distance near the surface.
/// </summary>
public struct SdfPrimitive
{
    /// <summary>Shape.</summary>
    public SdfKind Kind;
    /// <summary>Join operation.</summary>
    public SdfOp Op;
    /// <summary>Centre, capsule start, or a point of the plane.</summary>
    public Vector3 A;
    /// <summary>Capsule end, or the plane normal.</summary>
    public Vector3 B;
    /// <summary>Ellipsoid radii or box half extents.</summary>
    public Vector3 Size;
    /// <summary>Capsule radius at A, or box edge rounding.</summary>
    public float RadiusA;
    /// <summary>Capsule radius at B.</summary>
    public float RadiusB;
    /// <summary>World-to-primitive rotation (inverse of its orientation).</summary>
    public Quaternion InverseRotation;
    /// <summary>Smooth-join radius in metres.</summary>
    public float Blend;
    /// <summary>
    /// Distance in metres over which this primitive's skin weight fades into its neighbours' (and theirs into
    /// its own); 0 leaves the mesher's default. Regions the converters scale as a whole (belly, breasts, limb
    /// flesh) need several centimetres, or a scaled region ends in a crease; fingers and the face need the default.
    /// </summary>
    public float WeightReach;
    /// <summary>Bone index the primitive's flesh is weighted to, or -1 when it gives no weight.</summary>
    public int Bone;
    /// <summary>
    /// A bone that carries part of this primitive's flesh (-1 for none), and that part (0 to 1). A soft part whose
    /// bone the converters scale far (a buttock to 1.7 times its size) lends part of its flesh to the bone it
    /// hangs from, so the extremes swell it and its jiggle moves it by that much less.
    /// </summary>
    public int LentBone;
    /// <summary>The part of the flesh <see cref="LentBone"/> carries.</summary>
    public float LentShare;
    /// <summary>Vertex colour of the surface this primitive owns.</summary>
    public Color32 Color;
    /// <summary>Axis-aligned bounds in which the primitive (with its blend) can change the field.</summary>
    public Vector3 BoundsMin, BoundsMax;
    /// <summary>
    /// How far the surface stands out of the shape (metres): the distance less this. Garments grow the body's
    /// primitives this way rather than by their radii, because the smooth join of shifted distances is the
    /// body's own surface shifted, while an ellipsoid with longer radii is not the same ellipsoid grown evenly
    /// (a flat one grows deeper in proportion, and a shirt shows breasts over a man's pectorals).
    /// </summary>
    public float Offset;

    /// <summary>Signed distance from a point.</summary>
    public readonly float Distance(Vector3 p) => ShapeDistance(p) - Offset;

    readonly float ShapeDistance(Vector3 p)
    {
        switch (Kind)
        {
            case SdfKind.Ellipsoid:
            {
                var q = Vector3.Transform(p - A, InverseRotation);
                float k0 = (q / Size).Length();
                float k1 = (q / (Size * Size)).Length();
                if (k1 < 1e-9f) return -MathF.Min(Size.X, MathF.Min(Size.Y, Size.Z));
                return k0 * (k0 - 1f) / k1;
            }
            case SdfKind.Capsule:
            {
                var pa = p - A;
                var ba = B - A;
                float t = System.Math.Clamp(Vector3.Dot(pa, ba) / Vector3.Dot(ba, ba), 0f, 1f);
                return (pa - ba * t).Length() - (RadiusA + (RadiusB - RadiusA) * t);
            }
            case SdfKind.RoundBox:
            {
                var q = Vector3.Abs(Vector3.Transform(p - A, InverseRotation)) - Size + new Vector3(RadiusA);
                return Vector3.Max(q, Vector3.Zero).Length() + MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0f) - RadiusA;
            }
            case SdfKind.Plane:
                return Vector3.Dot(p - A, B);
            default:
                return Vector3.Dot(new Vector3(MathF.Abs(p.X), p.Y, p.Z) - A, B);
        }
    }

    /// <summary>Whether a point lies inside the bounds.</summary>
    public readonly bool InBounds(Vector3 p) =>
        p.X >= BoundsMin.X && p.X <= BoundsMax.X && p.Y >= BoundsMin.Y && p.Y <= BoundsMax.Y && p.Z >= BoundsMin.Z && p.Z <= BoundsMax.Z;

    /// <summary>Computes <see cref="BoundsMin"/> and <see cref="BoundsMax"/>.</summary>
    public void ComputeBounds()
    {
        float pad = Blend + Offset + 0.002f;
        switch (Kind)
        {
            case SdfKind.Ellipsoid:
            case SdfKind.RoundBox:
            {
                // Bounds of the rotated box around the shape.
                var rot = Quaternion.Inverse(InverseRotation);
                var ext = Vector3.Zero;
                for (int i = 0; i < 3; i++)
                {
                    var axis = i == 0 ? Vector3.UnitX * Size.X : i == 1 ? new Vector3(0f, 1f, 0f) * Size.Y : Vector3.UnitZ * Size.Z;
                    ext += Vector3.Abs(Vector3.Transform(axis, rot));
                }
                BoundsMin = A - ext - new Vector3(pad);
                BoundsMax = A + ext + new Vector3(pad);
                break;
            }
            case SdfKind.Capsule:
            {
                float r = MathF.Max(RadiusA, RadiusB) + pad;
                BoundsMin = Vector3.Min(A, B) - new Vector3(r);
                BoundsMax = Vector3.Max(A, B) + new Vector3(r);
                break;
            }
            default:
                BoundsMin = new Vector3(float.MinValue);
                BoundsMax = new Vector3(float.MaxValue);
                break;
        }
    }

    /// <summary>The same primitive moved and scaled about the origin by a uniform factor.</summary>
    public readonly SdfPrimitive Scaled(float s)
    {
        var c = this;
        if (Kind is SdfKind.Plane or SdfKind.MirroredPlane) { c.A *= s; return c; }
        c.A *= s; c.B *= s; c.Size *= s; c.RadiusA *= s; c.RadiusB *= s; c.Blend *= s; c.WeightReach *= s; c.Offset *= s;
        c.ComputeBounds();
        return c;
    }
}
