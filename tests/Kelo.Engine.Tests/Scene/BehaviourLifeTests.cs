/*
 * Checks that World survives behaviours that throw, and when it destroys objects. Small behaviours
 * throw in a chosen callback, count their calls or ask for destruction, and World.Step drives
 * them. Log.Capture collects the error lines: the first throw of a kind is written in full, and
 * repeats are counted into a later summary. Destruction is immediate between frames, but waits for
 * the end of the frame when asked for inside one.
 */
using Kelo.Engine.Core;
using Kelo.Engine.Scene;

namespace Kelo.Engine.Tests.Scene;

public class BehaviourLifeTests
{
    /// <summary>
    /// Throws in the one callback that FailIn names. The names are also the stage names expected in
    /// the log line, so a test passes one string for both.
    /// </summary>
    sealed class Faulty : Behaviour
    {
        /// <summary>
        /// Can be set after AddComponent because the callbacks that read it run only from
        /// World.Step.
        /// </summary>
        public string FailIn = "update";
        protected internal override void Start() { if (FailIn == "start") throw new InvalidOperationException("bad start"); }
        protected internal override void Update() { if (FailIn == "update") throw new InvalidOperationException("bad update"); }
        protected internal override void LateUpdate() { if (FailIn == "late update") throw new InvalidOperationException("bad late"); }
        protected internal override void OnGui() { if (FailIn == "GUI") throw new InvalidOperationException("bad gui"); }
        protected internal override void PhysicsStep() { if (FailIn == "physics step") throw new InvalidOperationException("bad step"); }
    }

    sealed class Counter : Behaviour
    {
        public int Updates, LateUpdates, Guis;
        protected internal override void Update() => Updates++;
        protected internal override void LateUpdate() => LateUpdates++;
        protected internal override void OnGui() => Guis++;
    }

    [Theory]
    [InlineData("start")]
    [InlineData("update")]
    [InlineData("late update")]
    [InlineData("GUI")]
    [InlineData("physics step")]
    public void A_throwing_callback_logs_one_error_line_naming_the_behaviour_and_object_with_its_stack_and_the_frame_goes_on(string stage)
    {
        using var log = Log.Capture();
        var world = new World();
        world.CreateObject("Broken").AddComponent<Faulty>().FailIn = stage;
        // Added after the broken behaviour, so a throw that cut a stage short would leave its
        // counts below 2.
        var after = world.CreateObject("Healthy").AddComponent<Counter>();

        world.Step(0.02f); // starts everything; no physics step reaches a behaviour before its start
        world.Step(0.02f);

        // An update, late update or GUI callback throws in both steps, so a single line also shows
        // that the repeat was not written again.
        var error = Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Assert.StartsWith($"Faulty on 'Broken' threw in {stage}: InvalidOperationException: bad", error.Text);
        // The text has to stay on one line; the stack trace goes into Detail.
        Assert.DoesNotContain('\n', error.Text);
        Assert.Contains(nameof(Faulty), error.Detail);   // the stack trace, down to the throwing method
        Assert.Equal((2, 2, 2), (after.Updates, after.LateUpdates, after.Guis));
        Assert.Equal(2, world.Time.FrameCount);
    }

    /// <summary>
    /// Throws in each update. The message changes with the frame number while the exception type
    /// stays the same, except in frame 300, so repeats must be recognised by type and not by text.
    /// </summary>
    sealed class Flaky : Behaviour
    {
        public int Frames;
        protected internal override void Update()
        {
            Frames++;
            if (Frames == 300) throw new ArgumentException("other");
            throw new InvalidOperationException($"bad {Frames}");
        }
    }

