using System.Numerics;
using Kelo.Engine.Scene;

namespace Kelo.SceneBehaviours;

/// <summary>
/// A camera that faces one target: placed on the camera, after animation each frame it turns about the world up
/// axis until the target is straight ahead (its pitch stays), and the wheel moves it along the ground a tenth of
/// the horizontal way to the target each frame: nearer when scrolled back, farther when scrolled forward. It
/// never passes the target, and its height never changes.
/// </summary>
public sealed class CameraTrack : Behaviour
{
    /// <summary>Degrees in a radian, as the turn uses it.</summary>
    public const float DegreesPerRadian = 57.29578f;

    static readonly Vector3 Up = new(0f, 1f, 0f);

    /// <summary>The transform the camera faces; none does nothing.</summary>
    public Transform? target;

    /// <inheritdoc />
    protected override void Update()
    {
        if (!HasTarget()) return;
        float scroll = World!.Input.GetAxis("Mouse ScrollWheel");
        if (scroll == 0f) return;
        var t = Transform;
        var from = t.Position;
        var to = target!.Position;
        var tenth = new Vector3((to.X - from.X) / 10f, 0f, (to.Z - from.Z) / 10f);
        t.Position = scroll < 0f ? from + tenth : from - tenth;
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (!HasTarget()) return;
        var t = Transform;
        var local = t.InverseTransformPoint(target!.Position);
        // Straight above or below the camera atan2 gives 0: there is no horizontal way to face, and no turn.
        t.Rotate(Up, MathF.Atan2(local.X, local.Z) * DegreesPerRadian, Space.World);
    }

    bool HasTarget() => target != null && !target.SceneObject.IsDestroyed;
}
