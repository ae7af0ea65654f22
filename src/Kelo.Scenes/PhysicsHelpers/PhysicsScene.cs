using System.Numerics;
using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Context;
using Kelo.Context;
using Kelo.Customisation;
using Kelo.Engine.Core;
using Kelo.Engine.Physics;
using Kelo.Engine.Scene;
using Kelo.Motion;
using Kelo.Scenes.Motion;
using Kelo.Scenes.Shared;

namespace Kelo.Scenes.PhysicsHelpers;

/// <summary>
/// The "physics" scene: a man pacing back and forth (or walked by the arrow keys) in a cape pinned to his chest
/// bone, with three wind sliders bound to a <see cref="ClothAccelerationPanelScript"/>; an orb tethered above his
/// head that a <see cref="KeloGlobalForceApplier"/> pushes against the head's movement, so it trails behind; a
/// <see cref="CollisionMatrixFixer"/> that sets the "Ragdoll" and "NoCollisions" layers up at start (the body's
/// capsules are ragdoll, the orb is no-collision, so the two never meet); and a
/// <see cref="KeloRemoveComponents"/> that at every rebuild removes the capsule collider a sizing helper puts on
/// the avatar's root and disables its nameplate.
/// The panel's "View" drop-down looks from the front of the walk's right end, straight across it, or from behind it.
/// </summary>
public static class PhysicsScene
{
    /// <summary>What the component removal takes off the root at every rebuild.</summary>
    public static readonly string[] RemovedNames = { nameof(CapsuleCollider) };

    /// <summary>What the component removal disables on the root at every rebuild.</summary>
    public static readonly string[] DisabledNames = { nameof(AvatarNameplate) };

    /// <summary>Builds the scene into the world.</summary>
    public static void Build(World world)
    {
        KeloContent.EnsureRegistered(world);
        SceneStage.Sky(world, 5, SceneStage.SkinAmbient);
        SceneStage.Floor(world);
        SceneStage.Sun(world, 38, 200, 0.9f);
        // Seen at a slant, shifted so the pacing stays in the space right of the side panel.
        var (_, eye, target) = Views[0];
        var camera = SceneStage.MainCamera(world, eye, target, 40f);

        world.CreateObject("Global Context").AddComponent<KeloGlobalContext>();
        var layers = world.Physics.Layers;
        NameLayer(layers, CollisionMatrixFixer.RagdollLayerName, CollisionMatrixFixer.FallbackRagdollLayer);
        NameLayer(layers, CollisionMatrixFixer.NoCollisionLayerName, CollisionMatrixFixer.FallbackNoCollisionLayer);
        world.CreateObject("Collision Matrix Fixer").AddComponent<CollisionMatrixFixer>();

        var avatarObject = world.CreateObject("Avatar");
        var avatar = avatarObject.AddComponent<AvatarComponent>();
        avatar.RacePreset = CharacterCreator.MaleRace;
        foreach (var name in Outfit)
            if (AvatarServices.Of(world).Index.Get<WardrobeRecipe>(AssetKind.WardrobeRecipe, name) is { } recipe) avatar.preloadWardrobeRecipes.Add(recipe);
        AvatarDetail.OnScreen(avatarObject);
        avatarObject.AddComponent<LocomotionDriver>();
        var walker = avatarObject.AddComponent<PacingWalker>();
        var nameplate = AvatarNameplate.Create(world, avatarObject, "Walker");

        var forceObject = world.CreateObject("Global Force");
        var force = forceObject.AddComponent<KeloGlobalForceApplier>();
        // Strong enough to show at a walk: about 0.017 m a frame gives 10 N against the tether's 30 N/m.
        force.ForceMultiplier = 600f;
        force.MaxGlobalForce = 25f;

        var remover = world.CreateObject("Remove Components").AddComponent<KeloRemoveComponents>();
        remover.removeComponentNames = RemovedNames;
        remover.disableComponentNames = DisabledNames;

        var windObject = world.CreateObject("Cloth Acceleration");
        var wind = windObject.AddComponent<ClothAccelerationPanelScript>();
        wind.avatar = avatar;

        var rig = world.CreateObject("Physics Rig").AddComponent<PhysicsSceneRig>();
        rig.avatar = avatar;
        rig.force = force;
        rig.wind = wind;
        rig.nameplate = nameplate;
        rig.walker = walker;

        // Order matters: the sizing helper adds its capsule before the removal looks for it, and the report last.
        avatar.CharacterCreated.AddListener(rig.OnCharacterCreated);
        avatar.CharacterUpdated.AddListener(rig.AddCharacterCapsule);
        avatar.CharacterUpdated.AddListener(remover.OnCharacterUpdate);

        PhysicsPanel.Build(world, rig, wind, camera);
    }

    /// <summary>The walker's clothes under the cape.</summary>
    public static readonly string[] Outfit = { "TorsoMalePack1Type1a_Recipe", "LegsMalePack1Type2a_Recipe", "BootsMalePack1Type1a_Recipe" };

    /// <summary>
    /// The camera placements of the "View" drop-down: from in front of the walk's right end, so the cape shows
    /// whole on the way back; straight across the walk; from behind its far end.
    /// </summary>
    public static readonly IReadOnlyList<(string Name, Vector3 Eye, Vector3 Target)> Views =
    [
        ("Slant", new(4.0f, 1.55f, 3.8f), new(0.8f, 0.95f, -0.2f)),
        ("Side", new(0.8f, 1.35f, 5.0f), new(0.8f, 0.95f, 0f)),
        ("Back", new(3.1f, 1.6f, -3.2f), new(-0.3f, 0.95f, -0.6f)),
    ];

    // Names a layer unless some layer already has the name (the table is the world's and outlives the scene).
    static void NameLayer(PhysicsLayers layers, string name, int preferred)
    {
        if (layers.IndexOf(name) >= 0) return;
        if (layers.NameOf(preferred).Length == 0) layers.SetName(preferred, name);
        else Log.Warning($"Physics scene: layer {preferred} is already '{layers.NameOf(preferred)}'; '{name}' is left unnamed.");
    }
}
