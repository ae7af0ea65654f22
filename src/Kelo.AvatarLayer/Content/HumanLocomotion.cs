using System.Numerics;
using Kelo.AvatarLayer.Bodies.Skeletons;
using Kelo.Engine.Animation;

namespace Kelo.AvatarLayer.Content;

/// <summary>
/// The "Locomotion" controller of the human races, made in code: one layer with a 1D blend by "Speed" between an
/// idle (0: breathing and a slow shift of weight from foot to foot) and a walk cycle in place (1: legs, arm swing,
/// hip bob, sway and twist). A second layer, "Turn", starts at weight 0: at full weight it turns the neck into a
/// turn by "Direction" (-1 left, 0 ahead, 1 right), for scenes that steer by it; the neck is all it keys, so the
/// walk and idle go on beneath it.
/// Poses are written as rotations about the avatar's own axes (x right, y up, z forward) at the T-pose and turned
/// into each bone's frame (<see cref="BoneFrames"/>), so the numbers read as "lean forward", "swing the leg back".
/// Both clips lower the arms from the T-pose. The soft parts are never keyed: the jiggle regions own them.
/// </summary>
public static class HumanLocomotion
{
    /// <summary>Seconds of one walk cycle (two steps).</summary>
    public const float WalkCycle = 1.1f;
    /// <summary>Seconds of one idle loop (two breaths, one shift of weight there and back).</summary>
    public const float IdleCycle = 6f;

    const int WalkKeys = 16, IdleKeys = 24;
    static readonly Lazy<AnimatorController> Shared = new(Build);

    /// <summary>The one shared controller (animators keep their own playback state).</summary>
    public static AnimatorController Controller => Shared.Value;

    /// <summary>Builds a fresh controller.</summary>
    public static AnimatorController Build()
    {
        var controller = new AnimatorController(DefaultContent.LocomotionController)
            .AddParameter("Speed")
            .AddParameter("Direction");
        controller.AddLayer("Base", 1f).AddBlendState("Locomotion", "Speed", new BlendMotion(0f, Idle()), new BlendMotion(1f, Walk()));
        controller.AddLayer("Turn", 0f).AddBlendState("Turn", "Direction",
            new BlendMotion(-1f, Look("Look left", -1f)), new BlendMotion(0f, Look("Look ahead", 0f)), new BlendMotion(1f, Look("Look right", 1f)));
        return controller;
    }

    /// <summary>
    /// The neck turned into a turn: <paramref name="side"/> -1 looks left, 1 right, 0 ahead (the rest pose). One
    /// key: it holds still, and the blend by "Direction" does the moving.
    /// </summary>
    public static PoseClip Look(string name, float side)
    {
        var clip = new PoseClip(name, 1f);
        clip.AddRotationKey("Neck", 0f, Spine(Yaw(18f * side) * Roll(-4f * side)));
        return clip;
    }

    /// <summary>Breathing and a slow weight shift, arms down.</summary>
    public static PoseClip Idle()
    {
        var clip = new PoseClip("Idle", IdleCycle);
        for (int i = 0; i < IdleKeys; i++)
        {
            float t = IdleCycle * i / IdleKeys;
            float shift = MathF.Sin(2 * MathF.PI * t / IdleCycle);          // weight over one foot, then the other
            float breath = MathF.Sin(2 * MathF.PI * 2 * t / IdleCycle);    // two breaths a loop
            float dx = 0.025f * shift;
            clip.AddPositionKey("Hips", t, Offset(new Vector3(dx, -0.004f * MathF.Abs(shift), 0)));
            clip.AddRotationKey("Hips", t, Spine(Roll(1.5f * shift)));
            clip.AddRotationKey("Spine", t, Spine(Roll(-1.2f * shift) * Pitch(0.6f * breath)));
            clip.AddRotationKey("Spine1", t, Spine(Pitch(-1.2f * breath) * Roll(-0.6f * shift)));
            clip.AddRotationKey("Neck", t, Spine(Pitch(0.8f * breath)));
            clip.AddRotationKey("Head", t, Spine(Roll(0.8f * shift) * Yaw(2f * MathF.Sin(2 * MathF.PI * t / IdleCycle + 1f))));
            // The feet stay put: both legs lean against the hips' shift (and their roll).
            float lean = MathF.Atan2(dx, 0.9f) * 180f / MathF.PI + 1.5f * shift;
            foreach (bool left in Sides)
            {
                clip.AddRotationKey(Side(left) + "UpLeg", t, Leg(Roll(-lean) * Pitch(left ? -2f : 2f)));
                clip.AddRotationKey(Side(left) + "Leg", t, Leg(Pitch(3f + 1.5f * (left ? shift : -shift))));  // the free knee bends
                clip.AddRotationKey(Side(left) + "Shoulder", t, Arm(left, Roll(0.8f * breath * (left ? -1 : 1))));
                ArmPose(clip, t, left, swing: 3f * (left ? 1 : -1) * MathF.Sin(2 * MathF.PI * t / IdleCycle), elbow: 12f);
            }
        }
        return clip;
    }

