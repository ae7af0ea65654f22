using System.Numerics;
using Kelo.Engine.Math;

namespace Kelo.Export;

/// <summary>
/// The T-pose a VRM expects: each arm (upper arm, forearm, hand) straight out to its side and level, palms down
/// as the skeleton has them. Only the arm bones turn, about their own joints; every other bone, and so the rest
/// of the shape, stays exactly as built. Works on the snapshot's poses in Kelo's frame (the left arm to -X).
/// </summary>
public static class TPose
{
    /// <summary>The snapshot's bones with both arms re-posed; a side whose humanoid arm bones are missing is left as it was.</summary>
    public static ExportBone[] Apply(AvatarSnapshot snapshot)
    {
        var bones = (ExportBone[])snapshot.Bones.Clone();
        foreach (var (side, direction) in new[] { ("Left", -Vector3.UnitX), ("Right", Vector3.UnitX) })
        {
            int upper = Bone(snapshot, side + "UpperArm"), lower = Bone(snapshot, side + "LowerArm"), hand = Bone(snapshot, side + "Hand");
            if (upper < 0 || lower < 0 || hand < 0) continue;
            int tip = FirstChildTowards(bones, hand);
            // Twice, because a parent's non-uniform scale can bend the first turn slightly off.
            for (int pass = 0; pass < 2; pass++)
            {
                Aim(bones, upper, lower, direction);
                Aim(bones, lower, hand, direction);
                if (tip >= 0) Aim(bones, hand, tip, direction);
            }
        }
        return bones;
    }

    static int Bone(AvatarSnapshot snapshot, string humanoid) =>
        snapshot.Humanoid.TryGetValue(humanoid, out var name) ? snapshot.IndexOf(name) : -1;

    // The hand's farthest-reaching child (the fingers rather than the thumb), or -1.
    static int FirstChildTowards(ExportBone[] bones, int hand)
    {
        int best = -1;
        float reach = 0f;
        for (int i = 0; i < bones.Length; i++)
        {
            if (bones[i].Parent != hand) continue;
            float d = bones[i].Position.Length();
            if (d > reach) { reach = d; best = i; }
        }
        return reach > 1e-4f ? best : -1;
    }

    // Turns bone a about its own origin so that child b lies along the direction from it.
    static void Aim(ExportBone[] bones, int a, int b, Vector3 direction)
    {
        var world = World(bones);
        var from = world[b].Translation - world[a].Translation;
        if (from.LengthSquared() < 1e-10f) return;
        var turn = Conventions.FromToRotation(from, direction);
        if (Conventions.Angle(turn, Quaternion.Identity) < 1e-3f) return;
        var parentRotation = Quaternion.Identity;
        if (bones[a].Parent >= 0)
        {
            Matrix4x4.Decompose(world[bones[a].Parent], out _, out parentRotation, out _);
        }
        // world rotation = parent * local; turning the world rotation by q turns the local by parent⁻¹·q·parent.
        var local = Quaternion.Inverse(parentRotation) * turn * parentRotation;
        bones[a] = bones[a] with { Rotation = Quaternion.Normalize(local * bones[a].Rotation) };
    }

    static Matrix4x4[] World(ExportBone[] bones)
    {
        var world = new Matrix4x4[bones.Length];
        for (int i = 0; i < bones.Length; i++)
            world[i] = bones[i].Parent < 0 ? bones[i].LocalMatrix : bones[i].LocalMatrix * world[bones[i].Parent];
        return world;
    }
}
