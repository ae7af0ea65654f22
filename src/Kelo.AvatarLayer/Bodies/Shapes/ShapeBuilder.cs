using System.Numerics;
using Kelo.AvatarLayer.Bodies.Sdf;
using Kelo.Engine.Math;

namespace Kelo.AvatarLayer.Bodies.Shapes;

/// <summary>
/// Collects primitives in join order, attached to bones by human bone name (with an optional name for the qev
/// skeleton where the twist bones split a limb). Positions are in metres at the body's real size.
/// </summary>
public sealed class ShapeBuilder
{
    /// <summary>A primitive with the bone names it belongs to.</summary>
    public readonly record struct Entry(SdfPrimitive Primitive, string? Bone, string? QevBone, string? LentBone = null);

    readonly List<Entry> _entries = new();

    /// <summary>The colour given to primitives added next.</summary>
    public Color32 Color = new(255, 255, 255, 255);

    /// <summary>The weight reach given to primitives added next (see <see cref="SdfPrimitive.WeightReach"/>; 0 for the default).</summary>
    public float WeightReach;

    /// <summary>
    /// The bone (human name) that carries part of the flesh of primitives added next, and that part (see
    /// <see cref="SdfPrimitive.LentBone"/>); null for none.
    /// </summary>
    public (string Bone, float Share)? Lend;

    /// <summary>What was added.</summary>
    public IReadOnlyList<Entry> Entries => _entries;

    /// <summary>Adds an axis-aligned or rotated ellipsoid.</summary>
    public ShapeBuilder Ellipsoid(string? bone, Vector3 center, Vector3 radii, float blend, Quaternion? rotation = null, SdfOp op = SdfOp.Union, string? qev = null) =>
        Add(new SdfPrimitive { Kind = SdfKind.Ellipsoid, Op = op, A = center, Size = radii, InverseRotation = Quaternion.Inverse(rotation ?? Quaternion.Identity), Blend = blend }, bone, qev);

    /// <summary>Adds a capsule whose radius goes from ra at a to rb at b.</summary>
    public ShapeBuilder Capsule(string? bone, Vector3 a, Vector3 b, float ra, float rb, float blend, SdfOp op = SdfOp.Union, string? qev = null) =>
        Add(new SdfPrimitive { Kind = SdfKind.Capsule, Op = op, A = a, B = b, RadiusA = ra, RadiusB = rb, InverseRotation = Quaternion.Identity, Blend = blend }, bone, qev);

    /// <summary>
    /// Adds a capsule split in two halves, the second carried by another bone (twist bones, forearm halves). The
    /// halves meet with a plain minimum, which gives back the whole tapered capsule exactly; a smooth join there
    /// would swell a ring round the middle of the limb that shows as a light band.
    /// </summary>
    public ShapeBuilder SplitCapsule(string bone1, string bone2, Vector3 a, Vector3 b, float ra, float rb, float blend, string? qev1 = null, string? qev2 = null)
    {
        var m = (a + b) * 0.5f;
        float rm = (ra + rb) * 0.5f;
        Capsule(bone1, a, m, ra, rm, blend, qev: qev1);
        return Capsule(bone2, m, b, rm, rb, 0f, qev: qev2);
    }

    /// <summary>Adds a box with rounded edges.</summary>
    public ShapeBuilder Box(string? bone, Vector3 center, Vector3 half, float round, float blend, Quaternion? rotation = null, SdfOp op = SdfOp.Union, string? qev = null) =>
        Add(new SdfPrimitive { Kind = SdfKind.RoundBox, Op = op, A = center, Size = half, RadiusA = round, InverseRotation = Quaternion.Inverse(rotation ?? Quaternion.Identity), Blend = blend }, bone, qev);

    /// <summary>Keeps only the side of a plane that the normal points away from.</summary>
    public ShapeBuilder KeepBehind(Vector3 point, Vector3 normal, bool mirrored = false) =>
        Add(new SdfPrimitive { Kind = mirrored ? SdfKind.MirroredPlane : SdfKind.Plane, Op = SdfOp.Intersect, A = point, B = Vector3.Normalize(normal), InverseRotation = Quaternion.Identity }, null, null);

