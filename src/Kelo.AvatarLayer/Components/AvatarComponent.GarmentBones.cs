using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Bodies;
using Kelo.AvatarLayer.Bodies.Chains;
using Kelo.AvatarLayer.Skeletons;
using Kelo.Engine.Core;
using Kelo.Engine.Scene;

namespace Kelo.AvatarLayer.Components;

// Garments with bones of their own: a mesh build attaches their bones to the skeleton, and their renderers skin
// to those bones alone. Bones of items taken off stay in the skeleton (reset to rest with the others) until
// whoever owns them removes them; wearing the item again while they are there reuses them.
public sealed partial class AvatarComponent
{
    readonly Dictionary<WardrobeRecipe, (BodyPiece Piece, Transform[] Bones)> _chainPieces = new(ReferenceEqualityComparer.Instance);

    void AttachGarmentBones()
    {
        _chainPieces.Clear();
        var skeleton = Data.skeleton!;
        var race = _race!;
        var worn = GetWornRecipes();
        var hidden = new HashSet<string>(worn.SelectMany(r => r.Hides), StringComparer.Ordinal);
        foreach (var recipe in worn)
        {
            if (WornChain(recipe, worn, hidden) is not { } garment) continue;
            var bound = race.ResolveChainGarment(garment);
            if (bound == null)
            {
                Log.Warning($"Avatar '{SceneObject.Name}': race '{race.raceName}' has no bone for '{recipe.name}' to hang from; it is not drawn.");
                continue;
            }
            var bones = new Transform[bound.Bones.Count];
            for (int i = 0; i < bones.Length; i++)
            {
                var b = bound.Bones[i];
                var parent = skeleton.GetBoneTransform(BoneHash.Of(b.Parent));
                if (parent == null)
                {
                    Log.Warning($"Avatar '{SceneObject.Name}': bone '{b.Parent}' that '{recipe.name}' hangs from was removed; it is not drawn.");
                    bones = null;
                    break;
                }
                bones[i] = skeleton.GetBone(skeleton.AttachBone(b.Name, parent, b.LocalPosition, b.LocalRotation));
            }
            if (bones != null) _chainPieces[recipe] = (bound.Piece, bones);
        }
    }

    // The mesh of a recipe's chain garment that fits what is drawn with it.
    static ChainGarment? WornChain(WardrobeRecipe recipe, List<WardrobeRecipe> worn, HashSet<string> hidden)
    {
        foreach (var fit in recipe.ChainFits)
            foreach (var other in worn)
                if (other != recipe && !hidden.Contains(other.wardrobeSlot) && fit.Over(other)) return fit.Chain;
        return recipe.Chain;
    }

    // The piece and bone list of a worn chain garment, when its bones could be attached at this build.
    bool TryGetChainPiece(WardrobeRecipe recipe, out BodyPiece piece, out Transform[] bones)
    {
        if (_chainPieces.TryGetValue(recipe, out var entry))
        {
            (piece, bones) = entry;
            return true;
        }
        piece = null!;
        bones = null!;
        return false;
    }
}
