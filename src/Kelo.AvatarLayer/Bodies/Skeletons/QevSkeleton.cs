using System.Numerics;
using Kelo.Engine.Math;

namespace Kelo.AvatarLayer.Bodies.Skeletons;

/// <summary>
/// The skeleton of the "qev" races: a plain humanoid chain with "_L" / "_R" names (left at -X), a twist bone at
/// the middle of each upper arm, lower arm, thigh and calf ("UpperarmAdjustTwist_L", "LowerarmAdjustTwist_L",
/// "ThighAdjustTwist_L", "CalfAdjustTwist_L" and their right twins; children of the limb bone, identity local
/// rotation, local x along the limb so a turn about x rolls the flesh), and the soft parts "PectoralAdjust_L",
/// "PectoralAdjust_R", "GluteusAdjust_L", "GluteusAdjust_R" and "BellyAdjust", which hang from frame bones in the
/// avatar's own axes ("SoftParts_Chest", "SoftParts_Hips", "SoftParts_Waist"; see <see cref="BoneFrames.SoftPartParent"/>).
/// The twist reference bones ("hand_L", "Foot_L", "Upperarm_L", "Thigh_L" and twins) rest rolled about their
/// local x by the angle that the twist follower takes as their rest angle, so a limb at rest gives no twist.
/// Real size (no converter scales this skeleton's root).
/// </summary>
public static class QevSkeleton
{
    /// <summary>The template of the qev man.</summary>
    public static SkeletonDefinition Male() => Build(false);

    /// <summary>The template of the qev woman.</summary>
    public static SkeletonDefinition Female() => Build(true);

    /// <summary>The eighteen humanoid bone names mapped to this skeleton's bones.</summary>
    public static readonly IReadOnlyDictionary<string, string> HumanoidMap = new Dictionary<string, string>
    {
        ["Head"] = "Head", ["Chest"] = "Spine_03", ["Spine"] = "Spine_02", ["Hips"] = "Hips",
        ["LeftFoot"] = "Foot_L", ["LeftHand"] = "hand_L", ["LeftLowerArm"] = "Lowerarm_L", ["LeftLowerLeg"] = "Calf_L",
        ["LeftShoulder"] = "Clavicle_L", ["LeftUpperArm"] = "Upperarm_L", ["LeftUpperLeg"] = "Thigh_L",
        ["RightFoot"] = "Foot_R", ["RightHand"] = "hand_R", ["RightLowerArm"] = "Lowerarm_R", ["RightLowerLeg"] = "Calf_R",
        ["RightShoulder"] = "Clavicle_R", ["RightUpperArm"] = "Upperarm_R", ["RightUpperLeg"] = "Thigh_R",
    };

    /// <summary>Human bone name to the qev bone that carries the same flesh (body shapes are written once, in human names).</summary>
    public static readonly IReadOnlyDictionary<string, string> FromHuman = BuildMap();

    /// <summary>Builds the template of a sex.</summary>
    public static SkeletonDefinition Build(bool female) => Blueprint(BodyProportions.For(female)).Build(female ? "QevFemale" : "QevMale");