    /// <summary>Adds copies of another builder's union entries whose bone passes a filter, their surfaces moved outwards by an offset.</summary>
    public ShapeBuilder Inflated(ShapeBuilder source, Func<string, bool> bones, float offset)
    {
        foreach (var e in source._entries)
        {
            if (e.Bone == null || e.Primitive.Op != SdfOp.Union || !bones(e.Bone)) continue;
            var p = e.Primitive;
            p.Offset += offset;
            Add(p, e.Bone, e.QevBone);
        }
        return this;
    }

    /// <summary>Adds a prepared primitive.</summary>
    public ShapeBuilder Add(SdfPrimitive p, string? bone, string? qev)
    {
        p.Color = Color;
        p.WeightReach = WeightReach;
        p.Bone = -1;
        p.LentBone = -1;
        p.LentShare = Lend?.Share ?? 0f;
        _entries.Add(new Entry(p, bone, qev, Lend?.Bone));
        return this;
    }

    /// <summary>
    /// Where a line through a point, walked inwards from outside along <paramref name="outward"/>, first meets the
    /// shape built so far (real size). Lets small features sit on the skin by how far they stand out of it, rather
    /// than at a fixed depth that floats or sinks when the larger masses change.
    /// </summary>
    public Vector3 SurfacePoint(Vector3 through, Vector3 outward)
    {
        var field = new SdfField(_entries.Select(e => e.Primitive).ToList());
        var dir = Vector3.Normalize(outward);
        const float Reach = 0.06f, Step = 0.0005f;
        float outside = Reach;
        for (float t = Reach; t > -Reach; t -= Step)
        {
            if (field.Evaluate(through + dir * t) < 0)
            {
                // Bisect between the last point outside and this one inside.
                float inside = t;
                for (int i = 0; i < 20; i++)
                {
                    float m = (inside + outside) * 0.5f;
                    if (field.Evaluate(through + dir * m) < 0) inside = m; else outside = m;
                }
                return through + dir * ((inside + outside) * 0.5f);
            }
            outside = t;
        }
        return through;
    }

    /// <summary>Adds everything another builder holds.</summary>
    public ShapeBuilder Append(ShapeBuilder other)
    {
        _entries.AddRange(other._entries);
        return this;
    }

    /// <summary>
    /// Resolves bones against a skeleton (qev names first when asked and given), applies the rest-size scale and
    /// an optional per-bone stretch (x, y, z in world axes) about the bone's rest position, and gives the field.
    /// </summary>
    public SdfField Build(SkeletonDefinition skeleton, Func<string, string> resolve, bool qev, float scale,
        Func<string, (Vector3 Pivot, Vector3 Stretch)?>? stretch = null)
    {
        var list = new List<SdfPrimitive>(_entries.Count);
        foreach (var e in _entries)
        {
            var p = e.Primitive;
            string? name = e.Bone == null ? null : qev && e.QevBone != null ? e.QevBone : resolve(e.Bone);
            p.Bone = name == null ? -1 : skeleton.IndexOf(name);
            if (name != null && p.Bone < 0) throw new InvalidOperationException($"Body shape names bone '{name}' that '{skeleton.Name}' lacks.");
            if (e.LentBone != null)
            {
                string lent = resolve(e.LentBone);
                p.LentBone = skeleton.IndexOf(lent);
                if (p.LentBone < 0) throw new InvalidOperationException($"Body shape lends flesh to bone '{lent}' that '{skeleton.Name}' lacks.");
            }
            if (e.Bone != null && stretch?.Invoke(e.Bone) is { } st && p.Kind == SdfKind.Ellipsoid)
            {
                p.A = st.Pivot + (p.A - st.Pivot) * st.Stretch;
                p.Size *= st.Stretch;
            }
            list.Add(p.Scaled(scale));
        }
        return new SdfField(list);
    }
}
