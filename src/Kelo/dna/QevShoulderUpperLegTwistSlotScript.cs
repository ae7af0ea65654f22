using System.Runtime.CompilerServices;
using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Building;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Skeletons;
using Kelo.Engine.Core;
using Kelo.Engine.Scene;

namespace Kelo.Dna;

/// <summary>
/// A slot script of the qev races: after the DNA of an avatar has been applied it adds the avatar layer's own
/// twist component (<see cref="TwistBones"/>) to the avatar root, with weight -0.5, for the upper arms and the
/// thighs ("UpperarmAdjustTwist_L", "UpperarmAdjustTwist_R", "ThighAdjustTwist_L", "ThighAdjustTwist_R" following
/// "Upperarm_L", "Upperarm_R", "Thigh_L", "Thigh_R"). When a bone is missing it logs
/// "Failed to add qev Forearm Twist to: " with the avatar's name and changes nothing.
/// <para>
/// Each application replaces the component this script added to that root before (other twist components on
/// the root, from other scripts, stay): without that, every DNA change (a slider drag rebuilds each frame) would
/// leave one more component writing the same four bones. The new component takes its rest rotations here, with
/// the skeleton as the converters left it, not when it starts a frame later after animation has posed the bones.
/// </para>
/// <para>
/// A race that binds this script and <see cref="QevArmLowerLegTwistSlotScript"/> has two writers of the upper-arm
/// and thigh twist bones; the component added last in a build runs last in the late update and has the last word
/// (see <see cref="QevTwistSlots"/> for the order the qev races use).
/// </para>
/// </summary>
public sealed class QevShoulderUpperLegTwistSlotScript : SlotScript
{
    /// <summary>The weight handed to the twist component: the twist bones turn back by half the reference roll.</summary>
    public const float Weight = -0.5f;

    static int leftShoulderHash, rightShoulderHash, leftShoulderTwistHash, rightShoulerTwistHash;
    static int leftThighHash, rightThighHash, leftThighTwistHash, rightThighTwistHash;
    static volatile bool hashesFound;
    static readonly object Gate = new();
    static readonly ConditionalWeakTable<SceneObject, TwistBones> Added = new();

    /// <inheritdoc />
    public override void OnDnaApplied(AvatarData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!hashesFound) FindHashes();
        Span<int> hashes = stackalloc int[]
        {
            leftShoulderTwistHash, rightShoulerTwistHash, leftThighTwistHash, rightThighTwistHash,
            leftShoulderHash, rightShoulderHash, leftThighHash, rightThighHash,
        };
        var found = new Transform[hashes.Length];
        for (int i = 0; i < hashes.Length; i++)
        {
            var bone = data.GetBoneGameObject(hashes[i]);
            if (bone == null)
            {
                Log.Error("Failed to add qev Forearm Twist to: " + data.Name);
                return;
            }
            found[i] = bone.Transform;
        }

        var root = data.rootObject;
        if (Added.TryGetValue(root, out var earlier)) TwistComponents.Remove(earlier);
        var twist = root.AddComponent<TwistBones>();
        twist.twistValue = Weight;
        twist.twistBone = found[..4];
        twist.refBone = found[4..];
        twist.CaptureRest();
        Added.AddOrUpdate(root, twist);
    }

    /// <summary>The twist component this script added to a root last, or null.</summary>
    public static TwistBones? AddedTo(SceneObject root) => Added.TryGetValue(root, out var t) && !t.IsDestroyed ? t : null;

    static void FindHashes()
    {
        lock (Gate)
        {
            if (hashesFound) return;
            leftShoulderHash = BoneHash.Of("Upperarm_L");
            rightShoulderHash = BoneHash.Of("Upperarm_R");
            leftShoulderTwistHash = BoneHash.Of("UpperarmAdjustTwist_L");
            rightShoulerTwistHash = BoneHash.Of("UpperarmAdjustTwist_R");
            leftThighHash = BoneHash.Of("Thigh_L");
            rightThighHash = BoneHash.Of("Thigh_R");
            leftThighTwistHash = BoneHash.Of("ThighAdjustTwist_L");
            rightThighTwistHash = BoneHash.Of("ThighAdjustTwist_R");
            hashesFound = true;
        }
    }
}