    [Fact]
    public void A_behaviour_that_throws_every_frame_is_logged_once_then_counted_in_a_summary_every_interval_and_at_a_scene_change()
    {
        using var log = Log.Capture();
        var world = new World();
        world.CreateObject("Broken").AddComponent<Flaky>();

        // The first step throws at once and 600 more steps of 1/60 s follow, which reaches the
        // ten-second interval exactly.
        for (int i = 0; i < 601; i++) world.Step(1 / 60f);   // ten seconds after the first throw
        var texts = log.Texts(LogLevel.Error);
        // The first throw in full, the other kind of exception in full, then one summary after ten seconds.
        Assert.Equal(3, texts.Count);
        Assert.Equal("Flaky on 'Broken' threw in update: InvalidOperationException: bad 1", texts[0]);
        Assert.Equal("Flaky on 'Broken' threw in update: ArgumentException: other", texts[1]);
        // Of 601 throws, the first and the ArgumentException of frame 300 were written in full,
        // which leaves 599 for the summary. The last one is quoted as a sample.
        Assert.StartsWith("Flaky on 'Broken' threw in update 599 more times in 10 s (last: InvalidOperationException: bad 601)", texts[2]);
        // A summary stands for many throws and carries no stack trace.
        Assert.All(log.Lines.Where(l => l.Level == LogLevel.Error).Skip(2), l => Assert.Null(l.Detail));

        // Thirty steps are half a second, too short for the next summary, so the count of lines
        // stays at 3.
        for (int i = 0; i < 30; i++) world.Step(1 / 60f);
        Assert.Equal(3, log.Texts(LogLevel.Error).Count);
        // Loading a scene writes out the pending count at once; otherwise these 30 throws would be
        // lost with the old behaviour.
        world.LoadScene("next", w => w.CreateObject("Broken").AddComponent<Flaky>());
        texts = log.Texts(LogLevel.Error);
        Assert.Equal(4, texts.Count);
        Assert.StartsWith("Flaky on 'Broken' threw in update 30 more times in 0.5 s", texts[3]);

        world.Step(1 / 60f);   // a new behaviour of the new scene: its first throw is shown in full again
        Assert.Equal("Flaky on 'Broken' threw in update: InvalidOperationException: bad 1", log.Texts(LogLevel.Error)[4]);
    }

    [Fact]
    public void Destroying_or_adding_to_a_destroyed_object_throws_but_a_second_request_in_the_frame_does_not()
    {
        var world = new World();
        var o = world.CreateObject("Doomed");
        var c = o.AddComponent<Counter>();
        world.Destroy(o); // between frames destruction is immediate
        Assert.True(o.IsDestroyed);
        // Destroying the object destroys its components with it, so using either one afterwards
        // throws.
        Assert.True(c.IsDestroyed);
        Assert.Throws<ObjectDestroyedException>(() => world.Destroy(o));
        Assert.Throws<ObjectDestroyedException>(() => world.Destroy(c));
        Assert.Throws<ObjectDestroyedException>(() => o.AddComponent<Counter>());
        Assert.Throws<ObjectDestroyedException>(() => o.SetActive(false));
        Assert.Empty(world.Scene.RootObjects);
    }

    /// <summary>
    /// Asks twice in one update. The second request finds the victim pending but not yet destroyed,
    /// and must pass quietly. A second frame would find it destroyed and throw, so the test takes a
    /// single step.
    /// </summary>
    sealed class DestroysTwice : Behaviour
    {
        public SceneObject Victim = null!;
        public bool VictimAliveInLateUpdate;
        protected internal override void Update()
        {
            World!.Destroy(Victim);
            World!.Destroy(Victim);
        }
        /// <summary>
        /// Records that the victim is marked for destruction yet still alive later in the same
        /// frame.
        /// </summary>
        protected internal override void LateUpdate() => VictimAliveInLateUpdate = !Victim.IsDestroyed && Victim.IsPendingDestroy;
    }

    [Fact]
    public void Destruction_asked_for_in_a_frame_waits_for_its_end_and_takes_the_children()
    {
        var world = new World();
        var victim = world.CreateObject("Victim");
        var child = world.CreateObject("Child", victim.Transform).AddComponent<Counter>();
        var d = world.CreateObject("Destroyer").AddComponent<DestroysTwice>();
        // Has to be set before the step, since Update uses it without a null check.
        d.Victim = victim;
        world.Step(0.02f);
        Assert.True(d.VictimAliveInLateUpdate);
        Assert.True(victim.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Equal(1, child.Updates); // the child's last frame still ran in full
        // Inactive components are included, so a child that was only switched off would still be
        // found and fail the test.
        Assert.Empty(world.FindAll<Counter>(includeInactive: true));
    }
}
