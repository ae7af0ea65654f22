/*
 * Builds the small world the animation tests share: Avatar, Hips, Spine and Arm in one chain, with
 * the animator on Avatar. The static helpers supply clips and a controller for it. A test passes a
 * controller in, calls Step and compares a bone with its rest rotation multiplied by the clip's
 * key, because keys are relative to the rest pose.
 */
using System.Numerics;
using Kelo.Engine.Animation;
using Kelo.Engine.Math;
using Kelo.Engine.Scene;

namespace Kelo.Engine.Tests.Animation;

/// <summary>A tiny skeleton with non-trivial rest rotations and an animator on its root.</summary>
sealed class AnimationFixture
{
    /// <summary>
    /// Hips and arm rest away from the identity so that a pose which ignores the rest rotation
    /// gives a wrong result; the spine stays at the identity.
    /// </summary>
    public static readonly Quaternion HipsRest = Conventions.FromEuler(0, 30, 0);
    public static readonly Quaternion ArmRest = Conventions.FromEuler(0, 0, 80);
    public static readonly Vector3 HipsRestPosition = new(0, 1, 0);

    public readonly World World = new();
    public readonly SceneObject Avatar;
    public readonly Transform Hips, Spine, Arm;
    public readonly Animator Animator;

    public AnimationFixture(AnimatorController? controller = null)
    {
        Avatar = World.CreateObject("Avatar");
        Hips = World.CreateObject("Hips", Avatar.Transform).Transform;
        Hips.LocalRotation = HipsRest;
        Hips.LocalPosition = HipsRestPosition;
        Spine = World.CreateObject("Spine", Hips).Transform;
        Arm = World.CreateObject("Arm", Spine).Transform;
        Arm.LocalRotation = ArmRest;
        Animator = Avatar.AddComponent<Animator>();
        // Set after the bones have their rest pose, and before any step, so the animator's first
        // binding finds the pose the tests expect.
        Animator.Controller = controller;
    }

    public void Step(float dt = 1 / 60f) => World.Step(dt);

    public static Quaternion AboutX(float degrees) => Conventions.FromEuler(degrees, 0, 0);

    /// <summary>Idle bends the arm 20 degrees about x; walk bends it 80 and bobs the hips up 0.1.</summary>
    public static (PoseClip Idle, PoseClip Walk) IdleAndWalk()
    {
        // Both keys hold the same rotation, so the result does not depend on the time at which a
        // test looks.
        var idle = new PoseClip("Idle", 1f)
            .AddRotationKey("Arm", 0f, AboutX(20))
            .AddRotationKey("Arm", 1f, AboutX(20));
        var walk = new PoseClip("Walk", 1f)
            .AddRotationKey("Arm", 0f, AboutX(80))
            .AddRotationKey("Arm", 1f, AboutX(80))
            .AddPositionKey("Hips", 0f, new Vector3(0, 0.1f, 0));
        // Every call makes new clips, so a test may add keys without affecting another.
        return (idle, walk);
    }

    /// <summary>A controller with "Speed" and "Direction", one base layer blending idle to walk by "Speed".</summary>
    public static AnimatorController Locomotion()
    {
        // At "Speed" 0 only idle shows and at 1 only walk. "Direction" drives no motion here; it
        // is there for tests that set a second parameter.
        var (idle, walk) = IdleAndWalk();
        var c = new AnimatorController("Locomotion").AddParameter("Speed").AddParameter("Direction");
        c.AddLayer("Base").AddBlendState("Move", "Speed", new BlendMotion(0f, idle), new BlendMotion(1f, walk));
        return c;
    }

    /// <summary>
    /// Compares the angle between the rotations, and reports both as Euler angles so a failure can
    /// be read.
    /// </summary>
    public static void AssertRotation(Quaternion expected, Quaternion actual, float toleranceDegrees = 0.05f) =>
        Assert.True(Conventions.Angle(expected, actual) < toleranceDegrees,
            $"Expected {Conventions.ToEuler(expected)} but got {Conventions.ToEuler(actual)} ({Conventions.Angle(expected, actual)} degrees apart).");

    public static void AssertVector(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"Expected {expected} but got {actual}.");
}
