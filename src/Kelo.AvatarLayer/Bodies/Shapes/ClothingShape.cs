using System.Numerics;
using Kelo.AvatarLayer.Bodies.Skeletons;
using Kelo.Engine.Math;

namespace Kelo.AvatarLayer.Bodies.Shapes;

/// <summary>
/// Garments as shells: the body's primitives of a region grown outwards by a thickness, cut by planes to the
/// garment's extent (one mirrored plane cuts both sleeves or both gloves), plus a few extra parts (brims, pads,
/// skirts, soles). Variant "a" is plain with darker trims at its edges, variant "b" changes the shape a little and
/// carries stripes. Positions are at real size; the garment takes the body's skin weights.
/// </summary>
public static class ClothingShape
{
    static readonly Color32 White = new(255, 255, 255, 255);

    /// <summary>The shared colour name that tints a garment of a region.</summary>
    public static string ColorName(ClothingRegion region) => region switch
    {
        ClothingRegion.Head => "ClothingHead",
        ClothingRegion.Torso => "ClothingTorso",
        ClothingRegion.Legs => "ClothingLegs",
        ClothingRegion.Hands => "ClothingHands",
        _ => "ClothingFeet",
    };

    /// <summary>How far a hat stands off the skull: clear of the hair of that sex.</summary>
    static float HatOffset(BodyProportions b) => b.Female ? 0.03f : 0.022f;

    /// <summary>
    /// The plane a helmet of a type is cut off by, at real size: it covers the side the normal points away from.
    /// Whatever hangs from the head below it (a ponytail) shows; above it, it is under the helmet.
    /// </summary>
    public static (Vector3 Point, Vector3 Normal) HelmetRim(BodyProportions b, int type) => type switch
    {
        1 => (b.Face(0, 0.05f, 0.1f), Vector3.Normalize(new Vector3(0, -1, 0.35f))),
        2 => (b.Face(0, -0.03f, 0), Vector3.Normalize(new Vector3(0, -1, 0.45f))),
        3 => (b.Face(0, 0.045f, 0), Vector3.Normalize(new Vector3(0, -1, 0.25f))),
        _ => throw new ArgumentOutOfRangeException(nameof(type), $"Helmet type {type} is not 1 to 3."),
    };

    /// <summary>
    /// The cone of a skirt ("a" straight, "b" flared and longer) at real size: the axis ends and their radii; the
    /// skirt is this cone from just above the hips (<c>CutY</c>) down to its hem at the lower end, over the legs' shell.
    /// </summary>
    public static (Vector3 Top, Vector3 Low, float TopRadius, float LowRadius, float CutY) Skirt(BodyProportions b, char variant)
    {
        float len = variant == 'b' ? 0.5f : 0.38f;
        return (new Vector3(0, b.HipY - 0.05f, -0.01f), new Vector3(0, b.HipY - len + 0.02f, 0), b.Female ? 0.17f : 0.16f, variant == 'b' ? 0.25f : 0.2f,
            b.HipY + 0.02f);
    }

    /// <summary>
    /// How far the trim colour fades in at its edge, in metres. A trim that switches at one vertex follows the
    /// triangles and reads as a saw; faded over about a grid step of the finest level, its edge runs where the
    /// fade says, between the vertices.
    /// </summary>
    const float TrimFade = 0.007f;

    // The trim's share at a distance from its line, for a trim reaching a distance: 1 well inside, 0 well outside.
    static float Inside(float distance, float reach) => Math.Clamp((reach - distance) / TrimFade + 0.5f, 0f, 1f);

    /// <summary>Whether a garment's level is made on the fingered hand: gloves at the fingered levels, whose skin has the finest level's fingers.</summary>
    public static bool Fingered(ClothingStyle style, int level) => style.Region == ClothingRegion.Hands && level < BodyShape.FingeredLevels;

