/*
 * Checks the skeleton templates that meshes are bound to and posed by: their bone names and order,
 * the humanoid maps, the rest pose of the human adjust bones, the human heights and the qev twist
 * angles. The first test takes its skeletons from BodyLibrary by kind, with Templates supplying
 * the kinds; the others build theirs directly from HumanSkeleton or QevSkeleton. No state passes
 * between tests, as the two name tables are only read.
 */
using System.Numerics;
using Kelo.AvatarLayer.Bodies;
using Kelo.AvatarLayer.Bodies.Skeletons;
using Kelo.Engine.Math;

namespace Kelo.AvatarLayer.Tests.Bodies;

public class SkeletonTemplateTests
{
    // Every bone the male and female DNA converter tables name, and the soft parts of the jiggle regions.
    static readonly string[] ConverterBones =
    {
        "Head", "HeadAdjust", "LeftArm", "LeftArmAdjust", "LeftCheekAdjust", "LeftEarAdjust", "LeftEye", "LeftEyeAdjust",
        "LeftEyebrowLowAdjust", "LeftEyebrowMiddleAdjust", "LeftEyebrowUpAdjust", "LeftFoot", "LeftForeArm", "LeftForeArmAdjust",
        "LeftForeArmTwistAdjust", "LeftGluteus", "LeftHand", "LeftLegAdjust", "LeftLipsAdjust", "LeftLipsInferiorAdjust",
        "LeftLipsSuperiorMiddleAdjust", "LeftLowCheekAdjust", "LeftLowMaxilarAdjust", "LeftNoseAdjust", "LeftOuterBreast",
        "LeftShoulder", "LeftShoulderAdjust", "LeftTrapezius", "LeftUpLeg", "LeftUpLegAdjust", "LipsInferiorAdjust",
        "LipsSuperiorAdjust", "LowerBack", "LowerBackAdjust", "LowerBackBelly", "Mandible", "MandibleAdjust", "NeckAdjust",
        "NoseBaseAdjust", "NoseMiddleAdjust", "NoseTopAdjust", "Position", "RightArm", "RightArmAdjust", "RightCheekAdjust",
        "RightEarAdjust", "RightEye", "RightEyeAdjust", "RightEyebrowLowAdjust", "RightEyebrowMiddleAdjust", "RightEyebrowUpAdjust",
        "RightFoot", "RightForeArm", "RightForeArmAdjust", "RightForeArmTwistAdjust", "RightGluteus", "RightHand", "RightLegAdjust",
        "RightLipsAdjust", "RightLipsInferiorAdjust", "RightLipsSuperiorMiddleAdjust", "RightLowCheekAdjust", "RightLowMaxilarAdjust",
        "RightNoseAdjust", "RightOuterBreast", "RightShoulder", "RightShoulderAdjust", "RightTrapezius", "RightUpLeg",
        "RightUpLegAdjust", "Spine1Adjust", "SpineAdjust", "UpperLipsAdjust",
    };

    // The twist slot scripts' bones and the qev soft parts.
    static readonly string[] QevBones =
    {
        "hand_L", "hand_R", "LowerarmAdjustTwist_L", "LowerarmAdjustTwist_R", "Foot_L", "Foot_R", "CalfAdjustTwist_L",
        "CalfAdjustTwist_R", "UpperarmAdjustTwist_L", "UpperarmAdjustTwist_R", "Upperarm_L", "Upperarm_R", "ThighAdjustTwist_L",
        "ThighAdjustTwist_R", "Thigh_L", "Thigh_R", "PectoralAdjust_L", "PectoralAdjust_R", "GluteusAdjust_L", "GluteusAdjust_R", "BellyAdjust",
    };

    /// <summary>
    /// One row per kind. The two human kinds are held against ConverterBones and the two qev kinds
    /// against QevBones, so a new kind added here falls to the qev lists unless the test's choices
    /// change too.
    /// </summary>
    public static IEnumerable<object[]> Templates() => new[]
    {
        new object[] { BodyKind.HumanMale }, new object[] { BodyKind.HumanFemale }, new object[] { BodyKind.QevMale }, new object[] { BodyKind.QevFemale },
    };

