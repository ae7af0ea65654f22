/*
 * Verifies how the colour track blends clip colours onto an avatar and how often it does so. Each
 * test places clips on a track through SequencingFixture, then either sets Director.Time, which
 * evaluates at once, or plays and steps frames. Results are read from the skin colour, the
 * avatar's build count and the mixer held by the graph's first node. Nodes can be read once an
 * evaluation or Play has built the graph.
 */
using Kelo.Engine.Core;
using Kelo.Engine.Math;
using Kelo.Sequencing;

namespace Kelo.Tests.Sequencing;

public class ColorTrackTests
{
    static readonly ColorF Red = new(1, 0, 0, 1);

    [Fact]
    public void Overlapping_clips_mix_in_input_order_from_the_avatars_colour_and_write_under_the_last_name()
    {
        var f = new SequencingFixture();
        // A time step of 0 applies the colour on every evaluation, so the single one below already
        // shows the blend.
        var track = f.Use(new KeloColorTrack { timeStep = 0f });
        var x = new ColorF(0.1f, 0.9f, 0.3f, 1f);
        var y = new ColorF(0.2f, 0.4f, 1f, 0.5f);
        // Input numbers follow the order of adding, not the start times: the clip that starts
        // later is input 0 and is blended first.
        track.AddClip(SequencingFixture.ColorClip(1f, 2f, x));   // input 0, fades in over [1, 2)
        track.AddClip(SequencingFixture.ColorClip(0f, 2f, y));   // input 1, fades out over [1, 2)

        f.Director.Time = 1.25f; // weights: input 0 = 0.25, input 1 = 0.75

        var node = f.Director.Nodes[0];
        Assert.Equal(0.25f, node.GetWeight(0), 5);
        Assert.Equal(0.75f, node.GetWeight(1), 5);
        // The blends are chained, not normalised. For red with skin value s, the first gives 0.75s
        // + 0.025 and the second 0.1875s + 0.15625, so swapping the inputs would change the
        // result.
        static ColorF Mix(ColorF c, ColorF t, float w) =>
            new(c.R * (1 - w) + t.R * w, c.G * (1 - w) + t.G * w, c.B * (1 - w) + t.B * w, c.A * (1 - w) + t.A * w);
        var expected = Mix(Mix(SequencingFixture.Skin, x, node.GetWeight(0)), y, node.GetWeight(1));
        var actual = f.SkinNow;
        Assert.Equal(expected.R, actual.R, 5);
        Assert.Equal(expected.G, actual.G, 5);
        Assert.Equal(expected.B, actual.B, 5);
        Assert.Equal(expected.A, actual.A, 5);
        Assert.True(f.Avatar.IsBuildQueued);
    }

    /// <summary>
    /// With a step of 0.25 s, 64 frames of 1/64 s hold 64 / 16 = 4 applications. 1/64 is exact in
    /// binary, so the frame sum carries no rounding that could shift the count.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.25f, 4)]    // inside the clip: one application every 16 frames of 1/64 s
    [InlineData(10f, 0.25f, 4)]   // before the clip: weight 0, the colour is re-applied unchanged
    [InlineData(0f, 0f, 64)]      // a time step of 0 applies on every frame
    public void The_colour_is_applied_once_per_time_step_of_sequence_time(float clipStart, float timeStep, int applications)
    {
        var f = new SequencingFixture();
        var track = f.Use(new KeloColorTrack { timeStep = timeStep });
        track.AddClip(SequencingFixture.ColorClip(clipStart, 50f, Red));
        f.Director.Play();
        // Read after Play, so builds made before the counted frames drop out of the difference.
        int builds = f.Avatar.BuildCount;

        f.Steps(64, 1 / 64f);

        Assert.Equal(applications, f.Avatar.BuildCount - builds);
        Assert.Equal(clipStart > 0 ? SequencingFixture.Skin : Red, f.SkinNow);
        Assert.Same(f.Avatar, ((KeloColorMixerBehaviour)f.Director.Nodes[0].Mixer).avatar);
    }

    [Fact]
    public void A_director_held_at_the_end_does_not_recolour_a_colour_that_no_longer_changes()
    {
        var f = new SequencingFixture();
        f.Use(new KeloColorTrack(), duration: 1f).AddClip(SequencingFixture.ColorClip(0f, 1f, Red));
        f.Director.Play();

        f.Steps(90);   // past the end, held
        Assert.Equal(Red, f.SkinNow);
        // The baseline is taken once the colour has settled, so a single further application in
        // the next 120 frames would fail the test.
        int builds = f.Avatar.BuildCount;
        f.Steps(120);

        Assert.Equal(builds, f.Avatar.BuildCount);
        Assert.Equal(Red, f.SkinNow);
    }

    [Fact]
    public void A_clip_at_full_weight_lands_exactly_on_its_colour_within_the_first_time_step()
    {
        var f = new SequencingFixture();
        f.Use(new KeloColorTrack()).AddClip(SequencingFixture.ColorClip(0f, 5f, Red));
        f.Director.Play();

        f.Steps(12, 1 / 60f);   // 0.2 s, give or take a rounding of the frame sum
        // The extra frame makes sure the 0.2 s mark is passed even if twelve additions of 1/60 end
        // just short of it.
        f.Step(1 / 60f);

        Assert.Equal(Red, f.SkinNow);
    }

    [Fact]
    public void A_track_without_clips_changes_nothing_and_never_advances_its_elapsed_time()
    {
        var f = new SequencingFixture();
        f.Use(new KeloColorTrack(), duration: 5f);
        f.Director.Play();
        int builds = f.Avatar.BuildCount;

        f.Steps(30);

        var mixer = (KeloColorMixerBehaviour)f.Director.Nodes[0].Mixer;
        Assert.Equal(0f, mixer.elapsedTime);
        Assert.Equal(builds, f.Avatar.BuildCount);
        // Null means the avatar has no colour entry of its own under this name, so the mixer did
        // not even write back the unchanged value.
        Assert.Null(f.Avatar.GetColor("Skin"));
    }

    [Theory]
    [InlineData(true, 10)]
    [InlineData(false, 0)]
    public void Without_an_avatar_binding_a_warning_is_logged_every_frame_in_debug_builds_only(bool debugBuild, int warnings)
    {
        var f = new SequencingFixture();
        // The track is bound to a string, so the mixer finds no avatar to write to and the skin
        // keeps its colour.
        f.Use(new KeloColorTrack { Name = "skin" }, binding: "not an avatar").AddClip(SequencingFixture.ColorClip(0f, 5f, Red));
        f.Director.Play();

        // Opened after Play, so the count covers just the ten frames stepped below.
        using var log = Log.Capture(debugBuild: debugBuild);
        f.Steps(10);

        Assert.Equal(warnings, log.Texts(LogLevel.Warning).Count(t => t.Contains("no avatar component is set")));
        Assert.Null(((KeloColorMixerBehaviour)f.Director.Nodes[0].Mixer).avatar);
        Assert.Equal(SequencingFixture.Skin, f.SkinNow);
    }

    [Fact]
    public void The_mixer_gets_the_tracks_time_step()
    {
        var f = new SequencingFixture();
        f.Use(new KeloColorTrack { timeStep = 0.7f });
        // Evaluating builds the graph, and with it the mixer that receives the track's value.
        f.Director.Evaluate();
        Assert.Equal(0.7f, ((KeloColorMixerBehaviour)f.Director.Nodes[0].Mixer).timeStep);
    }
}
