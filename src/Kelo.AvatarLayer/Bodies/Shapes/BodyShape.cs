using System.Numerics;
using Kelo.AvatarLayer.Bodies.Skeletons;
using Kelo.Engine.Math;

namespace Kelo.AvatarLayer.Bodies.Shapes;

/// <summary>
/// The flesh of a man or a woman as smooth-joined primitives on the human bones (about a hundred). Limb flesh is
/// carried by the "...Adjust" bones so the converters' width scales swell it; soft parts by their own bones.
/// </summary>
public static class BodyShape
{
    /// <summary>Eyeball radius at the man's head size, in metres.</summary>
    public const float EyeRadius = 0.0124f;

    /// <summary>Skin base colour (white: the shared "Skin" colour tints it).</summary>
    public static readonly Color32 SkinWhite = new(255, 255, 255, 255);
    // Lips a little darker and rosier than the skin they tint with, the woman's more so.
    static readonly Color32 LipColor = new(226, 158, 150, 255);
    static readonly Color32 MaleLipColor = new(222, 170, 160, 255);
    static readonly Color32 BrowColor = new(138, 110, 94, 255);

    /// <summary>Weight reach of the soft parts the jiggle and the size sliders scale: belly, breasts, buttocks.</summary>
    public const float SoftReach = 0.03f;
    /// <summary>
    /// The part of a buttock's flesh the hips carry. The converters scale the buttock bones up to 1.7 times at the
    /// slider's top and down to a third at its foot, which on the whole mound makes a shelf and a hollow; carried
    /// mostly by the hips, the top is a full seat and the foot a flat one.
    /// </summary>
    public const float GluteusLent = 0.6f;
    /// <summary>
    /// The part of the woman's belly the lower back carries: her converter swells the belly to 2.5 times its depth
    /// at the slider's top, a ball hung on the front.
    /// </summary>
    public const float FemaleBellyLent = 0.35f;
    /// <summary>The part of the woman's breasts the chest carries: at 1.5 times, the whole breast stood off the chest with a ridge above it.</summary>
    public const float FemaleBreastLent = 0.3f;

    /// <summary>Weight reach of torso and limb flesh, which the weight, muscle and width sliders scale.</summary>
    public const float FleshReach = 0.02f;

    /// <summary>
    /// The levels whose skin has separate fingers. Only the finest grid resolves them; the coarser fingered levels'
    /// skin takes the finest level's hands in place of its own (see <see cref="BeyondWrists"/>), so a whole figure
    /// keeps its fingers for a few thousand triangles more. (Toes stay a block: at a whole figure's size they are
    /// a few pixels each.)
    /// </summary>
    public const int FingeredLevels = 3;

