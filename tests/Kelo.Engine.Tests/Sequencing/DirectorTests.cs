/*
 * Checks the life of a Director: Play builds a graph from the sequence, World.Step or a change of
 * Time evaluates it, and Stop discards it. Most tests start from TwoTrackScene, whose plain track
 * passes its binding to the clip behaviours and whose mixed track calls a mixer. Both record what
 * they receive, so the tests compare recorded deltas, times and counts. Mixers and behaviours
 * belong to a graph, so they are fetched only after Play, and again after another Play.
 */
using Kelo.Engine.Core;
using Kelo.Engine.Scene;
using Kelo.Engine.Sequencing;

namespace Kelo.Engine.Tests.Sequencing;

public class DirectorTests
{
    const float Dt = 1 / 60f;

    sealed class Target { }

    static (World World, Director Director, Track Plain, MixTrack Mixed) TwoTrackScene(DirectorWrapMode wrap = DirectorWrapMode.Hold)
    {
        var sequence = new Sequence { Duration = 2f };
        // The order of adding sets the node index: plain is node 0 and mixed is node 1.
        var plain = sequence.AddTrack(new Track { Name = "plain" });
        plain.AddClip(new StepClip { Start = 0f, Duration = 0.5f });
        plain.AddClip(new StepClip { Start = 1f, Duration = 0.5f });
        var mixed = sequence.AddTrack(new MixTrack { Name = "mixed" });
        mixed.AddClip(new FadeClip { Start = 0f, Duration = 2f });
        var (world, director) = SequenceFixture.DirectorFor(sequence);
        director.WrapMode = wrap;
        return (world, director, plain, mixed);
    }

    [Fact]
    public void The_default_mixer_hands_the_binding_to_active_clip_behaviours_only()
    {
        var (world, director, plain, _) = TwoTrackScene();
        var target = new Target();
        director.SetBinding(plain, target);
        director.Play();
        var first = SequenceFixture.Behaviour(director, 0, 0);
        var second = SequenceFixture.Behaviour(director, 0, 1);

        // The frames at 1/60 to 29/60 fall inside the clip and the 30th lands on its end, which is
        // outside, so 29 are recorded.
        for (int i = 0; i < 30; i++) world.Step(Dt); // time 0.5: the first clip has just ended

        Assert.Equal(29, first.Frames.Count);
        Assert.Empty(second.Frames);
        Assert.All(first.Frames, f => Assert.Same(target, f.Binding));
        Assert.Equal(29 * Dt, first.Frames[^1].LocalTime, 4);
        Assert.Equal((1, 1), (first.Plays, first.Pauses));
    }

    [Fact]
    public void Mixers_are_called_once_per_frame_with_the_frames_delta_and_the_binding()
    {
        var (world, director, _, mixed) = TwoTrackScene();
        var target = new Target();
        director.SetBinding(mixed, target);
        director.Play();

        world.Step(Dt);
        world.Step(0.05f);
        world.Step(0.1f);

        // Three steps give three calls, so Play itself does not evaluate the mixer.
        var calls = mixed.Mixers.Single().Calls;
        Assert.Equal(new[] { Dt, 0.05f, 0.1f }, calls.Select(c => c.Delta));
        Assert.All(calls, c => Assert.Same(target, c.Binding));
        Assert.Equal(Dt + 0.05f + 0.1f, director.Time, 5);
    }

    [Fact]
    public void Every_play_builds_a_fresh_graph_so_once_per_graph_changes_apply_again_but_scrubbing_back_does_not()
    {
        var (world, director, plain, mixed) = TwoTrackScene();
        director.Play();
        world.Step(Dt);
        var firstGraph = SequenceFixture.Behaviour(director, 0, 0);
        // 0.9 is past the first clip's end at 0.5, so the clip is really left before the next line
        // enters it again.
        director.Time = 0.9f;
        director.Time = 0.1f; // back into the same clip, same graph
        world.Step(Dt);
        Assert.Equal(1, firstGraph.Applications);

        // Play while already playing stops the old graph, builds a new one and starts again from
        // time 0, which is why the time is just one Dt after the step.
        director.Play();
        world.Step(Dt);

        var secondGraph = SequenceFixture.Behaviour(director, 0, 0);
        Assert.NotSame(firstGraph, secondGraph);
        Assert.Equal((1, 1), (firstGraph.GraphStarts, firstGraph.GraphStops));
        Assert.Equal((1, 0, 1), (secondGraph.GraphStarts, secondGraph.GraphStops, secondGraph.Applications));
        Assert.Equal(2, mixed.Mixers.Count);
        Assert.Equal(2, director.GraphVersion);
        Assert.Equal(Dt, director.Time, 5);
        Assert.Equal(0, ((StepClip)plain.Clips[0]).Template.Applications); // graphs work on copies
    }