    /// <summary>A walk cycle in place: two steps.</summary>
    public static PoseClip Walk()
    {
        var clip = new PoseClip("Walk", WalkCycle);
        for (int i = 0; i < WalkKeys; i++)
        {
            float t = WalkCycle * i / WalkKeys;
            float phase = 2 * MathF.PI * t / WalkCycle;
            float s = MathF.Sin(phase), c = MathF.Cos(phase);
            // Lowest at the widest stride (both feet down), highest as a leg passes under the body; the turn at the
            // bottom is sharp, as a foot strikes, and the chest nods with it: that jolt is what the soft parts feel.
            float strike = 1f - MathF.Abs(c);
            clip.AddPositionKey("Hips", t, Offset(new Vector3(0.022f * c, -0.012f - 0.035f * strike, 0)));
            clip.AddRotationKey("Hips", t, Spine(Yaw(6f * s) * Roll(-3f * c) * Pitch(3f)));
            clip.AddRotationKey("Spine", t, Spine(Yaw(-4f * s) * Roll(2f * c) * Pitch(-1f + 2f * strike)));
            clip.AddRotationKey("Spine1", t, Spine(Yaw(-5f * s) * Roll(1.5f * c) * Pitch(2f + 4f * strike)));
            clip.AddRotationKey("Head", t, Spine(Yaw(3f * s) * Pitch(-4f)));
            foreach (bool left in Sides)
            {
                float ls = left ? s : -s, lc = left ? c : -c;
                float swingUp = 0.5f + 0.5f * lc;                            // 1 while the leg swings through
                clip.AddRotationKey(Side(left) + "UpLeg", t, Leg(Pitch(-24f * ls - 6f * swingUp * swingUp)));
                clip.AddRotationKey(Side(left) + "Leg", t, Leg(Pitch(6f + 42f * swingUp * swingUp * swingUp)));
                clip.AddRotationKey(Side(left) + "Foot", t, Foot(Pitch(-10f * ls + 8f * swingUp)));
                ArmPose(clip, t, left, swing: -16f * ls, elbow: 14f + 10f * MathF.Max(0f, -ls));
            }
        }
        return clip;
    }

    static readonly bool[] Sides = { true, false };

    static string Side(bool left) => left ? "Left" : "Right";

    // Upper arm down from the T-pose and swung forward (degrees) about the shoulder; forearm bent forward at the elbow.
    static void ArmPose(PoseClip clip, float t, bool left, float swing, float elbow)
    {
        float side = left ? 1f : -1f;
        clip.AddRotationKey(Side(left) + "Arm", t, Arm(left, Roll(74f * side) * Yaw(swing * side)));
        clip.AddRotationKey(Side(left) + "ForeArm", t, Arm(left, Yaw(elbow * side)));
    }

    // World-axis turns, degrees: pitch about right (+ leans an upright bone forward), yaw about up, roll about forward.
    static Quaternion Pitch(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * (MathF.PI / 180f));
    static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(new Vector3(0f, 1f, 0f), degrees * (MathF.PI / 180f));
    static Quaternion Roll(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f));

    // A turn about the avatar's axes, as the same turn in a bone's own frame (its rest world frame conjugated in).
    static Quaternion InFrame(Quaternion frame, Quaternion world) => Quaternion.Normalize(Quaternion.Inverse(frame) * world * frame);
    static Quaternion Spine(Quaternion world) => InFrame(BoneFrames.Spine, world);
    static Quaternion Leg(Quaternion world) => InFrame(BoneFrames.Leg, world);
    static Quaternion Foot(Quaternion world) => InFrame(BoneFrames.Foot, world);
    static Quaternion Arm(bool left, Quaternion world) => InFrame(left ? BoneFrames.LeftArm : BoneFrames.RightArm, world);

    // The hips move in their parent's ("Position", root frame) axes.
    static Vector3 Offset(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(BoneFrames.Root));
}
