using System.Numerics;

namespace Kelo.AvatarLayer.Bodies.Skeletons;

/// <summary>
/// Joint heights and widths of a man or a woman standing in T-pose at their real size (metres, feet at y = 0,
/// facing +Z, the avatar's left at -X). Skeletons and bodies are laid out from these numbers.
/// </summary>
public sealed record BodyProportions(
    bool Female, float Height, float HipY, float HipJointX, float KneeY, float AnkleY, float WaistY, float ChestY,
    float ShoulderY, float ArmJointX, float UpperArm, float ForeArm, float Hand, float NeckY, float HeadBaseY,
    float HeadCenterY, float HeadScale, float FootLength)
{
    /// <summary>A man of about 1.78 m.</summary>
    public static readonly BodyProportions Male = new(false, 1.78f, 0.98f, 0.095f, 0.52f, 0.085f, 1.08f, 1.31f,
        1.455f, 0.19f, 0.29f, 0.26f, 0.19f, 1.50f, 1.575f, 1.665f, 1f, 0.26f);

    /// <summary>A woman of about 1.66 m.</summary>
    public static readonly BodyProportions FemaleBody = new(true, 1.66f, 0.93f, 0.098f, 0.49f, 0.08f, 1.03f, 1.225f,
        1.36f, 0.158f, 0.265f, 0.235f, 0.17f, 1.405f, 1.475f, 1.558f, 0.935f, 0.235f);

    /// <summary>The proportions of a sex.</summary>
    public static BodyProportions For(bool female) => female ? FemaleBody : Male;

    /// <summary>Side sign: -1 for the avatar's left (-X), +1 for its right.</summary>
    public static float Side(bool left) => left ? -1f : 1f;

    /// <summary>Head centre.</summary>
    public Vector3 HeadCenter => new(0, HeadCenterY, 0);

    /// <summary>A point on the face given as an offset from the head centre at the man's head size.</summary>
    public Vector3 Face(float x, float y, float z) => HeadCenter + new Vector3(x, y, z) * HeadScale;

    /// <summary>The centre of the belly flesh, in front of the spine; the belly bone rests there so its scales swell the belly about its middle.</summary>
    public Vector3 BellyCenter => new(0, WaistY - 0.035f, 0.03f);

    /// <summary>The shoulder joint of a side.</summary>
    public Vector3 ShoulderJoint(bool left) => new(Side(left) * ArmJointX, ShoulderY, -0.01f);
    /// <summary>The elbow of a side.</summary>
    public Vector3 Elbow(bool left) => ShoulderJoint(left) + new Vector3(Side(left) * UpperArm, 0, -0.01f);
    /// <summary>The wrist of a side.</summary>
    public Vector3 Wrist(bool left) => Elbow(left) + new Vector3(Side(left) * ForeArm, 0, 0);
    /// <summary>The hip joint of a side.</summary>
    public Vector3 HipJoint(bool left) => new(Side(left) * HipJointX, HipY - 0.06f, 0.0f);
    /// <summary>The knee of a side.</summary>
    public Vector3 Knee(bool left) => new(Side(left) * (HipJointX + 0.005f), KneeY, 0.012f);
    /// <summary>The ankle of a side.</summary>
    public Vector3 Ankle(bool left) => new(Side(left) * (HipJointX + 0.01f), AnkleY, -0.02f);
}
