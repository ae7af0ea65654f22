using System.Numerics;
using Kelo.AvatarLayer.Bodies.Skeletons;

namespace Kelo.AvatarLayer.Bodies.Shapes;

/// <summary>
/// A hand at rest in the design pose (arm out, palm down, thumb forward): a palm with thickness and a heel, the
/// thumb from the palm's front edge by the wrist, pointing forward, along the fingers and a little under the palm,
/// and four fingers side by side with a slight curl. Sizes are the man's hand; the proportions' hand length scales
/// them (the fingers' spacing and thickness less, see below). The fingers all ride on the two finger bones and
/// the thumb on its two, so a hand size slider scales the whole hand and a pose that bends the finger bones bends
/// all four together.
/// </summary>
static class HandShape
{
    /// <summary>The man's hand length, wrist to middle fingertip, that the sizes below are given at.</summary>
    const float ManHand = 0.19f;

    // Per finger, index to little: where it leaves the palm across the hand (forward is the thumb's side), its
    // length, its radius at the knuckle, and how far it turns from the middle finger's line in degrees
    // (towards the thumb positive). The middle finger is the longest and the little finger the shortest; the
    // fingers touch at their roots, as the webbing joins them, and open a little towards the tips.
    static readonly (float Across, float Length, float Radius, float Turn)[] Fingers =
    {
        (0.029f, 0.083f, 0.0085f, 6f),
        (0.0095f, 0.090f, 0.009f, 0.5f),
        (-0.0095f, 0.085f, 0.0084f, -5f),
        (-0.0275f, 0.068f, 0.0075f, -12f),
    };

    // The share of a finger's length in each of its three parts, root to tip, and how far each joint bends it
    // down towards the palm (degrees): a hand at rest is neither flat nor a fist.
    static readonly float[] PartShare = { 0.46f, 0.3f, 0.24f };
    static readonly float[] JointBend = { 8f, 18f, 12f };

    /// <summary>The skin's radius where the forearm meets the hand.</summary>
    public static float WristRadius(BodyProportions b) => b.Female ? 0.023f : 0.028f;

    /// <summary>Adds one hand. The finest level gets separate fingers; the others a mitten beside a separate thumb.</summary>
    public static void Add(ShapeBuilder sh, BodyProportions b, SkeletonBlueprint s, bool left, int level)
    {
        string side = left ? "Left" : "Right";
        float sx = BodyProportions.Side(left);
        float hs = b.Hand / ManHand;
        var wrist = b.Wrist(left);
        var outward = new Vector3(sx, 0, 0);
        var up = new Vector3(0f, 1f, 0f);
        // A point of the hand: so far out from the wrist, up towards the back of the hand, forward towards the thumb.
        Vector3 At(float along, float back, float forward) => wrist + new Vector3(sx * along, back, forward) * hs;

        // The palm: broadest across the knuckles, thick at the heel. At the finest level the heel's two pads
        // (under the thumb and under the little finger) fill the palm's underside by the wrist, and the back of
        // the hand rises a little over each knuckle; a coarser grid would only turn them into creases, so there the
        // palm is one thicker block.
        bool fingers = level == 0;
        sh.Box(side + "Hand", At(0.052f, fingers ? 0.001f : -0.002f, 0f), new Vector3(0.045f, fingers ? 0.0125f : 0.016f, 0.039f) * hs, 0.011f * hs, 0.012f);
        if (fingers)
        {
            sh.Ellipsoid(side + "Hand", At(0.034f, -0.008f, 0.019f), new Vector3(0.03f, 0.012f, 0.019f) * hs, 0.012f);
            sh.Ellipsoid(side + "Hand", At(0.04f, -0.007f, -0.024f), new Vector3(0.034f, 0.01f, 0.015f) * hs, 0.012f);
            // Across the hand the fingers keep nearly the man's spacing and thickness on the woman's smaller hand:
            // the grid's step does not shrink with her hand, and closer or thinner fingers would mesh as one or
            // as lumps.
            float cross = b.Female ? 0.95f : 1f;
            foreach (var finger in Fingers)
                sh.Ellipsoid(side + "Hand", wrist + new Vector3(sx * 0.09f * hs, 0.007f * hs, finger.Across * cross), new Vector3(0.008f, 0.0065f, finger.Radius * 0.85f) * hs, 0.006f);
            foreach (var finger in Fingers)
            {
                var root = wrist + new Vector3(sx * 0.088f * hs, 0.001f * hs, finger.Across * cross);
                AddFinger(sh, side, root, outward, up, finger.Length * hs, finger.Radius * cross * (b.Female ? 0.95f : 1f), finger.Turn * (b.Female ? 1.15f : 1f));
            }
        }
        else
        {
            // A mitten: the four fingers as one paddle, thick enough for the coarse grids to keep, ending round
            // rather than in a point.
            float thick = level >= 2 ? 0.017f : 0.013f;
            sh.Box(side + "HandFinger1", At(0.13f, -0.004f, 0.001f), new Vector3(0.045f, thick, 0.037f) * hs, 0.012f * hs, 0.012f);
        }
        AddThumb(sh, side, s, up, outward, hs, level);
    }