    /// <summary>
    /// The body primitives of a sex for a level of detail. The finest level gets separate fingers and toes (its grid
    /// resolves them); the coarser ones a mitten with a thumb and one rounded block of toes, thicker at the
    /// coarsest, so every grid meshes a hand and a foot instead of a spike or nothing. With
    /// <paramref name="fingers"/> a coarser level gets the finest level's hands all the same: its surface by the
    /// wrists is then the finest level's, for the finest hands to be put in.
    /// </summary>
    public static ShapeBuilder Build(BodyProportions b, SkeletonBlueprint s, int level = 0, bool fingers = false)
    {
        bool toes = level == 0;
        int handLevel = fingers ? 0 : level;
        var sh = new ShapeBuilder { Color = SkinWhite };
        bool f = b.Female;
        Vector3 P(string bone) => s.WorldPosition(bone);

        // Pelvis, waist, belly, abdomen, chest.
        sh.WeightReach = FleshReach;
        sh.Ellipsoid("Hips", new Vector3(0, b.HipY - 0.02f, -0.005f), f ? new Vector3(0.184f, 0.115f, 0.112f) : new Vector3(0.14f, 0.1f, 0.098f), 0.08f);
        sh.Ellipsoid("LowerBackAdjust", new Vector3(0, b.WaistY, -0.01f), f ? new Vector3(0.118f, 0.085f, 0.084f) : new Vector3(0.138f, 0.09f, 0.095f), 0.09f);
        sh.WeightReach = SoftReach;
        if (f) sh.Lend = ("LowerBack", FemaleBellyLent);
        sh.Ellipsoid("LowerBackBelly", b.BellyCenter, f ? new Vector3(0.1f, 0.07f, 0.068f) : new Vector3(0.11f, 0.075f, 0.055f), 0.08f);
        sh.Lend = null;
        sh.WeightReach = FleshReach;
        sh.Ellipsoid("SpineAdjust", new Vector3(0, (b.WaistY + b.ChestY) * 0.5f + 0.01f, -0.005f), f ? new Vector3(0.115f, 0.1f, 0.086f) : new Vector3(0.15f, 0.1f, 0.098f), 0.09f);
        sh.Ellipsoid("Spine1Adjust", new Vector3(0, b.ChestY + 0.02f, -0.012f), f ? new Vector3(0.138f, 0.125f, 0.092f) : new Vector3(0.196f, 0.14f, 0.104f), 0.09f);
        foreach (bool left in new[] { true, false })
        {
            string side = left ? "Left" : "Right";
            float sx = BodyProportions.Side(left);
            // Breasts / pectorals, buttocks, trapezius.
            sh.WeightReach = SoftReach;
            if (f)
            {
                sh.Lend = ("Spine1", FemaleBreastLent);
                sh.Ellipsoid(side + "OuterBreast", P(side + "OuterBreast") + new Vector3(sx * 0.012f, -0.01f, 0.045f), new Vector3(0.062f, 0.06f, 0.058f), 0.05f);
            }
            else sh.Ellipsoid(side + "OuterBreast", P(side + "OuterBreast") + new Vector3(sx * 0.008f, 0.008f, 0.026f), new Vector3(0.09f, 0.062f, 0.024f), 0.08f);
            sh.Lend = ("Hips", GluteusLent);
            sh.Ellipsoid(side + "Gluteus", new Vector3(sx * (f ? 0.08f : 0.065f), b.HipY - 0.07f, f ? -0.078f : -0.085f), f ? new Vector3(0.084f, 0.09f, 0.07f) : new Vector3(0.066f, 0.078f, 0.06f), 0.06f);
            sh.Lend = null;
            sh.WeightReach = FleshReach;
            sh.Capsule(side + "Trapezius", new Vector3(sx * 0.03f, b.ShoulderY + 0.04f, -0.03f), new Vector3(sx * (b.ArmJointX - 0.06f), b.ShoulderY + 0.012f, -0.025f), f ? 0.032f : 0.05f, f ? 0.03f : 0.045f, 0.06f);
            // Collarbone: a low ridge from the top of the breastbone out to the shoulder.
            sh.Capsule(side + "Shoulder", new Vector3(sx * 0.022f, b.ShoulderY - 0.022f, f ? 0.05f : 0.062f), new Vector3(sx * (b.ArmJointX - 0.035f), b.ShoulderY + 0.004f, 0.02f),
                f ? 0.009f : 0.011f, f ? 0.008f : 0.01f, 0.03f);
            AddArm(sh, b, s, left, handLevel);
            AddLeg(sh, b, s, left, toes);
        }
        // Neck and head: the face's features keep the default reach, or every small feature bone would drag
        // its neighbours' skin with it.
        sh.WeightReach = 0f;
        sh.Capsule("NeckAdjust", new Vector3(0, b.NeckY - 0.04f, -0.015f), new Vector3(0, b.HeadBaseY + 0.005f, -0.022f), f ? 0.047f : 0.06f, f ? 0.04f : 0.05f, 0.035f);
        AddHead(sh, b, s, level);
        return sh;
    }

