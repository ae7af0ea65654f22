using Kelo.AvatarLayer.Building;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Skeletons;
using Kelo.Motion;

namespace Kelo.Scenes.Sway;

/// <summary>
/// One wardrobe item with a bone chain on one avatar of the sway scene, and the chain's settings. It wears or takes
/// off the item; after every recipe update in which the item is worn, its <see cref="KeloDynamicBoneJiggle"/> puts a
/// sway chain on the item's first bone and registers that bone with the avatar's <see cref="KeloBoneCleaner"/>,
/// which removes the bones once the item is taken off. Set-up is bound only while the item is worn: a registration
/// made with the slot empty would fire, and take the bones away, as soon as the item is worn again.
/// </summary>
public sealed class SwayItem
{
    readonly AvatarComponent _avatar;
    readonly int _rootHash;

    /// <summary>Binds an item to an avatar (which should carry a <see cref="KeloBoneCleaner"/>).</summary>
    public SwayItem(AvatarComponent avatar, string label, string recipe, string slot, string rootBone, float inertia, float elasticity, float limit)
    {
        _avatar = avatar;
        Label = label;
        Recipe = recipe;
        Slot = slot;
        RootBone = rootBone;
        _rootHash = BoneHash.Of(rootBone);
        Inertia = inertia;
        Elasticity = elasticity;
        Limit = limit;
        Jiggle = avatar.SceneObject.AddComponent<KeloDynamicBoneJiggle>();
        Jiggle.jiggleBoneName = rootBone;
        Jiggle.reduceEffect = inertia;
        Jiggle.deleteBoneWithSlot = true;
        Jiggle.slotToWatch = slot;
        avatar.RecipeUpdated.AddListener(OnRecipeUpdated);
    }

    /// <summary>The avatar that wears it.</summary>
    public AvatarComponent Avatar => _avatar;

    /// <summary>The name shown on the panel.</summary>
    public string Label { get; }
    /// <summary>The wardrobe recipe.</summary>
    public string Recipe { get; }
    /// <summary>The wardrobe slot it goes into.</summary>
    public string Slot { get; }
    /// <summary>The item's first bone, the root of its chain.</summary>
    public string RootBone { get; }
    /// <summary>The set-up that installs the chain.</summary>
    public KeloDynamicBoneJiggle Jiggle { get; }

    /// <summary>The chain's inertia (the set-up's reduce-effect).</summary>
    public float Inertia { get; private set; }
    /// <summary>The chain's elasticity.</summary>
    public float Elasticity { get; private set; }
    /// <summary>The chain's limit, as a multiple of each bone's rest offset.</summary>
    public float Limit { get; }

    /// <summary>Whether the avatar wears the item.</summary>
    public bool Worn => _avatar.GetWardrobeItemName(Slot) == Recipe;

    /// <summary>The sway root on the item's first bone, or null while the item's bones are not there.</summary>
    public SwayRootBone? Root => _avatar.AvatarData.skeleton?.GetBoneObject(_rootHash)?.GetComponent<SwayRootBone>();

    /// <summary>Wears or takes off the item and asks for a build.</summary>
    public void SetWorn(bool on)
    {
        if (on) _avatar.SetSlot(Slot, Recipe);
        else _avatar.ClearSlot(Slot);
        _avatar.BuildCharacter();
    }

    /// <summary>Sets the chain's inertia and elasticity; the chain takes them from its next step.</summary>
    public void Tune(float inertia, float elasticity)
    {
        Inertia = inertia;
        Elasticity = elasticity;
        Jiggle.reduceEffect = inertia;
        if (Root is not { } root) return;
        root.inertia = inertia;
        root.elasticity = elasticity;
    }

    void OnRecipeUpdated(AvatarData data)
    {
        if (!Worn) return;
        Jiggle.AddJiggle(data);
        if (Root is not { } root) return;
        root.elasticity = Elasticity;
        root.limit = Limit;
        root.UpdateChangesEachFrame = true;
        // Again, so every bone's maximum distance follows this chain's limit.
        root.SetupBoneChains();
    }
}
