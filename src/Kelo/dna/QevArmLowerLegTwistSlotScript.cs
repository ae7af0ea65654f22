using System.Numerics;
using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Building;
using Kelo.AvatarLayer.Skeletons;
using Kelo.Engine.Core;
using Kelo.Engine.Math;
using Kelo.Engine.Scene;

namespace Kelo.Dna;

/// <summary>
/// A slot script of the qev races: after the DNA of an avatar has been applied it replaces the avatar root's
/// <see cref="QevTwistBone"/> with a fresh one set up for eight twist pairs (lower arms from the hands, calves
/// from the feet, upper arms from themselves, thighs from themselves at half weight). When a bone is missing it
/// logs "Failed to add qev Twist to: " with the avatar's name and changes nothing, so an earlier component stays.
/// </summary>
public sealed class QevArmLowerLegTwistSlotScript : SlotScript
{
    static int leftHandHash, rightHandHash, leftTwistHash, rightTwistHash, leftFootHash, rightFootHash;
    static int leftFootTwistHash, rightFootTwistHash, leftUpperArmTwistHash, rightUpperArmTwistHash;
    static int leftClavicleHash, rightClavicleHash, leftThighTwistHash, rightThighTwistHash, leftThighHash, rightThighHash;
    static volatile bool hashesFound;
    static readonly object Gate = new();

    /// <summary>One twist pair: the turned bone, the measured bone, its weight, rest angle about x, measured axis, and whether it turns about -x.</summary>
    public readonly record struct TwistPair(string TwistBone, string ReferenceBone, float Weight, float RestAngle, Vector3 Axis, bool ShoulderTwist);

    /// <summary>The eight pairs in entry order.</summary>
    public static readonly IReadOnlyList<TwistPair> Pairs = new TwistPair[]
    {
        new("LowerarmAdjustTwist_L", "hand_L", 1f, -108f, new Vector3(0, -1, 0), false),
        new("LowerarmAdjustTwist_R", "hand_R", 1f, -72f, new Vector3(0, 1, 0), false),
        new("CalfAdjustTwist_L", "Foot_L", 1f, -181f, new Vector3(0, -1, 0), false),
        new("CalfAdjustTwist_R", "Foot_R", 1f, 1f, new Vector3(0, 1, 0), false),
        new("UpperarmAdjustTwist_L", "Upperarm_L", 1f, -163f, new Vector3(0, -1, 0), true),
        new("UpperarmAdjustTwist_R", "Upperarm_R", 1f, -17f, new Vector3(0, 1, 0), true),
        new("ThighAdjustTwist_L", "Thigh_L", 0.5f, -184f, new Vector3(0, -1, 0), false),
        new("ThighAdjustTwist_R", "Thigh_R", 0.5f, 4f, new Vector3(0, 1, 0), false),
    };

    /// <inheritdoc />
    public override void OnDnaApplied(AvatarData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!hashesFound) FindHashes();
        // Same order as the pairs: twist bone, then reference bone, per entry.
        Span<int> hashes = stackalloc int[]
        {
            leftTwistHash, leftHandHash, rightTwistHash, rightHandHash,
            leftFootTwistHash, leftFootHash, rightFootTwistHash, rightFootHash,
            leftUpperArmTwistHash, leftClavicleHash, rightUpperArmTwistHash, rightClavicleHash,
            leftThighTwistHash, leftThighHash, rightThighTwistHash, rightThighHash,
        };
        var found = new Transform[hashes.Length];
        for (int i = 0; i < hashes.Length; i++)
        {
            var bone = data.GetBoneGameObject(hashes[i]);
            if (bone == null)
            {
                Log.Error("Failed to add qev Twist to: " + data.Name);
                return;
            }
            found[i] = bone.Transform;
        }

        var root = data.rootObject;
        TwistComponents.RemoveAll<QevTwistBone>(root);
        var twist = root.AddComponent<QevTwistBone>();
        int n = Pairs.Count;
        twist.twistValue = 1f;
        twist.twistValues = new float[n];
        twist.twistBone = new Transform[n];
        twist.refBone = new Transform[n];
        twist.originalRefRotation = new Quaternion[n];
        twist.axisVector = new Vector3[n];
        twist.shoulderTwist = new bool[n];
        twist.enabled = new bool[n];
        for (int i = 0; i < n; i++)
        {
            var p = Pairs[i];
            twist.twistValues[i] = p.Weight;
            twist.twistBone[i] = found[2 * i];
            twist.refBone[i] = found[2 * i + 1];
            twist.originalRefRotation[i] = Conventions.FromEuler(p.RestAngle, 0f, 0f);
            twist.axisVector[i] = p.Axis;
            twist.shoulderTwist[i] = p.ShoulderTwist;
            twist.enabled[i] = true;
        }
    }

    // Filled once per process; builds of avatars in worlds on other threads may ask at the same time.
    static void FindHashes()
    {
        lock (Gate)
        {
            if (hashesFound) return;
            leftHandHash = BoneHash.Of("hand_L");
            rightHandHash = BoneHash.Of("hand_R");
            leftTwistHash = BoneHash.Of("LowerarmAdjustTwist_L");
            rightTwistHash = BoneHash.Of("LowerarmAdjustTwist_R");
            leftFootHash = BoneHash.Of("Foot_L");
            rightFootHash = BoneHash.Of("Foot_R");
            leftFootTwistHash = BoneHash.Of("CalfAdjustTwist_L");
            rightFootTwistHash = BoneHash.Of("CalfAdjustTwist_R");
            leftUpperArmTwistHash = BoneHash.Of("UpperarmAdjustTwist_L");
            rightUpperArmTwistHash = BoneHash.Of("UpperarmAdjustTwist_R");
            leftClavicleHash = BoneHash.Of("Upperarm_L");
            rightClavicleHash = BoneHash.Of("Upperarm_R");
            leftThighTwistHash = BoneHash.Of("ThighAdjustTwist_L");
            rightThighTwistHash = BoneHash.Of("ThighAdjustTwist_R");
            leftThighHash = BoneHash.Of("Thigh_L");
            rightThighHash = BoneHash.Of("Thigh_R");
            hashesFound = true;
        }
    }
}
