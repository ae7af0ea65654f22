/*
 * Pins down when routines begun with StartRoutine resume in relation to the frames of World.Step.
 * Scene hands out a world that has already run frame 0 and a Host with an empty log. The routines
 * and Host.Update write to that one log, so the order of its entries is the order of execution.
 * The tests cover waiting by frame, by time and by condition, as well as nesting and stopping.
 */
using System.Collections;
using Kelo.Engine.Scene;

namespace Kelo.Engine.Tests.Scene;

public class RoutineTests
{
    sealed class Host : Behaviour
    {
        public readonly List<string> Log = new();
        protected internal override void Update() => Log.Add($"update {World!.Time.FrameCount}");
    }

    static IEnumerator Frames(Host h)
    {
        h.Log.Add($"a {h.World!.Time.FrameCount}");
        yield return null;
        h.Log.Add($"b {h.World!.Time.FrameCount}");
        yield return null;
        h.Log.Add($"c {h.World!.Time.FrameCount}");
    }

    static IEnumerator Seconds(Host h, float s)
    {
        yield return new WaitSeconds(s);
        h.Log.Add($"waited {h.World!.Time.Time}");
    }

    static IEnumerator Nested(Host h)
    {
        yield return Frames(h);
        h.Log.Add("after nested");
        // The log stays far below 100 entries, so the outer routine hangs here, which keeps IsDone
        // false and leaves one routine in the world's count.
        yield return new WaitUntil(() => h.Log.Count > 100);
        h.Log.Add("never");
    }

    static (World World, Host Host) Scene()
    {
        var world = new World();
        var host = world.CreateObject("Host").AddComponent<Host>();
        world.Step(0.25f); // frame 0: start
        host.Log.Clear();
        return (world, host);
    }

    [Fact]
    public void Yielding_null_waits_exactly_one_frame_also_when_started_inside_a_frame()
    {
        var (world, host) = Scene();
        host.StartRoutine(Frames(host)); // between frames: the first step runs now
        world.Step(0.25f);
        world.Step(0.25f);
        // "b 1" after "update 1" shows that a routine resumes after Update within the same frame.
        Assert.Equal(new[] { "a 1", "update 1", "b 1", "update 2", "c 2" }, host.Log);
    }

    [Fact]
    public void Wait_seconds_counts_frame_time_and_nested_routines_run_to_their_end_first()
    {
        var (world, host) = Scene();
        // Frame 0 has brought the time to 0.25, so a wait of 0.5 ends in frame 2, at 0.75.
        host.StartRoutine(Seconds(host, 0.5f));
        var nested = host.StartRoutine(Nested(host));
        for (int i = 0; i < 4; i++) world.Step(0.25f);
        host.Log.RemoveAll(l => l.StartsWith("update"));
        Assert.Equal(new[] { "a 1", "b 1", "waited 0.75", "c 2", "after nested" }, host.Log);
        Assert.False(nested.IsDone);
        Assert.Equal(1, world.Routines.Count);
    }

    [Fact]
    public void Stop_all_routines_stops_every_routine_of_the_behaviour_and_an_inactive_object_stops_its_own()
    {
        var (world, host) = Scene();
        var a = host.StartRoutine(Frames(host));
        // A wait of 0.1 would run out within the next step of 0.25, so the absent "waited" entry
        // proves the stop.
        var b = host.StartRoutine(Seconds(host, 0.1f));
        host.StopAllRoutines();
        world.Step(0.25f);
        Assert.True(a.IsDone && b.IsDone);
        Assert.Equal(new[] { "a 1", "update 1" }, host.Log);

        var c = host.StartRoutine(Frames(host));
        host.SceneObject.SetActive(false);
        world.Step(0.25f);
        Assert.True(c.IsDone);
        Assert.Equal(0, world.Routines.Count);
    }
}