    [Fact]
    public void Pause_holds_the_time_and_stops_evaluating_resume_goes_on_and_stop_discards_the_graph()
    {
        var (world, director, _, mixed) = TwoTrackScene();
        int stopped = 0, played = 0;
        director.Stopped += _ => stopped++;
        director.Played += _ => played++;
        director.Play();
        for (int i = 0; i < 10; i++) world.Step(Dt);
        // Mixer and behaviour are held in locals because Stop discards the graph, and their counts
        // are still read afterwards.
        var mixer = mixed.Mixers.Single();
        var clip = SequenceFixture.Behaviour(director, 0, 0);

        director.Pause();
        for (int i = 0; i < 10; i++) world.Step(Dt);
        Assert.Equal((DirectorState.Paused, 10), (director.State, mixer.Count));
        Assert.Equal(10 * Dt, director.Time, 5);
        // Pausing the director also pauses the active clip, and Resume plays it again; the last
        // pause comes with Stop, which brings the totals to 2 and 2.
        Assert.Equal((1, 1), (clip.Plays, clip.Pauses));

        director.Resume();
        world.Step(Dt);
        Assert.Equal((DirectorState.Playing, 11), (director.State, mixer.Count));
        Assert.Equal(11 * Dt, director.Time, 5);
        Assert.Equal(2, clip.Plays);

        director.Stop();
        world.Step(Dt);
        Assert.Equal((DirectorState.Stopped, 0f, false), (director.State, director.Time, director.HasGraph));
        Assert.Equal((2, 1), (clip.Pauses, clip.GraphStops));
        Assert.Equal(11, mixer.Count);
        // Resume does not raise Played, so the count stays at 1.
        Assert.Equal((1, 1), (played, stopped));
    }

    [Fact]
    public void Setting_the_time_evaluates_at_once_with_the_jump_as_delta_and_clamps_to_the_sequence()
    {
        var (_, director, _, mixed) = TwoTrackScene();
        director.Play();
        director.Pause();

        director.Time = 1.5f;
        director.Time = 0.5f;
        director.Time = 99f;

        var calls = mixed.Mixers.Single().Calls;
        // The delta is the size of the jump, never negative: 0 to 1.5, then back to 0.5 for 1,
        // then to the clamped 2 for 1.5.
        Assert.Equal(new[] { 1.5f, 1f, 1.5f }, calls.Select(c => c.Delta));
        Assert.Equal(2f, director.Time);
        Assert.Equal(0f, calls[^1].Weights[0]); // the clip's end is outside it
        Assert.Equal(DirectorState.Paused, director.State);
    }

    [Theory]
    [InlineData(DirectorWrapMode.Hold, DirectorState.Playing, 2f, 1)]
    [InlineData(DirectorWrapMode.Loop, DirectorState.Playing, 0.5f, 1)]
    [InlineData(DirectorWrapMode.None, DirectorState.Stopped, 0f, 1)]
    public void Reaching_the_end_holds_loops_with_the_same_graph_or_stops(DirectorWrapMode wrap, DirectorState state, float time, int graphs)
    {
        var (world, director, _, _) = TwoTrackScene(wrap);
        int stops = 0;
        director.Stopped += _ => stops++;
        director.Play();

        // Five steps of 0.5 make 2.5 s on a sequence of 2 s, so looping ends at 0.5, holding stays
        // at 2, and stopping resets the time to 0.
        for (int i = 0; i < 5; i++) world.Step(0.5f);

        Assert.Equal(state, director.State);
        Assert.Equal(time, director.Time, 4);
        Assert.Equal(graphs, director.GraphVersion);
        Assert.Equal(wrap == DirectorWrapMode.None ? 1 : 0, stops);
    }

