using Kelo.AvatarLayer.Components;

namespace Kelo.Crowd;

// A light member: one made without its avatar (no skeleton objects, animator or pieces) because it is far enough
// to be a picture. Its plan gives its figure's geometry and tints, the generator's poser the poses, and its walker
// moves it; it asks the generator for its avatar once it comes within the picture distance, and stays a picture
// until that avatar is built, then hands over to the whole member's levels above, picture and phase included.
public sealed partial class CrowdProxyLevel
{
    CrowdGenerator? _owner;
    CrowdMemberPlan? _lightPlan;
    CrowdPoser? _poser;
    CoarseGeometry? _lightGeometry;
    bool _wholeAsked;

    /// <summary>Whether the member is light: drawn from its plan, without an avatar yet.</summary>
    public bool IsLight => _lightPlan != null;

    /// <summary>Metres from the camera at its last late update (0 without a camera).</summary>
    public float Distance => _distance;

    /// <summary>
    /// The motion the member plays and where in it (0 to 1) it starts: what its picture shows while it has no
    /// avatar, from which its avatar's animator takes over. A whole member's own animator overrides it.
    /// </summary>
    public void PlaysFrom(string motion, float phase)
    {
        ArgumentNullException.ThrowIfNull(motion);
        _motion = motion;
        _motionPhase = Wrap(phase);
    }

    internal CrowdMemberPlan? LightPlan => _lightPlan;

    internal void StartLight(CrowdGenerator owner, CrowdMemberPlan plan, CrowdPoser poser)
    {
        _owner = owner;
        _lightPlan = plan;
        _poser = poser;
    }

    /// <summary>Its avatar, made by the generator; the member stays light until the avatar is built.</summary>
    internal void BecomesWhole(AvatarComponent avatar, AvatarLevelOfDetail lod)
    {
        _avatar = avatar;
        _lod = lod;
    }

    void LightLateUpdate()
    {
        var camera = World?.MainCamera;
        _hasCamera = camera != null;
        _distance = camera != null ? (camera.Transform.Position - Transform.Position).Length() : 0f;
        NoteMotion();
        if (!_wholeAsked && (!_hasCamera || _distance <= impostorDistance)) AskWhole();
        if (_impostor)
        {
            _motionPhase = Wrap(_motionPhase + _motionRate * World!.Time.DeltaTime);
            return;
        }
        if (!_motionKnown) return;
        if (_figure == null && !LightFigure()) return;
        if (_figure!.Failed) AskWhole();
        else if (_figure.Ready) ShowLight();
    }

    void AskWhole()
    {
        if (_wholeAsked) return;
        _wholeAsked = true;
        _owner?.AskWhole(this);
    }

    // The figure of the far geometry in the member's motion, baked from the poser's capture unless known; false
    // when the poser cannot pose the race, and the member then waits for its avatar.
    bool LightFigure()
    {
        var plan = _lightPlan!;
        var world = RequireWorld();
        _impostors ??= CrowdImpostors.For(world);
        var geometry = _lightGeometry ??= world.Services.GetOrAdd(static () => new CrowdCoarseCache()).Get(plan.CoarsePieces!, plan.Target!, farTriangleBudget);
        string motion = _motion ?? "";
        int poses = _motion != null && _moving ? Math.Max(1, walkPoses) : 1;
        if (_poser!.Get(plan, motion, poses) is not { } capture)
        {
            AskWhole();
            return false;
        }
        float stature = CrowdPoser.Stature(geometry, capture);
        _figure = _impostors.Find(geometry, motion, poses) ?? _impostors.Request(geometry, motion, geometry.Weights, capture.Poses, stature);
        _figureGeometry = geometry;
        _scale = _figure.Stature > 0f ? stature / _figure.Stature : 1f;
        _motionRate = capture.Rate;
        return true;
    }

    void ShowLight()
    {
        _impostor = true;
        if (_row < 0) _row = _impostors!.Atlas.RentRow();
        _impostors!.Atlas.SetRow(_row, _lightPlan!.Tints!);
        _impostors.Join(this);
    }

    // The avatar is built: from here on the whole member's levels decide. A picture stays one (its level rests,
    // its animator waits) until the member comes near enough, when its mesh takes the motion up at the phase.
    void TakeOverFromLight()
    {
        _lightPlan = null;
        _poser = null;
        if (_impostor && _lod != null) _lod.Enabled = false;
    }
}
