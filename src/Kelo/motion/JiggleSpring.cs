using System.Numerics;
using Kelo.Engine.Scene;

namespace Kelo.Motion;

/// <summary>
/// The spring step every jiggling bone shares, and the placement of its dynamic point. Constants act per rendered
/// frame (no frame time enters), arithmetic is single precision in a fixed order, and nothing is clamped, so the
/// motion is the same on every machine at the same frame rate. Nothing here allocates or looks anything up.
/// </summary>
public static class JiggleSpring
{
    /// <summary>
    /// Gives the bone no rotation relative to its parent. The step is written against "assign a zero rotation as the
    /// world rotation means the parent's frame"; our transforms keep an assigned rotation as it is (a zero quaternion
    /// would stay zero and turn nothing), so the local rotation is set to identity, which is that meaning exactly.
    /// The target point and the up hint then follow the parent bone, that is the body.
    /// </summary>
    public static void ClearRotation(Transform bone) => bone.LocalRotation = Quaternion.Identity;

    /// <summary>
    /// Where a bone's target point lies while its rotation is cleared: the bone's position plus the axis times the
    /// distance turned into world space by the parent's rotation. Reads the bone, changes nothing.
    /// </summary>
    public static Vector3 ClearedTarget(Transform bone, Vector3 boneAxis, float targetDistance)
    {
        var parent = bone.Parent;
        var offset = boneAxis * targetDistance;
        return bone.Position + (parent == null ? offset : Vector3.Transform(offset, parent.Rotation));
    }

    /// <summary>
    /// Steps 2 to 8 and 10 to 11 of one frame: clears the bone's rotation, finds the world up hint and the target
    /// point, moves the dynamic point by the spring, then aims the bone at it and turns it by the extra Euler angles
    /// about its own axes. The caller decides about the scale (see <see cref="SquashAndStretch"/>).
    /// </summary>
    public static void Step(Transform bone, Vector3 boneAxis, float targetDistance, Vector3 upDirection, Vector3 extraRotation,
        float stiffness, float mass, float damping, float gravity,
        ref Vector3 force, ref Vector3 acceleration, ref Vector3 velocity, ref Vector3 dynamicPos,
        out Vector3 targetPos, out Vector3 up)
    {
        ClearRotation(bone);
        up = bone.TransformDirection(upDirection);
        targetPos = bone.Position + bone.TransformDirection(boneAxis * targetDistance);

        force = (targetPos - dynamicPos) * stiffness;
        force.Y += gravity / -10f;
        acceleration = force / mass;
        velocity += acceleration * (1f - damping);
        dynamicPos = dynamicPos + force + velocity;

        bone.LookAt(dynamicPos, up);
        bone.Rotate(extraRotation, Space.Self);
    }

    /// <summary>
    /// Step 12: scales the bone by how far the dynamic point lags the target point, growing along the bone axis
    /// and shrinking across it, times <paramref name="anatomyScale"/>.
    /// </summary>
    public static void SquashAndStretch(Transform bone, Vector3 boneAxis, Vector3 dynamicPos, Vector3 targetPos,
        float frontStretch, float sideStretch, float anatomyScale)
    {
        float lag = Vector3.Distance(dynamicPos, targetPos);
        float along = 1f + lag * frontStretch;
        float across = 1f - lag * sideStretch;
        var factors = new Vector3(boneAxis.X != 0f ? along : across, boneAxis.Y != 0f ? along : across, boneAxis.Z != 0f ? along : across);
        bone.LocalScale = factors * anatomyScale;
    }
}
