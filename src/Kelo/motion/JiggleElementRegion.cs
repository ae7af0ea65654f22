using System.Numerics;
using Kelo.AvatarLayer.Building;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Dna;
using Kelo.Engine.Core;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;

namespace Kelo.Motion;

/// <summary>
/// What the breast and buttock regions share: one <see cref="JiggleElement"/> per matching bone of the avatar's
/// bone list, set up when the region wakes and again after every rebuild of the avatar, and stepped after
/// animation each frame. A new race searches the bones again; the same race keeps the elements and hands them the
/// settings and DNA anew, which also puts every dynamic point back on its target. The subclasses say which bones,
/// how they are aimed and which DNA value scales them.
/// </summary>
public abstract class JiggleElementRegion : Behaviour, IJiggleRegion
{
    bool _initialized;
    AvatarComponent? _avatar;
    IReadOnlyDictionary<string, DnaSetter>? _dna;
    SkinnedRenderer? _renderer;
    string _skeleton = JiggleSkeletons.Other;
    string? _currentAvatar;

    /// <summary>The region's elements, one per jiggling bone, in the order of the avatar's bone list.</summary>
    public List<JiggleElement> _jigglers = new();

    JiggleElement? _jiggler;

    // Working copy of the element under step, filled from it at the start of each step.
    Vector3 _targetPos, _dynamicPos;
    Transform? _monitoredBone;
    Vector3 _boneAxis;
    readonly float _targetDistance = 2f;
    Vector3 _upDirection, _extraRotation;
    float _stiffness, _mass, _damping, _gravity;
    Vector3 _force, _acceleration, _velocity;
    float _sideStretch = 0.15f, _frontStretch = 0.2f;

    readonly Action<AvatarData> _onAvatarUpdated;

    /// <summary>Creates the region with its handler bound once, so subscribing allocates only the event's list.</summary>
    protected JiggleElementRegion() => _onAvatarUpdated = AvatarUpdated;

    /// <inheritdoc />
    public abstract string RegionName { get; }

    /// <inheritdoc />
    public abstract JiggleSettings Settings { get; set; }

    /// <inheritdoc />
    public bool IsInitialized => _initialized;

    /// <summary>The skeleton family of the current race ("Standard", "qev" or "other").</summary>
    public string SkeletonFamily => _skeleton;

    /// <summary>The race name whose bones were last searched, or null.</summary>
    public string? SearchedRace => _currentAvatar;

    /// <summary>The element most recently created, or null.</summary>
    public JiggleElement? LastElement => _jiggler;

    /// <summary>The target point of the element stepped last (world).</summary>
    public Vector3 LastTargetPoint => _targetPos;

    /// <summary>The DNA value that scales this region ("breastSize", "gluteusSize").</summary>
    protected abstract string DnaName { get; }

    /// <summary>The label written to each element's <see cref="JiggleElement.BoneType"/>.</summary>
    protected abstract string BoneTypeLabel { get; }

    /// <summary>Whether a bone name is one of the region's four.</summary>
    protected abstract bool AcceptsBone(string boneName);

    /// <summary>Sets a fresh element's axis, up hint and extra rotation from its bone name and the skeleton family.</summary>
    protected abstract void ApplyOrientation(JiggleElement element, string boneName, string family);

    /// <summary>The skeleton family of a race name (the buttock region also takes the gender from it).</summary>
    protected virtual string GetSkeleton(string raceName) => JiggleSkeletons.Family(raceName, out _);

    /// <inheritdoc />
    protected override void Awake() => Init();

    /// <inheritdoc />
    protected override void OnEnable() => _avatar?.CharacterUpdated.AddListener(_onAvatarUpdated);

    /// <inheritdoc />
    protected override void OnDisable() => _avatar?.CharacterUpdated.RemoveListener(_onAvatarUpdated);

    void AvatarUpdated(AvatarData data) => Init();

