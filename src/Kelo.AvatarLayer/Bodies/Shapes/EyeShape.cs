using System.Numerics;
using Kelo.AvatarLayer.Bodies.Skeletons;
using Kelo.Engine.Math;

namespace Kelo.AvatarLayer.Bodies.Shapes;

/// <summary>
/// The skin round the eyes: the sockets, the man's brow ridge, and the lids over the eyeballs (which are meshes
/// of their own, see <see cref="EyeMesh"/>). Lids and their opening hang on the eye-adjust bones so the eye
/// turn tilts them with the eye.
/// </summary>
public static class EyeShape
{
    static readonly Color32 LashColor = new(62, 46, 42, 255);

    /// <summary>The levels below this one have sockets and lids.</summary>
    public const int Sockets = 2;

    /// <summary>Half the width of the opening between the lids, at the man's head size.</summary>
    public static float OpeningHalfWidth(bool female) => female ? 0.0136f : 0.0132f;

    /// <summary>Half the height of the opening between the lids, at the man's head size.</summary>
    public static float OpeningHalfHeight(bool female) => female ? 0.0058f : 0.0054f;

    /// <summary>Adds both eyes' skin to the head built so far; <paramref name="level"/> 0 is the finest.</summary>
    public static void Add(ShapeBuilder sh, BodyProportions b, SkeletonBlueprint s, int level)
    {
        bool f = b.Female;
        float k = b.HeadScale;
        float er = BodyShape.EyeRadius * k;
        // The coarsest face's triangles are as wide as the socket: they would span it, in front of the eyeball.
        // There the head stays full over the eyes and the eyeballs come forward through it (see BodyGenerator).
        if (level >= Sockets) return;
        foreach (bool left in new[] { true, false })
        {
            var eye = s.WorldPosition((left ? "Left" : "Right") + "Eye");
            sh.Ellipsoid(null, eye + new Vector3(0, 0.001f, 0.0145f) * k, new Vector3(0.019f, 0.0135f, 0.011f) * k, 0.014f, op: Sdf.SdfOp.Subtract);
        }
        // The man's brow ridge: a low shelf over each eye that shades it.
        if (!f)
            foreach (bool left in new[] { true, false })
            {
                float sx = BodyProportions.Side(left);
                var eye = s.WorldPosition((left ? "Left" : "Right") + "Eye");
                // (It stops short of the brow's outer end, which would otherwise sink into it and not move with its bone.)
                var at = sh.SurfacePoint(eye + new Vector3(-sx * 0.001f, 0.018f, 0) * k, Vector3.UnitZ) - Vector3.UnitZ * (0.008f - 0.0022f) * k;
                sh.Ellipsoid("HeadAdjust", at, new Vector3(0.017f, 0.0075f, 0.008f) * k, 0.01f);
            }
        foreach (bool left in new[] { true, false })
        {
            string side = left ? "Left" : "Right";
            float sx = BodyProportions.Side(left);
            var tilt = Conventions.FromEuler(0, 0, sx * 5f);
            var eye = s.WorldPosition(side + "Eye");
            float w = OpeningHalfWidth(f) * k, h = OpeningHalfHeight(f) * k;
            float shell = er + 0.0013f * k;
            Vector3 At(float x, float y, float z) => eye + Vector3.Transform(new Vector3(x, y, z) * k, tilt);
            // A point on the lids' outer surface, a share u of the opening's half-width across (towards the
            // temple when positive on the left) and y above the eye's centre.
            Vector3 OnLid(float u, float y)
            {
                var q = eye + Vector3.Transform(new Vector3(u * sx * w, y, 0), tilt);
                float dx = q.X - eye.X, dy = q.Y - eye.Y;
                return q with { Z = eye.Z + MathF.Sqrt(MathF.Max(0f, shell * shell - dx * dx - dy * dy)) };
            }
            float lashUpper;
            if (level == 0)
            {
                // A thin shell over the eyeball, opened by an almond wider than high whose top arches more than
                // its bottom dips, tilting up towards the temple; a soft roll under the opening is the lower lid.
                sh.Ellipsoid(side + "EyeAdjust", eye + new Vector3(0, 0.0004f, 0) * k, new Vector3(er + 0.0016f * k, er + 0.0014f * k, shell), 0.005f, tilt);
                sh.Ellipsoid(side + "EyeAdjust", At(sx * 0.001f, -0.0068f, 0.0095f), new Vector3(0.0095f, 0.0024f, 0.0032f) * k, 0.003f, tilt);
                var open = At(0, -0.0012f, 0.009f);
                sh.Ellipsoid(null, open, new Vector3(w, h * 0.85f, 0.007f * k), 0.0025f, tilt, op: Sdf.SdfOp.Subtract);
                sh.Ellipsoid(null, At(-sx * 0.0015f, -0.0004f, 0.009f), new Vector3(w * 0.8f, h * 0.9f, 0.007f * k), 0.0025f, tilt, op: Sdf.SdfOp.Subtract);
                // The lid crease: a shallow groove following the upper lid a few millimetres above its edge.
                float crease = h + 0.0034f * k;
                var c0 = OnLid(-0.85f, crease * 0.55f);
                var c1 = OnLid(-0.2f, crease);
                var c2 = OnLid(0.55f, crease * 0.92f);
                var c3 = OnLid(0.95f, crease * 0.4f);
                sh.Capsule(null, c0, c1, 0.0006f * k, 0.0009f * k, 0.0015f, Sdf.SdfOp.Subtract);
                sh.Capsule(null, c1, c2, 0.0009f * k, 0.0009f * k, 0.0015f, Sdf.SdfOp.Subtract);
                sh.Capsule(null, c2, c3, 0.0009f * k, 0.0005f * k, 0.0015f, Sdf.SdfOp.Subtract);
                lashUpper = h;
            }
            else
            {
                // A coarse grid cannot open a slit in a shell a millimetre thick: it meshes it closed over the
                // eyeball. The coarser levels leave the eyeball bare in its socket instead and make the lids two
                // rolls across its top and bottom, convex shapes the refined face follows.
                sh.Ellipsoid(side + "EyeAdjust", At(0, h / k + 0.006f, 0.0025f), new Vector3(w + 0.002f * k, 0.0055f * k, er), 0.004f, tilt);
                sh.Ellipsoid(side + "EyeAdjust", At(sx * 0.001f, -h / k - 0.0045f, 0.002f), new Vector3(w, 0.004f * k, er - 0.0012f * k), 0.004f, tilt);
                lashUpper = h + 0.0004f * k;
            }
            // The woman's lashes: a dark rim along the upper lid's edge, thickest towards the outer corner.
            if (f)
            {
                var was = sh.Color;
                sh.Color = LashColor;
                var l0 = OnLid(-0.8f, lashUpper * 0.45f);
                var l1 = OnLid(-0.1f, lashUpper * 0.95f);
                var l2 = OnLid(0.6f, lashUpper * 0.8f);
                var l3 = OnLid(0.97f, lashUpper * 0.25f);
                float t = level == 0 ? 1f : 1.5f;
                sh.Capsule(side + "EyeAdjust", l0, l1, 0.0005f * k * t, 0.0008f * k * t, 0.001f);
                sh.Capsule(side + "EyeAdjust", l1, l2, 0.0008f * k * t, 0.001f * k * t, 0.001f);
                sh.Capsule(side + "EyeAdjust", l2, l3, 0.001f * k * t, 0.0007f * k * t, 0.001f);
                sh.Color = was;
            }
        }
    }
}
