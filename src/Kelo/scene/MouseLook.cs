using Kelo.Engine.Math;
using Kelo.Engine.Scene;

namespace Kelo.SceneBehaviours;

/// <summary>
/// Turns its object (a camera) in place while the user drags: with the right button, or with the left button
/// after a double-click, so single clicks on buttons and sliders never turn the view. Moving the mouse sideways
/// turns about the vertical, up and down tilts within <see cref="minimumPitch"/> and <see cref="maximumPitch"/>;
/// the view never rolls. It reads the current facing each frame, so other scripts may turn the object too.
/// </summary>
public sealed class MouseLook : Behaviour
{
    /// <summary>Degrees of turn per unit of the "Mouse X" axis.</summary>
    public float sensitivityX = 3f;
    /// <summary>Degrees of tilt per unit of the "Mouse Y" axis.</summary>
    public float sensitivityY = 3f;
    /// <summary>Highest upward tilt, degrees (negative pitch looks up).</summary>
    public float minimumPitch = -60f;
    /// <summary>Lowest downward tilt, degrees.</summary>
    public float maximumPitch = 80f;
    /// <summary>Seconds between two left presses that make a double-click.</summary>
    public float doubleClickTime = 0.35f;

    float _lastLeftPress = float.NegativeInfinity;
    bool _leftDrag;

    /// <summary>Whether a drag is turning the view now.</summary>
    public bool IsLooking { get; private set; }

    /// <inheritdoc />
    protected override void Update()
    {
        var input = World!.Input;
        float now = World.Time.Time;
        if (input.GetMouseButtonDown(0))
        {
            _leftDrag = now - _lastLeftPress <= doubleClickTime;
            // A third quick press starts no new double-click.
            _lastLeftPress = _leftDrag ? float.NegativeInfinity : now;
        }
        if (!input.GetMouseButton(0)) _leftDrag = false;

        IsLooking = _leftDrag || input.GetMouseButton(1);
        if (!IsLooking) return;
        float dx = input.GetAxis("Mouse X"), dy = input.GetAxis("Mouse Y");
        if (dx == 0f && dy == 0f) return;

        var f = Transform.Forward;
        float yaw = MathF.Atan2(f.X, f.Z) * Conventions.Rad2Deg;
        float pitch = MathF.Asin(System.Math.Clamp(-f.Y, -1f, 1f)) * Conventions.Rad2Deg;
        yaw += dx * sensitivityX;
        pitch = System.Math.Clamp(pitch - dy * sensitivityY, minimumPitch, maximumPitch);
        Transform.Rotation = Conventions.FromEuler(pitch, yaw, 0f);
    }
}
