using System.Numerics;
using Kelo.AvatarLayer.Building;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Content;
using Kelo.Dna;
using Kelo.Engine.Math;
using Kelo.Engine.Scene;

namespace Kelo.Scenes.Twist;

/// <summary>
/// Runs the "twist-bones" scene's avatars: it raises the wrist-and-ankle layer of each avatar's animator (or
/// lowers it, to stand still), switches the qev twist component of each avatar on or off, and draws the twist
/// bones' axes and lines on the skin of the forearms and shins (<see cref="SkinStripe"/>). Each build of an
/// avatar replaces its twist components, so the switches are put back after every build. Switching the twist off
/// (both the qev component and the package one on the upper arms and thighs) puts the twist bones back to rest:
/// the components leave a bone where they last put it, and a forearm frozen half turned would hide the difference
/// the switch is there to show.
/// <para>
/// The axes are drawn in the GUI pass, after every late update, so they show the twist bones as this frame's
/// twist left them: red along the limb (the axis the twist turns about), green and blue across it, long enough
/// to stick out of the flesh, so they turn with the skin around them. The skin lines run along the front and the
/// top of each forearm (as it lies in the T-pose) from the elbow to the knuckles, and down the front and the
/// outside of each shin to below the ankle.
/// </para>
/// </summary>
public sealed class TwistBonesDemo : Behaviour
{
    /// <summary>Length of the drawn axes along the limb, metres.</summary>
    public const float AxisLength = 0.05f;

    /// <summary>Length of the drawn axes across the limb, metres (more than a forearm's or calf's radius).</summary>
    public const float SpokeLength = 0.085f;

    static readonly ColorF AlongColor = new(0.95f, 0.25f, 0.2f);
    static readonly ColorF AcrossColorY = new(0.25f, 0.9f, 0.3f);
    static readonly ColorF AcrossColorZ = new(0.3f, 0.5f, 1f);

    static readonly ColorF FrontLineColor = new(0.75f, 0.1f, 0.55f);
    static readonly ColorF SideLineColor = new(0.2f, 0.2f, 0.75f);

    // Per limb: the joint the line starts at, the one it runs towards, how far past that one, and the two sides.
    static readonly (string From, string To, float Extend, Vector3 Front, Vector3 Side)[] Limbs =
    {
        ("Lowerarm_L", "Fingers_L", 0f, Vector3.UnitZ, new Vector3(0, 1, 0)),
        ("Lowerarm_R", "Fingers_R", 0f, Vector3.UnitZ, new Vector3(0, 1, 0)),
        ("Calf_L", "Foot_L", 0.03f, Vector3.UnitZ, -Vector3.UnitX),
        ("Calf_R", "Foot_R", 0.03f, Vector3.UnitZ, Vector3.UnitX),
    };

    static readonly Vector3 AcrossY = new(0f, 1f, 0f);

    static readonly string[] RolledBones = { "hand_L", "hand_R", "Foot_L", "Foot_R" };

    readonly List<AvatarComponent> _avatars = new();
    readonly List<(SkinStripe Stripe, ColorF Color)> _stripes = new();
    readonly List<Transform> _twistBones = new();
    bool _twistOn = true, _rolling = true;

    /// <summary>Whether the axes are drawn.</summary>
    public bool ShowAxes = true;

    /// <summary>Whether the lines on the skin are drawn.</summary>
    public bool ShowSkinLines = true;

    /// <summary>The lines on the skin of every built avatar.</summary>
    public IEnumerable<SkinStripe> SkinLines => _stripes.Select(s => s.Stripe);

    /// <summary>Whether the qev twist component runs on the avatars.</summary>
    public bool TwistOn => _twistOn;

    /// <summary>Whether the hands and feet roll.</summary>
    public bool Rolling => _rolling;

    /// <summary>The avatars the demo runs.</summary>
    public IReadOnlyList<AvatarComponent> Avatars => _avatars;

    /// <summary>The twist bones of every built avatar, as the axes are drawn for them.</summary>
    public IReadOnlyList<Transform> TwistBones => _twistBones;

    /// <summary>Takes an avatar into the demo: its switches are put back after each of its builds.</summary>
    public void Add(AvatarComponent avatar)
    {
        ArgumentNullException.ThrowIfNull(avatar);
        _avatars.Add(avatar);
        avatar.CharacterUpdated.AddListener(_ => Apply());
        if (avatar.IsCreated) Apply();
    }

    /// <summary>Switches the qev twist component on or off on every avatar (off puts the twist bones back to rest).</summary>
    public void SetTwist(bool on)
    {
        _twistOn = on;
        Apply();
    }

