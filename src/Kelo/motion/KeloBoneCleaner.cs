using Kelo.AvatarLayer.Building;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Skeletons;
using Kelo.Engine.Scene;

namespace Kelo.Motion;

/// <summary>
/// Removes the bones of wardrobe items taken off. It sits on the character's object and listens to the avatar's
/// recipe-updated event; when the recipe worn in the slot of a registered bone has changed, that bone and every
/// bone below it leave the skeleton and their scene objects are destroyed (at the end of the frame). A listing
/// fires once. The names to remove are kept for one clean-up only, so the same item worn again later keeps its
/// new bones. It subscribes when it starts and unsubscribes when disabled; enabling it again does not subscribe.
/// </summary>
public sealed class KeloBoneCleaner : Behaviour
{
    readonly List<string> KillBones = new();
    readonly List<KeloJiggleBoneListing> removalRegister = new();
    AvatarData? keloData;
    AvatarComponent? avatar;
    readonly List<KeloJiggleBoneListing> _fired = new();
    Action<AvatarData>? _handler;

    /// <summary>How many registered bones still wait for their item to change.</summary>
    public int WaitingCount => removalRegister.Count;

    /// <summary>Finds the avatar on or below this object and subscribes the clean-up to its recipe-updated event.</summary>
    protected override void Start()
    {
        avatar = SceneObject.GetComponentInChildren<AvatarComponent>(includeInactive: true);
        if (avatar == null) return;
        _handler = CleanBones;
        avatar.RecipeUpdated.AddListener(_handler);
    }

    /// <summary>Stops listening to the avatar.</summary>
    protected override void OnDisable()
    {
        if (avatar != null && _handler != null) avatar.RecipeUpdated.RemoveListener(_handler);
        _handler = null;
    }

    /// <summary>Adds a bone to those that wait for their item to change.</summary>
    public void RegisterJiggleBone(KeloJiggleBoneListing boneListing)
    {
        ArgumentNullException.ThrowIfNull(boneListing);
        removalRegister.Add(boneListing);
    }

    /// <summary>The clean-up: fires the listings whose slot wears another recipe now and removes their bones (the argument is not used).</summary>
    public void CleanBones(AvatarData avatarData)
    {
        keloData = SceneObject.GetComponentInChildren<AvatarData>(includeInactive: true);
        if (avatar != null)
            foreach (var listing in removalRegister)
            {
                string? now = listing.carrierSlot == null ? null : avatar.GetWardrobeItem(listing.carrierSlot)?.name;
                if (string.Equals(now, listing.recipe, StringComparison.Ordinal)) continue;
                if (listing.boneName != null) KillBones.Add(listing.boneName);
                _fired.Add(listing);
            }
        foreach (var listing in _fired) removalRegister.Remove(listing);
        _fired.Clear();
        if (KillBones.Count == 0) return;
        ProcessBones(Transform);
        KillBones.Clear();
    }

    void ProcessBones(Transform bone)
    {
        // A copy: outside a frame a destroyed object leaves its parent at once.
        foreach (var child in bone.Children.ToArray())
        {
            if (child.SceneObject.IsPendingDestroy || child.SceneObject.IsDestroyed) continue;
            if (KillBones.Contains(child.Name))
            {
                RecursivelyRemoveChildBones(child);
                if (child.SceneObject.World is { } world) world.Destroy(child.SceneObject);
            }
            else ProcessBones(child);
        }
    }

    void RecursivelyRemoveChildBones(Transform bone)
    {
        keloData?.skeleton?.RemoveBone(BoneHash.Of(bone.Name));
        foreach (var child in bone.Children) RecursivelyRemoveChildBones(child);
    }
}
