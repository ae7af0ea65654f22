using System.Numerics;
using Kelo.Engine.Animation;
using static Kelo.Engine.Tests.Animation.AnimationFixture;

namespace Kelo.Engine.Tests.Animation;

public class PoseClipTests
{
    // Keys at 0.25 (0 degrees) and 0.75 (90 degrees) of a 1-second clip; the loop closes from 0.75 back to 0.25.
    static PoseClip TwoKeys(bool looping) => new PoseClip("Swing", 1f, looping)
        .AddRotationKey("Arm", 0.75f, AboutX(90))
        .AddRotationKey("Arm", 0.25f, AboutX(0))
        .AddPositionKey("Arm", 0.25f, Vector3.Zero)
        .AddPositionKey("Arm", 0.75f, new Vector3(0, 2, 0));

    [Theory]
    [InlineData(false, 0.25f, 0f, 0f)]
    [InlineData(false, 0.5f, 45f, 1f)]
    [InlineData(false, 0.75f, 90f, 2f)]
    [InlineData(false, 0.1f, 0f, 0f)]      // before the first key: the first key holds
    [InlineData(false, 0.9f, 90f, 2f)]     // one-shot after the last key: the last key holds
    [InlineData(false, 3f, 90f, 2f)]       // one-shot past the end clamps
    [InlineData(true, 1f, 45f, 1f)]        // loop: halfway from the last key (0.75) back to the first (1.25)
    [InlineData(true, 0.875f, 67.5f, 1.5f)]
    [InlineData(true, 0.125f, 22.5f, 0.5f)] // loop: before the first key still coming back from the last
    [InlineData(true, 1.5f, 45f, 1f)]      // loop wraps its time
    [InlineData(true, -0.5f, 45f, 1f)]     // negative times wrap too
    public void Sampling_interpolates_between_keys_and_wraps_or_holds_at_the_ends(bool looping, float time, float degrees, float y)
    {
        var clip = TwoKeys(looping);
        AssertRotation(AboutX(degrees), clip.SampleRotation(0, time));
        AssertVector(new Vector3(0, y, 0), clip.SamplePosition(0, time));
    }

    [Fact]
    public void Keys_are_sorted_and_a_key_at_the_same_time_replaces_the_old_one()
    {
        var clip = new PoseClip("C", 1f, looping: false)
            .AddRotationKey("Arm", 1f, AboutX(40))
            .AddRotationKey("Arm", 0f, AboutX(0))
            .AddRotationKey("Arm", 1f, AboutX(80));
        Assert.Equal(2, clip.Curves[0].RotationKeyCount);
        AssertRotation(AboutX(40), clip.SampleRotation(0, 0.5f));
        Assert.False(clip.Curves[0].HasPosition);
        Assert.Equal(Vector3.Zero, clip.SamplePosition(0, 0.5f));
    }

    [Fact]
    public void Bad_lengths_and_key_times_throw_at_the_call()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new PoseClip("C", 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => new PoseClip("C", float.NaN));
        var clip = new PoseClip("C", 1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => clip.AddRotationKey("Arm", 1.01f, Quaternion.Identity));
        Assert.Throws<ArgumentOutOfRangeException>(() => clip.AddPositionKey("Arm", -0.1f, Vector3.Zero));
        Assert.Throws<ArgumentException>(() => clip.AddRotationKey("", 0f, Quaternion.Identity));
    }
}
