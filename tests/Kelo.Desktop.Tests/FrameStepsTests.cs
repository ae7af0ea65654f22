using System.Diagnostics;
using Kelo.Desktop.Rendering;

namespace Kelo.Desktop.Tests;

public class FrameStepsTests
{
    // A clock that moves only when a step says it took time, in the Stopwatch's ticks.
    sealed class Clock
    {
        public long Now;
        public void Spend(double ms) => Now += (long)(ms * Stopwatch.Frequency / 1000.0);
    }

    static (FrameSteps Steps, Clock Clock, List<int> Ran) Make(params double[] costs)
    {
        var clock = new Clock();
        var ran = new List<int>();
        var steps = new FrameSteps(30, () => clock.Now);
        for (int i = 0; i < costs.Length; i++)
        {
            int index = i;
            steps.Add(() => { ran.Add(index); clock.Spend(costs[index]); });
        }
        return (steps, clock, ran);
    }

    [Theory]
    // Costly steps: one a frame, however far past the budget each goes.
    [InlineData(new[] { 120.0, 80, 200 }, new[] { 1, 1, 1 })]
    // Cheap steps: all in one frame.
    [InlineData(new[] { 5.0, 5, 5, 5 }, new[] { 4 })]
    // Mixed: a frame goes on until its budget is spent, the step that spends it included.
    [InlineData(new[] { 10.0, 25, 5, 40, 1, 1 }, new[] { 2, 2, 2 })]
    public void Each_frame_runs_steps_until_its_budget_is_spent(double[] costs, int[] perFrame)
    {
        var (steps, clock, ran) = Make(costs);
        var counts = new List<int>();
        while (!steps.Done)
        {
            int before = ran.Count;
            steps.Run(clock.Now);
            counts.Add(ran.Count - before);
            Assert.True(counts.Count <= costs.Length, "a frame that began in its budget ran no step");
        }
        Assert.Equal(perFrame, counts);
        Assert.Equal(Enumerable.Range(0, costs.Length), ran);
    }

    [Fact]
    public void A_frame_whose_budget_is_spent_before_it_gets_there_runs_nothing_and_the_next_one_goes_on()
    {
        var (steps, clock, ran) = Make(1, 1);
        long frameStart = clock.Now;
        clock.Spend(45);
        steps.Run(frameStart);
        Assert.Empty(ran);
        steps.Run(clock.Now);
        Assert.True(steps.Done);
        Assert.Equal(2, ran.Count);
        // Done stays done.
        steps.Run(clock.Now);
        Assert.Equal(2, ran.Count);
    }
}
