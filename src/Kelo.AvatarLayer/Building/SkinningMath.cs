using Kelo.Engine.Rendering;

namespace Kelo.AvatarLayer.Building;

/// <summary>Bone matrices for skinning: per bone, the mesh's bind pose followed by the bone's current world matrix.</summary>
public static class SkinningMath
{
    /// <summary>
    /// Fills <see cref="SkinnedRenderer.BoneMatrices"/> (made once, at the bone count, and again when it was a shared palette) from the renderer's bones
    /// and its mesh's bind poses; bones without a bind pose use the identity. Allocates nothing after the first call.
    /// </summary>
    public static void UpdateBoneMatrices(SkinnedRenderer renderer)
    {
        var bones = renderer.Bones;
        var matrices = renderer.OwnBoneMatrices(bones.Length);
        var bind = renderer.Mesh?.BindPoses;
        for (int i = 0; i < bones.Length; i++)
        {
            var world = bones[i].LocalToWorldMatrix;
            matrices[i] = bind != null && i < bind.Length ? bind[i] * world : world;
        }
    }
}
