using System.Numerics;
using Kelo.Engine.Core;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;
using Kelo.Engine.Tweens;

namespace Kelo.Engine.Flowchart;

/// <summary>
/// Pans a camera to a pose and view size over time, one pan at a time per world. It runs in the update
/// stage, after the behaviours' updates. A pan started during a frame takes its first step in the next
/// frame, so a pan of d seconds arrives d seconds of frame time after it was started; on arrival the camera
/// is set exactly to the targets and the arrival action is called once. Starting a new pan replaces the
/// running one without calling its arrival action, as does <see cref="StopPan"/>.
/// The view size is the orthographic size of an orthographic camera and the vertical field of view in
/// degrees of a perspective one; pass <see cref="float.NaN"/> to leave it as it is.
/// </summary>
public sealed class CameraManager : IWorldSystem
{
    Camera? _camera;
    Vector3 _fromPosition, _toPosition;
    Quaternion _fromRotation, _toRotation;
    float _fromSize, _toSize;
    float _duration, _elapsed;
    EaseType _sizeEase, _positionEase, _rotationEase;
    Action? _arrived;
    int _startFrame = -1;
    const float ArrivalTolerance = 1e-5f;

    /// <summary>The world's camera manager, created and registered on first use.</summary>
    public static CameraManager For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var manager = world.GetSystem<CameraManager>();
        if (manager != null) return manager;
        manager = new CameraManager();
        world.AddSystem(FrameStage.Update, manager);
        return manager;
    }

    CameraManager() { }

    /// <summary>True while a pan is under way.</summary>
    public bool IsPanning => _camera != null;

    /// <summary>The camera being panned, or null.</summary>
    public Camera? PanningCamera => _camera;

    /// <summary>Progress of the running pan, 0 to 1 (0 when idle).</summary>
    public float Progress => _camera == null ? 0f : _duration <= 0f ? 1f : MathF.Min(1f, _elapsed / _duration);

    /// <summary>
    /// Pans a camera from where it is to a world position, world rotation and view size over
    /// <paramref name="duration"/> seconds, each with its own easing curve; <paramref name="arrived"/> is
    /// called once when it gets there. A duration of 0 or less lands on the first step.
    /// </summary>
    public void PanTo(Camera camera, Vector3 position, Quaternion rotation, float viewSize, float duration, Action? arrived,
        EaseType sizeEase = EaseType.EaseInOutQuad, EaseType positionEase = EaseType.EaseInOutQuad, EaseType rotationEase = EaseType.EaseInOutQuad)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (camera.IsDestroyed) throw new ObjectDestroyedException(camera.ToString());
        if (float.IsNaN(duration)) throw new ArgumentOutOfRangeException(nameof(duration), duration, "Duration must be a number.");
        _camera = camera;
        _fromPosition = camera.Transform.Position;
        _fromRotation = camera.Transform.Rotation;
        _fromSize = GetViewSize(camera);
        _toPosition = position;
        _toRotation = Quaternion.Normalize(rotation);
        _toSize = float.IsNaN(viewSize) ? _fromSize : viewSize;
        _duration = duration;
        _elapsed = 0f;
        _sizeEase = sizeEase;
        _positionEase = positionEase;
        _rotationEase = rotationEase;
        _arrived = arrived;
        var world = camera.World;
        _startFrame = world is { InFrame: true } ? world.Time.FrameCount : -1;
    }

    /// <summary>Stops the running pan where the camera is now; its arrival action is not called.</summary>
    public void StopPan()
    {
        _camera = null;
        _arrived = null;
    }

    /// <summary>The size a pan drives: orthographic size, or field of view in degrees for a perspective camera.</summary>
    public static float GetViewSize(Camera camera) => camera.Orthographic ? camera.OrthographicSize : camera.FieldOfView;

    /// <summary>Sets the size a pan drives (see <see cref="GetViewSize"/>).</summary>
    public static void SetViewSize(Camera camera, float size)
    {
        if (camera.Orthographic) camera.OrthographicSize = size;
        else camera.FieldOfView = size;
    }

    /// <summary>Moves the running pan on by the frame's delta time.</summary>
    public void Run(World world)
    {
        var camera = _camera;
        if (camera == null) return;
        if (camera.IsDestroyed) { StopPan(); return; }
        if (world.Time.FrameCount == _startFrame) return;
        _elapsed += world.Time.DeltaTime;
        // A tolerance keeps sixty steps of 1/60 s, which sum to a hair under 1 in floats, from costing a frame.
        if (_duration <= 0f || _elapsed >= _duration - ArrivalTolerance * MathF.Max(1f, _duration))
        {
            // The targets are set as given, not as interpolated, so the camera lands exactly.
            camera.Transform.SetPositionAndRotation(_toPosition, _toRotation);
            SetViewSize(camera, _toSize);
            var arrived = _arrived;
            StopPan();
            arrived?.Invoke();
            return;
        }
        float t = _elapsed / _duration;
        Apply(camera, Easing.Evaluate(_positionEase, t), Easing.Evaluate(_rotationEase, t), Easing.Evaluate(_sizeEase, t));
    }

    // Eased fractions are used unclamped: the back curves overshoot the target on purpose.
    void Apply(Camera camera, float p, float r, float s)
    {
        var position = _fromPosition + (_toPosition - _fromPosition) * p;
        var rotation = Quaternion.Normalize(Quaternion.Slerp(_fromRotation, _toRotation, r));
        camera.Transform.SetPositionAndRotation(position, rotation);
        SetViewSize(camera, _fromSize + (_toSize - _fromSize) * s);
    }
}
