using System.Numerics;
using Kelo.AvatarLayer.Building;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Dna;
using Kelo.Engine.Core;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;

namespace Kelo.Motion;

/// <summary>
/// Springy motion of the belly bone ("LowerBackBelly" on the standard skeleton, "BellyAdjust" on the twist-bone
/// one; the later of the two in the bone list when both are there). Unlike the breast and buttock regions it keeps
/// its state in its own fields and reads its settings in every step, so a settings change shows at once; a rebuild
/// with the same race leaves the bone swinging towards its new target instead of snapping it there. Every set-up,
/// a new race's or the same one's, takes the bone's scale from the DNA converters as the scale the squash and
/// stretch multiplies, so the belly and waist sliders keep their effect and a new race never inherits the last one's.
/// </summary>
public sealed class Kelo_JiggleBelly : Behaviour, IJiggleRegion
{
    /// <summary>Spring constant.</summary>
    public float _bellyStiffness = 0.15f;
    /// <summary>Divides the force; must not be zero.</summary>
    public float _bellyMass = 0.9f;
    /// <summary>Share of the acceleration withheld from the velocity.</summary>
    public float _bellyDamping = 0.15f;
    /// <summary>Downward pull.</summary>
    public float _bellyGravity = 0.75f;
    /// <summary>Whether the step writes the bone's scale.</summary>
    public bool _bellySquashAndStretch = true;
    /// <summary>Scale gained per unit of lag along the bone axis.</summary>
    public float _bellyFrontStretch = 0.2f;
    /// <summary>Scale lost per unit of lag across the bone axis.</summary>
    public float _bellySideStretch = 0.15f;

    bool _initialized;
    AvatarComponent? _avatar;
    IReadOnlyDictionary<string, DnaSetter>? _dna;
    SkinnedRenderer? _renderer;
    string _skeleton = JiggleSkeletons.Other;
    string? _currentAvatar;
    Vector3 _baseScale = Vector3.One;
    Vector3 _targetPos, _dynamicPos;
    Transform? _monitoredBone;
    Vector3 _boneAxis;
    readonly float _targetDistance = 2f;
    Vector3 _upDirection, _extraRotation;
    Vector3 _force, _acceleration, _velocity;
    JiggleTurn _turn;

    readonly Action<AvatarData> _onAvatarUpdated;

    /// <summary>Creates the region with its event handler bound once.</summary>
    public Kelo_JiggleBelly() => _onAvatarUpdated = AvatarUpdated;

    /// <inheritdoc />
    public string RegionName => "Belly";

    /// <inheritdoc />
    public JiggleSettings Settings
    {
        get => new(_bellyStiffness, _bellyMass, _bellyDamping, _bellyGravity, _bellySquashAndStretch, _bellyFrontStretch, _bellySideStretch);
        set => (_bellyStiffness, _bellyMass, _bellyDamping, _bellyGravity, _bellySquashAndStretch, _bellyFrontStretch, _bellySideStretch) =
            (value.Stiffness, value.Mass, value.Damping, value.Gravity, value.SquashAndStretch, value.FrontStretch, value.SideStretch);
    }

    /// <inheritdoc />
    public bool IsInitialized => _initialized;

    /// <summary>The bone under step, or null.</summary>
    public Transform? MonitoredBone => _monitoredBone;

    /// <summary>The converters' scale of the bone at the last set-up, which the squash and stretch multiplies.</summary>
    public Vector3 BaseScale => _baseScale;

    /// <summary>The dynamic point (world).</summary>
    public Vector3 DynamicPosition => _dynamicPos;

    /// <summary>The target point of the last step (world).</summary>
    public Vector3 TargetPosition => _targetPos;

    /// <summary>The skeleton family of the current race.</summary>
    public string SkeletonFamily => _skeleton;

    /// <inheritdoc />
    public void ApplySettingsLive() { }

    /// <inheritdoc />
    protected override void Awake() => Init();

    /// <inheritdoc />
    protected override void OnEnable() => _avatar?.CharacterUpdated.AddListener(_onAvatarUpdated);

    /// <inheritdoc />
    protected override void OnDisable() => _avatar?.CharacterUpdated.RemoveListener(_onAvatarUpdated);

    void AvatarUpdated(AvatarData data) => Init();

    void Init()
    {
        var avatar = SceneObject.GetComponent<AvatarComponent>();
        if (avatar == null) return;
        _avatar = avatar;
        _dna = avatar.GetDnaSetters();
        _initialized = false;
        string race = avatar.ActiveRaceName;
        _skeleton = GetSkeleton(race);

        if (_skeleton != JiggleSkeletons.Other && race != _currentAvatar)
        {
            _currentAvatar = race;
            _renderer = SceneObject.GetComponentInChildren<SkinnedRenderer>();
            if (_renderer == null) return;
            var bones = _renderer.Bones;
            for (int i = 0; i < bones.Length; i++)
            {
                var bone = bones[i];
                if (bone == null || bone.Name is not ("LowerBackBelly" or "BellyAdjust")) continue;
                _monitoredBone = bone;
                _boneAxis = new Vector3(0, 0, 1);
                _upDirection = new Vector3(-1, 0, 0);
                _extraRotation = new Vector3(0, 0, -90);
                InitializeBone();
            }
            if (_monitoredBone == null) return;
        }
        else if (_skeleton == JiggleSkeletons.Other)
        {
            return;
        }
        else
        {
            if (_dna == null || !_dna.ContainsKey("belly"))
            {
                Log.Error($"Kelo_JiggleBelly on '{SceneObject.Name}': the avatar has no DNA value 'belly'; the region stays still.");
                return;
            }
        }
        if (_monitoredBone == null) return;
        // Set-up runs right after a build, while the bone still holds the converters' scale.
        _baseScale = _monitoredBone.LocalScale;
        _initialized = true;
    }

    // The belly's skeleton family; it takes no gender from the race.
    static string GetSkeleton(string raceName) => JiggleSkeletons.Family(raceName, out _);

    /// <summary>Puts the dynamic point back on the bone's target point (a no-op before a bone was found); the motion's velocity is kept.</summary>
    public void UpdateJiggleBone()
    {
        if (_monitoredBone != null) InitializeBone();
    }

    // The dynamic point goes on the target point in the frame the step aims from (see the breast and buttock regions).
    void InitializeBone() => _dynamicPos = JiggleSpring.ClearedTarget(_monitoredBone!, _boneAxis, _targetDistance);

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (_initialized) MonitorJiggling();
    }

    void MonitorJiggling()
    {
        var bone = _monitoredBone;
        if (bone == null || bone.SceneObject.IsDestroyed) return;
        _turn.Euler = _extraRotation;
        JiggleSpring.Step(bone, _boneAxis, _targetDistance, _upDirection, in _turn,
            _bellyStiffness, _bellyMass, _bellyDamping, _bellyGravity, ref _force, ref _acceleration, ref _velocity, ref _dynamicPos,
            out _targetPos, out _);
        if (_bellySquashAndStretch)
            JiggleSpring.SquashAndStretch(bone, _boneAxis, _dynamicPos, _targetPos, _bellyFrontStretch, _bellySideStretch, _baseScale);
    }

    /// <summary>Installs a belly region with these settings on the character that holds <paramref name="data"/>.</summary>
    public void OnCharacterComplete(AvatarData data) => JiggleRegions.Install<Kelo_JiggleBelly>(data, Settings);
}
