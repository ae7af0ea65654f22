using System.Globalization;
using System.Numerics;
using Kelo.AvatarLayer.Building;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Skeletons;
using Kelo.Engine.Math;
using Kelo.Engine.Physics;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;
using Kelo.Motion;
using Kelo.Scenes.Shared;

namespace Kelo.Scenes.PhysicsHelpers;

/// <summary>
/// Sets the physics scene's avatar up once it is built (body capsules, cape, tethered orb, the force applier's
/// tracker and body) and keeps the panel's reports current: how far the orb trails its anchor, and what the
/// component removal did at the last rebuild.
/// </summary>
public sealed class PhysicsSceneRig : Behaviour
{
    /// <summary>The pacing avatar.</summary>
    public AvatarComponent? avatar;
    /// <summary>The applier that pushes the orb.</summary>
    public KeloGlobalForceApplier? force;
    /// <summary>The wind panel behaviour.</summary>
    public ClothAccelerationPanelScript? wind;
    /// <summary>The avatar's nameplate.</summary>
    public AvatarNameplate? nameplate;
    /// <summary>The avatar's walker.</summary>
    public PacingWalker? walker;
    /// <summary>The panel line for the orb's lag.</summary>
    public TextWidget? lagText;
    /// <summary>The panel line for the component removal.</summary>
    public TextWidget? removalText;

    int _shownBuild = -1, _shownCapsules = -1, _shownLagCm = int.MinValue;
    bool _shownPlate;

    /// <summary>The cape, once made.</summary>
    public Cloth? Cape { get; private set; }
    /// <summary>The orb's body, once made.</summary>
    public PhysicsBody? Orb { get; private set; }
    /// <summary>Where the orb is held, above the avatar's head.</summary>
    public Transform? OrbAnchor { get; private set; }
    /// <summary>How many capsule colliders the sizing helper has put on the root.</summary>
    public int CapsulesAdded { get; private set; }

    /// <summary>The orb's distance from its anchor along the ground, metres (0 before it exists).</summary>
    public float OrbLag
    {
        get
        {
            if (Orb == null || OrbAnchor == null) return 0f;
            var d = Orb.Transform.Position - OrbAnchor.Position;
            d.Y = 0;
            return d.Length();
        }
    }

    /// <summary>After the first build: capsules on the bones, the cape, the orb and the applier's wiring.</summary>
    public void OnCharacterCreated(AvatarData data)
    {
        var world = World!;
        var skeleton = data.skeleton;
        if (skeleton == null) return;
        var layers = world.Physics.Layers;
        BodyColliders.Add(world, skeleton, data.SceneObject.Transform, CollisionMatrixFixer.RagdollLayerOf(layers));
        Cape = CapeRig.Add(world, skeleton, data.SceneObject.Transform, new ColorF(0.55f, 0.08f, 0.1f));
        MakeOrb(world, data, skeleton);
        if (nameplate != null) nameplate.head = skeleton.GetBoneTransform(BoneHash.Of("Head"));
        wind?.UpdateClothAcceleration();
    }

    void MakeOrb(World world, AvatarData data, Skeleton skeleton)
    {
        var head = skeleton.GetBoneTransform(BoneHash.Of("Head"));
        if (head == null) return;
        var anchor = world.CreateObject("Orb Anchor", data.SceneObject.Transform);
        anchor.Transform.Position = head.Position + new Vector3(0, 0.55f, 0);
        OrbAnchor = anchor.Transform;

        var orbObject = world.CreateObject("Marker Orb");
        orbObject.Layer = CollisionMatrixFixer.NoCollisionLayerOf(world.Physics.Layers);
        orbObject.Transform.Position = anchor.Transform.Position;
        var mesh = orbObject.AddComponent<MeshRenderer>();
        mesh.Mesh = new MeshBuilder().Capsule(Vector3.Zero, 0.075f, 0f, new Color32(255, 255, 255)).ToMesh("Orb");
        mesh.Material = new Material("Orb") { Color = new ColorF(1f, 0.78f, 0.2f) };
        orbObject.AddComponent<SphereCollider>().Radius = 0.075f;
        var body = orbObject.AddComponent<PhysicsBody>();
        body.UseGravity = false;
        body.FreezeRotation = true;
        orbObject.AddComponent<TetherSpring>().anchor = anchor.Transform;
        Orb = body;

        if (force == null) return;
        force.MovementTracker = head;
        force.AttachedRigidBody = body;
        // Start from where the head is, not the origin, so the first frame gives no kick.
        force.parentPosLastFrame = head.Position;
    }

    /// <summary>
    /// A sizing helper of the kind a character set-up has: after every build it puts a capsule of the
    /// character's height and radius on the root. The scene's component removal takes it off again, so the cape
    /// rests on the body's own capsules instead of tenting over this one.
    /// </summary>
    public void AddCharacterCapsule(AvatarData data)
    {
        var capsule = data.SceneObject.AddComponent<CapsuleCollider>();
        capsule.Height = data.characterHeight;
        capsule.Radius = data.characterRadius;
        capsule.Center = new Vector3(0, data.characterHeight * 0.5f, 0);
        CapsulesAdded++;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (lagText != null)
        {
            int cm = (int)MathF.Round(OrbLag * 100f);
            if (cm != _shownLagCm)
            {
                _shownLagCm = cm;
                lagText.Text = string.Create(CultureInfo.InvariantCulture, $"Orb behind its anchor: {cm} cm");
            }
        }
        if (removalText == null || avatar == null) return;
        int build = avatar.BuildCount;
        int capsules = CountCapsules(avatar.SceneObject);
        bool plate = nameplate != null && nameplate.Enabled;
        if (build == _shownBuild && capsules == _shownCapsules && plate == _shownPlate) return;
        _shownBuild = build;
        _shownCapsules = capsules;
        _shownPlate = plate;
        removalText.Text = build == 0
            ? "Not built yet"
            : string.Create(CultureInfo.InvariantCulture,
                $"Build {build}: capsules added {CapsulesAdded}, on the root {capsules}; nameplate {(plate ? "on" : "off")}");
    }

    static int CountCapsules(SceneObject root)
    {
        int n = 0;
        var components = root.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is CapsuleCollider && !components[i].IsDestroyed) n++;
        return n;
    }
}
