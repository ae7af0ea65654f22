/*
 * Runs a Flowchart, its commands and the CameraManager together in one world. Pan starts a camera
 * move and continues either from the arrival callback or at once, and Mark, next in the chart,
 * records the frame in which it was entered. That frame shows whether the chart waited.
 */
using System.Numerics;
using Kelo.Engine.Flowchart;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;
using FlowchartBehaviour = Kelo.Engine.Flowchart.Flowchart;

namespace Kelo.Engine.Tests.Flowchart;

// The layers together, as a camera command uses them: pan, wait for the arrival, stop the pan on stop.
public class PanningCommandTests
{
    const float Dt = 1 / 60f;

    sealed class Pan : Command
    {
        public Camera? Camera;
        public bool Wait = true;
        public override void OnEnter()
        {
            // The callback checks Wait so that a command which has already continued below does
            // not do so again on arrival.
            CameraManager.For(World!).PanTo(Camera!, new Vector3(0, 0, 10), Quaternion.Identity, 1f, 1f, () => { if (Wait) Continue(); });
            if (!Wait) Continue();
        }
        /// <summary>
        /// Stopping the pan also drops its arrival, which would otherwise call Continue on a
        /// stopped command.
        /// </summary>
        public override void OnStopExecuting() => CameraManager.For(World!).StopPan();
    }

    sealed class Mark : Command
    {
        /// <summary>
        /// Stays -1 when the command is never entered, which no real frame number can be.
        /// </summary>
        public int EnteredAtFrame = -1;
        public override void OnEnter() { EnteredAtFrame = World!.Time.FrameCount; Continue(); }
    }

    static (World, FlowchartBehaviour, Pan, Mark, Camera) Scene(bool wait)
    {
        var world = new World();
        var camera = world.CreateObject("Main Camera").AddComponent<Camera>();
        var chart = world.CreateObject("Chart").AddComponent<FlowchartBehaviour>();
        chart.ExecuteOnStart = true;
        var pan = chart.Add(world.CreateObject("pan").AddComponent<Pan>());
        pan.Camera = camera;
        pan.Wait = wait;
        var mark = chart.Add(world.CreateObject("mark").AddComponent<Mark>());
        return (world, chart, pan, mark, camera);
    }

    [Theory]
    [InlineData(true, 60)]
    [InlineData(false, 0)]
    public void The_next_command_runs_when_the_pan_arrives_one_second_later_or_in_the_same_frame(bool wait, int frame)
    {
        var (world, _, _, mark, camera) = Scene(wait);

        // The first step is frame 0 and starts the pan; sixty further steps complete its one
        // second, so the arrival falls in frame 60.
        for (int i = 0; i < 61; i++) world.Step(Dt);

        Assert.Equal(frame, mark.EnteredAtFrame);
        Assert.Equal(new Vector3(0, 0, 10), camera.Transform.Position);
    }

    [Fact]
    public void Stopping_the_flowchart_stops_the_pan_so_no_arrival_continues_it()
    {
        var (world, chart, _, mark, camera) = Scene(wait: true);
        for (int i = 0; i < 20; i++) world.Step(Dt);

        chart.Stop();
        var held = camera.Transform.Position;
        for (int i = 0; i < 60; i++) world.Step(Dt);

        Assert.Equal(-1, mark.EnteredAtFrame);
        Assert.Equal(held, camera.Transform.Position);
        Assert.False(CameraManager.For(world).IsPanning);
    }
}
