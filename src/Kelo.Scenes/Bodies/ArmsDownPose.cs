using System.Numerics;
using Kelo.AvatarLayer.Building;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Skeletons;
using Kelo.Engine.Scene;

namespace Kelo.Scenes.Bodies;

/// <summary>
/// Lowers an avatar's upper arms from the rest T-pose after every build, so figures standing side by side keep
/// their hands to themselves and the shoulders show how the skin bends. Each build resets the skeleton to rest,
/// which is why the pose is put back on <see cref="AvatarComponent.CharacterUpdated"/>; nothing else moves the
/// arms in this scene (no animation plays).
/// </summary>
public sealed class ArmsDownPose : Behaviour
{
    /// <summary>How far each upper arm is lowered from horizontal, in degrees.</summary>
    public float LowerDegrees = 72f;

    static readonly int LeftArm = BoneHash.Of("LeftArm"), RightArm = BoneHash.Of("RightArm");

    /// <summary>Puts the pose on an avatar now and after each of its builds.</summary>
    public void Attach(AvatarComponent avatar) => avatar.CharacterUpdated.AddListener(Apply);

    void Apply(AvatarData data)
    {
        var skeleton = data.skeleton;
        if (skeleton == null) return;
        var root = data.Transform;
        Lower(skeleton, LeftArm, root);
        Lower(skeleton, RightArm, root);
    }

    void Lower(Skeleton skeleton, int hash, Transform root)
    {
        var arm = skeleton.GetBoneTransform(hash);
        if (arm == null) return;
        // Turn about the avatar's forward axis, down towards its side: the arm on the avatar's +X side turns
        // clockwise seen from the front, the other one the other way.
        float side = MathF.Sign(root.InverseTransformPoint(arm.Position).X);
        if (side == 0) return;
        var forward = root.TransformDirection(Vector3.UnitZ);
        var turn = Quaternion.CreateFromAxisAngle(forward, -side * LowerDegrees * MathF.PI / 180f);
        arm.Rotation = turn * arm.Rotation;
    }
}
