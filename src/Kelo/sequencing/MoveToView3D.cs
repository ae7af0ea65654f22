using Kelo.Engine.Flowchart;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;
using Kelo.Engine.Tweens;

namespace Kelo.Sequencing;

/// <summary>
/// A flowchart command that pans a camera to a <see cref="View3D"/> marker's pose over <see cref="duration"/>
/// seconds, then lets the flowchart go on: when the camera arrives if <see cref="waitUntilFinished"/> is set,
/// else at once. Without a camera or a view it continues at once and does nothing. Stopping the flowchart
/// while the command waits stops the pan, so no arrival comes.
/// The view's size is a size in world units, so it is only given to an orthographic camera; a perspective
/// camera keeps its field of view (a size of 0.5 read as degrees would zoom it into a needle's eye).
/// </summary>
[CommandInfo("Camera", "Move To View3D", "Moves the camera to a location specified by a View3D object.")]
public class MoveToView3D : Command
{
    /// <summary>Hint for <see cref="duration"/>.</summary>
    public const string DurationTooltip = "Time for move effect to complete";
    /// <summary>Hint for <see cref="targetView3d"/>.</summary>
    public const string TargetViewTooltip = "View3D to transition to when move is complete";
    /// <summary>Hint for <see cref="waitUntilFinished"/>.</summary>
    public const string WaitTooltip = "Wait until the fade has finished before executing next command";
    /// <summary>Hint for <see cref="targetCamera"/>.</summary>
    public const string CameraTooltip = "Camera to use for the pan. Will use main camera if set to none.";
    /// <summary>The summary shown when no view is set.</summary>
    public const string NoViewSummary = "Error: No view3D selected";

    /// <summary>Seconds the pan takes.</summary>
    public float duration = 1f;

    /// <summary>The marker to move to.</summary>
    public View3D? targetView3d;

    /// <summary>Hold the flowchart until the camera arrives (read when it arrives).</summary>
    public bool waitUntilFinished = true;

    /// <summary>The camera to move; empty takes the scene's main camera, else the first camera found.</summary>
    public Camera? targetCamera;

    /// <summary>Easing of the view size.</summary>
    public EaseType orthoSizeTweenType = EaseType.EaseInOutQuad;

    /// <summary>Easing of the position.</summary>
    public EaseType posTweenType = EaseType.EaseInOutQuad;

    /// <summary>Easing of the rotation.</summary>
    public EaseType rotTweenType = EaseType.EaseInOutQuad;

    Action? _arrived;

    /// <summary>The marker to move to.</summary>
    public View3D? TargetView3d => targetView3d;

    /// <summary>Fills <see cref="targetCamera"/> when empty: the main camera, else the first camera of the scene.</summary>
    public virtual void AcquireCamera()
    {
        if (targetCamera != null && !targetCamera.IsDestroyed) return;
        var world = World;
        if (world == null) return;
        targetCamera = world.MainCamera ?? world.FindFirst<Camera>();
    }

    /// <inheritdoc />
    protected override void Start() => AcquireCamera();

    /// <inheritdoc />
    public override void OnEnter()
    {
        AcquireCamera();
        var camera = targetCamera;
        var view = targetView3d;
        if (camera == null || camera.IsDestroyed || view == null || view.IsDestroyed || World == null)
        {
            Continue();
            return;
        }

        float size = camera.Orthographic ? view.ViewSize : float.NaN;
        _arrived ??= OnArrived;
        CameraManager.For(World).PanTo(camera, view.Transform.Position, view.Transform.Rotation, size, duration, _arrived,
            orthoSizeTweenType, posTweenType, rotTweenType);
        if (!waitUntilFinished) Continue();
    }

    /// <summary>Stops the pan the command is waiting for.</summary>
    public override void OnStopExecuting()
    {
        if (World != null) CameraManager.For(World).StopPan();
    }

    /// <summary>The view's object name, or an error line when no view is set.</summary>
    public override string GetSummary() => targetView3d == null ? NoViewSummary : targetView3d.SceneObject.Name;

    /// <summary>A pale olive.</summary>
    public override ColorF GetButtonColor() => new(216f / 255f, 228f / 255f, 170f / 255f, 1f);

    void OnArrived()
    {
        if (waitUntilFinished) Continue();
    }
}