    /// <summary>Set-up: finds the bones for a new race, or re-applies settings and DNA for the same one.</summary>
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
            _jigglers.Clear();
            _currentAvatar = race;
            _renderer = SceneObject.GetComponentInChildren<SkinnedRenderer>();
            if (_renderer == null) return;
            var bones = _renderer.Bones;
            for (int i = 0; i < bones.Length; i++)
            {
                var bone = bones[i];
                if (bone == null || !AcceptsBone(bone.Name)) continue;
                var element = new JiggleElement { Bone = bone, BoneType = BoneTypeLabel };
                _jigglers.Add(element);
                _jiggler = element;
                ApplyOrientation(element, bone.Name, _skeleton);
                if (!TryUpdate(element)) return;
            }
            if (_jigglers.Count == 0) return;
        }
        else if (_skeleton == JiggleSkeletons.Other)
        {
            return;
        }
        else
        {
            for (int i = 0; i < _jigglers.Count; i++)
                if (!TryUpdate(_jigglers[i])) return;
        }
        _initialized = true;
    }

    /// <summary>Refreshes an element from the region's settings and the avatar's DNA, and puts its dynamic point on its target.</summary>
    public void UpdateJiggleBone(JiggleElement element) => TryUpdate(element);

    bool TryUpdate(JiggleElement element)
    {
        if (element.Bone == null || !AcceptsBone(element.Bone.Name)) return true;
        CopySettings(element);
        if (_dna == null || !_dna.TryGetValue(DnaName, out var setter))
        {
            Log.Error($"{GetType().Name} on '{SceneObject.Name}': the avatar has no DNA value '{DnaName}'; the region stays still.");
            return false;
        }
        // Set-up runs right after a build, while the bone still holds the converters' scale.
        element.BaseScale = element.Bone.LocalScale;
        InitializeBone(element);
        return true;
    }

    void CopySettings(JiggleElement element)
    {
        var s = Settings;
        element.Stiffness = s.Stiffness;
        element.Mass = s.Mass;
        element.Damping = s.Damping;
        element.Gravity = s.Gravity;
        element.SquashAndStretch = s.SquashAndStretch;
        element.FrontStretch = s.FrontStretch;
        element.SideStretch = s.SideStretch;
    }

    /// <summary>
    /// Puts the element's dynamic point on its target point: the bone's position plus the axis times the target
    /// distance in the frame the step aims from. The bone is not touched. (The bones rest turned by their aim and
    /// extra rotation, so their own current frame would place the point metres away and fling the part about
    /// after every rebuild; the step's cleared frame is the parent's, and that is what is used here.)
    /// Velocity, force and acceleration are kept.
    /// </summary>
    void InitializeBone(JiggleElement element)
    {
        element.DynamicPosition = JiggleSpring.ClearedTarget(element.Bone!, element.BoneAxis, _targetDistance);
    }

    /// <inheritdoc />
    public void ApplySettingsLive()
    {
        for (int i = 0; i < _jigglers.Count; i++) CopySettings(_jigglers[i]);
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (!_initialized) return;
        var list = _jigglers;
        for (int i = 0; i < list.Count; i++) MonitorJiggling(list[i]);
    }

    /// <summary>The spring step of one element (see <see cref="JiggleSpring"/>).</summary>
    void MonitorJiggling(JiggleElement e)
    {
        if (e.Bone == null || e.Bone.SceneObject.IsDestroyed) return;
        _monitoredBone = e.Bone;
        _boneAxis = e.BoneAxis;
        _upDirection = e.UpDirection;
        _extraRotation = e.ExtraRotation;
        _stiffness = e.Stiffness;
        _mass = e.Mass;
        _damping = e.Damping;
        _gravity = e.Gravity;
        _sideStretch = e.SideStretch;
        _frontStretch = e.FrontStretch;
        _force = e.Force;
        _velocity = e.Velocity;
        _acceleration = e.Acceleration;
        _dynamicPos = e.DynamicPosition;

        e.Turn.Euler = _extraRotation;
        JiggleSpring.Step(_monitoredBone, _boneAxis, _targetDistance, _upDirection, in e.Turn,
            _stiffness, _mass, _damping, _gravity, ref _force, ref _acceleration, ref _velocity, ref _dynamicPos,
            out _targetPos, out _);

        e.DynamicPosition = _dynamicPos;
        e.Force = _force;
        e.Acceleration = _acceleration;
        e.Velocity = _velocity;

        if (!e.SquashAndStretch) return;
        JiggleSpring.SquashAndStretch(_monitoredBone, _boneAxis, _dynamicPos, _targetPos, _frontStretch, _sideStretch, e.BaseScale);
    }

}
