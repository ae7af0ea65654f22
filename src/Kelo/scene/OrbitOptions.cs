using System.Numerics;

namespace Kelo.SceneBehaviours;

/// <summary>The mouse button that must be held to orbit; the values are the engine's mouse-button numbers.</summary>
public enum mouseBtnOpts
{
    /// <summary>Button 0.</summary>
    Left = 0,
    /// <summary>Button 1.</summary>
    Right = 1,
    /// <summary>Button 2.</summary>
    Middle = 2,
}

/// <summary>The humanoid bone the orbit camera turns around; the value indexes <see cref="MouseOrbitImproved.targetStrings"/>.</summary>
public enum targetOpts
{
    /// <summary>"Head".</summary>
    Head,
    /// <summary>"Chest".</summary>
    Chest,
    /// <summary>"Spine".</summary>
    Spine,
    /// <summary>"Hips".</summary>
    Hips,
    /// <summary>"LeftFoot".</summary>
    LeftFoot,
    /// <summary>"LeftHand".</summary>
    LeftHand,
    /// <summary>"LeftLowerArm".</summary>
    LeftLowerArm,
    /// <summary>"LeftLowerLeg".</summary>
    LeftLowerLeg,
    /// <summary>"LeftShoulder".</summary>
    LeftShoulder,
    /// <summary>"LeftUpperArm".</summary>
    LeftUpperArm,
    /// <summary>"LeftUpperLeg".</summary>
    LeftUpperLeg,
    /// <summary>"RightFoot".</summary>
    RightFoot,
    /// <summary>"RightHand".</summary>
    RightHand,
    /// <summary>"RightLowerArm".</summary>
    RightLowerArm,
    /// <summary>"RightLowerLeg".</summary>
    RightLowerLeg,
    /// <summary>"RightShoulder".</summary>
    RightShoulder,
    /// <summary>"RightUpperArm".</summary>
    RightUpperArm,
    /// <summary>"RightUpperLeg".</summary>
    RightUpperLeg,
}

/// <summary>
/// A camera pose computed by the orbit: position and rotation. A new record is all zero (a zero quaternion,
/// not the identity), which is how the orbit says "no target point this frame".
/// </summary>
public struct TempTransform
{
    /// <summary>Where the camera goes.</summary>
    public Vector3 position;

    /// <summary>How the camera is turned.</summary>
    public Quaternion rotation;

    /// <summary>True for the all-zero record: no pose could be computed.</summary>
    public readonly bool IsEmpty => rotation == default;
}
