using System.Numerics;
using Kelo.Engine.Scene;

namespace Kelo.Scenes.Motion;

/// <summary>
/// A short jump of the whole body, moving the object it sits on (an avatar's root): a quick crouch with a
/// forward lean, a lift of <see cref="height"/> metres, and a landing dip. Abrupt starts and stops are what make the
/// soft parts swing and settle. The root's own pose is kept and given back when the hop ends.
/// </summary>
public sealed class BodyHop : Behaviour
{
    /// <summary>Highest lift above the starting point, metres.</summary>
    public float height = 0.28f;

    /// <summary>Seconds of the whole hop, crouch to standing.</summary>
    public float duration = 0.9f;

    /// <summary>Forward lean at the crouch and the landing, degrees.</summary>
    public float lean = 7f;

    float _elapsed = -1f;
    Vector3 _basePosition;
    Quaternion _baseRotation;

    /// <summary>Whether a hop is under way.</summary>
    public bool IsHopping => _elapsed >= 0f;

    /// <summary>Starts a hop from where the body stands (ignored while one is under way).</summary>
    public void Hop()
    {
        if (IsHopping) return;
        _basePosition = Transform.LocalPosition;
        _baseRotation = Transform.LocalRotation;
        _elapsed = 0f;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (!IsHopping) return;
        _elapsed += World!.Time.DeltaTime;
        float u = _elapsed / duration;
        if (u >= 1f)
        {
            Transform.LocalPosition = _basePosition;
            Transform.LocalRotation = _baseRotation;
            _elapsed = -1f;
            return;
        }
        var (lift, tilt) = Pose(u);
        Transform.LocalPosition = _basePosition + new Vector3(0, lift * height, 0);
        Transform.LocalRotation = _baseRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, tilt * lean * (MathF.PI / 180f));
    }

    /// <summary>Lift (share of the height, negative in a crouch) and lean (share of the lean) at a share of the hop.</summary>
    public static (float Lift, float Lean) Pose(float u)
    {
        const float crouchEnd = 0.18f, takeOff = 0.26f, touchDown = 0.7f, landEnd = 0.85f;
        if (u < crouchEnd) { float k = Smooth(u / crouchEnd); return (-0.25f * k, k); }
        if (u < takeOff) { float k = (u - crouchEnd) / (takeOff - crouchEnd); return (-0.25f * (1 - k), 1 - k); }
        if (u < touchDown) { float k = (u - takeOff) / (touchDown - takeOff); return (4f * k * (1 - k), 0f); }
        if (u < landEnd) { float k = (u - touchDown) / (landEnd - touchDown); return (-0.2f * MathF.Sin(k * MathF.PI * 0.5f), 0.8f * MathF.Sin(k * MathF.PI * 0.5f)); }
        float r = Smooth((u - landEnd) / (1f - landEnd));
        return (-0.2f * (1 - r), 0.8f * (1 - r));
    }

    static float Smooth(float t) => t * t * (3f - 2f * t);
}
