/*
 * Works out from text tables what a converter should write to each of the 73 bones, and compares
 * that with the skeleton after a real run. Cases supplies the converter and a seed, Fill turns the
 * seed into DNA, and the fixture runs the converter on it. Table parses the rows for that
 * converter, Cell and Sum evaluate them against the same DNA record, and the test gathers the
 * results by kind and checks scale, move and turn, then height, radius and mass. A deliberate
 * change to a converter formula therefore needs the matching row changed too.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Kelo.AvatarLayer.Dna;
using Kelo.Dna;

namespace Kelo.Tests.Dna;

/// <summary>
/// Every bone change of both converters, checked against the converter tables written out once more as text:
/// "rows | bones | kind | x | y | z", where a bare DNA name stands for its offset from neutral (value - 0.5),
/// C(v, lo, hi) limits v, "as x" repeats the x cell and rotation cells are degrees about that axis.
/// The woman's table is the man's with her rows put in place of the rows of the same numbers.
/// </summary>
public class ConverterRowTableTests
{
    /// <summary>
    /// Row numbers run from 1 to 89, one per bone and kind, so a line numbered 3, 4 gives two bones
    /// the same change. Left and right rows that mirror each other swap both the sign and the
    /// limits: with mouthSize at 1, row 67 gives 0.015 cut to 0.005 and row 68 gives -0.015 cut to
    /// -0.005. Limits need not be symmetric: with foreheadPosition at 0 and foreheadSize neutral, z
    /// in row 53 is 0.0125, cut to 0.0025.
    /// </summary>
    static readonly string[] MaleRows =
    {
        "1 | HeadAdjust | scale | 1 | C(1 + 0.3 headWidth, 0.5, 1.6) | 1",
        "2 | NeckAdjust | scale | 1 | C(1 + 0.8 neckThickness, 0.5, 1.6) | C(1 + 1.2 neckThickness, 0.5, 1.6)",
        "3, 4 | LeftOuterBreast, RightOuterBreast | scale | C(1 + 1.5 breastSize + 0.1 upperWeight, 0.6, 1.5) | as x | as x",
        "5, 6 | LeftEye, RightEye | scale | C(1 + 0.3 eyeSize, 0.7, 1.4) | as x | as x",
        "7 | LeftEyeAdjust | rotate | 20 eyeRotation | 0 | 0",
        "8 | RightEyeAdjust | rotate | -20 eyeRotation | 0 | 0",
        "9 | Spine1Adjust | scale | 1 | C(0.9 + 0.1 upperWeight + 0.5 upperMuscle, 0.45, 1.5) | C(0.7 + 0.45 upperWeight + 0.45 upperMuscle, 0.55, 1.15)",
        "10 | SpineAdjust | scale | 1 | C(0.9 + 0.35 upperWeight + 0.45 upperMuscle, 0.75, 1.35) | C(0.8 + 0.35 upperWeight + 0.25 upperMuscle, 0.75, 1.35)",
        "11 | LowerBackBelly | scale | C(1 + belly, 0.35, 1.75) | C(1 + 0.35 belly, 0.35, 1.75) | C(1 + 1.25 belly, 0.35, 1.75)",
        "12 | LowerBackAdjust | scale | C(1 + 0.25 upperWeight + 0.15 lowerWeight, 0.85, 1.5) | C(1 + 0.25 upperWeight + 0.15 lowerWeight + 0.45 waist, 0.65, 1.75) | C(1 + 0.25 upperWeight + 0.15 lowerWeight, 0.85, 1.5)",
        "13, 14 | LeftTrapezius, RightTrapezius | scale | C(1 + 1.35 upperMuscle, 0.65, 1.35) | as x | as x",
        "15, 16 | LeftArmAdjust, RightArmAdjust | scale | 1 | C(1 + 0.65 armWidth, 0.65, 1.65) | C(1 + 0.65 armWidth, 0.65, 1.65)",
        "17, 18 | LeftForeArmAdjust, RightForeArmAdjust | scale | 1 | C(1 + 0.65 forearmWidth, 0.75, 1.25) | C(1 + 0.65 forearmWidth, 0.75, 1.25)",
        "19, 20 | LeftForeArmTwistAdjust, RightForeArmTwistAdjust | scale | 1 | C(1 + 0.35 forearmWidth, 0.75, 1.25) | C(1 + 0.35 forearmWidth, 0.75, 1.25)",
        "21, 22 | LeftShoulderAdjust, RightShoulderAdjust | scale | 1 | C(1 + 0.35 upperWeight + 0.55 upperMuscle, 0.75, 1.25) | C(1 + 0.35 upperWeight + 0.55 upperMuscle, 0.75, 1.25)",
        "23, 24 | LeftUpLegAdjust, RightUpLegAdjust | scale | 1 | C(1 + 0.45 lowerWeight + 0.15 lowerMuscle - legsSize, 0.45, 1.15) | C(1 + 0.45 lowerWeight + 0.15 lowerMuscle - legsSize, 0.45, 1.15)",
        "25, 26 | LeftLegAdjust, RightLegAdjust | scale | 1 | C(1 + 0.15 lowerWeight + 0.95 lowerMuscle - legsSize, 0.65, 1.45) | C(1 + 0.15 lowerWeight + 0.75 lowerMuscle - legsSize, 0.65, 1.45)",
        "27, 28 | LeftGluteus, RightGluteus | scale | C(1 + 1.35 gluteusSize, 0.25, 2.35) | as x | as x",
        "29, 30 | LeftEarAdjust, RightEarAdjust | scale | C(1 + earsSize, 0.75, 1.5) | as x | as x",
        "31 | LeftEarAdjust | move | C(-0.01 headWidth, -0.01, 0.01) | C(-0.03 headWidth, -0.03, 0.03) | C(0.02 earsPosition, -0.02, 0.02)",
        "32 | RightEarAdjust | move | C(-0.01 headWidth, -0.01, 0.01) | C(0.03 headWidth, -0.03, 0.03) | C(0.02 earsPosition, -0.02, 0.02)",
        "33 | LeftEarAdjust | rotate | 0 | 0 | C(40 earsRotation, -15, 40)",
        "34 | RightEarAdjust | rotate | 0 | 0 | C(-40 earsRotation, -40, 15)",
        "35 | NoseBaseAdjust | scale | C(1 + 1.5 noseSize, 0.25, 3) | C(1 + noseWidth + 0.15 noseSize, 0.25, 3) | C(1 + 0.15 noseSize + 0.75 noseFlatten, 0.25, 3)",
        "36 | NoseMiddleAdjust | scale | C(1 + noseSize + 1.5 noseCurve, 0.5, 3) | C(1 + 0.15 noseCurve + 0.25 noseSize + 0.5 noseWidth, 0.5, 3) | C(1 + 0.15 noseCurve + 0.1 noseSize, 0.5, 3)",
        "37 | NoseBaseAdjust | rotate | 0 | C(60 noseInclination, -60, 30) | 0",
        "38 | NoseBaseAdjust | move | C(-0.025 nosePronounced, -0.025, 0.025) | 0 | C(0.025 nosePosition, -0.025, 0.025)",
        "39 | NoseMiddleAdjust | move | C(-0.012 nosePronounced, -0.012, 0.012) | 0 | C(0.015 nosePosition, -0.015, 0.015)",
        "40, 41 | LeftNoseAdjust, RightNoseAdjust | move | C(-0.025 nosePronounced, -0.025, 0.025) | 0 | C(0.025 nosePosition, -0.025, 0.025)",
        "42 | UpperLipsAdjust | move | 0 | 0 | C(0.0045 nosePosition, -0.0045, 0.0045)",
        "43 | MandibleAdjust | scale | C(1 + 0.18 chinPronounced, 0.55, 1.75) | C(1 + 1.3 chinSize, 0.75, 1.3) | 1",
        "44 | MandibleAdjust | move | 0 | 0 | C(0.0075 chinPosition, -0.0075, 0.0075)",
        "45 | LeftLowMaxilarAdjust | move | 0 | C(0.025 jawsSize, -0.025, 0.025) | C(0.03 jawsPosition, -0.03, 0.03)",
        "46 | RightLowMaxilarAdjust | move | 0 | C(-0.025 jawsSize, -0.025, 0.025) | C(0.03 jawsPosition, -0.03, 0.03)",
        "47, 48 | LeftCheekAdjust, RightCheekAdjust | scale | C(1 + 1.05 cheekSize, 0.35, 2.05) | as x | as x",
        "49, 50 | LeftCheekAdjust, RightCheekAdjust | move | 0 | 0 | C(0.03 cheekPosition, -0.03, 0.03)",
        "51, 52 | LeftLowCheekAdjust, RightLowCheekAdjust | move | C(-0.07 lowCheekPronounced, -0.07, 0.07) | 0 | C(0.06 lowCheekPosition, -0.06, 0.06)",
        "53 | NoseTopAdjust | move | C(-0.015 foreheadSize, -0.025, 0.005) | 0 | C(-0.025 foreheadPosition - 0.0015 foreheadSize, -0.015, 0.0025)",
        "54 | LeftEyebrowLowAdjust | move | C(-0.015 foreheadSize, -0.025, 0.005) | 0 | C(-0.02 foreheadPosition - 0.005 foreheadSize, -0.015, 0.005)",
        "55 | LeftEyebrowMiddleAdjust | move | C(-0.015 foreheadSize, -0.025, 0.005) | 0 | C(-0.05 foreheadPosition - 0.005 foreheadSize, -0.025, 0.005)",
        "56 | LeftEyebrowUpAdjust | move | C(-0.015 foreheadSize, -0.025, 0.005) | 0 | C(-0.007 foreheadPosition - 0.005 foreheadSize, -0.01, 0.005)",
        "57 | RightEyebrowLowAdjust | move | C(-0.015 foreheadSize, -0.025, 0.005) | 0 | C(-0.02 foreheadPosition - 0.005 foreheadSize, -0.015, 0.005)",
        "58 | RightEyebrowMiddleAdjust | move | C(-0.015 foreheadSize, -0.025, 0.005) | 0 | C(-0.05 foreheadPosition - 0.005 foreheadSize, -0.025, 0.005)",
        "59 | RightEyebrowUpAdjust | move | C(-0.015 foreheadSize, -0.025, 0.005) | 0 | C(-0.007 foreheadPosition - 0.005 foreheadSize, -0.01, 0.005)",
        "60 | LipsSuperiorAdjust | scale | C(1 + 0.05 lipsSize, 1, 1.05) | C(1 + 0.9 lipsSize, 0.65, 1.5) | C(1 + 0.9 lipsSize, 0.65, 1.5)",
        "61 | LipsInferiorAdjust | scale | C(1 + 0.05 lipsSize, 1, 1.05) | C(1 + lipsSize, 0.65, 1.5) | C(1 + lipsSize, 0.65, 1.5)",
        "62, 63 | LeftLipsSuperiorMiddleAdjust, RightLipsSuperiorMiddleAdjust | scale | C(1 + 0.05 lipsSize, 1, 1.05) | C(1 + 0.9 lipsSize, 0.65, 1.5) | C(1 + 0.9 lipsSize, 0.65, 1.5)",
        "64, 65 | LeftLipsInferiorAdjust, RightLipsInferiorAdjust | scale | C(1 + 0.05 lipsSize, 1, 1.05) | C(1 + 0.9 lipsSize, 0.65, 1.5) | C(1 + 0.9 lipsSize, 0.65, 1.5)",
        "66 | LipsInferiorAdjust | move | 0 | 0 | C(-0.008 lipsSize, -0.1, 0.1)",
        "67 | LeftLipsAdjust | move | 0 | C(0.03 mouthSize, -0.02, 0.005) | 0",
        "68 | RightLipsAdjust | move | 0 | C(-0.03 mouthSize, -0.005, 0.02) | 0",
        "69 | LeftLipsSuperiorMiddleAdjust | move | 0 | C(0.007 mouthSize, -0.02, 0.005) | 0",
        "70 | RightLipsSuperiorMiddleAdjust | move | 0 | C(-0.007 mouthSize, -0.005, 0.02) | 0",
        "71 | LeftLipsInferiorAdjust | move | 0 | C(0.007 mouthSize, -0.02, 0.005) | C(-0.008 lipsSize, -0.1, 0.1)",
        "72 | RightLipsInferiorAdjust | move | 0 | C(-0.007 mouthSize, -0.005, 0.02) | C(-0.008 lipsSize, -0.1, 0.1)",
        "73 | Position | scale | C(0.88 + height + legsSize, 0.5, 2) | as x | as x",
        "74 | Position | move | C(-0.2 feetSize, -0.15, 0.0675) | 0 | 0",
        "75 | LowerBack | scale | C(1 - legsSize, 0.5, 3) | as x | as x",
        "76 | Head | scale | C(1 + 2 headSize, 0.5, 2) | as x | as x",
        "77, 78 | LeftArm, RightArm | scale | C(1 + 2 armLength, 0.5, 2) | as x | as x",
        "79, 80 | LeftForeArm, RightForeArm | scale | C(1 + 2 forearmLength, 0.5, 2) | as x | as x",
        "81, 82 | LeftHand, RightHand | scale | C(1 + 2 handsSize, 0.5, 2) | as x | as x",
        "83, 84 | LeftFoot, RightFoot | scale | C(1 + 2 feetSize, 0.5, 2) | as x | as x",
        "85 | LeftUpLeg | move | 0 | C(-0.035 lowerWeight - 0.15 legSeparation + 0.1 legsSize, -0.055, 0.055) | 0",
        "86 | RightUpLeg | move | 0 | C(0.15 legSeparation + 0.035 lowerWeight - 0.1 legsSize, -0.055, 0.055) | 0",
        "87 | LeftShoulder | move | 0 | C(-0.003 - 0.265 upperMuscle, -0.085, 0.015) | 0",
        "88 | RightShoulder | move | 0 | C(0.003 + 0.265 upperMuscle, -0.015, 0.085) | 0",
        "89 | Mandible | scale | C(1 + 0.35 mandibleSize, 0.35, 1.35) | as x | as x",
    };

    /// <summary>
    /// These 17 lines cover twenty row numbers. Each must repeat the number list, bones and kind of
    /// a line in MaleRows, because Table finds it by the numbers and asserts the rest. A line
    /// replaces the whole male row, so unchanged cells are written out too: in row 35 only the
    /// lower x limit differs, 0.4 instead of 0.25, yet all three cells are given.
    /// </summary>
    static readonly string[] FemaleRows =
    {
        "9 | Spine1Adjust | scale | 1 | C(1 + 0.1 upperWeight + 0.15 upperMuscle, 0.75, 1.1) | C(1 + 0.1 upperWeight + 0.25 upperMuscle, 0.85, 1)",
        "10 | SpineAdjust | scale | 1 | C(1 + 0.25 upperWeight + 0.25 upperMuscle, 0.85, 1.35) | C(1 + 0.25 upperWeight + 0.25 upperMuscle, 0.85, 1.45)",
        "11 | LowerBackBelly | scale | C(1 + 1.75 belly, 0.35, 1.75) | C(1 + 1.75 waist, 0.35, 1.75) | C(1 + 3 belly, 0.35, 3)",
        "12 | LowerBackAdjust | scale | C(1 + 0.25 upperWeight + 0.15 lowerWeight, 0.85, 1.5) | as x | as x",
        "23, 24 | LeftUpLegAdjust, RightUpLegAdjust | scale | 1 | C(1 + 0.65 lowerWeight + 0.15 lowerMuscle - legsSize, 0.45, 1.35) | C(1 + 0.65 lowerWeight + 0.15 lowerMuscle - legsSize, 0.45, 1.35)",
        "35 | NoseBaseAdjust | scale | C(1 + 1.5 noseSize, 0.4, 3) | C(1 + noseWidth + 0.15 noseSize, 0.25, 3) | C(1 + 0.15 noseSize + 0.75 noseFlatten, 0.25, 3)",
        "36 | NoseMiddleAdjust | scale | C(1 + noseSize + 1.9 noseCurve, 0.5, 3) | C(1 + 0.15 noseCurve + 0.25 noseSize + 0.5 noseWidth, 0.5, 3) | C(1 + 0.15 noseCurve + 0.1 noseSize, 0.5, 3)",
        "38 | NoseBaseAdjust | move | C(-0.0125 nosePronounced, -0.025, 0.025) | 0 | C(0.0125 nosePosition, -0.025, 0.025)",
        "39 | NoseMiddleAdjust | move | C(-0.006 nosePronounced, -0.012, 0.012) | 0 | C(0.007 nosePosition, -0.015, 0.015)",
        "40, 41 | LeftNoseAdjust, RightNoseAdjust | move | C(-0.0125 nosePronounced, -0.025, 0.025) | 0 | C(0.0125 nosePosition, -0.025, 0.025)",
        "51, 52 | LeftLowCheekAdjust, RightLowCheekAdjust | move | C(-0.035 lowCheekPronounced, -0.07, 0.035) | 0 | C(0.06 lowCheekPosition, -0.06, 0.06)",
        "55 | LeftEyebrowMiddleAdjust | move | C(-0.015 foreheadSize, -0.025, 0.005) | 0 | C(-0.04 foreheadPosition - 0.005 foreheadSize, -0.025, 0.005)",
        "58 | RightEyebrowMiddleAdjust | move | C(-0.015 foreheadSize, -0.025, 0.005) | 0 | C(-0.04 foreheadPosition - 0.005 foreheadSize, -0.025, 0.005)",
        "73 | Position | scale | C(0.81 + height + legsSize, 0.4, 1.8) | as x | as x",
        "74 | Position | move | C(-0.17 feetSize, -0.15, 0.0675) | 0 | 0",
        "87 | LeftShoulder | move | 0 | C(-0.0235 upperMuscle, -0.025, 0.015) | 0",
        "88 | RightShoulder | move | 0 | C(0.0235 upperMuscle, -0.015, 0.025) | 0",
    };

    /// <summary>
    /// Numbers and Bones run in parallel, and Cells keeps the x, y and z text unevaluated, because
    /// its value depends on the DNA of the case.
    /// </summary>
    sealed record Row(int[] Numbers, string[] Bones, string Kind, string[] Cells);

    static Row Parse(string line)
    {
        // Cutting at the bars first keeps the commas inside C(...) intact; only the first two
        // fields are then split at commas. A line needs six fields, or the indexing below throws.
        var f = line.Split('|', StringSplitOptions.TrimEntries);
        return new Row(f[0].Split(',', StringSplitOptions.TrimEntries).Select(int.Parse).ToArray(),
            f[1].Split(',', StringSplitOptions.TrimEntries), f[2], new[] { f[3], f[4], f[5] });
    }

    static List<Row> Table(bool female)
    {
        var rows = MaleRows.Select(Parse).ToList();
        if (!female) return rows;
        foreach (var r in FemaleRows.Select(Parse))
        {
            // The whole number list has to match: 23, 24 finds the male row for both upper legs,
            // while 23 alone would find nothing and fail the assertion below.
            int at = rows.FindIndex(m => m.Numbers.SequenceEqual(r.Numbers));
            Assert.True(at >= 0, $"female row {r.Numbers[0]} has no male row");
            Assert.Equal(rows[at].Bones, r.Bones);
            Assert.Equal(rows[at].Kind, r.Kind);
            rows[at] = r;
        }
        return rows;
    }

    static float Cell(string cell, HumanoidDna dna)
    {
        // The greedy first group takes the text up to the last two numbers, so C(1 + 0.3
        // headWidth, 0.5, 1.6) yields the sum 1 + 0.3 headWidth, the low limit 0.5 and the high
        // limit 1.6. A cell without limits, such as 20 eyeRotation, does not match and is only
        // summed.
        var m = Regex.Match(cell, @"^C\((.*),\s*(\S+),\s*(\S+)\)$");
        if (!m.Success) return Sum(cell, dna);
        float v = Sum(m.Groups[1].Value, dna), lo = Num(m.Groups[2].Value), hi = Num(m.Groups[3].Value);
        // With upperMuscle at 1, row 87 sums to -0.003 - 0.1325 = -0.1355 and comes back as its
        // lower limit, -0.085.
        return v < lo ? lo : v > hi ? hi : v;
    }

    // A sum of terms "k", "k name" or "name", each with its sign; a name reads (value - 0.5).
    static float Sum(string expression, HumanoidDna dna)
    {
        float total = 0;
        // Without the spaces each sign touches its term, so 1 + 0.15 lowerWeight - legsSize splits
        // into 1, +0.15lowerWeight and -legsSize. Expressions may hold only signs, digits, points
        // and letters, since a character outside the pattern is passed over.
        foreach (Match t in Regex.Matches(expression.Replace(" ", ""), @"([+-]?)([\d.]*)([A-Za-z]*)"))
        {
            // The three groups are optional, so the pattern also matches the empty string at the
            // end of the text; counted as a term, that would add 1 to the total.
            if (t.Length == 0) continue;
            float k = t.Groups[2].Length > 0 ? Num(t.Groups[2].Value) : 1f;
            if (t.Groups[3].Length > 0)
            {
                int i = HumanoidDna.IndexOfName(t.Groups[3].Value);
                Assert.True(i >= 0, $"no DNA value '{t.Groups[3].Value}'");
                // Only named terms are scaled by the offset; a bare number goes in as it is. With
                // headWidth at 1, 1 + 0.3 headWidth is 1 + 0.3 * 0.5 = 1.15.
                k *= dna.GetValue(i) - 0.5f;
            }
            total += t.Groups[1].Value == "-" ? -k : k;
        }
        return total;
    }

    /// <summary>
    /// The invariant culture keeps the point a decimal sign on machines whose own culture uses a
    /// comma.
    /// </summary>
    static float Num(string s) => float.Parse(s, CultureInfo.InvariantCulture);

    /// <summary>
    /// Nine seeds for each converter make 18 cases; the negative seeds are not random but select
    /// the constant fills in Fill.
    /// </summary>
    public static TheoryData<bool, int> Cases()
    {
        var data = new TheoryData<bool, int>();
        foreach (bool female in new[] { false, true })
            for (int seed = -4; seed <= 4; seed++) data.Add(female, seed);
        return data;
    }

    // Seeds -2 and -1 put every value at 0 and at 1; -4 and -3 far outside (-2 and 3), where even the limits that
    // 0..1 never reaches hold; the others draw values a little beyond 0..1.
    static void Fill(HumanoidDna dna, int seed)
    {
        // A fixed seed repeats the same draws, so a failing case can be run again. The generator
        // is only drawn from for seeds 0 to 4, where the values lie between -0.1 and 1.1.
        var rng = new Random(seed);
        for (int i = 0; i < HumanoidDna.ValueCount; i++)
            dna.SetValue(i, seed switch { -4 => -2f, -3 => 3f, -2 => 0f, -1 => 1f, _ => (float)(rng.NextDouble() * 1.2 - 0.1) });
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_bone_gets_the_scale_move_and_turn_of_its_rows_and_no_other(bool female, int seed)
    {
        var f = new ConverterFixture();
        Fill(f.Dna, seed);
        f.Run(female);

        var table = Table(female);
        // These three checks guard the table itself: 89 bone changes, the numbers 1 to 89 once
        // each, and exactly the bones in Names. Without the last one a misspelled bone would never
        // be compared, because the loop below goes through Names.
        Assert.Equal(89, table.Sum(r => r.Bones.Length));
        Assert.Equal(Enumerable.Range(1, 89), table.SelectMany(r => r.Numbers).Order());
        Assert.Equal(HumanoidBoneHashes.Names.Order(), table.SelectMany(r => r.Bones).Distinct().Order());

        // One map per kind, as a bone may have a row of each: NoseBaseAdjust has scale, rotate and
        // move in rows 35, 37 and 38. The turn map holds degrees about x, y and z.
        var scale = new Dictionary<string, Vector3>();
        var move = new Dictionary<string, Vector3>();
        var turn = new Dictionary<string, Vector3>();
        foreach (var row in table)
        {
            float x = Cell(row.Cells[0], f.Dna);
            float y = row.Cells[1] == "as x" ? x : Cell(row.Cells[1], f.Dna);
            float z = row.Cells[2] == "as x" ? x : Cell(row.Cells[2], f.Dna);
            var into = row.Kind switch { "scale" => scale, "move" => move, "rotate" => turn, _ => throw new ArgumentException(row.Kind) };
            // TryAdd refuses a second row of the same kind for a bone, which plain indexing would
            // let replace the first unnoticed.
            foreach (var bone in row.Bones) Assert.True(into.TryAdd(bone, new Vector3(x, y, z)), $"{bone} gets two {row.Kind} rows");
        }

        foreach (var bone in HumanoidBoneHashes.Names)
        {
            // A bone without a scale row must still have its rest scale, which is how unwanted
            // changes are caught; moves and turns are treated alike, with zero as the default.
            var s = scale.GetValueOrDefault(bone, Vector3.One);
            Assert.True(Vector3.Distance(s, f.Scale(bone)) < 1e-5f, $"{bone} scale: expected {s}, got {f.Scale(bone)}");
            var m = move.GetValueOrDefault(bone, Vector3.Zero);
            // The tolerance is tighter than for scales because some moves are tiny: row 42 stays
            // within 0.0045.
            Assert.True(Vector3.Distance(m, f.Moved(bone)) < 1e-6f, $"{bone} move: expected {m}, got {f.Moved(bone)}");
            // Every turn has one non-zero angle, so it is that plain turn about its local axis.
            var t = turn.GetValueOrDefault(bone, Vector3.Zero);
            // At least two of the three factors are the identity, so their order does not matter.
            // A row with two non-zero angles would make it matter, and this product would have to
            // follow the converter's order.
            var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitX, t.X * MathF.PI / 180f)
                * Quaternion.CreateFromAxisAngle(new Vector3(0, 1, 0), t.Y * MathF.PI / 180f)
                * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, t.Z * MathF.PI / 180f);
            // The absolute value accepts q and -q, which are the same turn. A dot product of 1 -
            // 1e-6 corresponds to an error of about 0.16 degrees.
            Assert.True(MathF.Abs(Quaternion.Dot(expected, f.Rotation(bone))) > 1 - 1e-6f, $"{bone} turn: expected {t}, got {f.Rotation(bone)}");
        }

        // p and l are the scales after their limits, not the raw sums. With the man's converter
        // and the values at 3, p is 0.88 + 5 cut to 2 and l is 1 - 2.5 raised to 0.5, so the
        // height is 0.725 * 3.6 + 0.25 * 2.5 = 3.235.
        float p = scale["Position"].X, l = scale["LowerBack"].X, d = f.Dna.height - 0.5f, feet = f.Dna.feetSize - 0.5f, muscle = f.Dna.upperMuscle - 0.5f;
        // The numbers 1.8, 0.3 and 70 here and below are the height, radius and mass of the
        // fixture's race.
        float height = (0.425f + 0.6f * l) * (p * 1.8f) + (female ? 0.2f : 0.25f) * feet;
        float radius = female ? 0.3f + 0.32f * d + 0.01f * muscle : 0.3f + 0.35f * d + Math.Clamp(0.19f * muscle, 0f, 1f);
        float mass = p * 70f + (female ? 28f * f.Dna.upperWeight + 22f * f.Dna.lowerWeight : 26f * f.Dna.upperWeight + 26f * f.Dna.lowerWeight);
        // The mass, as the largest number, is held to the fewest decimals: a float near 100
        // already has steps of about 0.000008, and the rounding of several terms adds up.
        Assert.Equal(height, f.Data.characterHeight, 4);
        Assert.Equal(radius, f.Data.characterRadius, 5);
        Assert.Equal(mass, f.Data.characterMass, 3);
    }
}