    /// <summary>The layout at real size.</summary>
    public static SkeletonBlueprint Blueprint(BodyProportions b)
    {
        // Reuse the human layout for joint positions.
        var h = HumanSkeleton.Blueprint(b);
        var s = new SkeletonBlueprint();
        s.Add("Root", null, Vector3.Zero, Quaternion.Identity);
        s.Add("Hips", "Root", h.WorldPosition("Hips"), BoneFrames.Spine);
        s.Add("SoftParts_Hips", "Hips", h.WorldPosition("HipsSoftParts"), BoneFrames.SoftPartParent);
        s.AddLocalRotation("GluteusAdjust_L", "SoftParts_Hips", h.WorldPosition("LeftGluteus"), Soft(new Vector3(0, 0, -1), new Vector3(-90, 0, 90)));
        s.AddLocalRotation("GluteusAdjust_R", "SoftParts_Hips", h.WorldPosition("RightGluteus"), Soft(new Vector3(0, 0, -1), new Vector3(-90, 0, 90)));
        s.AddChild("Spine_01", "Hips", h.WorldPosition("LowerBack"));
        s.Add("SoftParts_Waist", "Spine_01", h.WorldPosition("WaistSoftParts"), BoneFrames.SoftPartParent);
        s.AddLocalRotation("BellyAdjust", "SoftParts_Waist", h.WorldPosition("LowerBackBelly"), Soft(new Vector3(0, 0, 1), new Vector3(0, 0, -90)));
        s.AddChild("Spine_02", "Spine_01", h.WorldPosition("Spine"));
        s.AddChild("Spine_03", "Spine_02", h.WorldPosition("Spine1"));
        s.Add("SoftParts_Chest", "Spine_03", h.WorldPosition("ChestSoftParts"), BoneFrames.SoftPartParent);
        s.AddLocalRotation("PectoralAdjust_L", "SoftParts_Chest", h.WorldPosition("LeftOuterBreast"), Soft(new Vector3(0, 0, 1), new Vector3(45, 0, -67)));
        s.AddLocalRotation("PectoralAdjust_R", "SoftParts_Chest", h.WorldPosition("RightOuterBreast"), Soft(new Vector3(0, 0, 1), new Vector3(45, 0, -113)));
        s.AddChild("Neck", "Spine_03", h.WorldPosition("Neck"));
        s.AddChild("Head", "Neck", h.WorldPosition("Head"));
        s.Add("Jaw", "Head", h.WorldPosition("Mandible"), BoneFrames.Face);
        s.Add("Eye_L", "Head", h.WorldPosition("LeftEye"), BoneFrames.Face);
        s.Add("Eye_R", "Head", h.WorldPosition("RightEye"), BoneFrames.Face);
        foreach (bool left in new[] { true, false })
        {
            string hs = left ? "Left" : "Right", q = left ? "_L" : "_R";
            float r = left ? 1f : -1f; // rest roll angles are mirrored between the sides
            var frame = left ? BoneFrames.LeftArm : BoneFrames.RightArm;
            s.Add("Clavicle" + q, "Spine_03", h.WorldPosition(hs + "Shoulder"), frame);
            s.AddLocalRotation("Upperarm" + q, "Clavicle" + q, h.WorldPosition(hs + "Arm"), Roll(17 * r));
            s.AddChild("UpperarmAdjustTwist" + q, "Upperarm" + q, (h.WorldPosition(hs + "Arm") + h.WorldPosition(hs + "ForeArm")) * 0.5f);
            s.AddChild("Lowerarm" + q, "Upperarm" + q, h.WorldPosition(hs + "ForeArm"));
            s.AddChild("LowerarmAdjustTwist" + q, "Lowerarm" + q, h.WorldPosition(hs + "ForeArmTwist"));
            s.AddLocalRotation("hand" + q, "Lowerarm" + q, h.WorldPosition(hs + "Hand"), Roll(72 * r));
            s.AddChild("Thumb" + q, "hand" + q, h.WorldPosition(hs + "HandThumb1"));
            s.AddChild("Fingers" + q, "hand" + q, h.WorldPosition(hs + "HandFinger1"));
        }
        foreach (bool left in new[] { true, false })
        {
            string hs = left ? "Left" : "Right", q = left ? "_L" : "_R";
            float r = left ? 1f : -1f;
            s.AddLocalRotation("Thigh" + q, "Hips", h.WorldPosition(hs + "UpLeg"), Roll(-4 * r));
            s.AddChild("ThighAdjustTwist" + q, "Thigh" + q, (h.WorldPosition(hs + "UpLeg") + h.WorldPosition(hs + "Leg")) * 0.5f);
            s.AddChild("Calf" + q, "Thigh" + q, h.WorldPosition(hs + "Leg"));
            s.AddChild("CalfAdjustTwist" + q, "Calf" + q, (h.WorldPosition(hs + "Leg") + h.WorldPosition(hs + "Foot")) * 0.5f);
            s.AddLocalRotation("Foot" + q, "Calf" + q, h.WorldPosition(hs + "Foot"), Roll(-1 * r));
            s.AddChild("Toe" + q, "Foot" + q, h.WorldPosition(hs + "ToeBase"));
        }
        return s;
    }

    static Quaternion Roll(float degrees) => Conventions.FromEuler(degrees, 0, 0);

    static Quaternion Soft(Vector3 axis, Vector3 extra) => BoneFrames.SoftPart(axis, new Vector3(-1, 0, 0), extra);

    static Dictionary<string, string> BuildMap()
    {
        var m = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["Global"] = "Root", ["Position"] = "Root", ["Hips"] = "Hips",
            ["LowerBack"] = "Spine_01", ["LowerBackAdjust"] = "Spine_01", ["LowerBackBelly"] = "BellyAdjust",
            ["Spine"] = "Spine_02", ["SpineAdjust"] = "Spine_02", ["Spine1"] = "Spine_03", ["Spine1Adjust"] = "Spine_03",
            ["Neck"] = "Neck", ["NeckAdjust"] = "Neck", ["Head"] = "Head", ["Mandible"] = "Jaw",
        };
        foreach (bool left in new[] { true, false })
        {
            string hs = left ? "Left" : "Right", q = left ? "_L" : "_R";
            m[hs + "OuterBreast"] = "PectoralAdjust" + q;
            m[hs + "Trapezius"] = "Spine_03";
            m[hs + "Gluteus"] = "GluteusAdjust" + q;
            m[hs + "Eye"] = "Eye" + q;
            m[hs + "Shoulder"] = "Clavicle" + q; m[hs + "ShoulderAdjust"] = "Clavicle" + q;
            m[hs + "Arm"] = "Upperarm" + q; m[hs + "ArmAdjust"] = "Upperarm" + q;
            m[hs + "ForeArm"] = "Lowerarm" + q; m[hs + "ForeArmAdjust"] = "Lowerarm" + q;
            m[hs + "ForeArmTwist"] = "LowerarmAdjustTwist" + q; m[hs + "ForeArmTwistAdjust"] = "LowerarmAdjustTwist" + q;
            m[hs + "Hand"] = "hand" + q;
            m[hs + "HandThumb1"] = "Thumb" + q; m[hs + "HandThumb2"] = "Thumb" + q;
            m[hs + "HandFinger1"] = "Fingers" + q; m[hs + "HandFinger2"] = "Fingers" + q;
            m[hs + "UpLeg"] = "Thigh" + q; m[hs + "UpLegAdjust"] = "Thigh" + q;
            m[hs + "Leg"] = "Calf" + q; m[hs + "LegAdjust"] = "Calf" + q;
            m[hs + "Foot"] = "Foot" + q; m[hs + "ToeBase"] = "Toe" + q;
        }
        return m;
    }
}
