using System.Numerics;
using Kelo.Engine.Scene;

namespace Kelo.AvatarLayer.Components;

/// <summary>
/// Spreads a limb's roll onto its twist bones after animation: for each pair, the roll of the reference bone
/// about its own x axis, measured from its rest rotation, times <see cref="twistValue"/>, turns the twist bone
/// about its own x axis from its rest rotation. A negative weight counter-rotates. Rest rotations are taken when
/// the component starts (or earlier, by <see cref="CaptureRest"/>). Allocates nothing per frame.
/// </summary>
public sealed class TwistBones : Behaviour
{
    /// <summary>The share of the reference roll each twist bone takes (negative turns the other way).</summary>
    public float twistValue = 0.5f;

    /// <summary>The bones that are turned, one per pair.</summary>
    public Transform[] twistBone = Array.Empty<Transform>();

    /// <summary>The bones whose roll is measured, one per pair.</summary>
    public Transform[] refBone = Array.Empty<Transform>();

    Quaternion[] _twistRest = Array.Empty<Quaternion>();
    Quaternion[] _refRest = Array.Empty<Quaternion>();

    /// <summary>Whether the pairs were set up (equal, non-empty lists at start).</summary>
    public bool IsReady => _twistRest.Length > 0;

    /// <inheritdoc />
    protected override void Start()
    {
        if (!IsReady) CaptureRest();
    }

    /// <summary>
    /// Takes the bones' current local rotations as their rest now, instead of when the component starts. A slot
    /// script that adds the component during a build calls it while the skeleton is at rest: the start comes a
    /// frame later, after animation has posed the bones.
    /// </summary>
    public void CaptureRest()
    {
        if (twistBone.Length == 0 || twistBone.Length != refBone.Length) return;
        _twistRest = new Quaternion[twistBone.Length];
        _refRest = new Quaternion[refBone.Length];
        for (int i = 0; i < twistBone.Length; i++)
        {
            _twistRest[i] = twistBone[i]?.LocalRotation ?? Quaternion.Identity;
            _refRest[i] = refBone[i]?.LocalRotation ?? Quaternion.Identity;
        }
    }

    /// <inheritdoc />
    protected override void LateUpdate() => Step();

    /// <summary>One twist step (what the late update runs).</summary>
    public void Step()
    {
        for (int i = 0; i < _twistRest.Length; i++)
        {
            var t = twistBone[i];
            var r = refBone[i];
            if (t == null || r == null) continue;
            float roll = RollAboutX(Quaternion.Inverse(_refRest[i]) * r.LocalRotation);
            t.LocalRotation = _twistRest[i] * Quaternion.CreateFromAxisAngle(Vector3.UnitX, roll * twistValue);
        }
    }

    /// <summary>The twist part of a rotation about the x axis, in radians (-pi..pi).</summary>
    public static float RollAboutX(Quaternion q)
    {
        if (q.W < 0) q = -q;
        return 2f * MathF.Atan2(q.X, q.W);
    }
}
