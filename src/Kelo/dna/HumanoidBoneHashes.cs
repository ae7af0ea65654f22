/*
 * Resolves the humanoid bone names to integer hashes so that a build can address bones without
 * hashing strings again. The first call of Get runs the private constructor, which walks Names
 * from start to end and stores one hash per field. HumanoidBoneRows.Apply then reads those fields
 * on each build, and the male converter's Prepare calls Get to have the table filled beforehand.
 * The order of Names and the order of assignments in the constructor form one contract: changing
 * either alone puts hashes into the wrong fields without an error.
 */
using Kelo.AvatarLayer.Skeletons;

namespace Kelo.Dna;

/// <summary>
/// The name hashes of the 73 bones the humanoid converters change, computed once per process the first time a
/// converter asks and shared by the male and the female converter; afterwards only read.
/// </summary>
internal sealed class HumanoidBoneHashes
{
    /// <summary>
    /// Stays null until the constructor has finished, so a half-filled table is not handed out. If
    /// hashing throws, it remains null and the next call tries again.
    /// </summary>
    static HumanoidBoneHashes? _shared;
    static readonly object Gate = new();

    /// <summary>The shared table, filled on first use (the lock only guards that first fill).</summary>
    public static HumanoidBoneHashes Get()
    {
        // The volatile read keeps the later reads of the table's fields from moving ahead of it,
        // so calls after the first fill can skip the lock.
        var t = Volatile.Read(ref _shared);
        if (t != null) return t;
        // Two threads may both have seen null above. The one that enters second finds the field
        // set, and the ??= returns that same table instead of building another.
        lock (Gate) return _shared ??= new HumanoidBoneHashes();
    }

    /// <summary>Every bone name the table holds, in row order of first use.</summary>
    public static readonly string[] Names =
    {
        "HeadAdjust", "NeckAdjust", "LeftOuterBreast", "RightOuterBreast", "LeftEye", "RightEye", "LeftEyeAdjust",
        "RightEyeAdjust", "Spine1Adjust", "SpineAdjust", "LowerBackBelly", "LowerBackAdjust", "LeftTrapezius",
        "RightTrapezius", "LeftArmAdjust", "RightArmAdjust", "LeftForeArmAdjust", "RightForeArmAdjust",
        "LeftForeArmTwistAdjust", "RightForeArmTwistAdjust", "LeftShoulderAdjust", "RightShoulderAdjust",
        "LeftUpLegAdjust", "RightUpLegAdjust", "LeftLegAdjust", "RightLegAdjust", "LeftGluteus", "RightGluteus",
        "LeftEarAdjust", "RightEarAdjust", "NoseBaseAdjust", "NoseMiddleAdjust", "LeftNoseAdjust", "RightNoseAdjust",
        "UpperLipsAdjust", "MandibleAdjust", "LeftLowMaxilarAdjust", "RightLowMaxilarAdjust", "LeftCheekAdjust",
        "RightCheekAdjust", "LeftLowCheekAdjust", "RightLowCheekAdjust", "NoseTopAdjust", "LeftEyebrowLowAdjust",
        "LeftEyebrowMiddleAdjust", "LeftEyebrowUpAdjust", "RightEyebrowLowAdjust", "RightEyebrowMiddleAdjust",
        "RightEyebrowUpAdjust", "LipsSuperiorAdjust", "LipsInferiorAdjust", "LeftLipsSuperiorMiddleAdjust",
        "RightLipsSuperiorMiddleAdjust", "LeftLipsInferiorAdjust", "RightLipsInferiorAdjust", "LeftLipsAdjust",
        "RightLipsAdjust", "Position", "LowerBack", "Head", "LeftArm", "RightArm", "LeftForeArm", "RightForeArm",
        "LeftHand", "RightHand", "LeftFoot", "RightFoot", "LeftUpLeg", "RightUpLeg", "LeftShoulder", "RightShoulder",
        "Mandible",
    };

