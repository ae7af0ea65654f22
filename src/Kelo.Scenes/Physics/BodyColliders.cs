using System.Numerics;
using Kelo.Avatars.Skeletons;
using Kelo.Engine.Physics;
using Kelo.Engine.Scene;

namespace Kelo.Scenes.Physics;

/// <summary>
/// Capsules on an avatar's bones for its cloth to rest on: the torso from the hips to the neck, balls round the
/// seat and each buttock, and each thigh and shin. Made once, at the T-pose, as children of the bones, so they follow the animation.
/// They have no body: they are scenery that the cloth is pushed out of, and they push nothing. The sizes fit the
/// generated man in his clothes (the shirt's back lies 0.12 to 0.13 m behind the spine, the seat 0.155 m).
/// </summary>
public static class BodyColliders
{
    /// <summary>Adds the capsules to a skeleton at rest, on <paramref name="layer"/>; returns how many were made.</summary>
    public static int Add(World world, Skeleton skeleton, int layer)
    {
        int made = 0;
        made += Segment(world, skeleton, "Hips", "Neck", 0.125f, layer, new Vector3(0, 0, -0.005f));
        made += Segment(world, skeleton, "Hips", "Hips", 0.14f, layer, new Vector3(0, -0.07f, -0.01f));
        foreach (var side in new[] { "Left", "Right" })
        {
            made += Segment(world, skeleton, side + "Gluteus", side + "Gluteus", 0.115f, layer, Vector3.Zero);
            made += Segment(world, skeleton, side + "UpLeg", side + "Leg", 0.085f, layer, Vector3.Zero);
            made += Segment(world, skeleton, side + "Leg", side + "Foot", 0.06f, layer, Vector3.Zero);
        }
        return made;
    }

    // A capsule from bone A to bone B (a ball when they are the same), shifted by an offset in world space.
    static int Segment(World world, Skeleton skeleton, string from, string to, float radius, int layer, Vector3 offset)
    {
        var a = skeleton.GetBoneTransform(BoneHash.Of(from));
        var b = skeleton.GetBoneTransform(BoneHash.Of(to));
        if (a == null || b == null) return 0;
        var start = a.Position + offset;
        var end = b.Position + offset;
        var o = world.CreateObject(from + " Collider", a);
        o.Layer = layer;
        o.Transform.Position = (start + end) * 0.5f;
        var along = end - start;
        float length = along.Length();
        o.Transform.Rotation = length > 1e-4f
            ? Kelo.Engine.Math.Conventions.FromToRotation(new Vector3(0, 1, 0), along / length)
            : Quaternion.Identity;
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = length + 2 * radius;
        capsule.Axis = CapsuleAxis.Y;
        return 1;
    }
}
