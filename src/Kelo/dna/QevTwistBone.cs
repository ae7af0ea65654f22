using System.Numerics;
using Kelo.Engine.Math;
using Kelo.Engine.Scene;

namespace Kelo.Dna;

/// <summary>
/// Turns the twist bones of a qev avatar after animation: per entry it measures how far the reference bone (a
/// hand, foot, upper arm or thigh) has rolled from its rest angle, in the plane across its own x axis, and gives
/// the twist bone a weighted share of that roll, limited to <see cref="twistLimit"/> either way, as a turn about
/// the twist bone's own x axis (or -x for the shoulder entries). The twist bone's local rotation is replaced, so
/// it must rest at identity, as the qev skeleton's twist bones do.
/// <para>
/// <see cref="QevArmLowerLegTwistSlotScript"/> puts a fresh one on the avatar root after every DNA application;
/// the start step measures the rest angles from <see cref="originalRefRotation"/>, not from the skeleton, so the
/// component does not care what pose the bones are in when it starts. A twist bone of an entry that is switched
/// off (or of a disabled component) keeps the last rotation written to it: whoever switches an entry off puts the
/// bone back if it should look untwisted.
/// </para>
/// <para>
/// Misconfiguration never throws. Without twist or reference bones, or with lists of different lengths, the
/// start step stops and the late update only limits <see cref="twistValue"/>. A per-entry array shorter than
/// <see cref="twistBone"/>, an unset bone or a destroyed one stops that frame's late update at that entry (the
/// entries before it were updated). The late update allocates nothing.
/// </para>
/// </summary>
public sealed class QevTwistBone : Behaviour
{
    /// <summary>Overall weight of every entry; limited to 0..1 and written back at the start of every late update.</summary>
    public float twistValue;

    /// <summary>Per entry, its weight; multiplied by <see cref="twistValue"/>, then limited to 0..1.</summary>
    public float[]? twistValues;

    /// <summary>The largest twist, in degrees either way, given to a twist bone.</summary>
    public float twistLimit = 45f;

    /// <summary>Per entry, the twist bone that is turned; its length is the number of entries.</summary>
    public Transform?[]? twistBone;

    /// <summary>Per entry, the reference bone whose local rotation is measured.</summary>
    public Transform?[]? refBone;

    /// <summary>Per entry, a direction in the reference bone's frame; turned by the bone's local rotation it is the measured direction.</summary>
    public Vector3[]? axisVector;

    /// <summary>Per entry, the rotation whose turn of the up vector defines the rest angle.</summary>
    public Quaternion[]? originalRefRotation;

    /// <summary>Per entry, true to turn the twist bone about its local -x axis, false about +x.</summary>
    public bool[]? shoulderTwist;

    /// <summary>Per entry, whether the entry is updated at all.</summary>
    public bool[]? enabled;

    float[]? originalRefRotationAngle;
    float[]? twistRotation;
    Vector3 rotated;

    static readonly Vector3 Up = new(0f, 1f, 0f);

    /// <summary>Whether the start step set the entries up (rest angles measured).</summary>
    public bool IsReady => originalRefRotationAngle != null;

    /// <summary>How many entries the start step set up (0 before it, or when it stopped).</summary>
    public int EntryCount => originalRefRotationAngle?.Length ?? 0;

    /// <summary>The rest angle of an entry in degrees (-180..180), as the start step measured it.</summary>
    public float RestAngle(int entry) => RequireReady()[entry];

    /// <summary>The last measured twist of an entry in degrees (-180..180], before weighting and limiting.</summary>
    public float MeasuredTwist(int entry)
    {
        RequireReady();
        return twistRotation![entry];
    }

    /// <summary>The direction the late update measured last (the last entry it reached).</summary>
    public Vector3 LastMeasuredDirection => rotated;

    float[] RequireReady() =>
        originalRefRotationAngle ?? throw new InvalidOperationException($"The twist bones on '{SceneObject?.Name}' are not set up: the component has not started, or its bone lists are missing or of different lengths.");

    /// <inheritdoc />
    protected override void Start()
    {
        if (twistBone == null || refBone == null || twistBone.Length != refBone.Length) return;
        int n = twistBone.Length;
        twistRotation = new float[n];
        var angles = new float[n];
        for (int i = 0; i < n; i++)
        {
            // A short rest-rotation list leaves the rest angles beyond it at 0; the late update stops there anyway.
            if (originalRefRotation == null || i >= originalRefRotation.Length) break;
            rotated = Vector3.Transform(Up, originalRefRotation[i]);
            angles[i] = MathF.Atan2(rotated.Z, rotated.Y) * Conventions.Rad2Deg;
        }
        originalRefRotationAngle = angles;
    }

    /// <inheritdoc />
    protected override void LateUpdate() => Step();

    /// <summary>One twist step: what the late update runs (for tests that time it without a frame).</summary>
    internal void Step()
    {
        twistValue = Clamp(twistValue, 0f, 1f);
        var rest = originalRefRotationAngle;
        var measured = twistRotation;
        var bones = twistBone;
        if (rest == null || measured == null || bones == null) return;
        int n = Math.Min(bones.Length, rest.Length);
        for (int i = 0; i < n; i++)
        {
            if (enabled == null || i >= enabled.Length) return;
            if (!enabled[i]) continue;
            if (refBone == null || i >= refBone.Length || axisVector == null || i >= axisVector.Length
                || twistValues == null || i >= twistValues.Length || shoulderTwist == null || i >= shoulderTwist.Length
                || originalRefRotation == null || i >= originalRefRotation.Length) return;
            var reference = refBone[i];
            var twist = bones[i];
            if (reference == null || twist == null || reference.SceneObject.IsDestroyed || twist.SceneObject.IsDestroyed) return;

            rotated = Vector3.Transform(axisVector[i], reference.LocalRotation);
            float a = MathF.Atan2(rotated.Z, rotated.Y) * Conventions.Rad2Deg - rest[i];
            a -= MathF.Floor(a / 360f) * 360f;
            a = Clamp(a, 0f, 360f);
            if (a > 180f) a -= 360f;
            measured[i] = a;
            float w = Clamp(twistValues[i] * twistValue, 0f, 1f);
            float t = ClampAngle(a * w);
            twist.LocalRotation = Conventions.FromEuler(shoulderTwist[i] ? -t : t, 0f, 0f);
        }
    }

    // Brings an angle that is at most one turn out back into -180..180, then limits it to the twist limit.
    float ClampAngle(float angle)
    {
        if (angle < -180f) angle += 360f;
        if (angle > 180f) angle -= 360f;
        return Clamp(angle, -twistLimit, twistLimit);
    }

    // Unlike Math.Clamp this does not throw on an inverted range (a negative twist limit set in a scene).
    static float Clamp(float v, float lo, float hi) => v < lo ? lo : v > hi ? hi : v;
}