    /// <summary>The primitives of a garment and its vertex-colour pattern (real-size positions).</summary>
    public static (ShapeBuilder Shape, Func<Vector3, Color32> Pattern) Build(BodyProportions b, SkeletonBlueprint layout, ClothingStyle style, int level = 0)
    {
        if (style.Type is < 1 or > 3) throw new ArgumentOutOfRangeException(nameof(style), $"Clothing type {style.Type} is not 1 to 3.");
        if (style.Variant is not ('a' or 'b')) throw new ArgumentOutOfRangeException(nameof(style), $"Clothing variant '{style.Variant}' is not 'a' or 'b'.");
        // A glove on the hand the level's skin has: a mitten would leave the fingertips out.
        var body = BodyShape.Build(b, layout, level, fingers: Fingered(style, level));
        var sh = new ShapeBuilder { Color = White };
        bool v = style.Variant == 'b';
        int t = style.Type;
        var edges = new List<(Vector3 Point, Vector3 Normal, bool Mirrored)>();
        void Cut(Vector3 point, Vector3 normal, bool mirrored = false)
        {
            sh.KeepBehind(point, normal, mirrored);
            edges.Add((point, Vector3.Normalize(normal), mirrored));
        }
        // Rolled bands along the edges, each with how far from its line the trim colour reaches: past the bead of
        // a band halved by its cut, where the colour meets the cloth on a line of the mesh; to the foot of a whole
        // one, whose sides run into the cloth.
        var bands = new List<(IReadOnlyList<Vector3> Ring, float Reach)>();
        void Band(IReadOnlyList<Vector3> ring, float radius, float paint = 1.6f) { if (ring.Count > 0) bands.Add((ring, radius * paint)); }
        // The axis of an arm (both held out along x) where it crosses |x| = ax.
        Vector3 ArmAxis(bool left, float ax)
        {
            Vector3 s0 = b.ShoulderJoint(left), e = b.Elbow(left), w = b.Wrist(left);
            float ex = MathF.Abs(e.X);
            return ax <= ex ? Vector3.Lerp(s0, e, Math.Clamp((ax - MathF.Abs(s0.X)) / (ex - MathF.Abs(s0.X)), 0, 1))
                : Vector3.Lerp(e, w, Math.Clamp((ax - ex) / (MathF.Abs(w.X) - ex), 0, 1));
        }
        // A cuff round both arms where a mirrored plane at |x| = ax cuts them.
        void ArmBands(float ax, float radius, Func<bool, string> bone)
        {
            foreach (bool left in new[] { true, false })
                Band(GarmentBands.AlongPlane(sh, bone(left), ArmAxis(left, ax), new Vector3(BodyProportions.Side(left), 0, 0), 0.1f, radius), radius);
        }
        // A band round both legs where a level plane at height y cuts them.
        void LegBands(float y, float radius, Func<bool, string> bone)
        {
            foreach (bool left in new[] { true, false })
            {
                Vector3 hip = new(BodyProportions.Side(left) * b.HipJointX, b.HipY, 0), knee = b.Knee(left), ankle = b.Ankle(left);
                var axis = y >= knee.Y ? Vector3.Lerp(knee, hip, Math.Clamp((y - knee.Y) / (hip.Y - knee.Y), 0, 1))
                    : Vector3.Lerp(ankle, knee, Math.Clamp((y - ankle.Y) / (knee.Y - ankle.Y), 0, 1));
                Band(GarmentBands.AlongPlane(sh, bone(left), new Vector3(axis.X, y, axis.Z), new Vector3(0f, 1f, 0f), 0.1f, radius), radius);
            }
        }
        float stripe = 0.045f;
        bool vertical = false;
        Vector3 face(float x, float y, float z) => b.Face(x, y, z);
        float armX = b.ArmJointX;
        float wristX = MathF.Abs(b.Wrist(true).X);
        float elbowX = MathF.Abs(b.Elbow(true).X);
        switch (style.Region)
        {
            case ClothingRegion.Head:
            {
                float k = b.HeadScale;
                if (t == 1)
                {
                    sh.Inflated(body, n => n == "HeadAdjust", HatOffset(b));
                    var rim = HelmetRim(b, t);
                    Cut(rim.Point, rim.Normal);
                    // Visor in front, or a brim all round.
                    if (!v) sh.Ellipsoid("HeadAdjust", face(0, 0.05f, 0.1f), new Vector3(0.075f, 0.006f, 0.06f) * k, 0.01f);
                    else sh.Ellipsoid("HeadAdjust", face(0, 0.045f, -0.005f), new Vector3(0.16f, 0.007f, 0.165f) * k, 0.015f);
                }
                else if (t == 2)
                {
                    sh.Inflated(body, n => n == "HeadAdjust", HatOffset(b) + 0.006f);
                    // Rim: over the ears and the nape, rising towards the face.
                    var rim = HelmetRim(b, t);
                    Cut(rim.Point, rim.Normal);
                    // Face opening.
                    sh.Box(null, face(0, -0.02f, 0.11f), new Vector3(0.055f, 0.058f, 0.08f) * k, 0.02f, 0.015f, op: Sdf.SdfOp.Subtract);
                    if (v) sh.Capsule("HeadAdjust", face(0, 0.1f, 0.09f), face(0, 0.08f, -0.13f), 0.014f * k, 0.01f * k, 0.02f); // crest
                    else sh.Box("HeadAdjust", face(0, 0.0f, 0.115f), new Vector3(0.008f, 0.045f, 0.012f) * k, 0.005f, 0.01f); // nose guard
                }
                else
                {
                    sh.Inflated(body, n => n == "HeadAdjust", HatOffset(b));
                    var rim = HelmetRim(b, t);
                    Cut(rim.Point, rim.Normal);
                    Cut(face(0, 0.1f, 0), new Vector3(0, 1, 0));
                    if (!v)
                        for (int i = 0; i < 7; i++)
                        {
                            // A crown: points around the band.
                            float a = i * MathF.Tau / 7f;
                            var basePt = face(MathF.Sin(a) * 0.092f, 0.095f, MathF.Cos(a) * 0.108f - 0.012f);
                            sh.Capsule("HeadAdjust", basePt, basePt + new Vector3(0, 0.045f * k, 0), 0.011f * k, 0.004f * k, 0.008f);
                        }
                    else
                    {
                        // A tall hat with a brim.
                        sh.Capsule("HeadAdjust", face(0, 0.09f, -0.01f), face(0, 0.25f, -0.01f), 0.088f * k, 0.092f * k, 0.01f);
                        sh.Ellipsoid("HeadAdjust", face(0, 0.075f, -0.01f), new Vector3(0.15f, 0.008f, 0.15f) * k, 0.012f);
                        sh.KeepBehind(face(0, 0.24f, 0), new Vector3(0, 1, 0));
                    }
                }
                stripe = v ? 0.03f : 0;
                break;
            }
            case ClothingRegion.Torso:
            {
                bool Upper(string n) => n.Contains("Spine") || n.Contains("Breast") || n.Contains("Trapezius") || n.Contains("Shoulder")
                    || n == "LowerBackAdjust" || n == "LowerBackBelly" || n == "NeckAdjust" || n.Contains("Arm") && !n.Contains("Fore")
                    || t == 2 && n.Contains("ForeArm") || n == "Hips";
                float thick = t == 3 ? 0.02f : 0.009f;
                sh.Inflated(body, Upper, thick);
                float hem = t == 1 ? b.HipY + 0.01f : t == 2 ? b.HipY - 0.04f : b.WaistY - 0.04f;
                if (v && t != 3) hem -= 0.05f;
                Cut(new Vector3(0, hem, 0), new Vector3(0, -1, 0));
                // Neckline: the shell is carved around the neck (higher collar for the long-sleeved "b").
                Cut(new Vector3(0, b.HeadBaseY - 0.03f, 0), new Vector3(0, 1, 0));
                float collar = t == 2 && v ? 0.012f : t == 3 ? 0.035f : 0.022f;
                var neckLow = new Vector3(0, b.NeckY - (t == 2 && v ? 0.0f : 0.03f), 0.005f);
                var neckHigh = new Vector3(0, b.HeadBaseY + 0.1f, 0.01f);
                float neckRadius = (b.Female ? 0.047f : 0.06f) + collar;
                float collarBand = t == 3 ? 0.012f : 0.01f;
                Band(GarmentBands.UprightOpening(sh, "Spine1Adjust", neckLow, neckHigh, neckRadius, collarBand), collarBand, 1.2f);
                float sleeve = t == 1 ? armX + 0.1f : t == 2 ? wristX - 0.03f : armX + 0.05f;
                if (v && t == 1) sleeve += 0.08f;
                ArmBands(sleeve, 0.005f, left => (left ? "Left" : "Right") + (t == 2 ? "ForeArmTwistAdjust" : "ArmAdjust"));
                Cut(new Vector3(sleeve, 0, 0), new Vector3(1, 0, 0), true);
                if (v && t == 1) // V neck
                    sh.Box(null, new Vector3(0, b.NeckY - 0.04f, 0.1f), new Vector3(0.035f, 0.07f, 0.06f), 0.01f, 0.01f, Conventions.FromEuler(0, 0, 45), Sdf.SdfOp.Subtract);
                if (t == 3)
                {
                    foreach (bool left in new[] { true, false })
                    {
                        float sx = BodyProportions.Side(left);
                        string side = left ? "Left" : "Right";
                        sh.Ellipsoid(side + "ShoulderAdjust", new Vector3(sx * (armX - 0.005f), b.ShoulderY + 0.03f, -0.01f), new Vector3(0.085f, v ? 0.045f : 0.03f, 0.08f), 0.015f,
                            Conventions.FromEuler(0, 0, sx * -18));
                    }
                    if (v) sh.Box("LowerBackAdjust", new Vector3(0, b.WaistY - 0.02f, -0.005f), new Vector3(0.16f, 0.028f, 0.12f), 0.02f, 0.01f);
                    stripe = 0.06f;
                }
                if (!v) stripe = 0;
                break;
            }
            case ClothingRegion.Legs:
            {
                bool Lower(string n) => n == "Hips" || n.Contains("Gluteus") || n == "LowerBackAdjust" || n == "LowerBackBelly" || n.Contains("UpLeg") || n.Contains("LegAdjust");
                // Trousers go over a tucked shirt: far enough outside it that no grid puts the shirt through them.
                const float Off = 0.017f;
                sh.Inflated(body, Lower, Off);
                if (t != 3)
                    foreach (bool left in new[] { true, false })
                    {
                        // Cloth falls from the fullest point of the seat to the back of the thigh instead of
                        // following the crease under the buttock: a cone between the two, inside the shell at both
                        // ends, fills the crease.
                        float sx = BodyProportions.Side(left);
                        string side = left ? "Left" : "Right";
                        var seat = layout.WorldPosition(side + "Gluteus") + new Vector3(sx * (b.Female ? 0.01f : -0.005f), -0.01f, b.Female ? -0.028f : -0.035f);
                        Vector3 hip = new(sx * b.HipJointX, b.HipY, 0), knee = b.Knee(left);
                        float down = 0.25f;
                        var thigh = Vector3.Lerp(hip, knee, down / (hip.Y - knee.Y)) + new Vector3(0, 0, -0.005f);
                        float seatRadius = (b.Female ? 0.07f : 0.06f) - 0.006f;
                        float thighRadius = (b.Female ? 0.094f : 0.08f) + ((b.Female ? 0.055f : 0.057f) - (b.Female ? 0.094f : 0.08f)) * down / (hip.Y - knee.Y) - 0.006f;
                        sh.Capsule(side + "UpLegAdjust", seat, thigh, seatRadius + Off, thighRadius + Off, 0.03f);
                    }
                // The waistband (a skirt's top is lower and plain).
                if (t != 3) Band(GarmentBands.AlongPlane(sh, "Hips", new Vector3(0, b.WaistY - 0.005f, -0.01f), new Vector3(0f, 1f, 0f), 0.24f, 0.007f), 0.007f);
                Cut(new Vector3(0, b.WaistY - 0.005f, 0), new Vector3(0, 1, 0));
                // A skirt keeps the legs' shell down to its hem, inside its cone: where a hip or thigh is wider than the cone
                // (wide hips, heavy thighs) the shell covers it instead of the skin coming through.
                float bottom = t == 1 ? b.AnkleY + 0.05f : t == 2 ? b.KneeY + (v ? 0.16f : 0.07f) : Skirt(b, style.Variant).Low.Y - 0.02f;
                if (t == 2 || t == 1 && !v) LegBands(bottom, 0.005f, left => (left ? "Left" : "Right") + (bottom > b.KneeY ? "UpLegAdjust" : "LegAdjust"));
                Cut(new Vector3(0, bottom, 0), new Vector3(0, -1, 0));
                if (t == 1 && v)
                    foreach (bool left in new[] { true, false })
                    {
                        var ankle = b.Ankle(left);
                        sh.Capsule(left ? "LeftLegAdjust" : "RightLegAdjust", ankle + new Vector3(0, 0.05f, 0.01f), ankle + new Vector3(0, 0.2f, 0.01f), 0.058f, 0.05f, 0.01f);
                        sh.KeepBehind(new Vector3(0, b.AnkleY + 0.05f, 0), new Vector3(0, -1, 0));
                    }
                if (t == 3)
                {
                    // Skirt: a cone from the hips down over both legs, straight ("a") or flared and longer ("b").
                    var cone = Skirt(b, style.Variant);
                    var top = new Vector3(0, cone.CutY, -0.005f);
                    var low = new Vector3(0, bottom, 0.0f);
                    sh.Capsule("Hips", cone.Top, cone.Low, cone.TopRadius, cone.LowRadius, 0.06f);
                    sh.KeepBehind(top, new Vector3(0, 1, 0));
                    sh.KeepBehind(low, new Vector3(0, -1, 0));
                }
                vertical = t == 1;
                if (!v) stripe = 0;
                break;
            }
            case ClothingRegion.Hands:
            {
                bool Hand(string n) => n.Contains("Hand") || t == 2 && n.Contains("ForeArmTwist");
                float grow = t == 3 ? 0.012f : 0.005f;
                sh.Inflated(body, Hand, grow);
                // Over the round end of the forearm's skin, which pokes into the back of the hand: the hand's own
                // flesh is thinner than the wrist.
                foreach (bool left in new[] { true, false })
                {
                    var wrist = b.Wrist(left);
                    float r = HandShape.WristRadius(b) + grow;
                    sh.Capsule((left ? "Left" : "Right") + "Hand", wrist, wrist + new Vector3(BodyProportions.Side(left) * 0.012f, 0, 0), r, r * 0.92f, 0.01f);
                }
                float cuff = t == 2 ? (elbowX + wristX) * 0.5f + 0.02f : wristX - (t == 3 ? 0.035f : 0.02f);
                Cut(new Vector3(cuff, 0, 0), new Vector3(-1, 0, 0), true);
                foreach (bool left in new[] { true, false })
                {
                    float sx = BodyProportions.Side(left);
                    string bone = left ? "LeftForeArmTwistAdjust" : "RightForeArmTwistAdjust";
                    var wrist = b.Wrist(left);
                    if (t == 2)
                        sh.Capsule(bone, new Vector3(sx * (cuff + 0.005f), wrist.Y, wrist.Z), new Vector3(sx * (cuff + 0.06f), wrist.Y, wrist.Z), v ? 0.05f : 0.045f, 0.032f, 0.01f);
                    else if (v)
                        sh.Ellipsoid(bone, new Vector3(sx * (cuff + 0.01f), wrist.Y, wrist.Z), new Vector3(0.018f, 0.04f, 0.04f), 0.01f);
                }
                stripe = v ? 0.025f : 0;
                vertical = true;
                break;
            }
            default:
            {
                bool Foot(string n) => n.Contains("Foot") || n.Contains("ToeBase") || t > 1 && n.Contains("LegAdjust") && !n.Contains("Up");
                sh.Inflated(body, Foot, t == 1 ? 0.008f : 0.011f);
                float top = t == 1 ? b.AnkleY + 0.015f : t == 2 ? b.KneeY * 0.55f : b.KneeY - 0.04f;
                // Boot tops: a band, except where a cuff of their own stands there. It is thin so that it stays
                // inside trousers worn over the boots (they stand 17 mm off the skin, the boot 11 mm).
                if (t == 1 || t == 2 && !v) LegBands(top, 0.004f, left => (left ? "Left" : "Right") + "LegAdjust");
                Cut(new Vector3(0, top, 0), new Vector3(0, 1, 0));
                foreach (bool left in new[] { true, false })
                {
                    string side = left ? "Left" : "Right";
                    var ankle = b.Ankle(left);
                    float fl = b.FootLength;
                    // Sole under the foot.
                    sh.Box(side + "Foot", new Vector3(ankle.X, v ? 0.012f : 0.008f, ankle.Z + fl * 0.3f), new Vector3(0.05f, v ? 0.014f : 0.01f, fl * 0.56f), 0.008f, 0.008f);
                    if (t == 3) sh.Capsule(side + "LegAdjust", new Vector3(ankle.X, top - 0.1f, -0.015f), new Vector3(ankle.X, top + 0.005f, -0.015f), 0.058f, v ? 0.07f : 0.064f, 0.02f);
                    if (t == 2 && v) sh.Ellipsoid(side + "LegAdjust", new Vector3(ankle.X, top - 0.01f, -0.02f), new Vector3(0.065f, 0.025f, 0.062f), 0.01f);
                }
                if (t == 3) sh.KeepBehind(new Vector3(0, top + 0.005f, 0), new Vector3(0, 1, 0));
                stripe = v ? 0.03f : 0;
                break;
            }
        }
        var trim = new Color32(96, 96, 104, 255);
        var dark = new Color32(150, 150, 160, 255);
        float trimWidth = v ? 0.012f : 0.018f;
        var pattern = (Vector3 p) =>
        {
            float share = 0;
            foreach (var (ring, reach) in bands) share = MathF.Max(share, Inside(GarmentBands.DistanceToRing(ring, p), reach));
            foreach (var e in edges)
            {
                var q = e.Mirrored ? new Vector3(MathF.Abs(p.X), p.Y, p.Z) : p;
                share = MathF.Max(share, Inside(MathF.Abs(Vector3.Dot(q - e.Point, e.Normal)), trimWidth));
            }
            var cloth = White.ToColorF();
            if (stripe > 0)
            {
                float u = (vertical ? MathF.Abs(p.X) * 1.3f + p.Z : p.Y) / stripe;
                float k = MathF.Floor(u), border = MathF.Min(u - k, k + 1 - u) * stripe;
                // Even stripes are dark: their share is over a half inside them, under it in the light ones.
                float darkShare = Math.Clamp(0.5f + (Math.Abs(k % 2) < 0.5f ? border : -border) / TrimFade, 0f, 1f);
                cloth = ColorF.Lerp(cloth, dark.ToColorF(), darkShare);
            }
            return ColorF.Lerp(cloth, trim.ToColorF(), share).ToColor32();
        };
        return (sh, pattern);
    }
}
