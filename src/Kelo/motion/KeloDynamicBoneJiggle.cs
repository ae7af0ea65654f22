using Kelo.AvatarLayer.Building;
using Kelo.AvatarLayer.Components;
using Kelo.Engine.Core;
using Kelo.Engine.Scene;

namespace Kelo.Motion;

/// <summary>
/// Turns a bone that a wardrobe item brings into the root of a sway chain, found by name anywhere in the built
/// character, with bones to leave out and an inertia of its own; and can register the bone with the character's
/// <see cref="KeloBoneCleaner"/>, so it is removed once the recipe worn in <see cref="slotToWatch"/> changes.
/// <see cref="AddJiggle"/> is bound to one of the avatar's events by the scene; call it while the item is worn,
/// because a registration made while nothing is worn in the slot fires as soon as something is.
/// </summary>
public sealed class KeloDynamicBoneJiggle : Behaviour
{
    /// <summary>Name of the bone that becomes the sway root.</summary>
    public string? jiggleBoneName;

    /// <summary>Names of bones to leave out of the chain, each with everything below it (null counts as empty).</summary>
    public List<string>? exceptions;

    /// <summary>Becomes the inertia of the sway root, that is of the whole chain.</summary>
    public float reduceEffect;

    /// <summary>Register the bone with the character's cleaner.</summary>
    public bool deleteBoneWithSlot;

    /// <summary>The wardrobe slot whose recipe decides whether the bone stays.</summary>
    public string? slotToWatch;

    string? linkedRecipe;

    /// <summary>The recipe that was worn in <see cref="slotToWatch"/> at the last registration (null: none).</summary>
    internal string? LinkedRecipe => linkedRecipe;

    /// <summary>Installs the sway chain on the character of <paramref name="avatarData"/> and registers its bone when asked to.</summary>
    public void AddJiggle(AvatarData avatarData)
    {
        ArgumentNullException.ThrowIfNull(avatarData);
        var character = avatarData.Transform;
        var rootBone = character.FindDeepChild(jiggleBoneName);
        var cleaner = avatarData.SceneObject.GetComponent<KeloBoneCleaner>();
        if (rootBone != null)
        {
            var root = rootBone.SceneObject.GetComponent<SwayRootBone>() ?? rootBone.SceneObject.AddComponent<SwayRootBone>();
            var excluded = new List<Transform?>();
            if (exceptions != null)
                foreach (var name in exceptions) excluded.Add(character.FindDeepChild(name));
            root.Exclusions = excluded;
            root.inertia = reduceEffect;
            root.SetupBoneChains();
        }
        if (!deleteBoneWithSlot) return;
        var avatar = avatarData.SceneObject.GetComponent<AvatarComponent>();
        if (avatar == null)
        {
            Log.Warning($"KeloDynamicBoneJiggle on '{SceneObject.Name}': '{avatarData.SceneObject.Name}' has no avatar component, so bone '{jiggleBoneName}' cannot be tied to slot '{slotToWatch}'.");
            return;
        }
        cleaner ??= avatarData.SceneObject.AddComponent<KeloBoneCleaner>();
        linkedRecipe = slotToWatch == null ? null : avatar.GetWardrobeItem(slotToWatch)?.name;
        cleaner.RegisterJiggleBone(new KeloJiggleBoneListing { boneName = jiggleBoneName, carrierSlot = slotToWatch, recipe = linkedRecipe });
    }
}
