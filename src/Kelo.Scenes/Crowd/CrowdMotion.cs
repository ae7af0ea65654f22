using System.Numerics;
using Kelo.Engine.Animation;

namespace Kelo.Scenes.Crowd;

/// <summary>
/// The idle and walk clips of the crowd, made in code for the human skeleton (limbs have x along the limb; legs
/// have y to the avatar's right; arms rest sideways, so lowering one turns it about its own z). One controller is
/// shared by every crowd avatar; each animator plays it from its own phase.
/// </summary>
public static class CrowdMotion
{
    /// <summary>The idle state.</summary>
    public const string Idle = "Idle";
    /// <summary>The walk state.</summary>
    public const string Walk = "Walk";

    static readonly Lazy<AnimatorController> Shared = new(Make);

    /// <summary>The shared controller with the states <see cref="Idle"/> and <see cref="Walk"/>.</summary>
    public static AnimatorController Controller => Shared.Value;

    const float Deg = MathF.PI / 180f;

    static Quaternion About(Vector3 axis, float degrees) => Quaternion.CreateFromAxisAngle(axis, degrees * Deg);

    // Arm lowered from the rest (sideways) by 72 degrees, then swung about its rest axis (forward or back).
    static Quaternion Arm(float swing) => About(Vector3.UnitX, swing) * About(Vector3.UnitZ, -72f);

    static AnimatorController Make()
    {
        var idle = new PoseClip(Idle, 4f);
        foreach (var (t, sway) in new[] { (0f, 0f), (1f, 1f), (2f, 0f), (3f, -1f) })
        {
            idle.AddRotationKey("LeftArm", t, Arm(-3f * sway) * About(Vector3.UnitZ, 2f * sway));
            idle.AddRotationKey("RightArm", t, Arm(3f * sway) * About(Vector3.UnitZ, -2f * sway));
            idle.AddRotationKey("LeftForeArm", t, About(new Vector3(0f, 1f, 0f), 8f + 3f * sway));
            idle.AddRotationKey("RightForeArm", t, About(new Vector3(0f, 1f, 0f), -8f - 3f * sway));
            idle.AddRotationKey("Spine", t, About(Vector3.UnitX, 3f * sway));
            idle.AddRotationKey("Head", t, About(Vector3.UnitX, -8f * sway));
        }

        var walk = new PoseClip(Walk, 1.1f);
        const int keys = 8;
        for (int k = 0; k < keys; k++)
        {
            float t = k * walk.Length / keys;
            float s = MathF.Sin(k * MathF.Tau / keys), c = MathF.Cos(k * MathF.Tau / keys);
            // Negative turns about y bring a foot forward; the knee bends most as the leg swings through.
            walk.AddRotationKey("LeftUpLeg", t, About(new Vector3(0f, 1f, 0f), -24f * s));
            walk.AddRotationKey("RightUpLeg", t, About(new Vector3(0f, 1f, 0f), 24f * s));
            walk.AddRotationKey("LeftLeg", t, About(new Vector3(0f, 1f, 0f), 10f + 22f * MathF.Max(0f, c)));
            walk.AddRotationKey("RightLeg", t, About(new Vector3(0f, 1f, 0f), 10f + 22f * MathF.Max(0f, -c)));
            // Arms swing against the legs: the same turn about their rest axes moves the two arms opposite ways.
            walk.AddRotationKey("LeftArm", t, Arm(-18f * s));
            walk.AddRotationKey("RightArm", t, Arm(-18f * s));
            walk.AddRotationKey("LeftForeArm", t, About(new Vector3(0f, 1f, 0f), 15f));
            walk.AddRotationKey("RightForeArm", t, About(new Vector3(0f, 1f, 0f), -15f));
            walk.AddRotationKey("Spine", t, About(Vector3.UnitX, 4f * s));
        }

        var controller = new AnimatorController("Crowd Locomotion");
        var layer = controller.AddLayer("Base");
        layer.AddState(Idle, idle);
        layer.AddState(Walk, walk);
        return controller;
    }
}
