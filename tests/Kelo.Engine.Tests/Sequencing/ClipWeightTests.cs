/*
 * Checks the weight each clip of a track gets at a given time, and which clips count as active.
 * The tests put clips on one track, move the director by setting Time, which evaluates without
 * Play, and read the weights from the first node. FadeClip stands for clips that blend and
 * StepClip for clips that do not.
 */
using Kelo.Engine.Core;
using Kelo.Engine.Sequencing;

namespace Kelo.Engine.Tests.Sequencing;

public class ClipWeightTests
{
    static Director Scrubbable(Track track)
    {
        // At 20 s the sequence is longer than all tested times, so none of them is clamped.
        var sequence = new Sequence { Duration = 20f };
        sequence.AddTrack(track);
        return SequenceFixture.DirectorFor(sequence).Director;
    }

    // One blending clip at 2..6 easing in over 1 s and out over 2 s.
    [Theory]
    [InlineData(1.99f, 0f)]
    [InlineData(2f, 0f)]
    [InlineData(2.5f, 0.5f)]
    [InlineData(3f, 1f)]
    [InlineData(4f, 1f)]
    [InlineData(5f, 0.5f)]
    [InlineData(5.5f, 0.25f)]
    [InlineData(6f, 0f)] // the end is outside the clip
    [InlineData(7f, 0f)]
    public void A_blending_clip_weighs_0_outside_1_inside_and_ramps_over_its_eases(float time, float expected)
    {
        var track = new Track();
        // At 2.5 the ease-in gives (2.5 - 2) / 1 = 0.5, and at 5.5 the ease-out gives (6 - 5.5) /
        // 2 = 0.25.
        track.AddClip(new FadeClip { Start = 2f, Duration = 4f, EaseInDuration = 1f, EaseOutDuration = 2f });
        var director = Scrubbable(track);

        director.Time = time;

        Assert.Equal(expected, director.Nodes[0].GetWeight(0), 5);
        // Being active follows the time range, not the weight: at exactly 2 the clip is active
        // with weight 0.
        Assert.Equal(time >= 2f && time < 6f, director.Nodes[0].IsActive(0));
    }

    // Blending clips A 0..4 and B 3..7 (B also has an ease-in that the overlap replaces).
    [Theory]
    [InlineData(2f, 1f, 0f)]
    [InlineData(3f, 1f, 0f)]
    [InlineData(3.25f, 0.75f, 0.25f)]
    [InlineData(3.5f, 0.5f, 0.5f)]
    [InlineData(3.9f, 0.1f, 0.9f)]
    [InlineData(4f, 0f, 1f)]
    [InlineData(6f, 0f, 1f)]
    public void Overlapping_blending_clips_cross_fade_linearly_with_weights_summing_to_one(float time, float a, float b)
    {
        var track = new Track();
        track.AddClip(new FadeClip { Start = 0f, Duration = 4f });
        // The overlap runs from 3 to 4, so at 3.25 B weighs 0.25. Its own ease of 3 s would give
        // only a third at time 4, where 1 is expected.
        track.AddClip(new FadeClip { Start = 3f, Duration = 4f, EaseInDuration = 3f });
        var director = Scrubbable(track);

        director.Time = time;

        Assert.Equal(a, director.Nodes[0].GetWeight(0), 4);
        Assert.Equal(b, director.Nodes[0].GetWeight(1), 4);
    }

    [Theory]
    [InlineData(2f, 1f, 0f)]
    [InlineData(3.5f, 1f, 1f)]
    [InlineData(5f, 0f, 1f)]
    public void Overlapping_clips_without_blending_never_cross_fade_or_ease_and_are_all_active(float time, float a, float b)
    {
        var track = new Track();
        // If the eases counted, this clip would weigh 0.5 at 3.5 instead of 1.
        track.AddClip(new StepClip { Start = 0f, Duration = 4f, EaseInDuration = 1f, EaseOutDuration = 1f });
        track.AddClip(new StepClip { Start = 3f, Duration = 4f, EaseInDuration = 1f });
        var director = Scrubbable(track);

        director.Time = time;

        var node = director.Nodes[0];
        // The weights here are exactly 0 or 1, so no tolerance is needed.
        Assert.Equal((a, b), (node.GetWeight(0), node.GetWeight(1)));
        Assert.Equal((a > 0, b > 0), (node.IsActive(0), node.IsActive(1)));
    }

    [Fact]
    public void A_track_refuses_clips_of_another_kind_and_a_graph_skips_them_with_a_warning()
    {
        var track = new MixTrack { Name = "Colours" };
        Assert.Throws<EngineUsageException>(() => track.AddClip(new StepClip()));

        // Adding to the list directly goes round the check in AddClip, so building the graph has
        // to filter by kind as well.
        track.Clips.Add(new StepClip { DisplayName = "stray" });
        track.Clips.Add(new FadeClip());
        var sequence = new Sequence();
        sequence.AddTrack(track);
        using var log = Log.Capture();
        var (_, director) = SequenceFixture.DirectorFor(sequence);
        director.Play();

        Assert.Equal(1, director.Nodes[0].InputCount);
        // Node inputs are numbered without the skipped clip, so index 0 is the second entry of
        // Clips.
        Assert.IsType<FadeClip>(director.Nodes[0].GetClip(0));
        Assert.Contains(log.Texts(LogLevel.Warning), w => w.Contains("'stray'"));
    }
}
