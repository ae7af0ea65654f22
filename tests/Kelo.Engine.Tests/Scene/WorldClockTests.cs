/*
 * Checks how World.Step turns frame times of varying length into fixed physics steps, and which
 * calls to Step it refuses. StepCounter counts the steps and watches the clock from inside them.
 * Nester calls Step from within a frame, which must fail without breaking the outer Step.
 */
using Kelo.Engine.Core;
using Kelo.Engine.Scene;

namespace Kelo.Engine.Tests.Scene;

public class WorldClockTests
{
    sealed class StepCounter : Behaviour
    {
        public int Steps;
        public bool SawFixedDelta = true;
        protected internal override void PhysicsStep()
        {
            Steps++;
            // The &= makes one bad step stick, so the final check covers all steps.
            SawFixedDelta &= World!.Time.InPhysicsStep && World.Time.DeltaTime == World.Time.FixedDeltaTime;
        }
    }

    /// <summary>
    /// Steps are 0.02 long and the remainder is kept. In the stall row each frame feeds 16.67
    /// steps, so the running totals are 16, 33, 50 and 66, which gives 16, 17, 17, 16.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1, new[] { 1, 1, 1 })]
    [InlineData(0.05f, 1, new[] { 2, 3, 2, 3 })]    // 0.05, 0.06 + 0.04, ... the remainder carries over
    [InlineData(1 / 60f, 1, new[] { 0, 1, 1, 1, 1, 1, 0 })] // six frames of 1/60 s are five steps
    [InlineData(1f, 1, new[] { 16, 17, 17, 16 })]   // a stall feeds at most a third of a second per frame
    [InlineData(0f, 1, new[] { 0, 0 })]
    [InlineData(0.02f, 50, new[] { 50 })]           // fifty frames of 0.02 lose no step to rounding
    public void Physics_steps_per_frame_follow_the_capped_accumulator(float frameTime, int framesPerCheck, int[] expectedSteps)
    {
        var world = new World();
        var counter = world.CreateObject("Body").AddComponent<StepCounter>();
        world.Step(0f); // start the behaviour without feeding the accumulator
        foreach (int expected in expectedSteps)
        {
            int before = counter.Steps;
            for (int i = 0; i < framesPerCheck; i++) world.Step(frameTime);
            Assert.Equal(expected, counter.Steps - before);
        }
        Assert.True(counter.SawFixedDelta);
        Assert.False(world.Time.InPhysicsStep);
        // After the frame the clock shows the full frame time again, even for the 1 s stall: the
        // cap limits only what physics is fed.
        Assert.Equal(frameTime, world.Time.DeltaTime);
    }

    [Fact]
    public void Bad_frame_times_and_nested_steps_throw()
    {
        var world = new World();
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Step(-0.01f));
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Step(float.NaN));
        world.CreateObject("Nester").AddComponent<Nester>();
        using var log = Log.Capture();
        world.Step(0.02f);
        world.Step(0.02f);
        // The exception does not reach the caller of the outer Step; it is logged with the
        // behaviour's type and its object's name.
        Assert.Contains(log.Texts(LogLevel.Error), e => e.Contains("EngineUsageException") && e.Contains("Nester on 'Nester'"));
    }

    sealed class Nester : Behaviour
    {
        protected internal override void Update() => World!.Step(0.02f);
    }
}