    static void AddArm(ShapeBuilder sh, BodyProportions b, SkeletonBlueprint s, bool left, int level)
    {
        string side = left ? "Left" : "Right", q = left ? "_L" : "_R";
        float sx = BodyProportions.Side(left);
        bool f = b.Female;
        var joint = b.ShoulderJoint(left);
        var elbow = b.Elbow(left);
        var wrist = b.Wrist(left);
        var dir = new Vector3(sx, 0, 0);
        sh.Capsule(side + "Shoulder", new Vector3(sx * 0.03f, b.ShoulderY - 0.005f, 0.0f), joint - dir * 0.03f, 0.035f, 0.04f, 0.04f);
        sh.Ellipsoid(side + "ShoulderAdjust", joint + new Vector3(-sx * 0.005f, 0.005f, 0), f ? new Vector3(0.058f, 0.05f, 0.05f) : new Vector3(0.078f, 0.062f, 0.064f), 0.05f);
        sh.SplitCapsule(side + "ArmAdjust", side + "ArmAdjust", joint + dir * 0.02f, elbow, f ? 0.045f : 0.058f, f ? 0.036f : 0.043f, 0.004f,
            "Upperarm" + q, "UpperarmAdjustTwist" + q);
        // Muscle on the bone: biceps in front, triceps behind (the arm is out with the palm down, so the elbow's
        // crease faces forwards), each a long low mound.
        float u = b.UpperArm, m = f ? 0.8f : 1f;
        sh.Ellipsoid(side + "ArmAdjust", joint + dir * (u * 0.55f) + new Vector3(0, 0.002f, 0.014f * m), new Vector3(u * 0.3f, 0.032f * m, 0.034f * m), 0.03f, qev: "UpperarmAdjustTwist" + q);
        sh.Ellipsoid(side + "ArmAdjust", joint + dir * (u * 0.4f) + new Vector3(0, 0, -0.014f * m), new Vector3(u * 0.33f, 0.036f * m, 0.034f * m), 0.03f, qev: "Upperarm" + q);
        // The forearm starts at the upper arm's end radius and meets it with a plain minimum: no crease or ring at the elbow.
        sh.SplitCapsule(side + "ForeArmAdjust", side + "ForeArmTwistAdjust", elbow, wrist, f ? 0.036f : 0.043f, HandShape.WristRadius(b), 0f);
        // The forearm's muscle belly just below the elbow, and the point of the elbow behind.
        sh.Ellipsoid(side + "ForeArmAdjust", elbow + dir * (b.ForeArm * 0.3f) + new Vector3(0, 0.004f, 0.002f), new Vector3(b.ForeArm * 0.3f, 0.036f * m, 0.035f * m), 0.03f);
        sh.Ellipsoid(side + "ForeArmAdjust", elbow + new Vector3(0, 0, -0.03f * m), new Vector3(0.02f, 0.017f, 0.014f) * m, 0.02f);
        // Hands keep the default reach, so each finger bends alone.
        sh.WeightReach = 0f;
        HandShape.Add(sh, b, s, left, level);
    }

    static void AddLeg(ShapeBuilder sh, BodyProportions b, SkeletonBlueprint s, bool left, bool toes)
    {
        string side = left ? "Left" : "Right", q = left ? "_L" : "_R";
        float sx = BodyProportions.Side(left);
        bool f = b.Female;
        var hip = b.HipJoint(left);
        var knee = b.Knee(left);
        var ankle = b.Ankle(left);
        sh.WeightReach = FleshReach;
        sh.SplitCapsule(side + "UpLegAdjust", side + "UpLegAdjust", hip + new Vector3(sx * 0.01f, 0.02f, -0.005f), knee, f ? 0.094f : 0.08f, f ? 0.055f : 0.057f, 0.004f,
            "Thigh" + q, "ThighAdjustTwist" + q);
        // Likewise the shin from the thigh's end radius, so the knee shows no band.
        sh.SplitCapsule(side + "LegAdjust", side + "LegAdjust", knee, ankle, f ? 0.055f : 0.057f, f ? 0.032f : 0.036f, 0f, "Calf" + q, "CalfAdjustTwist" + q);
        sh.Ellipsoid(side + "LegAdjust", new Vector3(knee.X, knee.Y - 0.14f, -0.02f), f ? new Vector3(0.045f, 0.085f, 0.048f) : new Vector3(0.05f, 0.09f, 0.052f), 0.04f,
            qev: "Calf" + q);
        // Kneecap in front, and the front of the thigh swelling above it.
        sh.Ellipsoid(side + "LegAdjust", knee + new Vector3(0, 0.01f, f ? 0.036f : 0.038f), new Vector3(0.032f, 0.036f, 0.02f), 0.04f, qev: "Calf" + q);
        sh.Ellipsoid(side + "UpLegAdjust", (hip + knee) * 0.5f + new Vector3(sx * 0.005f, -0.06f, 0.028f), f ? new Vector3(0.058f, 0.13f, 0.05f) : new Vector3(0.062f, 0.14f, 0.055f), 0.05f,
            qev: "ThighAdjustTwist" + q);
        float fl = b.FootLength / 0.26f;
        sh.WeightReach = 0f;
        // Foot: the ankle, a rounded heel behind and below it, the instep sloping to the ball, the arch lifted
        // on the inner side, then toes.
        sh.Ellipsoid(side + "Foot", ankle + new Vector3(0, -0.005f, 0), new Vector3(0.038f, 0.045f, 0.043f) * fl, 0.03f);
        sh.Ellipsoid(side + "Foot", new Vector3(ankle.X, 0.034f, ankle.Z - 0.028f * fl), new Vector3(0.031f, 0.034f, 0.038f) * fl, 0.025f);
        sh.Box(side + "Foot", new Vector3(ankle.X + sx * 0.004f, 0.03f, ankle.Z + 0.06f * fl), new Vector3(0.04f, 0.03f, 0.075f) * fl, 0.022f, 0.03f,
            Conventions.FromEuler(8, 0, 0));
        sh.Ellipsoid(null, new Vector3(ankle.X - sx * 0.04f * fl, -0.004f, ankle.Z + 0.065f * fl), new Vector3(0.02f, 0.02f, 0.045f) * fl, 0.012f, op: Sdf.SdfOp.Subtract);
        var toe = s.WorldPosition(side + "ToeBase");
        // The ball of the foot, across the toe joints.
        sh.Ellipsoid(side + "ToeBase", new Vector3(toe.X + sx * 0.004f, 0.02f, toe.Z), new Vector3(0.046f, 0.02f, 0.026f) * fl, 0.02f);
        if (toes)
        {
            // The big toe on the inner side, four smaller ones stepping back towards the outer side.
            for (int i = 0; i < 5; i++)
            {
                float x = toe.X + sx * (-0.03f + i * 0.016f) * fl;
                float r = (i == 0 ? 0.0115f : 0.0085f - i * 0.0005f) * fl;
                float len = (i == 0 ? 0.05f : 0.042f - i * 0.004f) * fl;
                var start = new Vector3(x, 0.014f, toe.Z + 0.012f * fl - i * 0.004f * fl);
                sh.Capsule(side + "ToeBase", start, start + new Vector3(sx * i * 0.002f, -0.002f, len), r, r * 0.9f, 0.006f);
            }
        }
        else sh.Box(side + "ToeBase", new Vector3(toe.X + sx * 0.004f, 0.016f, toe.Z + 0.035f * fl), new Vector3(0.043f, 0.016f, 0.036f) * fl, 0.014f, 0.02f);
    }

