using Kelo.Engine.Tweens;

namespace Kelo.Engine.Sequencing;

/// <summary>
/// The weight rules of a track's inputs:
/// <list type="bullet">
/// <item>outside a clip (before its start, at or after its end) the weight is 0;</item>
/// <item>a clip that does not declare blending has weight 1 throughout; where such clips overlap, each keeps
///   weight 1 and all of them are active (nothing cross-fades, and every one of them is processed);</item>
/// <item>a blending clip ramps up over its ease-in and down over its ease-out;</item>
/// <item>where two blending clips overlap, the later one (by start, then by input order) fades in linearly over
///   the overlap and the earlier one fades out over it, so their weights sum to 1; the overlap replaces the
///   clip's own ease at that end.</item>
/// </list>
/// </summary>
public static class ClipWeights
{
    /// <summary>
    /// Fills the cross-fade lengths of every input: how long clip i fades in against an earlier blending clip,
    /// and how long it fades out against a later one (0 where it does not overlap one).
    /// </summary>
    public static void ComputeBlends(IReadOnlyList<Clip> clips, Span<float> blendIn, Span<float> blendOut)
    {
        int n = clips.Count;
        for (int i = 0; i < n; i++) { blendIn[i] = 0f; blendOut[i] = 0f; }
        for (int i = 0; i < n; i++)
        {
            var a = clips[i];
            if (!a.SupportsBlending || a.Duration <= 0f) continue;
            for (int j = 0; j < n; j++)
            {
                if (j == i) continue;
                var b = clips[j];
                if (!b.SupportsBlending || b.Duration <= 0f) continue;
                bool bLater = b.Start > a.Start || (b.Start == a.Start && j > i);
                if (!bLater || b.Start >= a.End) continue;
                // b starts inside a: a fades out from b's start to its own end, b fades in over the shared span.
                blendOut[i] = MathF.Max(blendOut[i], a.End - b.Start);
                blendIn[j] = MathF.Max(blendIn[j], MathF.Min(a.End, b.End) - b.Start);
            }
        }
    }

    /// <summary>The weight of a clip at a sequence time, given its cross-fade lengths from <see cref="ComputeBlends"/>.</summary>
    public static float Weight(Clip clip, float time, float blendIn, float blendOut)
    {
        if (!clip.Contains(time)) return 0f;
        if (!clip.SupportsBlending) return 1f;
        float local = time - clip.Start;
        float remaining = clip.End - time;
        float w = 1f;

        float inLength = blendIn > 0f ? blendIn : clip.EaseInDuration;
        if (inLength > 0f && local < inLength)
        {
            var curve = blendIn > 0f ? EaseType.Linear : clip.EaseInCurve;
            w = MathF.Min(w, Easing.Evaluate(curve, local / inLength));
        }

        float outLength = blendOut > 0f ? blendOut : clip.EaseOutDuration;
        if (outLength > 0f && remaining < outLength)
        {
            var curve = blendOut > 0f ? EaseType.Linear : clip.EaseOutCurve;
            w = MathF.Min(w, 1f - Easing.Evaluate(curve, 1f - remaining / outLength));
        }
        return w < 0f ? 0f : w > 1f ? 1f : w;
    }
}