    // A finger as three tapering capsules, each bent further down than the last; the root part rides on the first
    // finger bone and the rest on the second, so the skin bends at the finger's middle joint.
    static void AddFinger(ShapeBuilder sh, string side, Vector3 root, Vector3 outward, Vector3 up, float length, float radius, float turn)
    {
        // Turned about the vertical, towards the thumb's side (+Z) for a positive turn.
        var heading = Vector3.Normalize(outward * MathF.Cos(turn * MathF.PI / 180f) + new Vector3(0, 0, 1) * MathF.Sin(turn * MathF.PI / 180f));
        var a = root;
        float r = radius, bent = 0f;
        for (int i = 0; i < PartShare.Length; i++)
        {
            bent += JointBend[i];
            // Down towards the palm, in the plane of the finger's heading and the vertical.
            var dir = Vector3.Normalize(heading * MathF.Cos(bent * MathF.PI / 180f) - up * MathF.Sin(bent * MathF.PI / 180f));
            var e = a + dir * (length * PartShare[i]);
            float re = radius * (1f - 0.06f * (i + 1));
            sh.Capsule(side + (i == 0 ? "HandFinger1" : "HandFinger2"), a, e, r, re, 0.003f);
            a = e;
            r = re;
        }
    }

    // The thumb: its root bone sits in the heel of the hand by the wrist, the second at the knuckle where the
    // thumb leaves the palm's front edge; from there two parts lean back towards the fingers' line and under
    // the palm, so the thumb lies beside the index finger as a relaxed hand holds it. The coarser levels get a
    // thicker thumb so their grids keep it apart from the mitten.
    static void AddThumb(ShapeBuilder sh, string side, SkeletonBlueprint s, Vector3 up, Vector3 outward, float hs, int level)
    {
        var t0 = s.WorldPosition(side + "HandThumb1");
        var t1 = s.WorldPosition(side + "HandThumb2");
        float tr = level == 0 ? 1f : level == 1 ? 1.15f : 1.3f;
        var forward = new Vector3(0, 0, 1);
        // On the coarser grids the thumb leans less under the palm and joins it more broadly: the narrow gap
        // beside the palm would mesh as a crease.
        float under = level == 0 ? 0.3f : 0.12f;
        sh.Capsule(side + "HandThumb1", t0, t1, 0.0135f * hs * tr, 0.0115f * hs * tr, level == 0 ? 0.012f : 0.02f);
        var d2 = Vector3.Normalize(outward * 0.86f + forward * 0.3f - up * under);
        var d3 = Vector3.Normalize(outward * 0.93f + forward * 0.12f - up * under);
        var t2 = t1 + d2 * 0.031f * hs;
        var t3 = t2 + d3 * 0.026f * hs;
        sh.Capsule(side + "HandThumb2", t1, t2, 0.0112f * hs * tr, 0.0102f * hs * tr, 0.003f);
        sh.Capsule(side + "HandThumb2", t2, t3, 0.0102f * hs * tr, 0.0086f * hs * tr, 0.002f);
    }
}
