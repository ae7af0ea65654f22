using System.Numerics;
using Kelo.AvatarLayer.Bodies.Skeletons;

namespace Kelo.AvatarLayer.Bodies.Chains;

/// <summary>
/// A chain garment fitted to one race: its bones as local rest transforms under their parents, and its piece, whose
/// mesh skins to the garment's bones in their order. Each bone is placed through its parent's world matrix at
/// neutral DNA, so at neutral DNA the garment sits exactly where it was authored and any DNA change of the bone it
/// hangs from (a bigger head) carries the garment with it.
/// </summary>
public sealed class BoundChainGarment
{
    BoundChainGarment(ChainGarment garment, BoneDefinition[] bones, BodyPiece piece)
    {
        Garment = garment;
        Bones = bones;
        Piece = piece;
    }

    /// <summary>The garment as authored.</summary>
    public ChainGarment Garment { get; }

    /// <summary>The garment's bones with their rest transforms relative to their parents (identity rotations).</summary>
    public IReadOnlyList<BoneDefinition> Bones { get; }

    /// <summary>The drawable piece: one level, skinned to <see cref="Bones"/> in order.</summary>
    public BodyPiece Piece { get; }

    /// <summary>
    /// Fits a garment to a skeleton whose bones rest at <paramref name="neutralWorld"/> (per bone of
    /// <paramref name="skeleton"/>, its world matrix at neutral DNA). Null when a body bone it hangs from is missing.
    /// </summary>
    public static BoundChainGarment? Bind(ChainGarment garment, SkeletonDefinition skeleton, Matrix4x4[] neutralWorld)
    {
        ArgumentNullException.ThrowIfNull(garment);
        ArgumentNullException.ThrowIfNull(skeleton);
        ArgumentNullException.ThrowIfNull(neutralWorld);
        int n = garment.Bones.Count;
        var world = new Matrix4x4[n];
        var bind = new Matrix4x4[n];
        var bones = new BoneDefinition[n];
        for (int k = 0; k < n; k++)
        {
            var b = garment.Bones[k];
            int own = garment.IndexOf(b.Parent);
            Matrix4x4 parent;
            if (own >= 0 && own < k) parent = world[own];
            else if (own < 0 && skeleton.IndexOf(b.Parent) is var body and >= 0 && body < neutralWorld.Length) parent = neutralWorld[body];
            else return null;
            var local = Matrix4x4.Invert(parent, out var toParent) ? Vector3.Transform(b.DesignPosition, toParent) : b.DesignPosition - parent.Translation;
            world[k] = Matrix4x4.CreateTranslation(local) * parent;
            bind[k] = Matrix4x4.Invert(world[k], out var inv) ? inv : Matrix4x4.Identity;
            bones[k] = new BoneDefinition(b.Name, b.Parent, local, Quaternion.Identity);
        }
        var mesh = garment.Mesh.WithBindPoses(bind);
        return new BoundChainGarment(garment, bones, new BodyPiece(garment.Name, garment.ColorName, new[] { mesh }));
    }

    /// <summary>The neutral world matrices of a template's bones when it is used as authored (no neutral design).</summary>
    public static Matrix4x4[] RestWorld(SkeletonDefinition skeleton) => SkeletonMath.RestWorldMatrices(skeleton);
}