    /// <summary>
    /// Runs under the lock of Get, after the static initialisers, so Names is already filled when
    /// it is read here.
    /// </summary>
    HumanoidBoneHashes()
    {
        // The local function captures this counter, so each call moves one name further. The
        // assignments are therefore positional: the first call takes index 0, HeadAdjust, and the
        // last takes index 72, Mandible.
        int i = 0;
        // A missing name would make a later call run past the end and throw an
        // IndexOutOfRangeException, while a surplus name at the end would be ignored silently.
        int Next() => BoneHash.Of(Names[i++]);
        // To add a bone, put its name in Names and its Next call at the same position here.
        // Inserting a name after NeckAdjust without a call would give LeftOuterBreast the hash of
        // the new name and shift the fields after it.
        HeadAdjust = Next(); NeckAdjust = Next(); LeftOuterBreast = Next(); RightOuterBreast = Next();
        LeftEye = Next(); RightEye = Next(); LeftEyeAdjust = Next(); RightEyeAdjust = Next();
        Spine1Adjust = Next(); SpineAdjust = Next(); LowerBackBelly = Next(); LowerBackAdjust = Next();
        LeftTrapezius = Next(); RightTrapezius = Next(); LeftArmAdjust = Next(); RightArmAdjust = Next();
        LeftForeArmAdjust = Next(); RightForeArmAdjust = Next(); LeftForeArmTwistAdjust = Next(); RightForeArmTwistAdjust = Next();
        LeftShoulderAdjust = Next(); RightShoulderAdjust = Next(); LeftUpLegAdjust = Next(); RightUpLegAdjust = Next();
        LeftLegAdjust = Next(); RightLegAdjust = Next(); LeftGluteus = Next(); RightGluteus = Next();
        LeftEarAdjust = Next(); RightEarAdjust = Next(); NoseBaseAdjust = Next(); NoseMiddleAdjust = Next();
        LeftNoseAdjust = Next(); RightNoseAdjust = Next(); UpperLipsAdjust = Next(); MandibleAdjust = Next();
        LeftLowMaxilarAdjust = Next(); RightLowMaxilarAdjust = Next(); LeftCheekAdjust = Next(); RightCheekAdjust = Next();
        LeftLowCheekAdjust = Next(); RightLowCheekAdjust = Next(); NoseTopAdjust = Next(); LeftEyebrowLowAdjust = Next();
        LeftEyebrowMiddleAdjust = Next(); LeftEyebrowUpAdjust = Next(); RightEyebrowLowAdjust = Next(); RightEyebrowMiddleAdjust = Next();
        RightEyebrowUpAdjust = Next(); LipsSuperiorAdjust = Next(); LipsInferiorAdjust = Next(); LeftLipsSuperiorMiddleAdjust = Next();
        RightLipsSuperiorMiddleAdjust = Next(); LeftLipsInferiorAdjust = Next(); RightLipsInferiorAdjust = Next(); LeftLipsAdjust = Next();
        RightLipsAdjust = Next(); Position = Next(); LowerBack = Next(); Head = Next(); LeftArm = Next(); RightArm = Next();
        LeftForeArm = Next(); RightForeArm = Next(); LeftHand = Next(); RightHand = Next(); LeftFoot = Next(); RightFoot = Next();
        LeftUpLeg = Next(); RightUpLeg = Next(); LeftShoulder = Next(); RightShoulder = Next(); Mandible = Next();
    }

#pragma warning disable CS1591 // one field per bone name of the table above; the names say what they are
    /// <summary>
    /// The order of this declaration has no effect on the values, since the constructor assigns by
    /// name. A field added here but not assigned there would keep 0.
    /// </summary>
    public readonly int HeadAdjust, NeckAdjust, LeftOuterBreast, RightOuterBreast, LeftEye, RightEye, LeftEyeAdjust,
        RightEyeAdjust, Spine1Adjust, SpineAdjust, LowerBackBelly, LowerBackAdjust, LeftTrapezius, RightTrapezius,
        LeftArmAdjust, RightArmAdjust, LeftForeArmAdjust, RightForeArmAdjust, LeftForeArmTwistAdjust,
        RightForeArmTwistAdjust, LeftShoulderAdjust, RightShoulderAdjust, LeftUpLegAdjust, RightUpLegAdjust,
        LeftLegAdjust, RightLegAdjust, LeftGluteus, RightGluteus, LeftEarAdjust, RightEarAdjust, NoseBaseAdjust,
        NoseMiddleAdjust, LeftNoseAdjust, RightNoseAdjust, UpperLipsAdjust, MandibleAdjust, LeftLowMaxilarAdjust,
        RightLowMaxilarAdjust, LeftCheekAdjust, RightCheekAdjust, LeftLowCheekAdjust, RightLowCheekAdjust,
        NoseTopAdjust, LeftEyebrowLowAdjust, LeftEyebrowMiddleAdjust, LeftEyebrowUpAdjust, RightEyebrowLowAdjust,
        RightEyebrowMiddleAdjust, RightEyebrowUpAdjust, LipsSuperiorAdjust, LipsInferiorAdjust,
        LeftLipsSuperiorMiddleAdjust, RightLipsSuperiorMiddleAdjust, LeftLipsInferiorAdjust, RightLipsInferiorAdjust,
        LeftLipsAdjust, RightLipsAdjust, Position, LowerBack, Head, LeftArm, RightArm, LeftForeArm, RightForeArm,
        LeftHand, RightHand, LeftFoot, RightFoot, LeftUpLeg, RightUpLeg, LeftShoulder, RightShoulder, Mandible;
#pragma warning restore CS1591
}