    static void AddHead(ShapeBuilder sh, BodyProportions b, SkeletonBlueprint s, int level)
    {
        bool f = b.Female;
        float k = b.HeadScale;
        Vector3 F(float x, float y, float z) => b.Face(x, y, z);
        Vector3 P(string bone) => s.WorldPosition(bone);
        // A feature's centre so that its front stands out of the skin built so far by a given height: features
        // keep their relief when the larger masses under them change.
        Vector3 Seat(Vector3 at, float depth, float standOut) => sh.SurfacePoint(at, Vector3.UnitZ) - Vector3.UnitZ * (depth - standOut) * k;
        // Cranium, face mass, the brow bone that flattens the forehead's front, jaw and chin. The broad masses
        // blend widely so the face reads as one surface and the small features below only add relief.
        sh.Ellipsoid("HeadAdjust", F(0, 0.032f, -0.012f), new Vector3(0.076f, 0.09f, 0.1f) * k, 0.03f);
        sh.Ellipsoid("HeadAdjust", F(0, -0.015f, 0.026f), new Vector3(0.058f, 0.072f, 0.068f) * k, 0.04f);
        sh.Ellipsoid("HeadAdjust", F(0, 0.042f, 0.032f), new Vector3(0.066f, 0.03f, 0.043f) * k, 0.035f);
        sh.Ellipsoid("Mandible", F(0, -0.06f, 0.03f), new Vector3(f ? 0.043f : 0.047f, 0.036f, 0.05f) * k, 0.03f);
        sh.Ellipsoid("MandibleAdjust", P("MandibleAdjust") + new Vector3(0, 0.006f, -0.004f) * k, new Vector3(f ? 0.021f : 0.026f, 0.02f, 0.022f) * k, 0.03f);
        foreach (bool left in new[] { true, false })
        {
            string side = left ? "Left" : "Right";
            float sx = BodyProportions.Side(left);
            sh.Ellipsoid(side + "LowMaxilarAdjust", P(side + "LowMaxilarAdjust"), new Vector3(0.013f, 0.02f, f ? 0.024f : 0.028f) * k, 0.03f);
            // Ears: flat ovals leaning back a little, standing off the head behind, with a dished bowl on the
            // outer face that leaves a rim round the top and back and a lobe below.
            var ear = P(side + "EarAdjust") + new Vector3(sx * 0.006f, 0, 0) * k;
            var lean = Conventions.FromEuler(-12, 0, 0);
            sh.Ellipsoid(side + "EarAdjust", ear, new Vector3(0.0075f, 0.03f, 0.019f) * k, 0.008f, lean);
            // (The coarser levels' ears are too few triangles for a rim: there the bowl would only fray the edge.)
            if (level == 0)
            {
                sh.Ellipsoid(null, ear + new Vector3(sx * 0.0078f, 0.002f, 0.001f) * k, new Vector3(0.0042f, 0.02f, 0.0125f) * k, 0.003f, lean, op: Sdf.SdfOp.Subtract);
                sh.Ellipsoid(null, ear + new Vector3(sx * 0.006f, -0.004f, 0.004f) * k, new Vector3(0.0035f, 0.007f, 0.005f) * k, 0.002f, lean, op: Sdf.SdfOp.Subtract);
            }
        }
        // Cheekbones and the flesh below them: wide, low mounds.
        foreach (bool left in new[] { true, false })
        {
            string side = left ? "Left" : "Right";
            sh.Ellipsoid(side + "CheekAdjust", Seat(P(side + "CheekAdjust"), 0.016f, 0.003f), new Vector3(0.024f, 0.016f, 0.016f) * k, 0.03f);
            sh.Ellipsoid(side + "LowCheekAdjust", Seat(P(side + "LowCheekAdjust"), 0.016f, 0.0015f), new Vector3(0.02f, 0.02f, 0.016f) * k, 0.03f);
            // The side of the face between cheekbone and jaw angle, which would otherwise sink into a hollow.
            float sx = BodyProportions.Side(left);
            sh.Ellipsoid(side + "LowCheekAdjust", F(sx * 0.04f, -0.036f, 0.028f), new Vector3(f ? 0.015f : 0.016f, 0.028f, 0.03f) * k, 0.04f);
        }
        EyeShape.Add(sh, b, s, level);
        // Brows: bands that stand a little out of the brow bone, fullest at the inner end and thinning to a tail
        // at the temple; the woman's finer.
        foreach (bool left in new[] { true, false })
        {
            string side = left ? "Left" : "Right";
            var low = Seat(P(side + "EyebrowLowAdjust"), 0.0034f, 0.0011f);
            var mid = Seat(P(side + "EyebrowMiddleAdjust"), 0.0032f, 0.0012f);
            var up = Seat(P(side + "EyebrowUpAdjust"), 0.0026f, 0.0008f);
            sh.Color = BrowColor;
            float bw = f ? 0.75f : 1f;
            sh.Capsule(side + "EyebrowLowAdjust", low, mid, 0.0036f * k * bw, 0.0031f * k * bw, 0.005f);
            sh.Capsule(side + "EyebrowMiddleAdjust", mid, up, 0.0031f * k * bw, 0.002f * k * bw, 0.005f);
            sh.Ellipsoid(side + "EyebrowUpAdjust", up, new Vector3(0.0056f, 0.0024f * bw, 0.0026f) * k, 0.005f);
            sh.Color = SkinWhite;
        }
        // Nose: a narrow bridge from between the eyes, widening to the ball of the tip; the wings round the
        // nostrils joined to the cheeks with a tight blend (the crease beside them) and the nostrils under them.
        float ns = f ? 0.88f : 1f;
        sh.Capsule("NoseTopAdjust", P("NoseTopAdjust") + new Vector3(0, 0, -0.007f) * k, P("NoseMiddleAdjust") + new Vector3(0, 0, -0.0025f) * k, 0.0062f * k, 0.0058f * k * ns, 0.012f);
        sh.Ellipsoid("NoseMiddleAdjust", P("NoseMiddleAdjust") + new Vector3(0, -0.002f, -0.0055f) * k, new Vector3(0.0075f, 0.013f, 0.009f) * k * ns, 0.01f);
        var tip = P("NoseBaseAdjust") + new Vector3(0, 0.0015f, -0.0035f) * k;
        sh.Ellipsoid("NoseBaseAdjust", tip, new Vector3(0.0088f, 0.0082f, 0.0092f) * k * ns, 0.008f);
        foreach (bool left in new[] { true, false })
        {
            string side = left ? "Left" : "Right";
            float sx = BodyProportions.Side(left);
            var wing = P(side + "NoseAdjust") + new Vector3(sx * 0.0015f, -0.0005f, -0.0065f) * k;
            sh.Ellipsoid(side + "NoseAdjust", wing, new Vector3(0.0062f, 0.0062f, 0.0072f) * k * ns, 0.004f, Conventions.FromEuler(0, sx * 20f, 0));
        }
        foreach (bool left in new[] { true, false })
        {
            float sx = BodyProportions.Side(left);
            var under = tip + new Vector3(sx * 0.0058f * ns, -0.0082f * ns, -0.003f) * k;
            sh.Ellipsoid(null, under, new Vector3(0.0033f, 0.0018f, 0.0046f) * k * ns, 0.0015f, Conventions.FromEuler(0, sx * 25f, 0), op: Sdf.SdfOp.Subtract);
        }
        // Mouth: a low philtrum, then two thin lips seated on the face, each a middle and two sides, meeting at
        // soft corners; a shallow groove between them reads as the parting at every grid step.
        sh.Ellipsoid("UpperLipsAdjust", P("UpperLipsAdjust") + new Vector3(0, 0, -0.002f) * k, new Vector3(0.015f, 0.011f, 0.007f) * k, 0.018f);
        float lf = f ? 1.05f : 0.82f;
        var upper = Seat(P("LipsSuperiorAdjust"), 0.0055f * lf, 0.0035f * lf);
        // The lower lip sits just under the upper one whatever the lip size, so they meet along the parting.
        var li = P("LipsInferiorAdjust");
        var lower = Seat(new Vector3(li.X, upper.Y - (0.0047f + 0.0052f) * lf * k * 0.9f, li.Z), 0.006f * lf, 0.0038f * lf);
        // The sides stand out less than the middles and slope towards the corners, so the lips taper there.
        var sideUpper = new Vector3[2];
        var sideLower = new Vector3[2];
        for (int i = 0; i < 2; i++)
        {
            string side = i == 0 ? "Left" : "Right";
            var su = P(side + "LipsSuperiorMiddleAdjust");
            var si = P(side + "LipsInferiorAdjust");
            sideUpper[i] = Seat(new Vector3(su.X, upper.Y - 0.0008f * k, su.Z), 0.005f * lf, 0.0026f * lf);
            sideLower[i] = Seat(new Vector3(si.X, lower.Y + 0.0006f * k, si.Z), 0.0052f * lf, 0.003f * lf);
        }
        sh.Color = f ? LipColor : MaleLipColor;
        // The upper lip's middle is two halves meeting in a small dip, the bow, with a bead under the dip.
        foreach (bool left in new[] { true, false })
        {
            float sx = BodyProportions.Side(left);
            sh.Ellipsoid("LipsSuperiorAdjust", upper + new Vector3(sx * 0.0058f, 0.0004f * lf, -0.0004f) * k, new Vector3(0.0088f, 0.004f * lf, 0.0053f * lf) * k, 0.003f,
                Conventions.FromEuler(0, 0, sx * 7f));
        }
        sh.Ellipsoid("LipsSuperiorAdjust", upper + new Vector3(0, -0.0016f * lf, 0.0004f) * k, new Vector3(0.0045f, 0.0032f * lf, 0.005f * lf) * k, 0.003f);
        sh.Ellipsoid("LipsInferiorAdjust", lower, new Vector3(0.0135f, 0.0056f * lf, 0.0062f * lf) * k, 0.005f);
        for (int i = 0; i < 2; i++)
        {
            bool left = i == 0;
            string side = left ? "Left" : "Right";
            float sx = BodyProportions.Side(left);
            sh.Ellipsoid(side + "LipsSuperiorMiddleAdjust", sideUpper[i], new Vector3(0.0105f, 0.0028f * lf, 0.0044f * lf) * k, 0.005f,
                Conventions.FromEuler(0, 0, -sx * 12f));
            sh.Ellipsoid(side + "LipsInferiorAdjust", sideLower[i], new Vector3(0.0098f, 0.0034f * lf, 0.0048f * lf) * k, 0.005f,
                Conventions.FromEuler(0, 0, sx * 12f));
            sh.Ellipsoid(side + "LipsAdjust", P(side + "LipsAdjust") + new Vector3(-sx * 0.002f, 0, -0.0025f) * k, new Vector3(0.005f, 0.0032f, 0.0042f) * k, 0.007f);
        }
        sh.Color = SkinWhite;
        // The parting: a shallow groove from the middle of the mouth through the lip sides out to each corner,
        // seated on the lips.
        float py = (upper.Y - 0.0047f * lf * k + lower.Y + 0.0052f * lf * k) * 0.5f;
        var middle = sh.SurfacePoint(new Vector3(0, py, upper.Z), Vector3.UnitZ) + new Vector3(0, 0, 0.0006f * lf) * k;
        for (int i = 0; i < 2; i++)
        {
            var corner = P((i == 0 ? "Left" : "Right") + "LipsAdjust");
            float sy = (sideUpper[i].Y - 0.0028f * lf * k + sideLower[i].Y + 0.0034f * lf * k) * 0.5f;
            var through = sh.SurfacePoint(new Vector3(sideUpper[i].X, sy, upper.Z), Vector3.UnitZ) + new Vector3(0, 0, 0.0006f * lf) * k;
            var end = sh.SurfacePoint(new Vector3(corner.X, (sy + corner.Y) * 0.5f, corner.Z), Vector3.UnitZ) + new Vector3(0, 0, 0.0002f) * k;
            sh.Capsule(null, middle, through, 0.0016f * lf * k, 0.0015f * lf * k, 0.003f, Sdf.SdfOp.Subtract);
            sh.Capsule(null, through, end, 0.0015f * lf * k, 0.0011f * lf * k, 0.003f, Sdf.SdfOp.Subtract);
        }
    }

