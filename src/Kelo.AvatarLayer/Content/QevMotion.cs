using System.Numerics;
using Kelo.Engine.Animation;

namespace Kelo.AvatarLayer.Content;

/// <summary>
/// The "qev Motion" controller of the qev races, made in code. Layer 0 ("Base") is the human idle-and-walk blend
/// by "Speed" (<see cref="HumanLocomotion"/>) carried over to the qev bones (<see cref="QevRetarget"/>). Layer 1
/// ("Wrists and ankles", weight 0 until a scene raises it) plays <see cref="WristAndAnkleRoll"/>: the hands turn
/// palm forward and palm back about the forearm, and the feet turn toes out and back in about the shin, the very roll
/// that the twist bones spread along the forearms and calves. The layer owns the hand and foot bones while it
/// plays, so at full weight it replaces the walk's foot pitch.
/// </summary>
public static class QevMotion
{
    /// <summary>The controller's name in the asset index.</summary>
    public const string ControllerName = "qev Motion";

    /// <summary>The index of the wrist-and-ankle layer.</summary>
    public const int RollLayer = 1;

    /// <summary>Seconds of one roll there and back.</summary>
    public const float RollCycle = 3f;

    /// <summary>How far the hands roll either way from rest, in degrees.</summary>
    public const float HandRoll = 85f;

    /// <summary>How far the feet roll toes out from rest, in degrees.</summary>
    public const float FootRollOut = 35f;

    /// <summary>How far the feet roll toes in from rest, in degrees (less than out: further in, the toes would meet).</summary>
    public const float FootRollIn = 10f;

    const int RollKeys = 24, LocomotionSamples = 48; // 48 holds every key of the human idle (24) and walk (16)
    static readonly Lazy<AnimatorController> Shared = new(Build);

    /// <summary>The one shared controller (animators keep their own playback state).</summary>
    public static AnimatorController Controller => Shared.Value;

    /// <summary>Builds a fresh controller.</summary>
    public static AnimatorController Build()
    {
        var controller = new AnimatorController(ControllerName)
            .AddParameter("Speed")
            .AddParameter("Direction");
        controller.AddLayer("Base", 1f).AddBlendState("Locomotion", "Speed",
            new BlendMotion(0f, QevRetarget.Clip(HumanLocomotion.Idle(), LocomotionSamples)),
            new BlendMotion(1f, QevRetarget.Clip(HumanLocomotion.Walk(), LocomotionSamples)));
        controller.AddLayer("Wrists and ankles", 0f).AddState("Roll", WristAndAnkleRoll());
        return controller;
    }

    /// <summary>
    /// Hands and feet rolling about their own length (local x of the qev hand and foot bones), the two sides
    /// mirrored; the feet lag the hands by a quarter cycle so the two rolls read apart.
    /// </summary>
    public static PoseClip WristAndAnkleRoll()
    {
        var clip = new PoseClip("WristAndAnkleRoll", RollCycle);
        for (int i = 0; i < RollKeys; i++)
        {
            float t = RollCycle * i / RollKeys;
            float phase = 2f * MathF.PI * t / RollCycle;
            float hand = HandRoll * MathF.Sin(phase);
            // Toes out is a negative turn of the left foot about its x (down the shin).
            float foot = -((FootRollOut - FootRollIn) / 2f + (FootRollOut + FootRollIn) / 2f * MathF.Sin(phase - MathF.PI / 2f));
            // Mirrored sides: a turn about the left bone's x mirrors to the opposite turn about the right bone's x
            // (the hands' x point outwards along the arms, -X on the left and +X on the right).
            clip.AddRotationKey("hand_L", t, AboutX(hand));
            clip.AddRotationKey("hand_R", t, AboutX(-hand));
            clip.AddRotationKey("Foot_L", t, AboutX(foot));
            clip.AddRotationKey("Foot_R", t, AboutX(-foot));
        }
        return clip;
    }

    static Quaternion AboutX(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * (MathF.PI / 180f));
}
