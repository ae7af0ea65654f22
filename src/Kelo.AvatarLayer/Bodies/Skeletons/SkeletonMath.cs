using System.Numerics;

namespace Kelo.AvatarLayer.Bodies.Skeletons;

/// <summary>Rest-pose matrices of a skeleton template (row-vector convention: world = local * parentWorld).</summary>
public static class SkeletonMath
{
    /// <summary>Each bone's rest world matrix, in the template's bone order.</summary>
    public static Matrix4x4[] RestWorldMatrices(SkeletonDefinition skeleton)
    {
        var bones = skeleton.Bones;
        var world = new Matrix4x4[bones.Count];
        for (int i = 0; i < bones.Count; i++)
        {
            var b = bones[i];
            var local = Matrix4x4.CreateFromQuaternion(b.LocalRotation) * Matrix4x4.CreateTranslation(b.LocalPosition);
            world[i] = b.Parent == null ? local : local * world[skeleton.IndexOf(b.Parent)];
        }
        return world;
    }

    /// <summary>The bind poses: the inverse of each bone's rest world matrix.</summary>
    public static Matrix4x4[] BindPoses(SkeletonDefinition skeleton)
    {
        var world = RestWorldMatrices(skeleton);
        var bind = new Matrix4x4[world.Length];
        for (int i = 0; i < world.Length; i++)
            bind[i] = Matrix4x4.Invert(world[i], out var inv) ? inv : Matrix4x4.Identity;
        return bind;
    }

    /// <summary>Parent index per bone (-1 for roots).</summary>
    public static int[] ParentIndices(SkeletonDefinition skeleton)
    {
        var p = new int[skeleton.Bones.Count];
        for (int i = 0; i < p.Length; i++) p[i] = skeleton.Bones[i].Parent is { } n ? skeleton.IndexOf(n) : -1;
        return p;
    }
}
