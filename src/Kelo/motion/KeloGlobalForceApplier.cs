using System.Numerics;
using Kelo.Engine.Physics;
using Kelo.Engine.Scene;

namespace Kelo.Motion;

/// <summary>
/// Pushes a physics body against the movement of a tracked bone, so that the body (a bag, a tail, a loose prop on
/// a tether) lags behind when the character moves. Each frame update it takes the bone's displacement since the
/// last frame, scales it by <see cref="ForceMultiplier"/> into a force pointing the other way, drops forces of
/// <see cref="MinGlobalForce"/> or less, cuts the rest to <see cref="MaxGlobalForce"/> and adds it to the body as a
/// continuous force for the next physics step.
/// <para>No frame time enters: the same walk gives a larger push at a lower frame rate, through the larger
/// displacement per frame. The first active frame measures from <see cref="parentPosLastFrame"/> (the origin by
/// default), so it usually gives a full-size push towards the origin; frames with the switch off leave the stored
/// position alone, so the first frame after switching back on measures the whole pause. Set
/// <see cref="parentPosLastFrame"/> to the bone's position when placing the applier to avoid that first kick.</para>
/// </summary>
public sealed class KeloGlobalForceApplier : Behaviour
{
    /// <summary>A force of this size or less is not applied.</summary>
    public float MinGlobalForce = 0.1f;

    /// <summary>The applied force is cut to this size.</summary>
    public float MaxGlobalForce = 1f;

    /// <summary>Scales the tracked bone's per-frame displacement into a force.</summary>
    public float ForceMultiplier = 100f;

    /// <summary>Switches the push on or off.</summary>
    public bool ApplyGlobalForces = true;

    /// <summary>The bone whose movement is followed; nothing happens without it.</summary>
    public Transform? MovementTracker;

    /// <summary>The body that receives the force; without it the tracker is still followed.</summary>
    public PhysicsBody? AttachedRigidBody;

    /// <summary>The tracker's world position at the end of the last active frame update.</summary>
    public Vector3 parentPosLastFrame;

    /// <inheritdoc />
    protected override void Update()
    {
        if (MovementTracker == null || !ApplyGlobalForces) return;
        var position = MovementTracker.Position;
        var force = (parentPosLastFrame - position) * ForceMultiplier;
        float size = force.Length();
        if (size > MinGlobalForce && AttachedRigidBody != null)
        {
            if (size > MaxGlobalForce) force *= MaxGlobalForce / size;
            AttachedRigidBody.AddForce(force);
        }
        parentPosLastFrame = position;
    }
}
