using System.Numerics;

namespace Kelo.AvatarLayer.Bodies.Skeletons;

/// <summary>
/// The skeleton of the human races: a humanoid chain plus every bone the humanoid DNA converters and the
/// jiggle regions name. "Left*" bones sit at -X (the avatar faces +Z). Each "...Adjust" bone is a child of its
/// region's bone with an identity local rotation and carries that region's flesh, so scaling it swells that
/// region only. Frames: see <see cref="BoneFrames"/>. The soft parts ("LeftOuterBreast", "RightOuterBreast",
/// "LeftGluteus", "RightGluteus", "LowerBackBelly") rest in the orientation the jiggle step gives them at rest
/// (<see cref="BoneFrames.SoftPart"/>), so a resting jiggle leaves the mesh unchanged; each hangs from a frame bone
/// ("ChestSoftParts", "HipsSoftParts", "WaistSoftParts") in the avatar's own axes, because the jiggle aims its
/// bones along their parent's axes and the spine frames look backwards.
/// The template is laid out at real size: it is the design pose of neutral DNA, from which each race derives the
/// rest skeleton that its converters turn back into this pose.
/// </summary>
public static class HumanSkeleton
{
    /// <summary>The eighteen humanoid bone names (orbit targets and the like) mapped to this skeleton's bones.</summary>
    public static readonly IReadOnlyDictionary<string, string> HumanoidMap = new Dictionary<string, string>
    {
        ["Head"] = "Head", ["Chest"] = "Spine1", ["Spine"] = "Spine", ["Hips"] = "Hips",
        ["LeftFoot"] = "LeftFoot", ["LeftHand"] = "LeftHand", ["LeftLowerArm"] = "LeftForeArm", ["LeftLowerLeg"] = "LeftLeg",
        ["LeftShoulder"] = "LeftShoulder", ["LeftUpperArm"] = "LeftArm", ["LeftUpperLeg"] = "LeftUpLeg",
        ["RightFoot"] = "RightFoot", ["RightHand"] = "RightHand", ["RightLowerArm"] = "RightForeArm", ["RightLowerLeg"] = "RightLeg",
        ["RightShoulder"] = "RightShoulder", ["RightUpperArm"] = "RightArm", ["RightUpperLeg"] = "RightUpLeg",
    };

    /// <summary>The "Position" scale the male or female converter sets at neutral DNA.</summary>
    public static float NeutralRootScale(bool female) => female ? 0.81f : 0.88f;

    /// <summary>The template of the man ("HumanMaleDCS").</summary>
    public static SkeletonDefinition Male() => Build(false);

    /// <summary>The template of the woman ("HumanFemaleDCS").</summary>
    public static SkeletonDefinition Female() => Build(true);

    /// <summary>Builds the template of a sex.</summary>
    public static SkeletonDefinition Build(bool female) =>
        Blueprint(BodyProportions.For(female)).Build(female ? "HumanFemale" : "HumanMale");

