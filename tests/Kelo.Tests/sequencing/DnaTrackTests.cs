/*
 * Tests how the DNA track blends named values into an avatar and when it asks for a rebuild. The
 * mixer starts from the avatar's current value and writes the blend back, so repeated evaluations
 * at the same time keep moving a partly weighted value towards its target. Setting Director.Time
 * or calling Evaluate runs one pass without a frame, while Play with Steps also lets the avatar
 * carry out its queued builds. Build requests are counted on the mixer and finished builds on the
 * avatar, because the two can differ.
 */
using Kelo.Engine.Core;
using Kelo.Engine.Tweens;
using Kelo.Sequencing;

namespace Kelo.Tests.Sequencing;

public class DnaTrackTests
{
    // A clip easing in linearly over 2 s has weight 0.5 at time 1.
    static KeloDnaClip HalfWeightAtOne(params (string, float)[] values)
    {
        var clip = SequencingFixture.DnaClip(0f, 10f, true, values);
        clip.EaseInDuration = 2f;
        clip.EaseInCurve = EaseType.Linear;
        return clip;
    }

    [Fact]
    public void A_value_held_at_weight_one_half_closes_half_its_remaining_distance_each_frame()
    {
        var f = new SequencingFixture();
        f.Avatar.SetDnaValue("headSize", 0.5f);
        f.Use(new KeloDnaTrack()).AddClip(HalfWeightAtOne(("headSize", 1f)));

        // The first pass gives 0.5 + 0.5 * (1 - 0.5) = 0.75. Evaluate repeats it from there: 0.75
        // + 0.5 * 0.25 = 0.875.
        f.Director.Time = 1f;
        Assert.Equal(0.75f, f.HeadSize, 6);
        f.Director.Evaluate();
        Assert.Equal(0.875f, f.HeadSize, 6);
    }

    [Fact]
    public void At_full_weight_the_values_are_set_exactly_in_one_frame()
    {
        var f = new SequencingFixture();
        f.Use(new KeloDnaTrack()).AddClip(SequencingFixture.DnaClip(0f, 10f, true, ("headSize", 0.9f), ("belly", 0.2f)));

        f.Director.Time = 5f;

        Assert.Equal(0.9f, f.HeadSize);
        Assert.Equal(0.2f, f.Avatar.GetDnaValue("belly"));
    }

    [Fact]
    public void In_a_cross_fade_the_later_input_blends_from_what_the_earlier_one_wrote()
    {
        var f = new SequencingFixture();
        f.Avatar.SetDnaValue("belly", 0.5f);
        var track = f.Use(new KeloDnaTrack());
        track.AddClip(SequencingFixture.DnaClip(0f, 10f, true, ("belly", 0.2f)));
        track.AddClip(SequencingFixture.DnaClip(4f, 10f, true, ("belly", 1f)));

        f.Director.Time = 6f;   // the second fades in over [4, 10): weights 2/3 and 1/3

        // Traced with w0 = 2/3 and w1 = 1/3, belly goes from 0.5 to 0.3 and then to about 0.533. A
        // plain weighted average of the two clips would give about 0.467.
        var node = f.Director.Nodes[0];
        float w0 = node.GetWeight(0), w1 = node.GetWeight(1);
        Assert.Equal(1f / 3f, w1, 5);
        float belly = 0.5f;
        belly = w0 * 0.2f + (1 - w0) * belly;
        belly = w1 * 1f + (1 - w1) * belly;
        Assert.Equal(belly, f.Avatar.GetDnaValue("belly")!.Value, 6);
    }