    /// <summary>
    /// How far a point (real size, design pose) lies beyond the cuts that part the hands from the rest of the
    /// skin, in metres: positive on a hand. The cuts lie a centimetre up the forearms from the wrists, clear of the
    /// thumb's and the palm's blends, where every level meshes the same forearm.
    /// </summary>
    public static float BeyondWrists(BodyProportions b, Vector3 p) =>
        MathF.Max(BodyProportions.Side(true) * (p.X - b.Wrist(true).X), BodyProportions.Side(false) * (p.X - b.Wrist(false).X)) + 0.01f;

    /// <summary>
    /// How far above a cut through the neck, under the chin, a point lies, in metres: positive on the head. The
    /// whole-figure level's skin takes the middle level's head above it (see <see cref="BodyGenerator.WholeFigureLevel"/>):
    /// the two levels are meshed from one field, so their necks meet on the cut, to be stitched.
    /// </summary>
    public static float AboveNeck(BodyProportions b, Vector3 p) => p.Y - b.Face(0, -0.13f, 0).Y;

    /// <summary>
    /// How far inside the round the neck's openings take on a garment a point lies, in metres: positive within a
    /// hand's breadth of the neck's axis above the top of the chest, where every collar, neckline and V-neck lies.
    /// A garment's whole-figure level takes the middle level's cloth there, so its collar keeps its band.
    /// </summary>
    public static float NearNeck(BodyProportions b, Vector3 p) =>
        MathF.Min(p.Y - (b.NeckY - 0.12f), 0.15f - MathF.Sqrt(p.X * p.X + p.Z * p.Z));

    /// <summary>The parts of the head refined past the grid, at real size: the front from the chin to the brows and between the ears first, then each ear.</summary>
    public static (Vector3 Min, Vector3 Max)[] FaceBoxes(BodyProportions b) => new[]
    {
        (b.Face(-0.068f, -0.106f, 0.026f), b.Face(0.068f, 0.066f, 0.2f)),
        (b.Face(0.068f, -0.036f, -0.04f), b.Face(0.1f, 0.036f, 0.026f)),
        (b.Face(-0.1f, -0.036f, -0.04f), b.Face(-0.068f, 0.036f, 0.026f)),
    };

    /// <summary>The features smaller than the face's refined step, at real size: the mouth first, then each eye with its brow.</summary>
    public static (Vector3 Min, Vector3 Max)[] FeatureBoxes(BodyProportions b) => new[]
    {
        (b.Face(-0.032f, -0.07f, 0.06f), b.Face(0.032f, -0.04f, 0.2f)),
        (b.Face(-0.06f, 0.008f, 0.05f), b.Face(-0.008f, 0.057f, 0.2f)),
        (b.Face(0.008f, 0.008f, 0.05f), b.Face(0.06f, 0.057f, 0.2f)),
    };
}
