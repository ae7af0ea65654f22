/*
 * Turns one humanoid DNA record into scales, rotations and position offsets on a skeleton. Apply
 * first shifts the DNA values it uses by 0.5, so that 0.5 means no change, then computes each row
 * as a base plus weighted shifted values, held to limits by C in nearly all cases. No bone
 * receives the same kind of change twice in one pass; a new row that broke this could make the
 * order matter. Apply checks neither the DNA nor the skeleton for null, because
 * HumanoidConverterRun.Apply does so before calling it, and its two returned scales go on into the
 * character's height and mass.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Kelo.AvatarLayer.Dna;
using Kelo.AvatarLayer.Skeletons;
using Kelo.Engine.Math;

namespace Kelo.Dna;

/// <summary>Which of the two humanoid bone tables to run; they differ in twenty rows and the character values.</summary>
public enum HumanoidBody
{
    /// <summary>The male table.</summary>
    Male,
    /// <summary>The female table.</summary>
    Female,
}

/// <summary>
/// The 89 bone changes shared by the male and female humanoid converters, in row order, as one straight pass.
/// Each row reads only DNA values, so the result does not depend on the order; rows where the female table
/// differs branch on <see cref="HumanoidBody"/>. Bones are addressed by the hashes of <see cref="HumanoidBoneHashes"/>.
/// </summary>
internal static class HumanoidBoneRows
{
    /// <summary>
    /// Both limits are inclusive and lo must not exceed hi. A NaN fails both comparisons and comes
    /// back as NaN, so it would reach the bone.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float C(float v, float lo, float hi) => v < lo ? lo : v > hi ? hi : v;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector3 Uniform(float v) => new(v, v, v);

    /// <summary>
    /// The rows below turn one axis at a time and pass 0 for the other two, so the order in which
    /// axes combine does not affect them.
    /// </summary>
    static Quaternion Euler(float x, float y, float z) => Conventions.FromEuler(x, y, z);

    /// <summary>Applies every row to the skeleton; returns the Position scale (P) and the LowerBack scale (L).</summary>
    public static (float P, float L) Apply(HumanoidDna dna, Skeleton s, HumanoidBody body)
    {
        // The first build in a process may pay for hashing the names here, unless Prepare already
        // did.
        var h = HumanoidBoneHashes.Get();
        // Any value other than Female runs the male rows.
        bool f = body == HumanoidBody.Female;

        // After the shift a DNA value of 0.5 contributes nothing, and the range 0 to 1 becomes
        // -0.5 to 0.5. The worked numbers below use DNA values before the shift. The limits in the
        // rows also hold values outside that range.
        float headWidth = dna.headWidth - 0.5f, neckThickness = dna.neckThickness - 0.5f;
        float breastSize = dna.breastSize - 0.5f, upperWeight = dna.upperWeight - 0.5f;
        float eyeSize = dna.eyeSize - 0.5f, eyeRotation = dna.eyeRotation - 0.5f;
        float upperMuscle = dna.upperMuscle - 0.5f, lowerWeight = dna.lowerWeight - 0.5f;
        float lowerMuscle = dna.lowerMuscle - 0.5f, belly = dna.belly - 0.5f, waist = dna.waist - 0.5f;
        float armWidth = dna.armWidth - 0.5f, forearmWidth = dna.forearmWidth - 0.5f;
        float legsSize = dna.legsSize - 0.5f, gluteusSize = dna.gluteusSize - 0.5f;
        float earsSize = dna.earsSize - 0.5f, earsPosition = dna.earsPosition - 0.5f, earsRotation = dna.earsRotation - 0.5f;
        float noseSize = dna.noseSize - 0.5f, noseWidth = dna.noseWidth - 0.5f, noseFlatten = dna.noseFlatten - 0.5f;
        float noseCurve = dna.noseCurve - 0.5f, noseInclination = dna.noseInclination - 0.5f;
        float nosePronounced = dna.nosePronounced - 0.5f, nosePosition = dna.nosePosition - 0.5f;
        float chinPronounced = dna.chinPronounced - 0.5f, chinSize = dna.chinSize - 0.5f, chinPosition = dna.chinPosition - 0.5f;
        float jawsSize = dna.jawsSize - 0.5f, jawsPosition = dna.jawsPosition - 0.5f;
        float cheekSize = dna.cheekSize - 0.5f, cheekPosition = dna.cheekPosition - 0.5f;
        float lowCheekPronounced = dna.lowCheekPronounced - 0.5f, lowCheekPosition = dna.lowCheekPosition - 0.5f;
        float foreheadSize = dna.foreheadSize - 0.5f, foreheadPosition = dna.foreheadPosition - 0.5f;
        float lipsSize = dna.lipsSize - 0.5f, mouthSize = dna.mouthSize - 0.5f;
        float height = dna.height - 0.5f, feetSize = dna.feetSize - 0.5f, headSize = dna.headSize - 0.5f;
        float armLength = dna.armLength - 0.5f, forearmLength = dna.forearmLength - 0.5f, handsSize = dna.handsSize - 0.5f;
        float legSeparation = dna.legSeparation - 0.5f, mandibleSize = dna.mandibleSize - 0.5f;

        // 1, 2
        s.SetScale(h.HeadAdjust, new Vector3(1, C(1 + 0.3f * headWidth, 0.5f, 1.6f), 1));
        // The z factor is stronger than the y factor: neckThickness 1 gives y 1.4 and z 1.6, while
        // 0 gives y 0.6 and z 0.4, which is raised to 0.5.
        s.SetScale(h.NeckAdjust, new Vector3(1, C(1 + 0.8f * neckThickness, 0.5f, 1.6f), C(1 + 1.2f * neckThickness, 0.5f, 1.6f)));
        // 3, 4
        var breast = Uniform(C(1 + 1.5f * breastSize + 0.1f * upperWeight, 0.6f, 1.5f));
        // breastSize and upperWeight both at 1 give 1.8, cut to 1.5; both at 0 give 0.2, raised to
        // 0.6.
        s.SetScale(h.LeftOuterBreast, breast);
        s.SetScale(h.RightOuterBreast, breast);
        // 5 to 8
        var eye = Uniform(C(1 + 0.3f * eyeSize, 0.7f, 1.4f));
        s.SetScale(h.LeftEye, eye);
        s.SetScale(h.RightEye, eye);
        // The two eyes turn in opposite directions, so eyeRotation 1 gives 10 here and -10 on the
        // right. These angles do not pass through C, unlike those of the ears and nose.
        s.SetRotation(h.LeftEyeAdjust, Euler(20 * eyeRotation, 0, 0));
        s.SetRotation(h.RightEyeAdjust, Euler(-20 * eyeRotation, 0, 0));
        // 9, 10
        if (f)
        {
            // The z limit of 1 means weight and muscle can only make this bone thinner along z:
            // both at 1 give 1.175, cut back to 1.
            s.SetScale(h.Spine1Adjust, new Vector3(1, C(1 + 0.1f * upperWeight + 0.15f * upperMuscle, 0.75f, 1.1f), C(1 + 0.1f * upperWeight + 0.25f * upperMuscle, 0.85f, 1f)));
            s.SetScale(h.SpineAdjust, new Vector3(1, C(1 + 0.25f * upperWeight + 0.25f * upperMuscle, 0.85f, 1.35f), C(1 + 0.25f * upperWeight + 0.25f * upperMuscle, 0.85f, 1.45f)));
        }
        else
        {
            // The male bases are below 1, so neutral DNA already gives y 0.9 and z 0.7. With
            // weight and muscle both at 1, z comes to 1.15, right at its limit.
            s.SetScale(h.Spine1Adjust, new Vector3(1, C(0.9f + 0.1f * upperWeight + 0.5f * upperMuscle, 0.45f, 1.5f), C(0.7f + 0.45f * upperWeight + 0.45f * upperMuscle, 0.55f, 1.15f)));
            s.SetScale(h.SpineAdjust, new Vector3(1, C(0.9f + 0.35f * upperWeight + 0.45f * upperMuscle, 0.75f, 1.35f), C(0.8f + 0.35f * upperWeight + 0.25f * upperMuscle, 0.75f, 1.35f)));
        }
        // 11, 12
        if (f)
        {
            // In the female table waist drives y here and belly the other two axes. belly 0 would
            // give a negative z of -0.5; the lower limit of 0.35 keeps the scale positive.
            s.SetScale(h.LowerBackBelly, new Vector3(C(1 + 1.75f * belly, 0.35f, 1.75f), C(1 + 1.75f * waist, 0.35f, 1.75f), C(1 + 3f * belly, 0.35f, 3f)));
            s.SetScale(h.LowerBackAdjust, Uniform(C(1 + 0.25f * upperWeight + 0.15f * lowerWeight, 0.85f, 1.5f)));
        }
        else
        {
            // In the male table belly drives all three axes, and waist acts on LowerBackAdjust
            // instead.
            s.SetScale(h.LowerBackBelly, new Vector3(C(1 + belly, 0.35f, 1.75f), C(1 + 0.35f * belly, 0.35f, 1.75f), C(1 + 1.25f * belly, 0.35f, 1.75f)));
            float lb = C(1 + 0.25f * upperWeight + 0.15f * lowerWeight, 0.85f, 1.5f);
            // Only y takes waist: with the weights at 0.5, waist 1 gives y 1.225 while x and z
            // stay at 1.
            s.SetScale(h.LowerBackAdjust, new Vector3(lb, C(1 + 0.25f * upperWeight + 0.15f * lowerWeight + 0.45f * waist, 0.65f, 1.75f), lb));
        }
        // 13 to 22
        var trapezius = Uniform(C(1 + 1.35f * upperMuscle, 0.65f, 1.35f));
        // The limits are reached early: upperMuscle above about 0.76 or below about 0.24 changes
        // nothing more on these two bones.
        s.SetScale(h.LeftTrapezius, trapezius);
        s.SetScale(h.RightTrapezius, trapezius);
        float arm = C(1 + 0.65f * armWidth, 0.65f, 1.65f);
        s.SetScale(h.LeftArmAdjust, new Vector3(1, arm, arm));
        s.SetScale(h.RightArmAdjust, new Vector3(1, arm, arm));
        float forearm = C(1 + 0.65f * forearmWidth, 0.75f, 1.25f);
        s.SetScale(h.LeftForeArmAdjust, new Vector3(1, forearm, forearm));
        s.SetScale(h.RightForeArmAdjust, new Vector3(1, forearm, forearm));
        // The twist bones take a little over half of the forearm's change, so forearmWidth 1 gives
        // 1.175 here against 1.25 after the limit above.
        float twist = C(1 + 0.35f * forearmWidth, 0.75f, 1.25f);
        s.SetScale(h.LeftForeArmTwistAdjust, new Vector3(1, twist, twist));
        s.SetScale(h.RightForeArmTwistAdjust, new Vector3(1, twist, twist));
        float shoulder = C(1 + 0.35f * upperWeight + 0.55f * upperMuscle, 0.75f, 1.25f);
        s.SetScale(h.LeftShoulderAdjust, new Vector3(1, shoulder, shoulder));
        s.SetScale(h.RightShoulderAdjust, new Vector3(1, shoulder, shoulder));
        // 23 to 26
        float upLeg = f
            ? C(1 + 0.65f * lowerWeight + 0.15f * lowerMuscle - legsSize, 0.45f, 1.35f)
            : C(1 + 0.45f * lowerWeight + 0.15f * lowerMuscle - legsSize, 0.45f, 1.15f);
        // legsSize is subtracted from the leg thickness but added to the Position scale further
        // down. With legsSize 0.7 and the rest at 0.5 this is 0.8, while the male Position scale
        // rises from 0.88 to 1.08.
        s.SetScale(h.LeftUpLegAdjust, new Vector3(1, upLeg, upLeg));
        s.SetScale(h.RightUpLegAdjust, new Vector3(1, upLeg, upLeg));
        // lowerMuscle weighs more on y than on z: at 1, with the rest at 0.5, y is 1.475, cut to
        // 1.45, and z is 1.375.
        var leg = new Vector3(1, C(1 + 0.15f * lowerWeight + 0.95f * lowerMuscle - legsSize, 0.65f, 1.45f), C(1 + 0.15f * lowerWeight + 0.75f * lowerMuscle - legsSize, 0.65f, 1.45f));
        s.SetScale(h.LeftLegAdjust, leg);
        s.SetScale(h.RightLegAdjust, leg);
        // 27 to 34
        var gluteus = Uniform(C(1 + 1.35f * gluteusSize, 0.25f, 2.35f));
        s.SetScale(h.LeftGluteus, gluteus);
        s.SetScale(h.RightGluteus, gluteus);
        var ear = Uniform(C(1 + earsSize, 0.75f, 1.5f));
        s.SetScale(h.LeftEarAdjust, ear);
        s.SetScale(h.RightEarAdjust, ear);
        // Ears follow the head's width: x and z move alike on both sides, y in opposite
        // directions. headWidth 1 gives x -0.005 on both, and y -0.015 left and 0.015 right.
        s.AddPositionOffset(h.LeftEarAdjust, new Vector3(C(-0.01f * headWidth, -0.01f, 0.01f), C(-0.03f * headWidth, -0.03f, 0.03f), C(0.02f * earsPosition, -0.02f, 0.02f)), 1f);
        s.AddPositionOffset(h.RightEarAdjust, new Vector3(C(-0.01f * headWidth, -0.01f, 0.01f), C(0.03f * headWidth, -0.03f, 0.03f), C(0.02f * earsPosition, -0.02f, 0.02f)), 1f);
        // The limits are mirrored along with the sign, so both ears stop at the same point.
        // earsRotation 0 gives -20, held at -15, here and 20, held at 15, on the right.
        s.SetRotation(h.LeftEarAdjust, Euler(0, 0, C(40 * earsRotation, -15, 40)));
        s.SetRotation(h.RightEarAdjust, Euler(0, 0, C(-40 * earsRotation, -40, 15)));
        // 35 to 42: the nose
        s.SetScale(h.NoseBaseAdjust, new Vector3(C(1 + 1.5f * noseSize, f ? 0.4f : 0.25f, 3), C(1 + noseWidth + 0.15f * noseSize, 0.25f, 3), C(1 + 0.15f * noseSize + 0.75f * noseFlatten, 0.25f, 3)));
        s.SetScale(h.NoseMiddleAdjust, new Vector3(C(1 + noseSize + (f ? 1.9f : 1.5f) * noseCurve, 0.5f, 3), C(1 + 0.15f * noseCurve + 0.25f * noseSize + 0.5f * noseWidth, 0.5f, 3), C(1 + 0.15f * noseCurve + 0.1f * noseSize, 0.5f, 3)));
        s.SetRotation(h.NoseBaseAdjust, Euler(0, C(60 * noseInclination, -60, 30), 0));
        // The female nose moves half as far as the male one for the same DNA.
        float noseK = f ? 0.0125f : 0.025f;
        // One offset serves the nose base and both nose sides, so they shift together.
        // nosePronounced 1 gives x -0.0125 for the male table and -0.00625 for the female.
        var noseBase = new Vector3(C(-noseK * nosePronounced, -0.025f, 0.025f), 0, C(noseK * nosePosition, -0.025f, 0.025f));
        s.AddPositionOffset(h.NoseBaseAdjust, noseBase, 1f);
        // The middle of the nose moves by roughly half of the base offset, with its own tighter
        // limits.
        s.AddPositionOffset(h.NoseMiddleAdjust, new Vector3(C((f ? -0.006f : -0.012f) * nosePronounced, -0.012f, 0.012f), 0, C((f ? 0.007f : 0.015f) * nosePosition, -0.015f, 0.015f)), 1f);
        s.AddPositionOffset(h.LeftNoseAdjust, noseBase, 1f);
        s.AddPositionOffset(h.RightNoseAdjust, noseBase, 1f);
        // The upper lip follows nosePosition slightly, by the same amount in both tables.
        s.AddPositionOffset(h.UpperLipsAdjust, new Vector3(0, 0, C(0.0045f * nosePosition, -0.0045f, 0.0045f)), 1f);
        // 43 to 52: jaw and cheeks
        s.SetScale(h.MandibleAdjust, new Vector3(C(1 + 0.18f * chinPronounced, 0.55f, 1.75f), C(1 + 1.3f * chinSize, 0.75f, 1.3f), 1));
        s.AddPositionOffset(h.MandibleAdjust, new Vector3(0, 0, C(0.0075f * chinPosition, -0.0075f, 0.0075f)), 1f);
        // jawsSize moves the two sides in opposite directions along y, 0.0125 and -0.0125 at 1,
        // while jawsPosition moves both the same way along z.
        s.AddPositionOffset(h.LeftLowMaxilarAdjust, new Vector3(0, C(0.025f * jawsSize, -0.025f, 0.025f), C(0.03f * jawsPosition, -0.03f, 0.03f)), 1f);
        s.AddPositionOffset(h.RightLowMaxilarAdjust, new Vector3(0, C(-0.025f * jawsSize, -0.025f, 0.025f), C(0.03f * jawsPosition, -0.03f, 0.03f)), 1f);
        var cheek = Uniform(C(1 + 1.05f * cheekSize, 0.35f, 2.05f));
        s.SetScale(h.LeftCheekAdjust, cheek);
        s.SetScale(h.RightCheekAdjust, cheek);
        var cheekMove = new Vector3(0, 0, C(0.03f * cheekPosition, -0.03f, 0.03f));
        s.AddPositionOffset(h.LeftCheekAdjust, cheekMove, 1f);
        s.AddPositionOffset(h.RightCheekAdjust, cheekMove, 1f);
        // The female x factor is half the male one and its positive limit is tighter, so the sides
        // of its range are uneven. lowCheekPronounced 1 gives -0.0175 there and -0.035 in the male
        // table.
        var lowCheek = new Vector3(
            f ? C(-0.035f * lowCheekPronounced, -0.07f, 0.035f) : C(-0.07f * lowCheekPronounced, -0.07f, 0.07f),
            0, C(0.06f * lowCheekPosition, -0.06f, 0.06f));
        s.AddPositionOffset(h.LeftLowCheekAdjust, lowCheek, 1f);
        s.AddPositionOffset(h.RightLowCheekAdjust, lowCheek, 1f);
        // 53 to 59: forehead and brows
        float browX = C(-0.015f * foreheadSize, -0.025f, 0.005f);
        // The limits are lopsided: foreheadPosition 1 gives z -0.0125, but 0 gives 0.0125, cut to
        // 0.0025, so low values soon stop having an effect.
        s.AddPositionOffset(h.NoseTopAdjust, new Vector3(browX, 0, C(-0.025f * foreheadPosition - 0.0015f * foreheadSize, -0.015f, 0.0025f)), 1f);
        var browLow = new Vector3(browX, 0, C(-0.02f * foreheadPosition - 0.005f * foreheadSize, -0.015f, 0.005f));
        // The middle brow moves furthest along z: foreheadPosition 1 gives -0.025 in the male
        // table, exactly its limit, and -0.02 in the female.
        var browMiddle = new Vector3(browX, 0, C((f ? -0.04f : -0.05f) * foreheadPosition - 0.005f * foreheadSize, -0.025f, 0.005f));
        var browUp = new Vector3(browX, 0, C(-0.007f * foreheadPosition - 0.005f * foreheadSize, -0.01f, 0.005f));
        // Left and right brows share the same offsets because y is 0 and nothing needs mirroring.
        s.AddPositionOffset(h.LeftEyebrowLowAdjust, browLow, 1f);
        s.AddPositionOffset(h.LeftEyebrowMiddleAdjust, browMiddle, 1f);
        s.AddPositionOffset(h.LeftEyebrowUpAdjust, browUp, 1f);
        s.AddPositionOffset(h.RightEyebrowLowAdjust, browLow, 1f);
        s.AddPositionOffset(h.RightEyebrowMiddleAdjust, browMiddle, 1f);
        s.AddPositionOffset(h.RightEyebrowUpAdjust, browUp, 1f);
        // 60 to 72: lips and mouth
        float lipX = C(1 + 0.05f * lipsSize, 1, 1.05f);
        // Thin lips do not get narrower, as lipX above has a lower limit of 1; only y and z
        // shrink. lipsSize 0 gives 0.55 here, raised to 0.65.
        float lip09 = C(1 + 0.9f * lipsSize, 0.65f, 1.5f);
        var lipSuperior = new Vector3(lipX, lip09, lip09);
        s.SetScale(h.LipsSuperiorAdjust, lipSuperior);
        float lip10 = C(1 + lipsSize, 0.65f, 1.5f);
        s.SetScale(h.LipsInferiorAdjust, new Vector3(lipX, lip10, lip10));
        s.SetScale(h.LeftLipsSuperiorMiddleAdjust, lipSuperior);
        s.SetScale(h.RightLipsSuperiorMiddleAdjust, lipSuperior);
        // The side bones of the lower lip take the upper lip's scale; only LipsInferiorAdjust uses
        // the stronger factor of lip10.
        s.SetScale(h.LeftLipsInferiorAdjust, lipSuperior);
        s.SetScale(h.RightLipsInferiorAdjust, lipSuperior);
        // Shared by the three lower lip bones so that they move together along z. lipsSize 1 gives
        // -0.004, far inside the limits.
        float lipDrop = C(-0.008f * lipsSize, -0.1f, 0.1f);
        s.AddPositionOffset(h.LipsInferiorAdjust, new Vector3(0, 0, lipDrop), 1f);
        // The limits swap sides and signs between left and right. mouthSize 1 gives 0.015, cut to
        // 0.005, so values above about 0.67 move these corners no further, while 0 gives the full
        // -0.015.
        s.AddPositionOffset(h.LeftLipsAdjust, new Vector3(0, C(0.03f * mouthSize, -0.02f, 0.005f), 0), 1f);
        s.AddPositionOffset(h.RightLipsAdjust, new Vector3(0, C(-0.03f * mouthSize, -0.005f, 0.02f), 0), 1f);
        s.AddPositionOffset(h.LeftLipsSuperiorMiddleAdjust, new Vector3(0, C(0.007f * mouthSize, -0.02f, 0.005f), 0), 1f);
        s.AddPositionOffset(h.RightLipsSuperiorMiddleAdjust, new Vector3(0, C(-0.007f * mouthSize, -0.005f, 0.02f), 0), 1f);
        s.AddPositionOffset(h.LeftLipsInferiorAdjust, new Vector3(0, C(0.007f * mouthSize, -0.02f, 0.005f), lipDrop), 1f);
        s.AddPositionOffset(h.RightLipsInferiorAdjust, new Vector3(0, C(-0.007f * mouthSize, -0.005f, 0.02f), lipDrop), 1f);
        // 73 to 76: overall size
        float p = f ? C(0.81f + height + legsSize, 0.4f, 1.8f) : C(0.88f + height + legsSize, 0.5f, 2f);
        // Neutral DNA gives 0.88 for the male and 0.81 for the female table. height and legsSize
        // both at 0 would make p negative, so the lower limit matters within the normal range too.
        s.SetScale(h.Position, Uniform(p));
        // The limits are uneven: in the male table feetSize 1 gives -0.1, but 0 gives 0.1, cut to
        // 0.0675.
        s.AddPositionOffset(h.Position, new Vector3(C((f ? -0.17f : -0.2f) * feetSize, -0.15f, 0.0675f), 0, 0), 1f);
        // Runs against p: legsSize 0.7 lowers this to 0.8 while it raises p by 0.2.
        float l = C(1 - legsSize, 0.5f, 3f);
        s.SetScale(h.LowerBack, Uniform(l));
        // The factor 2 makes headSize 1 double the head, while 0.25 already reaches the lower
        // limit of 0.5. The arm, hand and foot scales below follow the same rule.
        s.SetScale(h.Head, Uniform(C(1 + 2 * headSize, 0.5f, 2f)));
        // 77 to 84: limbs
        var armScale = Uniform(C(1 + 2 * armLength, 0.5f, 2f));
        s.SetScale(h.LeftArm, armScale);
        s.SetScale(h.RightArm, armScale);
        var foreArmScale = Uniform(C(1 + 2 * forearmLength, 0.5f, 2f));
        s.SetScale(h.LeftForeArm, foreArmScale);
        s.SetScale(h.RightForeArm, foreArmScale);
        var hand = Uniform(C(1 + 2 * handsSize, 0.5f, 2f));
        s.SetScale(h.LeftHand, hand);
        s.SetScale(h.RightHand, hand);
        var foot = Uniform(C(1 + 2 * feetSize, 0.5f, 2f));
        s.SetScale(h.LeftFoot, foot);
        s.SetScale(h.RightFoot, foot);
        // 85 to 89
        s.AddPositionOffset(h.LeftUpLeg, new Vector3(0, C(-0.035f * lowerWeight - 0.15f * legSeparation + 0.1f * legsSize, -0.055f, 0.055f), 0), 1f);
        // Mirrors the left side term by term. legSeparation 1 gives 0.075, cut to 0.055, with the
        // other values at 0.5.
        s.AddPositionOffset(h.RightUpLeg, new Vector3(0, C(0.15f * legSeparation + 0.035f * lowerWeight - 0.1f * legsSize, -0.055f, 0.055f), 0), 1f);
        if (f)
        {
            s.AddPositionOffset(h.LeftShoulder, new Vector3(0, C(-0.0235f * upperMuscle, -0.025f, 0.015f), 0), 1f);
            s.AddPositionOffset(h.RightShoulder, new Vector3(0, C(0.0235f * upperMuscle, -0.015f, 0.025f), 0), 1f);
        }
        else
        {
            // The male shoulders are shifted by 0.003 even at neutral DNA and react far more
            // strongly than the female ones: upperMuscle 1 gives -0.1355, held at -0.085, against
            // -0.01175.
            s.AddPositionOffset(h.LeftShoulder, new Vector3(0, C(-0.003f - 0.265f * upperMuscle, -0.085f, 0.015f), 0), 1f);
            s.AddPositionOffset(h.RightShoulder, new Vector3(0, C(0.003f + 0.265f * upperMuscle, -0.015f, 0.085f), 0), 1f);
        }
        s.SetScale(h.Mandible, Uniform(C(1 + 0.35f * mandibleSize, 0.35f, 1.35f)));
        // Both values are returned after limiting, so WriteCharacterValues works with the scales
        // the bones received. Neutral male DNA gives p 0.88 and l 1, hence a height of 1.025 *
        // 0.88 = 0.902 times the race height.
        return (p, l);
    }
}