    /// <summary>The layout at real size (world rest positions and orientations).</summary>
    public static SkeletonBlueprint Blueprint(BodyProportions b)
    {
        var s = new SkeletonBlueprint();
        s.Add("Global", null, Vector3.Zero, BoneFrames.Root);
        s.AddChild("Position", "Global", Vector3.Zero);
        s.Add("Hips", "Position", new Vector3(0, b.HipY, 0), BoneFrames.Spine);
        s.AddChild("LowerBack", "Hips", new Vector3(0, b.WaistY - 0.03f, -0.01f));
        s.AddChild("LowerBackAdjust", "LowerBack", new Vector3(0, b.WaistY - 0.03f, -0.01f));
        s.Add("WaistSoftParts", "LowerBack", new Vector3(0, b.WaistY - 0.04f, -0.02f), BoneFrames.SoftPartParent);
        // The belly bone sits at the centre of the belly flesh, in front of the spine: its depth and height scales
        // then swell the belly round from its own middle instead of stretching the whole torso depth from the spine.
        s.AddLocalRotation("LowerBackBelly", "WaistSoftParts", b.BellyCenter,
            BoneFrames.SoftPart(new Vector3(0, 0, 1), new Vector3(-1, 0, 0), new Vector3(0, 0, -90)));
        s.AddChild("Spine", "LowerBack", new Vector3(0, (b.WaistY + b.ChestY) * 0.5f, -0.01f));
        s.AddChild("SpineAdjust", "Spine", new Vector3(0, (b.WaistY + b.ChestY) * 0.5f, -0.005f));
        s.AddChild("Spine1", "Spine", new Vector3(0, b.ChestY, -0.01f));
        s.AddChild("Spine1Adjust", "Spine1", new Vector3(0, b.ChestY, -0.005f));
        s.Add("ChestSoftParts", "Spine1", new Vector3(0, b.ChestY + 0.02f, 0.02f), BoneFrames.SoftPartParent);
        foreach (bool left in new[] { true, false })
        {
            string side = left ? "Left" : "Right";
            float sx = BodyProportions.Side(left);
            var breast = b.Female ? new Vector3(sx * 0.08f, b.ChestY + 0.015f, 0.03f) : new Vector3(sx * 0.085f, b.ChestY + 0.035f, 0.02f);
            s.AddLocalRotation(side + "OuterBreast", "ChestSoftParts", breast,
                BoneFrames.SoftPart(new Vector3(0, 0, 1), new Vector3(-1, 0, 0), new Vector3(70, 0, left ? -76 : -104)));
            s.AddChild(side + "Trapezius", "Spine1", new Vector3(sx * 0.07f, b.ShoulderY + 0.02f, -0.03f));
        }
        s.AddChild("Neck", "Spine1", new Vector3(0, b.NeckY, -0.015f));
        s.AddChild("NeckAdjust", "Neck", new Vector3(0, b.NeckY + 0.03f, -0.012f));
        s.AddChild("Head", "Neck", new Vector3(0, b.HeadBaseY, -0.01f));
        s.AddChild("HeadAdjust", "Head", b.HeadCenter + new Vector3(0, 0, -0.01f));
        AddFace(s, b);
        foreach (bool left in new[] { true, false }) AddArm(s, b, left);
        s.Add("HipsSoftParts", "Hips", new Vector3(0, b.HipY - 0.06f, -0.05f), BoneFrames.SoftPartParent);
        foreach (bool left in new[] { true, false }) AddLeg(s, b, left);
        return s;
    }

    static void AddFace(SkeletonBlueprint s, BodyProportions b)
    {
        void Feature(string name, string parent, Vector3 pos)
        {
            s.Add(name, parent, pos, BoneFrames.Face);
            s.AddChild(name + "Adjust", name, pos);
        }
        foreach (bool left in new[] { true, false })
        {
            string side = left ? "Left" : "Right";
            float sx = BodyProportions.Side(left);
            s.AddChild(side + "Ear", "Head", b.Face(sx * 0.079f, 0.0f, -0.012f));
            s.AddChild(side + "EarAdjust", side + "Ear", b.Face(sx * 0.079f, 0.0f, -0.012f));
            Feature(side + "Eye", "Head", b.Face(sx * 0.032f, 0.022f, 0.066f));
            Feature(side + "EyebrowLow", "Head", b.Face(sx * 0.016f, 0.044f, 0.086f));
            Feature(side + "EyebrowMiddle", "Head", b.Face(sx * 0.034f, 0.048f, 0.084f));
            Feature(side + "EyebrowUp", "Head", b.Face(sx * 0.052f, 0.044f, 0.074f));
            Feature(side + "Nose", "Head", b.Face(sx * 0.014f, -0.022f, 0.094f));
            Feature(side + "Cheek", "Head", b.Face(sx * 0.048f, 0.002f, 0.068f));
            Feature(side + "LowCheek", "Head", b.Face(sx * 0.042f, -0.034f, 0.058f));
            Feature(side + "LipsSuperiorMiddle", "Head", b.Face(sx * 0.012f, -0.048f, 0.086f));
            Feature(side + "Lips", "Head", b.Face(sx * 0.024f, -0.054f, 0.078f));
        }
        Feature("NoseTop", "Head", b.Face(0, 0.032f, 0.09f));
        Feature("NoseMiddle", "Head", b.Face(0, 0.006f, 0.101f));
        Feature("NoseBase", "Head", b.Face(0, -0.017f, 0.108f));
        Feature("UpperLips", "Head", b.Face(0, -0.037f, 0.088f));
        Feature("LipsSuperior", "Head", b.Face(0, -0.048f, 0.088f));
        // The lower jaw pivots below the ears; chin and jaw angles ride on it. The lower lips hang from the head
        // like the upper ones: the jaw's size slider scales the jaw about that hinge, which would lift the lower lip
        // into the upper one or drop it a centimetre away and crease the mouth.
        s.Add("Mandible", "Head", b.Face(0, -0.01f, -0.005f), BoneFrames.Face);
        s.AddChild("MandibleAdjust", "Mandible", b.Face(0, -0.094f, 0.07f));
        Feature("LipsInferior", "Head", b.Face(0, -0.06f, 0.085f));
        foreach (bool left in new[] { true, false })
        {
            string side = left ? "Left" : "Right";
            float sx = BodyProportions.Side(left);
            Feature(side + "LipsInferior", "Head", b.Face(sx * 0.012f, -0.059f, 0.082f));
            Feature(side + "LowMaxilar", "Mandible", b.Face(sx * 0.05f, -0.058f, 0.01f));
        }
    }