    /// <summary>Starts or stops the roll of the hands and feet (stopped, they go back to rest).</summary>
    public void SetRolling(bool on)
    {
        _rolling = on;
        Apply();
    }

    /// <summary>Switches the drawing of the twist bones' axes.</summary>
    public void SetAxes(bool on) => ShowAxes = on;

    /// <summary>Switches the drawing of the lines on the skin.</summary>
    public void SetSkinLines(bool on) => ShowSkinLines = on;

    void Apply()
    {
        _twistBones.Clear();
        _stripes.Clear();
        foreach (var avatar in _avatars)
        {
            if (!avatar.IsCreated) continue;
            var data = avatar.AvatarData;
            AddStripes(avatar);
            data.animator?.SetLayerWeight(QevMotion.RollLayer, _rolling ? 1f : 0f);
            // A layer at weight 0 no longer writes its bones, which would hold the hands and feet mid-roll.
            if (!_rolling)
                foreach (var name in RolledBones)
                    if (data.skeleton?.GetBoneTransform(Kelo.AvatarLayer.Skeletons.BoneHash.Of(name)) is { } bone) bone.LocalRotation = RestOf(data, bone);
            // The package twist component on the upper arms and thighs goes with the switch too: left on, it would
            // keep turning four of the bones the switch is meant to put back to rest.
            if (QevShoulderUpperLegTwistSlotScript.AddedTo(avatar.SceneObject) is { } package)
            {
                package.Enabled = _twistOn;
                if (!_twistOn)
                    foreach (var bone in package.twistBone)
                        if (bone != null) bone.LocalRotation = RestOf(data, bone);
            }
            var twist = LastTwist(avatar.SceneObject);
            if (twist?.twistBone == null) continue;
            twist.Enabled = _twistOn;
            foreach (var bone in twist.twistBone)
            {
                if (bone == null) continue;
                _twistBones.Add(bone);
                if (!_twistOn) bone.LocalRotation = RestOf(data, bone);
            }
        }
    }

    // In a build's frame the replaced component still waits for its end-of-frame removal; the new one is the last.
    static QevTwistBone? LastTwist(SceneObject root)
    {
        QevTwistBone? last = null;
        foreach (var c in root.Components)
            if (c is QevTwistBone t && !t.IsDestroyed) last = t;
        return last;
    }

    // The body is the renderer that holds the most of a limb's skin; the hair and the eyes hold none of it.
    void AddStripes(AvatarComponent avatar)
    {
        var skeleton = avatar.AvatarData.skeleton;
        if (skeleton == null) return;
        foreach (var limb in Limbs)
        {
            int from = skeleton.IndexOf(Kelo.AvatarLayer.Skeletons.BoneHash.Of(limb.From));
            int to = skeleton.IndexOf(Kelo.AvatarLayer.Skeletons.BoneHash.Of(limb.To));
            if (from < 0 || to < 0) continue;
            foreach (var (side, color) in new[] { (limb.Front, FrontLineColor), (limb.Side, SideLineColor) })
            {
                SkinStripe? best = null;
                foreach (var renderer in avatar.Renderers)
                    if (SkinStripe.Pick(renderer, from, to, limb.Extend, side) is { } s && (best == null || s.Count > best.Count)) best = s;
                if (best != null) _stripes.Add((best, color));
            }
        }
    }

    static Quaternion RestOf(AvatarData data, Transform bone)
    {
        var skeleton = data.skeleton;
        if (skeleton == null) return Quaternion.Identity;
        int index = skeleton.IndexOf(Kelo.AvatarLayer.Skeletons.BoneHash.Of(bone.Name));
        return index < 0 ? Quaternion.Identity : skeleton.GetRest(index).Rotation;
    }

    /// <inheritdoc />
    protected override void OnGui()
    {
        var lines = World!.Debug;
        if (ShowSkinLines)
            for (int i = 0; i < _stripes.Count; i++) _stripes[i].Stripe.Draw(lines, _stripes[i].Color);
        if (!ShowAxes) return;
        for (int i = 0; i < _twistBones.Count; i++)
        {
            var bone = _twistBones[i];
            if (bone.SceneObject.IsDestroyed) continue;
            var p = bone.Position;
            var r = bone.Rotation;
            lines.DrawRay(p, Vector3.Transform(Vector3.UnitX, r) * AxisLength, AlongColor);
            var across = Vector3.Transform(AcrossY, r);
            lines.DrawRay(p - across * SpokeLength, across * (2 * SpokeLength), AcrossColorY);
            lines.DrawRay(p - Vector3.Transform(Vector3.UnitZ, r) * SpokeLength, Vector3.Transform(Vector3.UnitZ, r) * (2 * SpokeLength), AcrossColorZ);
        }
    }
}