    [Theory]
    [MemberData(nameof(Templates))]
    public void Template_holds_every_named_bone_with_parents_first(BodyKind kind)
    {
        var s = BodyLibrary.Skeleton(kind);
        var names = kind is BodyKind.HumanMale or BodyKind.HumanFemale ? ConverterBones : QevBones;
        // The absent names are gathered before asserting, so a failure lists them all at once.
        var missing = names.Where(n => !s.Contains(n)).ToList();
        Assert.True(missing.Count == 0, "missing: " + string.Join(", ", missing));
        // World matrices can then be built in one forward pass, as LinearBlendSkinning.Pose does:
        // a bone at index 5 whose parent sat at 7 would read a matrix not yet filled in.
        for (int i = 0; i < s.Bones.Count; i++)
            if (s.Bones[i].Parent is { } p) Assert.True(s.IndexOf(p) < i, $"{s.Bones[i].Name} comes before its parent {p}");
        // Exactly one root: a second bone without a parent would fail this as surely as none.
        Assert.Single(s.Bones, b => b.Parent == null);
        var humanoid = kind is BodyKind.HumanMale or BodyKind.HumanFemale ? HumanSkeleton.HumanoidMap : QevSkeleton.HumanoidMap;
        Assert.Equal(18, humanoid.Count);
        // The map's values are bone names, so a bone renamed in the skeleton but not in the map is
        // caught here.
        Assert.All(humanoid.Values, n => Assert.True(s.Contains(n), n));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Human_adjust_bones_rest_unturned_under_their_region_bone(bool female)
    {
        var s = HumanSkeleton.Build(female);
        // Chosen by the end of the name, so soft parts such as LowerBackBelly are not held to this
        // rule.
        foreach (var b in s.Bones.Where(b => b.Name.EndsWith("Adjust")))
        {
            // Converter rotations replace the local rotation, so rest must be identity for neutral DNA to be the rest pose.
            Assert.True(Conventions.Angle(b.LocalRotation, Quaternion.Identity) < 0.01f, $"{b.Name} rests turned");
            // A bone inherits its parent's transform, so an adjust bone under another would also
            // move with that one's overrides.
            Assert.False(b.Parent!.EndsWith("Adjust"), $"{b.Name} hangs under another adjust bone");
        }
    }

    [Fact]
    public void Human_templates_stand_at_real_height()
    {
        foreach (bool female in new[] { false, true })
        {
            var world = SkeletonMath.RestWorldMatrices(HumanSkeleton.Build(female));
            var s = HumanSkeleton.Build(female);
            // Measures the origin of the HeadAdjust bone at rest, not the top of the head's mesh,
            // so the ranges describe the skeleton alone. Both ends of a range are allowed.
            float headTop = world[s.IndexOf("HeadAdjust")].Translation.Y;
            Assert.InRange(headTop, female ? 1.50f : 1.60f, female ? 1.62f : 1.72f);
        }
    }

    /// <summary>
    /// Left bones measure from -Y and right bones from +Y, so the angles mirror: each pair adds up
    /// to 180 or -180, as -108 and -72 do. Changing one side alone breaks that symmetry.
    /// </summary>
    [Theory]
    [InlineData("hand_L", -1, -108f)]
    [InlineData("hand_R", 1, -72f)]
    [InlineData("Foot_L", -1, 179f)]
    [InlineData("Foot_R", 1, 1f)]
    [InlineData("Upperarm_L", -1, -163f)]
    [InlineData("Upperarm_R", 1, -17f)]
    [InlineData("Thigh_L", -1, 176f)]
    [InlineData("Thigh_R", 1, 4f)]
    public void Qev_reference_bones_rest_at_the_twist_rest_angle(string bone, int axisY, float restAngle)
    {
        // At rest the measured roll equals the rest angle, so the twist bones start untwisted.
        var s = QevSkeleton.Male();
        // The axis is turned by the bone's local rotation and its angle read in the YZ plane, 0
        // along +Y and 90 along +Z. Any X part is ignored, so only the roll about X counts;
        // 57.29578 turns radians into degrees.
        var v = Vector3.Transform(new Vector3(0, axisY, 0), s.Bones[s.IndexOf(bone)].LocalRotation);
        float angle = MathF.Atan2(v.Z, v.Y) * 57.29578f;
        float diff = Conventions.WrapDegrees(angle - restAngle);
        // Angles meet at the end of the circle: a difference of -0.005 wrapped to 359.995 is as
        // good a match as 0.005, so both ends pass.
        Assert.True(diff < 0.01f || diff > 359.99f, $"{bone}: {angle} against {restAngle}");
    }
}
