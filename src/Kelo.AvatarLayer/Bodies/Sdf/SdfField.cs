using System.Numerics;

namespace Kelo.AvatarLayer.Bodies.Sdf;

/// <summary>
/// An ordered list of primitives joined one after the other (smooth union, smooth subtraction, intersection).
/// Evaluation skips primitives whose bounds do not hold the point, which leaves the result unchanged because a
/// primitive outside its bounds is further away than its blend radius.
/// </summary>
public sealed class SdfField
{
    /// <summary>Value used where no primitive reaches: "far outside".</summary>
    public const float Far = 1f;

    /// <summary>Creates a field from primitives in join order.</summary>
    public SdfField(IReadOnlyList<SdfPrimitive> primitives)
    {
        Primitives = primitives.ToArray();
        for (int i = 0; i < Primitives.Length; i++) Primitives[i].ComputeBounds();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Primitives)
        {
            if (p.Op != SdfOp.Union) continue;
            min = Vector3.Min(min, p.BoundsMin);
            max = Vector3.Max(max, p.BoundsMax);
        }
        BoundsMin = min;
        BoundsMax = max;
    }

    /// <summary>The primitives in join order.</summary>
    public SdfPrimitive[] Primitives { get; }
    /// <summary>Bounds of everything added.</summary>
    public Vector3 BoundsMin { get; }
    /// <summary>Bounds of everything added.</summary>
    public Vector3 BoundsMax { get; }

    /// <summary>The field value at a point.</summary>
    public float Evaluate(Vector3 p)
    {
        float d = Far;
        var prims = Primitives;
        for (int i = 0; i < prims.Length; i++)
        {
            ref readonly var pr = ref prims[i];
            if (!pr.InBounds(p)) { if (pr.Op == SdfOp.Intersect) d = MathF.Max(d, Far); continue; }
            d = Join(d, pr.Distance(p), pr.Op, pr.Blend);
        }
        return d;
    }

    /// <summary>Evaluates with a pre-filtered candidate list (indices in join order).</summary>
    public float Evaluate(Vector3 p, ReadOnlySpan<int> candidates)
    {
        float d = Far;
        var prims = Primitives;
        foreach (int i in candidates)
        {
            ref readonly var pr = ref prims[i];
            if (!pr.InBounds(p)) { if (pr.Op == SdfOp.Intersect) d = MathF.Max(d, Far); continue; }
            d = Join(d, pr.Distance(p), pr.Op, pr.Blend);
        }
        return d;
    }

    /// <summary>
    /// The field value at a point with nothing carved away, optionally also without the union primitives of one
    /// colour: how far a feature raises the skin, measured past the grooves cut into it.
    /// </summary>
    public float EvaluateUncarved(Vector3 p, Engine.Math.Color32? without)
    {
        float d = Far;
        var prims = Primitives;
        for (int i = 0; i < prims.Length; i++)
        {
            ref readonly var pr = ref prims[i];
            if (pr.Op == SdfOp.Subtract || pr.Op == SdfOp.Union && pr.Color == without) continue;
            if (!pr.InBounds(p)) { if (pr.Op == SdfOp.Intersect) d = MathF.Max(d, Far); continue; }
            d = Join(d, pr.Distance(p), pr.Op, pr.Blend);
        }
        return d;
    }

    /// <summary>The normalised gradient (outward normal) at a point, by central differences.</summary>
    public Vector3 Normal(Vector3 p, float eps)
    {
        var g = new Vector3(
            Evaluate(p + new Vector3(eps, 0, 0)) - Evaluate(p - new Vector3(eps, 0, 0)),
            Evaluate(p + new Vector3(0, eps, 0)) - Evaluate(p - new Vector3(0, eps, 0)),
            Evaluate(p + new Vector3(0, 0, eps)) - Evaluate(p - new Vector3(0, 0, eps)));
        float l = g.Length();
        return l > 1e-12f ? g / l : new Vector3(0f, 1f, 0f);
    }

    /// <summary>The outward normal using a candidate list that covers the point and its neighbourhood.</summary>
    public Vector3 Normal(Vector3 p, float eps, ReadOnlySpan<int> candidates)
    {
        var g = new Vector3(
            Evaluate(p + new Vector3(eps, 0, 0), candidates) - Evaluate(p - new Vector3(eps, 0, 0), candidates),
            Evaluate(p + new Vector3(0, eps, 0), candidates) - Evaluate(p - new Vector3(0, eps, 0), candidates),
            Evaluate(p + new Vector3(0, 0, eps), candidates) - Evaluate(p - new Vector3(0, 0, eps), candidates));
        float l = g.Length();
        return l > 1e-12f ? g / l : new Vector3(0f, 1f, 0f);
    }

    static float Join(float d, float e, SdfOp op, float k)
    {
        switch (op)
        {
            case SdfOp.Union: return SmoothMin(d, e, k);
            case SdfOp.Subtract: return -SmoothMin(-d, e, k);
            default: return MathF.Max(d, e);
        }
    }

    /// <summary>Polynomial smooth minimum with blend radius k.</summary>
    public static float SmoothMin(float a, float b, float k)
    {
        if (k <= 0f) return MathF.Min(a, b);
        float h = MathF.Max(k - MathF.Abs(a - b), 0f) / k;
        return MathF.Min(a, b) - h * h * k * 0.25f;
    }
}
