/*
 * Pins the converters' results at chosen DNA values, first with a record left as created and then
 * with one or more values pushed towards 0 or 1. In the bone formulas a DNA value counts as its
 * distance from 0.5, so 0 and 1 give offsets of -0.5 and 0.5, and the expected numbers follow from
 * that offset and the limits on the result. Each test builds its own ConverterFixture. Where a
 * test compares two runs it calls Reset in between, which returns the bones to rest but keeps the
 * DNA set so far.
 */
using Kelo.Testing;
using System.Numerics;
using Kelo.Dna;

namespace Kelo.Tests.Dna;

public class ConverterNeutralAndLimitTests
{
    const float Eps = 1e-5f;

    static void Near(Vector3 expected, Vector3 actual, string what)
    {
        Assert.True(Vector3.Distance(expected, actual) < Eps, $"{what}: expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Neutral_dna_leaves_every_bone_at_one_except_the_listed_scales_and_moves(bool female)
    {
        var f = new ConverterFixture();
        f.Run(female);
        var scales = female
            ? new Dictionary<string, Vector3> { ["Position"] = new(0.81f) }
            : new Dictionary<string, Vector3>
            {
                ["Spine1Adjust"] = new(1, 0.9f, 0.7f), ["SpineAdjust"] = new(1, 0.9f, 0.8f), ["Position"] = new(0.88f),
            };
        var moves = female
            ? new Dictionary<string, Vector3>()
            : new Dictionary<string, Vector3> { ["LeftShoulder"] = new(0, -0.003f, 0), ["RightShoulder"] = new(0, 0.003f, 0) };
        foreach (var name in HumanoidBoneHashes.Names)
        {
            Near(scales.GetValueOrDefault(name, Vector3.One), f.Scale(name), name + " scale");
            Near(moves.GetValueOrDefault(name, Vector3.Zero), f.Moved(name), name + " move");
            // A quaternion and its negation are the same turn, so the absolute dot product is
            // compared with 1.
            Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, f.Rotation(name))) > 1 - 1e-6f, name + " rotation");
        }
        // With the lower back at scale 1 the factor is 0.425 + 0.6 = 1.025 times the root scale:
        // 1.025 * 0.88 = 0.902 and 1.025 * 0.81 = 0.83025.
        Assert.Equal((female ? 0.83025f : 0.902f) * 1.8f, f.Data.characterHeight, 5);
        Assert.Equal(0.3f, f.Data.characterRadius, 6);
        // The weights enter the mass as raw values, so neutral DNA still adds 26 * 0.5 + 26 * 0.5
        // = 26 for the man and 28 * 0.5 + 22 * 0.5 = 25 for the woman.
        Assert.Equal((female ? 0.81f : 0.88f) * 70f + (female ? 25f : 26f), f.Data.characterMass, 4);
    }

    [Fact]
    public void Head_size_reaches_two_at_one_and_is_raised_to_one_half_at_zero()
    {
        var f = new ConverterFixture();
        f.Set("headSize", 1f);
        f.Male();
        Assert.Equal(new Vector3(2f), f.Scale("Head"));
        f.Reset();
        f.Set("headSize", 0f);
        f.Male();
        Assert.Equal(new Vector3(0.5f), f.Scale("Head"));
    }

    [Fact]
    public void Legs_size_one_shrinks_the_lower_back_and_grows_the_root_and_the_height()
    {
        var f = new ConverterFixture();
        f.Set("legsSize", 1f);
        f.Male();
        Near(new Vector3(0.5f), f.Scale("LowerBack"), "LowerBack");
        Near(new Vector3(1.38f), f.Scale("Position"), "Position");
        // The legs act twice: the lower back drops to 0.5, giving 0.6 * 0.5 = 0.3, while the root
        // rises to 0.88 + 0.5 = 1.38, for a height of about 1.80 against the neutral 1.62.
        Assert.Equal((0.425f + 0.3f) * 1.38f * 1.8f, f.Data.characterHeight, 5);
    }

    /// <summary>
    /// At 0 the formula gives 40 * -0.5 = -20 degrees, cut to -15; at 1 it gives 20, inside the
    /// limit of 40. The right ear mirrors both the sign and the limits.
    /// </summary>
    [Theory]
    [InlineData(0f, -15f, 15f)]
    [InlineData(1f, 20f, -20f)]
    public void Ear_turns_follow_ears_rotation_within_their_limits(float earsRotation, float left, float right)
    {
        var f = new ConverterFixture();
        f.Set("earsRotation", earsRotation);
        f.Male();
        Assert.Equal(left, f.Turn("LeftEarAdjust", Vector3.UnitZ), 3);
        Assert.Equal(right, f.Turn("RightEarAdjust", Vector3.UnitZ), 3);
    }

    [Theory]
    [InlineData(0f, -30f)]
    [InlineData(0.25f, -15f)]
    [InlineData(1f, 30f)]
    public void Nose_inclination_turns_the_nose_base_about_y_up_to_thirty_degrees(float inclination, float degrees)
    {
        var f = new ConverterFixture();
        f.Set("noseInclination", inclination);
        f.Male();
        Assert.Equal(degrees, f.Turn("NoseBaseAdjust", new Vector3(0f, 1f, 0f)), 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Small_lips_never_narrow_the_lip_bones_below_one(bool female)
    {
        var f = new ConverterFixture();
        f.Set("lipsSize", 0f);
        f.Run(female);
        foreach (var lip in new[] { "LipsSuperiorAdjust", "LipsInferiorAdjust", "LeftLipsSuperiorMiddleAdjust", "RightLipsSuperiorMiddleAdjust", "LeftLipsInferiorAdjust", "RightLipsInferiorAdjust" })
        {
            // The x formula gives 1 + 0.05 * -0.5 = 0.975, raised to 1, and y falls to 0.55 or
            // 0.5, raised to 0.65.
            Assert.Equal(1f, f.Scale(lip).X);
            Assert.Equal(0.65f, f.Scale(lip).Y, 6);
        }
    }

    /// <summary>
    /// The man's muscle term is 0.19 * 0.5 = 0.095 at 1, and at 0 its negative value is cut to 0.
    /// The woman's, 0.01 times the offset, is kept in both directions.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0f)]
    [InlineData(false, 1f, 0.095f)]
    [InlineData(true, 0f, -0.005f)]
    [InlineData(true, 1f, 0.005f)]
    public void Upper_muscle_adds_to_the_radius_only_upwards_for_the_man(bool female, float upperMuscle, float added)
    {
        var f = new ConverterFixture();
        f.Set("upperMuscle", upperMuscle);
        f.Run(female);
        Assert.Equal(0.3f + added, f.Data.characterRadius, 5);
    }

    [Fact]
    public void Female_belly_and_waist_shape_the_belly_bone_within_their_limits()
    {
        var f = new ConverterFixture();
        f.Set("belly", 1f);
        f.Female();
        // x would be 1 + 1.75 * 0.5 = 1.875 and stops at 1.75; z, 1 + 3 * 0.5 = 2.5, stays below
        // its limit of 3.
        Assert.Equal(1.75f, f.Scale("LowerBackBelly").X, 6);
        Assert.Equal(2.5f, f.Scale("LowerBackBelly").Z, 6);
        f.Reset();
        f.Set("belly", 0f);
        f.Set("waist", 0f);
        f.Female();
        Near(new Vector3(0.35f), f.Scale("LowerBackBelly"), "belly 0, waist 0");
        Near(Vector3.One, f.Scale("LowerBackAdjust"), "waist has no effect on LowerBackAdjust");
    }

    [Fact]
    public void Female_chest_depth_never_exceeds_one_and_the_root_scale_has_tighter_limits()
    {
        var f = new ConverterFixture();
        f.Set("upperWeight", 1f);
        f.Set("upperMuscle", 1f);
        f.Set("height", 1f);
        f.Set("legsSize", 1f);
        f.Female();
        Assert.Equal(1f, f.Scale("Spine1Adjust").Z);
        // The sum 0.81 + 0.5 + 0.5 = 1.81 lies just above the limit; in the second run it is -0.19
        // and is raised to 0.4.
        Assert.Equal(1.8f, f.Scale("Position").X, 6);
        f.Reset();
        f.Set("height", 0f);
        f.Set("legsSize", 0f);
        f.Female();
        Assert.Equal(0.4f, f.Scale("Position").X, 6);
    }

    [Fact]
    public void Every_value_at_either_end_stays_inside_every_limit_and_allocates_nothing()
    {
        var f = new ConverterFixture();
        for (int i = 0; i < 46; i++) f.Dna.Values[i] = 1f;
        // These first runs keep one-time work, such as set-up on first use, out of the measured
        // loop.
        f.Male();
        f.Reset();
        f.Female();
        // The probe's retries leave out a one-off allocation of the runtime's own (tiering on a busy machine).
        long bytes = AllocationProbe.Min(() =>
        {
            for (int k = 0; k < 50; k++)
            {
                f.Reset();
                f.Male();
                f.Reset();
                f.Female();
            }
        });
        Assert.Equal(0, bytes);
        foreach (var name in HumanoidBoneHashes.Names)
        {
            var s = f.Scale(name);
            Assert.InRange(MathF.Min(s.X, MathF.Min(s.Y, s.Z)), 0.25f, 3f);
            Assert.InRange(MathF.Max(s.X, MathF.Max(s.Y, s.Z)), 0.25f, 3f);
            // The bones hold the woman's last run; her largest move there is that of Position,
            // 0.17 * 0.5 = 0.085.
            Assert.True(f.Moved(name).Length() <= 0.11f, name);
        }
    }
}
