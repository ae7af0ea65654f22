using System.Numerics;
using Kelo.AvatarLayer.Bodies.Skeletons;
using Kelo.Engine.Math;

namespace Kelo.AvatarLayer.Bodies.Shapes;

/// <summary>
/// Hair standing off the scalp: thin at the hairline and full over the crown and the back of the head, a
/// hairline arching over the forehead and dipping at the temples in front of the ears, a parting; short for the
/// man, for the woman long down the back past the shoulders. Hats stand clear of it (see ClothingShape).
/// </summary>
public static class HairShape
{
    /// <summary>The hair primitives of a sex (carried by "HeadAdjust" so a wider head widens the hair).</summary>
    public static ShapeBuilder Build(BodyProportions b)
    {
        var sh = new ShapeBuilder { Color = new Color32(255, 255, 255, 255) };
        float k = b.HeadScale;
        bool f = b.Female;
        Vector3 F(float x, float y, float z) => b.Face(x, y, z);
        // The mass: a shell over the cranium (whose front is at z 0.088, back at -0.112, top at 0.122, sides at
        // 0.076), its centre set back so it is a few millimetres thick over the forehead and thicker behind,
        // and a fuller crown on top.
        if (!f)
        {
            sh.Ellipsoid("HeadAdjust", F(0, 0.031f, -0.0165f), new Vector3(0.085f, 0.1f, 0.1075f) * k, 0.02f);
            sh.Ellipsoid("HeadAdjust", F(0, 0.08f, -0.022f), new Vector3(0.07f, 0.05f, 0.082f) * k, 0.025f);
        }
        else
        {
            sh.Ellipsoid("HeadAdjust", F(0, 0.031f, -0.019f), new Vector3(0.09f, 0.104f, 0.111f) * k, 0.02f);
            sh.Ellipsoid("HeadAdjust", F(0, 0.078f, -0.024f), new Vector3(0.078f, 0.058f, 0.088f) * k, 0.025f);
            // Long hair: from the back of the head down past the nape, then a wider, flatter fall behind the
            // shoulders to the shoulder blades (on the head bone of the twist skeleton, so it does not stretch
            // with the neck).
            sh.Box("HeadAdjust", F(0, -0.07f, -0.062f), new Vector3(0.078f, 0.1f, 0.045f) * k, 0.035f, 0.04f, qev: "Head");
            sh.Box("HeadAdjust", F(0, -0.2f, -0.09f), new Vector3(0.1f, 0.1f, 0.033f) * k, 0.03f, 0.05f, qev: "Head");
            // Side locks falling behind the jaw, framing the face.
            foreach (bool left in new[] { true, false })
            {
                float sx = BodyProportions.Side(left);
                sh.Capsule("HeadAdjust", F(sx * 0.078f, 0.02f, -0.02f), F(sx * 0.074f, -0.1f, -0.045f), 0.022f * k, 0.016f * k, 0.03f, qev: "Head");
            }
        }
        // The face's window: an arch over the forehead whose sides come down at the temples; at the sides a cut
        // round the ears, and behind the nape (short hair) above the neck.
        sh.Ellipsoid(null, F(0, f ? -0.012f : -0.012f, 0.1f), new Vector3(f ? 0.064f : 0.062f, f ? 0.094f : 0.1f, 0.105f) * k, 0.006f, op: Sdf.SdfOp.Subtract);
        if (!f)
        {
            // Round each ear, ending in front of it in a short sideburn; above the neck behind.
            foreach (bool left in new[] { true, false })
            {
                float sx = BodyProportions.Side(left);
                sh.Ellipsoid(null, F(sx * 0.08f, -0.028f, 0.016f), new Vector3(0.03f, 0.036f, 0.03f) * k, 0.006f, Conventions.FromEuler(-15, 0, 0), op: Sdf.SdfOp.Subtract);
            }
            sh.KeepBehind(F(0, -0.045f, -0.05f), new Vector3(0, -1f, -0.25f));
        }
        else sh.KeepBehind(F(0, 0f, 0.048f), new Vector3(0, -0.3f, 1f)); // her hair sweeps back over the ears, clear of the cheeks
        // The parting: a shallow groove from the hairline back over the crown, to one side for the man.
        float px = f ? 0.0f : 0.028f;
        sh.Capsule(null, F(px, 0.128f, 0.045f), F(px * 0.8f, 0.137f, -0.03f), 0.0022f * k, 0.0016f * k, 0.003f, Sdf.SdfOp.Subtract);
        return sh;
    }

    /// <summary>The front of the hair, round the hairline from temple to temple, at real size: smaller than the grid resolves.</summary>
    public static (Vector3 Min, Vector3 Max) HairlineBox(BodyProportions b) => (b.Face(-0.09f, -0.01f, 0.035f), b.Face(0.09f, 0.14f, 0.13f));

    /// <summary>
    /// Strands: the hair's colour darkened in fine streaks running back from the parting, and a little deeper
    /// where the hair is low on the head, so the flat tint reads as hair rather than a painted cap.
    /// </summary>
    public static Func<Vector3, Color32, Color32> Strands(BodyProportions b, float scale)
    {
        var centre = b.Face(0, 0.03f, -0.01f);
        float k = b.HeadScale;
        return (p, c) =>
        {
            var q = p / scale - centre;
            // Angle round the head seen from above: streaks run from the crown down, so they repeat round it.
            float around = MathF.Atan2(q.X, q.Z);
            float streak = 0.5f + 0.3f * MathF.Sin(around * 47f) + 0.2f * MathF.Sin(around * 113f + q.Y * 40f);
            float low = System.Math.Clamp((0.09f * k - q.Y) / (0.2f * k), 0f, 1f);
            float shade = 1f - 0.12f * streak - 0.1f * low;
            return new Color32((byte)(c.R * shade), (byte)(c.G * shade), (byte)(c.B * shade), c.A);
        };
    }
}
