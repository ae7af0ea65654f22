using System.Numerics;
using Kelo.AvatarLayer.Skeletons;
using Kelo.Engine.Math;
using Kelo.Engine.Physics;
using Kelo.Engine.Scene;

namespace Kelo.Scenes.PhysicsHelpers;

/// <summary>
/// Capsules on an avatar's bones for its cloth to rest on: three side by side up the back from the hips to the
/// neck (the back is broad and flat, which one round capsule would leave poking through a cape), one across the
/// hips, a ball round each buttock, and each thigh and shin. Made once, at the T-pose, as children of the bones,
/// so they follow the animation. They have no body: they are scenery that the cloth is pushed out of, and they
/// push nothing. The sizes fit the generated man in his clothes (the shirt's back lies 0.12 to 0.13 m behind the
/// spine, the seat 0.155 m).
/// </summary>
public static class BodyColliders
{
    /// <summary>Adds the capsules to a skeleton at rest, on <paramref name="layer"/>; returns how many were made.</summary>
    public static int Add(World world, Skeleton skeleton, Transform avatarRoot, int layer)
    {
        var hips = Bone(skeleton, "Hips");
        var neck = Bone(skeleton, "Neck");
        if (hips == null || neck == null) return 0;
        // Offsets are in the avatar's own axes (x right, z forward) and turned with it.
        Vector3 Along(float x, float y, float z) => Vector3.Transform(new Vector3(x, y, z), avatarRoot.Rotation);

        int made = 0;
        made += Capsule(world, hips, hips.Position, neck.Position + Along(0, -0.02f, 0), 0.125f, layer);
        foreach (float side in new[] { -1f, 1f })
            made += Capsule(world, hips, hips.Position + Along(0.075f * side, 0.08f, -0.015f), neck.Position + Along(0.075f * side, -0.08f, -0.015f), 0.11f, layer);
        made += Capsule(world, hips, hips.Position + Along(-0.09f, -0.07f, -0.015f), hips.Position + Along(0.09f, -0.07f, -0.015f), 0.135f, layer);
        foreach (var side in new[] { "Left", "Right" })
        {
            if (Bone(skeleton, side + "Gluteus") is { } seat) made += Capsule(world, seat, seat.Position, seat.Position, 0.115f, layer);
            var thigh = Bone(skeleton, side + "UpLeg");
            var knee = Bone(skeleton, side + "Leg");
            var ankle = Bone(skeleton, side + "Foot");
            if (thigh != null && knee != null) made += Capsule(world, thigh, thigh.Position, knee.Position, 0.085f, layer);
            if (knee != null && ankle != null) made += Capsule(world, knee, knee.Position, ankle.Position, 0.06f, layer);
        }
        return made;
    }

    static Transform? Bone(Skeleton skeleton, string name) => skeleton.GetBoneTransform(BoneHash.Of(name));

    // A capsule between two world points (a ball when they meet), on an object under the bone it moves with.
    static int Capsule(World world, Transform bone, Vector3 start, Vector3 end, float radius, int layer)
    {
        var o = world.CreateObject(bone.Name + " Collider", bone);
        o.Layer = layer;
        o.Transform.Position = (start + end) * 0.5f;
        var along = end - start;
        float length = along.Length();
        o.Transform.Rotation = length > 1e-4f ? Conventions.FromToRotation(new Vector3(0, 1, 0), along / length) : Quaternion.Identity;
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = length + 2 * radius;
        capsule.Axis = CapsuleAxis.Y;
        return 1;
    }
}
