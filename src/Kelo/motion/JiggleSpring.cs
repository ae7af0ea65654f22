using System.Numerics;
using Kelo.Engine.Math;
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
    /// <para>
    /// Clearing: the step is written against "a zero rotation assigned as the world rotation means the parent's
    /// frame". Our transforms keep an assigned rotation as it is (a zero quaternion would stay zero and turn
    /// nothing), so the bone's local rotation is what is cleared, to identity, which is that meaning exactly: the
    /// target point and the up hint then follow the parent bone, that is the body.
    /// </para>
    /// <para>
    /// The bone is written once, with the rotation those steps end on. While cleared, its world rotation is exactly
    /// its parent's and its position does not depend on its rotation, so the up hint and the target are read through
    /// the parent; the aim is the world look rotation taken into the parent's frame (no turn when the dynamic point
    /// sits on the bone), and the extra turn is multiplied on in the bone's own frame. The numbers are the same as
    /// clearing, aiming and turning the transform one after another, at half the transform updates.
    /// </para>
    /// </summary>
    public static void Step(Transform bone, Vector3 boneAxis, float targetDistance, Vector3 upDirection, in JiggleTurn extraRotation,
        float stiffness, float mass, float damping, float gravity,
        ref Vector3 force, ref Vector3 acceleration, ref Vector3 velocity, ref Vector3 dynamicPos,
        out Vector3 targetPos, out Vector3 up)
    {
        var parent = bone.Parent;
        var cleared = parent == null ? Quaternion.Identity : parent.Rotation;
        var position = bone.Position;
        up = Vector3.Transform(upDirection, cleared);
        targetPos = position + Vector3.Transform(boneAxis * targetDistance, cleared);

        force = (targetPos - dynamicPos) * stiffness;
        force.Y += gravity / -10f;
        acceleration = force / mass;
        velocity += acceleration * (1f - damping);
        dynamicPos = dynamicPos + force + velocity;

        var aim = Quaternion.Identity;
        var toPoint = dynamicPos - position;
        if (toPoint.LengthSquared() >= 1e-12f)
        {
            var world = Conventions.LookRotation(toPoint, up);
            aim = parent == null ? world : Quaternion.Inverse(cleared) * world;
        }
        bone.LocalRotation = aim * extraRotation.Rotation;
    }

    /// <summary>The same step with the extra rotation given as Euler angles (turned into a rotation on every call).</summary>
    public static void Step(Transform bone, Vector3 boneAxis, float targetDistance, Vector3 upDirection, Vector3 extraRotation,
        float stiffness, float mass, float damping, float gravity,
        ref Vector3 force, ref Vector3 acceleration, ref Vector3 velocity, ref Vector3 dynamicPos,
        out Vector3 targetPos, out Vector3 up)
    {
        var turn = new JiggleTurn(extraRotation);
        Step(bone, boneAxis, targetDistance, upDirection, in turn, stiffness, mass, damping, gravity,
            ref force, ref acceleration, ref velocity, ref dynamicPos, out targetPos, out up);
    }

    /// <summary>
    /// Step 12: scales the bone by how far the dynamic point lags the target point, growing along the bone axis
    /// and shrinking across it, times <paramref name="baseScale"/> (the scale the DNA converters gave the bone;
    /// replacing it instead would undo the size sliders of every jiggling region).
    /// </summary>
    public static void SquashAndStretch(Transform bone, Vector3 boneAxis, Vector3 dynamicPos, Vector3 targetPos,
        float frontStretch, float sideStretch, Vector3 baseScale)
    {
        float lag = Vector3.Distance(dynamicPos, targetPos);
        float along = 1f + lag * frontStretch;
        float across = 1f - lag * sideStretch;
        var factors = new Vector3(boneAxis.X != 0f ? along : across, boneAxis.Y != 0f ? along : across, boneAxis.Z != 0f ? along : across);
        bone.LocalScale = factors * baseScale;
    }
}

/// <summary>
/// An extra rotation given as Euler angles in degrees and the rotation they make, worked out again only when the
/// angles change (scene data may change them at any time; turning three angles into a rotation every frame costs
/// more than the rest of the spring).
/// </summary>
public struct JiggleTurn
{
    Vector3 _euler;
    Quaternion _rotation;

    /// <summary>A turn for the given angles.</summary>
    public JiggleTurn(Vector3 eulerDegrees)
    {
        _euler = eulerDegrees;
        _rotation = Conventions.FromEuler(eulerDegrees);
    }

    /// <summary>The rotation of <see cref="Euler"/>.</summary>
    public readonly Quaternion Rotation => _rotation;

    /// <summary>The angles in degrees; setting other angles recomputes the rotation.</summary>
    public Vector3 Euler
    {
        readonly get => _euler;
        set
        {
            if (value == _euler && _rotation != default) return;
            _euler = value;
            _rotation = Conventions.FromEuler(value);
        }
    }
}
