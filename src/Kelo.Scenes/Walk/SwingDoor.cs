using Kelo.Engine.Math;
using Kelo.Engine.Scene;
using Kelo.SceneBehaviours;

namespace Kelo.Scenes.Walk;

/// <summary>
/// A door leaf on a hinge: sits on the hinge object (the leaf hangs below it) and, once asked to open, swings it
/// about the vertical by <see cref="openAngle"/> degrees over <see cref="openSeconds"/>, easing in and out. It
/// stays open. The host has no audio, so the door makes no sound.
/// </summary>
public sealed class SwingDoor : Behaviour, IDoor
{
    /// <summary>Degrees the hinge turns to open; the sign picks the way.</summary>
    public float openAngle = 90f;
    /// <summary>Seconds the swing takes.</summary>
    public float openSeconds = 1.2f;

    System.Numerics.Quaternion _closed;
    float _elapsed;

    /// <summary>Whether the door has been asked to open.</summary>
    public bool IsOpening { get; private set; }

    /// <summary>0 closed to 1 fully open.</summary>
    public float OpenFraction => openSeconds <= 0f ? (IsOpening ? 1f : 0f) : MathUtil.Clamp01(_elapsed / openSeconds);

    /// <inheritdoc />
    protected override void Awake() => _closed = Transform.LocalRotation;

    /// <summary>Starts the swing; a door already opening or open goes on as it is.</summary>
    public void Open() => IsOpening = true;

    /// <inheritdoc />
    protected override void Update()
    {
        if (!IsOpening || _elapsed >= openSeconds) return;
        _elapsed += World!.Time.DeltaTime;
        float t = OpenFraction;
        float eased = t * t * (3f - 2f * t);
        Transform.LocalRotation = _closed * Conventions.FromEuler(0f, openAngle * eased, 0f);
    }
}