    static void AddArm(SkeletonBlueprint s, BodyProportions b, bool left)
    {
        string side = left ? "Left" : "Right";
        float sx = BodyProportions.Side(left);
        var frame = left ? BoneFrames.LeftArm : BoneFrames.RightArm;
        var joint = b.ShoulderJoint(left);
        var elbow = b.Elbow(left);
        var wrist = b.Wrist(left);
        s.Add(side + "Shoulder", "Spine1", new Vector3(sx * 0.025f, b.ShoulderY - 0.01f, 0.0f), frame);
        s.AddChild(side + "ShoulderAdjust", side + "Shoulder", joint + new Vector3(-sx * 0.03f, 0, 0));
        s.AddChild(side + "Arm", side + "Shoulder", joint);
        s.AddChild(side + "ArmAdjust", side + "Arm", joint);
        s.AddChild(side + "ForeArm", side + "Arm", elbow);
        s.AddChild(side + "ForeArmAdjust", side + "ForeArm", elbow);
        s.AddChild(side + "ForeArmTwist", side + "ForeArm", (elbow + wrist) * 0.5f);
        s.AddChild(side + "ForeArmTwistAdjust", side + "ForeArmTwist", (elbow + wrist) * 0.5f);
        s.AddChild(side + "Hand", side + "ForeArm", wrist);
        float h = b.Hand / 0.19f;
        // The thumb's root in the heel of the hand by the wrist, under the palm's front edge; its knuckle forward,
        // out and a little under the palm, where the thumb leaves the hand.
        s.AddChild(side + "HandThumb1", side + "Hand", wrist + new Vector3(sx * 0.016f, -0.007f, 0.022f) * h);
        s.AddChild(side + "HandThumb2", side + "HandThumb1", wrist + new Vector3(sx * 0.047f, -0.017f, 0.05f) * h);
        s.AddChild(side + "HandFinger1", side + "Hand", wrist + new Vector3(sx * 0.09f * h, 0, 0));
        s.AddChild(side + "HandFinger2", side + "HandFinger1", wrist + new Vector3(sx * 0.13f * h, 0, 0));
    }

    static void AddLeg(SkeletonBlueprint s, BodyProportions b, bool left)
    {
        string side = left ? "Left" : "Right";
        float sx = BodyProportions.Side(left);
        // Low in the seat: a buttock scaled up grows up and back into the hips more than down over the thigh, so
        // a full seat does not hang.
        s.AddLocalRotation(side + "Gluteus", "HipsSoftParts", new Vector3(sx * 0.07f, b.HipY - 0.085f, -0.05f),
            BoneFrames.SoftPart(new Vector3(0, 0, -1), new Vector3(1, 0, 0), b.Female ? new Vector3(-67, 180, -90) : new Vector3(20, 45, -90)));
        var hip = b.HipJoint(left);
        var knee = b.Knee(left);
        var ankle = b.Ankle(left);
        s.Add(side + "UpLeg", "Hips", hip, BoneFrames.Leg);
        s.AddChild(side + "UpLegAdjust", side + "UpLeg", hip);
        s.AddChild(side + "Leg", side + "UpLeg", knee);
        s.AddChild(side + "LegAdjust", side + "Leg", knee);
        s.Add(side + "Foot", side + "Leg", ankle, BoneFrames.Foot);
        s.AddChild(side + "ToeBase", side + "Foot", new Vector3(ankle.X, 0.025f, ankle.Z + b.FootLength * 0.58f));
    }
}
