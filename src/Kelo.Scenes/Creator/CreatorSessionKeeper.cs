using Kelo.Avatar;
using Kelo.AvatarLayer.Components;
using Kelo.Customisation;
using Kelo.Engine.Core;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;
using Kelo.SceneBehaviours;

namespace Kelo.Scenes.Creator;

/// <summary>
/// Keeps the creator's session (avatar, race, camera, window size) in the world's <see cref="SessionStore"/> and
/// brings it back when the creator opens. A change is written at most <see cref="WriteEvery"/> after it was made
/// (off the frame, on a worker), and once more when the creator closes, so a crash loses at most that much. A
/// world with no store keeps nothing.
/// </summary>
public sealed class CreatorSessionKeeper : Behaviour
{
    /// <summary>The longest a change waits before it is written.</summary>
    public const float WriteEvery = 1f;

    /// <summary>The avatar kept.</summary>
    public AvatarComponent? Avatar;
    /// <summary>The camera kept.</summary>
    public Camera? Camera;

    SessionStore? _store;
    CreatorSession? _restoring;
    bool _restored, _avatarChanged;
    float _lastWrite;
    (float Yaw, float Pitch, float Distance, bool Orbiting, int Width, int Height) _written, _seen;
    System.Numerics.Vector3 _cameraPosition;
    System.Numerics.Quaternion _cameraRotation = System.Numerics.Quaternion.Identity;
    MouseOrbitImproved? _orbit;
    Task? _writing;
    string? _code, _race;

    /// <summary>The session this creator opened with, or null when it started afresh.</summary>
    public CreatorSession? OpenedWith { get; private set; }

    /// <inheritdoc />
    protected override void Start()
    {
        _store = World!.Services.TryGet<SessionStore>();
        if (_store == null) return;
        _restoring = OpenedWith = _store.Load();
        _orbit = Camera?.SceneObject.GetComponent<MouseOrbitImproved>();
        Avatar?.CharacterUpdated.AddListener(_ => OnAvatarBuilt());
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (_store == null) return;
        if (!_restored)
        {
            // The first update comes after every start of the scene, so the creator's own defaults are in place
            // and the session goes over them.
            _restored = true;
            if (_restoring != null) Restore(_restoring);
            Look();
            _written = _seen;
            _lastWrite = World!.Time.Time;
            return;
        }
        if (World!.Time.Time - _lastWrite < WriteEvery || _writing is { IsCompleted: false }) return;
        if (!_avatarChanged && _seen == _written) return;
        var session = Capture();
        if (session == null) return;
        _lastWrite = World.Time.Time;
        WriteInBackground(_store, session);
    }

    // Apart from Update, so the closure it needs is made only when a write starts, not on every frame.
    void WriteInBackground(SessionStore store, CreatorSession session) => _writing = Task.Run(() => store.Save(session));

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (_store != null && _restored) Look();
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_store == null || !_restored) return;
        WaitForWrite();
        if (Capture() is { } session) _store.Save(session);
    }

    /// <summary>Waits for a write under way, if any, to reach the disk.</summary>
    public void WaitForWrite() => _writing?.Wait();

    void Restore(CreatorSession s)
    {
        if (Avatar != null && !string.IsNullOrWhiteSpace(s.Code))
        {
            if (!AvatarCode.TryLoad(Avatar, s.Code, out var error, out var skipped))
                Log.Warning($"The avatar of the last session did not load and a new one was made: {error}");
            else if (skipped.Count > 0)
                Log.Warning($"The avatar of the last session came back without: {string.Join(", ", skipped)}.");
        }
        if (Camera == null) return;
        var orbit = _orbit;
        if (s.Orbiting && orbit != null && s.OrbitDistance > 0 && float.IsFinite(s.OrbitDistance + s.OrbitYaw + s.OrbitPitch))
        {
            orbit.Enabled = true;
            orbit.x = s.OrbitYaw;
            orbit.y = s.OrbitPitch;
            orbit.distance = Math.Clamp(s.OrbitDistance, orbit.distanceMin, orbit.distanceMax);
        }
        else if (!s.Orbiting && s.Position is { } position && s.Rotation is { } rotation)
        {
            if (orbit != null) orbit.Enabled = false;
            Camera.Transform.Position = position;
            Camera.Transform.Rotation = rotation;
        }
    }

    // The camera and window as they are after this frame's camera moves; kept, since on closing the camera may go
    // before this keeper does.
    void Look()
    {
        var input = World!.Input;
        var orbit = _orbit is { SceneObject.IsDestroyed: false } o ? o : null;
        _seen = (orbit?.x ?? 0, orbit?.y ?? 0, orbit?.distance ?? 0, orbit?.Enabled ?? false, input.ScreenWidth, input.ScreenHeight);
        if (Camera is { SceneObject.IsDestroyed: false } camera)
        {
            _cameraPosition = camera.Transform.Position;
            _cameraRotation = camera.Transform.Rotation;
        }
    }

    // The code is taken after each build (not each frame), and kept for the close, when the avatar may already be gone.
    void OnAvatarBuilt()
    {
        if (Avatar == null) return;
        try
        {
            _code = AvatarCode.Of(Avatar);
            _race = Avatar.ActiveRaceName;
        }
        catch (OverflowException e)
        {
            Log.Warning($"The avatar cannot be written as a code, so the session keeps the last one that could: {e.Message}");
            return;
        }
        if (_restored) _avatarChanged = true;
    }

    // The session as it stands, or null while the avatar has no build to write a code of.
    CreatorSession? Capture()
    {
        if (_code is not { } code) return null;
        var now = _seen;
        _written = now;
        _avatarChanged = false;
        return new CreatorSession
        {
            Code = code,
            Race = _race,
            Orbiting = now.Item4,
            OrbitYaw = now.Item1,
            OrbitPitch = now.Item2,
            OrbitDistance = now.Item3,
            CameraPosition = [_cameraPosition.X, _cameraPosition.Y, _cameraPosition.Z],
            CameraRotation = [_cameraRotation.X, _cameraRotation.Y, _cameraRotation.Z, _cameraRotation.W],
            WindowWidth = now.Item5,
            WindowHeight = now.Item6,
        };
    }
}
