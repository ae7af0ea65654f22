/*
 * Checks how a Flowchart runs its commands in order. Execute enters the first command, and the
 * chart moves on when the running command calls Continue, either inside OnEnter or later from
 * outside. Small commands write their object's name to a shared journal, which then shows what was
 * entered and in which order. Stopping, disabled commands and commands that throw are checked
 * against the same journal.
 */
using Kelo.Engine.Core;
using Kelo.Engine.Flowchart;
using Kelo.Engine.Scene;
using FlowchartBehaviour = Kelo.Engine.Flowchart.Flowchart;

namespace Kelo.Engine.Tests.Flowchart;

public class FlowchartTests
{
    /// <summary>
    /// Continues within OnEnter unless Wait is set; a waiting step holds the chart until the test
    /// calls Continue on it.
    /// </summary>
    sealed class Step : Command
    {
        public List<string>? Journal;
        public bool Wait;
        public int Stops;
        public override void OnEnter()
        {
            Journal?.Add(SceneObject.Name);
            if (!Wait) Continue();
        }
        public override void OnStopExecuting() => Stops++;
    }

    static (World, FlowchartBehaviour, Step[], List<string>) Chart(params bool[] waits)
    {
        var world = new World();
        var journal = new List<string>();
        var chart = world.CreateObject("Chart").AddComponent<FlowchartBehaviour>();
        // ToArray makes the query run once, here; enumerating it again later would create and add
        // a second set of commands.
        var steps = waits.Select((w, i) =>
            chart.Add(world.CreateObject($"c{i}").AddComponent<Step>())).ToArray();
        for (int i = 0; i < steps.Length; i++) { steps[i].Wait = waits[i]; steps[i].Journal = journal; }
        return (world, chart, steps, journal);
    }

    [Fact]
    public void Commands_run_in_order_and_each_waits_until_it_continues()
    {
        var (_, chart, steps, journal) = Chart(false, true, false);
        int finished = 0;
        chart.Finished += _ => finished++;

        chart.Execute();
        // Execute returns once c1 waits: c0 has continued at once and c2 has not been entered.
        Assert.Equal(new[] { "c0", "c1" }, journal);
        Assert.Equal((true, 1), (chart.IsExecuting, chart.CurrentIndex));
        Assert.True(steps[1].IsExecuting);
        Assert.False(steps[0].IsExecuting);

        steps[0].Continue(); // not running: ignored
        Assert.Equal(2, journal.Count);
        steps[1].Continue();

        Assert.Equal(new[] { "c0", "c1", "c2" }, journal);
        Assert.Equal((false, null, 1), (chart.IsExecuting, chart.CurrentCommand, finished));
    }

    [Fact]
    public void Stop_stops_the_running_command_and_a_late_continue_goes_nowhere()
    {
        var (_, chart, steps, journal) = Chart(true, false);
        chart.Execute();

        chart.Stop();
        steps[0].Continue();
        // The chart is already stopped, so this call must not reach the command again and Stops
        // stays at 1.
        chart.Stop();

        Assert.Equal(new[] { "c0" }, journal);
        Assert.Equal(1, steps[0].Stops);
        Assert.Equal((false, false), (chart.IsExecuting, steps[0].IsExecuting));
        // The first Execute shows that a stopped chart can start again; it then waits at c0, so
        // the second one meets a running chart and throws.
        Assert.Throws<EngineUsageException>(() => { chart.Execute(); chart.Execute(); });
    }

    [Fact]
    public void A_long_chain_of_commands_that_continue_at_once_runs_without_recursion_and_skips_disabled_ones()
    {
        // The flags default to false, so no command waits. If Continue entered the next command
        // directly, the calls would nest 20000 deep and could exhaust the stack.
        var waits = new bool[20000];
        var (_, chart, steps, journal) = Chart(waits);
        steps[5].Enabled = false;

        chart.Execute();

        Assert.Equal(19999, journal.Count);
        Assert.DoesNotContain("c5", journal);
        Assert.False(chart.IsExecuting);
    }

    [Fact]
    public void A_flowchart_set_to_execute_on_start_runs_its_first_command_in_the_start_step()
    {
        var (world, chart, _, journal) = Chart(true);
        chart.ExecuteOnStart = true;

        world.Step(1 / 60f);

        Assert.Equal(new[] { "c0" }, journal);
    }

    sealed class Faulty : Command
    {
        public override void OnEnter() => throw new InvalidOperationException("no");
    }

    [Fact]
    public void A_command_that_throws_on_entering_is_logged_and_the_flowchart_goes_on()
    {
        var (world, chart, steps, journal) = Chart(false);
        // Placed ahead of c0 and never calling Continue, so c0 is reached only if the chart itself
        // moves on after the exception.
        chart.Commands.Insert(0, world.CreateObject("bad").AddComponent<Faulty>());
        using var log = Log.Capture();

        chart.Execute();

        Assert.Single(log.Texts(LogLevel.Error), e => e.StartsWith("Faulty on 'bad' threw in enter"));
        Assert.Equal(new[] { "c0" }, journal);
    }
}
