/*
 * Checks the easing curves by EaseType and by name. All curves must run from 0 to 1 and hold those
 * ends for input outside that range, though the back curves may leave it in between. Names and
 * enum values must convert both ways.
 */
using Kelo.Engine.Tweens;

namespace Kelo.Engine.Tests.Flowchart;

public class EasingTests
{
    /// <summary>
    /// The cases come from Easing.All, so a curve added there is checked with no change here.
    /// </summary>
    public static IEnumerable<object[]> Curves() => Easing.All.Select(e => new object[] { e });

    [Theory]
    [MemberData(nameof(Curves))]
    public void Every_curve_starts_at_0_ends_at_1_and_clamps_its_input(EaseType type)
    {
        Assert.Equal(0f, Easing.Evaluate(type, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(type, 1f), 5);
        Assert.Equal(Easing.Evaluate(type, 0f), Easing.Evaluate(type, -3f));
        Assert.Equal(Easing.Evaluate(type, 1f), Easing.Evaluate(type, 7f));
        Assert.Equal(type, Easing.Parse(Easing.NameOf(type)));
    }

    /// <summary>
    /// For easeInOutQuad the halves mirror each other: 2 * 0.25 * 0.25 = 0.125 at 0.25, and 1 -
    /// 0.125 = 0.875 at 0.75.
    /// </summary>
    [Theory]
    [InlineData("linear", 0.25f, 0.25f)]
    [InlineData("easeInQuad", 0.5f, 0.25f)]
    [InlineData("easeOutQuad", 0.5f, 0.75f)]
    [InlineData("easeInOutQuad", 0.25f, 0.125f)]
    [InlineData("easeInOutQuad", 0.5f, 0.5f)]
    [InlineData("easeInOutQuad", 0.75f, 0.875f)]
    [InlineData("easeInCubic", 0.5f, 0.125f)]
    [InlineData("easeOutCubic", 0.5f, 0.875f)]
    [InlineData("easeInOutCubic", 0.25f, 0.0625f)]
    [InlineData("easeInSine", 0.5f, 0.29289f)]
    [InlineData("easeOutSine", 0.5f, 0.70711f)]
    [InlineData("easeInOutSine", 0.5f, 0.5f)]
    [InlineData("easeInOutExpo", 0.5f, 0.5f)]
    [InlineData("easeInBack", 0.2f, -0.04645f)]  // pulls back below 0
    [InlineData("easeOutBack", 0.8f, 1.04645f)]  // overshoots past 1
    [InlineData("easeInOutBack", 0.5f, 0.5f)]
    public void Curves_pass_through_their_known_midpoints(string name, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(name, t), 4);
    }

    [Fact]
    public void Names_are_looked_up_ignoring_case_and_the_stored_number_of_ease_in_out_quad_is_4()
    {
        Assert.Equal(EaseType.EaseInOutQuad, Easing.Parse("EASEINOUTQUAD"));
        // Reordering the enum would make a stored 4 select another curve, so the number is pinned.
        Assert.Equal(4, (int)EaseType.EaseInOutQuad);
        Assert.Equal("easeInOutQuad", Easing.NameOf(EaseType.EaseInOutQuad));
        Assert.False(Easing.TryParse("bouncy", out _));
        Assert.Throws<ArgumentException>(() => Easing.Evaluate("bouncy", 0.5f));
    }
}