    [Fact]
    public void Outside_play_mode_nothing_changes_and_no_build_is_asked_for()
    {
        var f = new SequencingFixture();
        // Set before the time changes, because that assignment evaluates the track immediately.
        f.World.IsPlaying = false;
        f.Use(new KeloDnaTrack()).AddClip(SequencingFixture.DnaClip(0f, 10f, true, ("headSize", 1f)));

        f.Director.Time = 5f;

        Assert.Equal(0.5f, f.HeadSize);
        Assert.False(f.Avatar.IsBuildQueued);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void Each_clip_that_rebuilds_asks_for_a_build_every_frame_even_at_weight_zero(bool rebuild, int requestsPerFrame)
    {
        var f = new SequencingFixture();
        var track = f.Use(new KeloDnaTrack());
        track.AddClip(SequencingFixture.DnaClip(5f, 1f, rebuild, ("headSize", 1f)));
        track.AddClip(SequencingFixture.DnaClip(7f, 1f, rebuild, ("belly", 1f)));

        // One evaluation happens here, so the request count read below is that of a single pass:
        // one per rebuilding clip.
        f.Director.Time = 1f;   // both clips lie ahead: weight 0

        Assert.Equal(rebuild, f.Avatar.IsBuildQueued);
        Assert.Equal(0.5f, f.HeadSize);
        Assert.Equal(requestsPerFrame, Mixer(f).BuildRequests);

        f.Director.Play();
        int builds = f.Avatar.BuildCount;
        // Both counters get a baseline after Play, which keeps the pass above out of the per-frame
        // figures.
        int requests = Mixer(f).BuildRequests;
        f.Steps(10);
        // Asked for twice a frame, built once a frame: the avatar merges one frame's requests.
        Assert.Equal(10 * requestsPerFrame, Mixer(f).BuildRequests - requests);
        Assert.Equal(rebuild ? 10 : 0, f.Avatar.BuildCount - builds);
    }

    /// <summary>
    /// Holds for a sequence with a single track whose graph has been built; before an evaluation
    /// there is no node to read.
    /// </summary>
    static KeloDnaMixerBehaviour Mixer(SequencingFixture f) => (KeloDnaMixerBehaviour)f.Director.Nodes[0].Mixer;

    [Fact]
    public void A_director_held_at_the_end_asks_for_no_build_once_the_values_have_settled()
    {
        var f = new SequencingFixture();
        f.Avatar.SetDnaValue("headSize", 0.5f);
        var track = f.Use(new KeloDnaTrack(), duration: 1f);
        // Runs past the sequence's end, easing in over 20 s: weight 0.05 there, so the held value still moves a while.
        var slow = SequencingFixture.DnaClip(0f, 10f, true, ("headSize", 1f));
        slow.EaseInDuration = 20f;
        slow.EaseInCurve = EaseType.Linear;
        track.AddClip(slow);
        f.Director.Play();

        // From here the weight stays at 1 / 20 = 0.05, so each frame leaves 95% of the remaining
        // distance. Thirty frames leave about 21%, still a visible change per frame. After 400
        // more the rest is about a billionth, too small to alter a float near 1, and the requests
        // stop.
        f.Steps(90);   // past the end
        // The director still counts as playing while held, so the mixer keeps running and has to
        // notice by itself that nothing changes.
        Assert.Equal(Kelo.Engine.Sequencing.DirectorState.Playing, f.Director.State);
        int builds = f.Avatar.BuildCount;
        f.Steps(30);
        Assert.Equal(30, f.Avatar.BuildCount - builds);   // held, but still moving
        f.Steps(400);
        Assert.Equal(1f, f.HeadSize, 4);
        builds = f.Avatar.BuildCount;
        f.Steps(120);

        Assert.Equal(builds, f.Avatar.BuildCount);
        Assert.False(f.Avatar.IsBuildQueued);
    }

    [Fact]
    public void Names_the_avatar_lacks_are_skipped_silently()
    {
        var f = new SequencingFixture();
        // The unknown name comes first, so the test would also fail if it stopped the values after
        // it from being applied.
        f.Use(new KeloDnaTrack()).AddClip(SequencingFixture.DnaClip(0f, 10f, true, ("noSuchValue", 1f), ("headSize", 0.8f)));

        // A debug capture also takes in messages that are limited to debug builds, which makes the
        // empty log a stronger check.
        using var log = Log.Capture(debugBuild: true);
        f.Director.Time = 5f;

        Assert.Equal(0.8f, f.HeadSize, 6);
        Assert.Null(f.Avatar.GetDnaValue("noSuchValue"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_graph_edits_its_own_copy_of_the_clips_values()
    {
        var f = new SequencingFixture();
        var clip = SequencingFixture.DnaClip(0f, 10f, true, ("headSize", 0.8f));
        f.Use(new KeloDnaTrack()).AddClip(clip);
        // Evaluating gives the node its behaviour. Clearing that behaviour's list must leave the
        // template's entry alone, or one graph's edits would leak into the clip and the graphs
        // built from it later.
        f.Director.Evaluate();

        ((KeloDnaBehaviour)f.Director.Nodes[0].GetBehaviour(0)).dnaValues.Clear();

        Assert.Single(clip.template.dnaValues);
    }
}