    [Fact]
    public void Held_at_the_end_every_frame_after_the_first_at_the_end_is_marked_held_until_the_time_is_set()
    {
        var (world, director, _, mixed) = TwoTrackScene();
        director.Play();

        for (int i = 0; i < 6; i++) world.Step(0.5f);   // 0.5, 1, 1.5, 2 (the end), then held twice
        director.Time = 2f;                              // a jump: not a held frame
        world.Step(0.5f);
        world.Step(0.5f);

        var held = mixed.Mixers.Single().Calls.Select(c => c.Held);
        // The first six entries come from the first loop, the seventh from setting the time. The
        // eighth is the first ordinary frame at the end after that jump, so only the ninth counts
        // as held.
        Assert.Equal(new[] { false, false, false, false, true, true, false, false, true }, held);
    }

    sealed class PlaysInUpdate : Behaviour
    {
        public Director? Director;
        protected internal override void Update()
        {
            // The state check makes Play run once; without it each frame would build a new graph
            // and start over.
            if (Director!.State == DirectorState.Stopped) Director.Play();
        }
    }

    [Fact]
    public void A_sequence_played_during_a_frame_starts_advancing_with_the_next_frame()
    {
        var (world, director, _, mixed) = TwoTrackScene();
        world.CreateObject("Starter").AddComponent<PlaysInUpdate>().Director = director;

        world.Step(Dt); // starter starts, plays; the director must not advance in this frame
        Assert.Equal((DirectorState.Playing, 0f), (director.State, director.Time));
        world.Step(Dt);

        Assert.Equal(Dt, director.Time, 5);
        // One call after two steps shows that the frame in which Play was called did not evaluate
        // the graph.
        Assert.Single(mixed.Mixers.Single().Calls);
    }

    [Fact]
    public void A_throwing_mixer_logs_an_error_and_the_other_tracks_still_evaluate()
    {
        var (world, director, _, mixed) = TwoTrackScene();
        // The tracks are reversed before Play because the graph takes its order from them when it
        // is built; plain is therefore node 1 below.
        director.Sequence!.Tracks.Reverse(); // the throwing track first, so a fault would hide the other one
        director.Play();
        mixed.Mixers.Single().Throw = true;
        using var log = Log.Capture();

        world.Step(Dt);

        Assert.Single(log.Texts(LogLevel.Error), e => e.Contains("track 'mixed'") && e.Contains("mixer broke"));
        Assert.Single(SequenceFixture.Behaviour(director, 1, 0).Frames);
    }

    [Fact]
    public void Playing_without_a_sequence_throws()
    {
        var world = new World();
        var director = world.CreateObject("Director").AddComponent<Director>();
        Assert.Throws<EngineUsageException>(() => director.Play());
        // Setting the time needs a sequence just as Play does.
        Assert.Throws<EngineUsageException>(() => director.Time = 1f);
    }

    [Fact]
    public void Evaluating_a_playing_sequence_allocates_nothing()
    {
        var (world, director, plain, mixed) = TwoTrackScene(DirectorWrapMode.Loop);
        director.SetBinding(plain, new Target());
        director.Play();
        world.Step(Dt);
        // The recording would itself allocate as its lists grow, so the mixer stops recording and
        // the behaviours' lists get room for 1000 frames, far more than the roughly 200 that
        // follow.
        mixed.Mixers.Single().Record = false;
        foreach (var n in director.Nodes)
            for (int i = 0; i < n.InputCount; i++)
                if (n.GetBehaviour(i) is RecordingBehaviour r) r.Frames.Capacity = 1000;
        // A few evaluations beforehand keep one-time allocations out of the measured part.
        for (int i = 0; i < 5; i++) director.Evaluate();

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Times from 0 to 1.99 stay within the 2 s sequence and pass through both clips of the
        // plain track, so entering and leaving clips is measured too.
        for (int i = 0; i < 200; i++) director.Time = i * 0.01f;
        long after = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(0, after - before);
    }
}
