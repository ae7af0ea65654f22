/*
 * Follows a flowchart command that pans the main camera to a View3D marker. The nested Scene
 * builds a world with a chart of two commands, the pan and then a Mark that records the frame on
 * which it was reached. Stepping the world runs the chart and the pan together, so the recorded
 * frame tells whether the chart waited. CameraManager.For gives the world's pan state.
 */
using System.Numerics;
using Kelo.Engine.Flowchart;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;
using Kelo.Sequencing;
using FlowchartBehaviour = Kelo.Engine.Flowchart.Flowchart;

namespace Kelo.Tests.Sequencing;

public class MoveToView3DTests
{
    sealed class Mark : Command
    {
        /// <summary>
        /// Stays at -1 until the command is entered, which sets it apart from frame 0.
        /// </summary>
        public int EnteredAtFrame = -1;
        public override void OnEnter() { EnteredAtFrame = World!.Time.FrameCount; Continue(); }
    }

    sealed class Scene
    {
        public readonly World World = new();
        public readonly Camera? Camera;
        public readonly View3D View;
        public readonly FlowchartBehaviour Chart;
        public readonly MoveToView3D Move;
        public readonly Mark Next;

        /// <summary>
        /// The flags leave out one part each. The view object is created in any case; with view
        /// false the command just has no target.
        /// </summary>
        public Scene(bool wait = true, bool camera = true, bool view = true, bool orthographic = false)
        {
            if (camera)
            {
                Camera = World.CreateObject("Main Camera").AddComponent<Camera>();
                Camera.Orthographic = orthographic;
                Camera.OrthographicSize = 3f;
                Camera.FieldOfView = 45f;
            }
            View = World.CreateObject("Close-up").AddComponent<View3D>();
            View.Transform.Position = new Vector3(1, 2, 3);
            View.Transform.Rotation = Conventions.FromEuler(10, 30, 0);
            View.viewSize = 1.5f;
            Chart = World.CreateObject("Chart").AddComponent<FlowchartBehaviour>();
            Chart.ExecuteOnStart = true;
            // Commands run in the order they are added, so the pan precedes the mark.
            Move = Chart.Add(World.CreateObject("move").AddComponent<MoveToView3D>());
            Move.waitUntilFinished = wait;
            if (view) Move.targetView3d = View;
            Next = Chart.Add(World.CreateObject("next").AddComponent<Mark>());
        }

        public void Steps(int n)
        {
            for (int i = 0; i < n; i++) World.Step(1 / 60f);
        }
    }

    /// <summary>
    /// Frames count from 0, so the 30 + 31 steps below cover frames 0 to 60. A waiting chart moves
    /// on at frame 60, a non-waiting one in the frame that starts the pan.
    /// </summary>
    [Theory]
    [InlineData(true, 60)]
    [InlineData(false, 0)]
    public void The_flowchart_goes_on_when_the_main_camera_arrives_or_at_once(bool wait, int frame)
    {
        var s = new Scene(wait);

        s.Steps(30);
        Assert.True(CameraManager.For(s.World).IsPanning);   // still moving, whether or not the flowchart waits
        s.Steps(31);

        Assert.Equal(frame, s.Next.EnteredAtFrame);
        // Nothing in the test sets targetCamera; the command filled in the main camera itself.
        Assert.Same(s.Camera, s.Move.targetCamera);
        Assert.Equal(new Vector3(1, 2, 3), s.Camera!.Transform.Position);
        Assert.False(s.Chart.IsExecuting);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Without_a_camera_or_a_view_the_command_is_skipped(bool camera, bool view)
    {
        var s = new Scene(camera: camera, view: view);

        s.Steps(1);

        // Reaching the mark on frame 0 shows that the command continued at once instead of waiting
        // for a pan that cannot start.
        Assert.Equal(0, s.Next.EnteredAtFrame);
        Assert.False(CameraManager.For(s.World).IsPanning);
        Assert.Equal(view ? "Close-up" : "Error: No view3D selected", s.Move.GetSummary());
    }

    [Fact]
    public void Stopping_the_flowchart_while_it_waits_stops_the_pan()
    {
        var s = new Scene();
        s.Steps(20);

        // Twenty steps in, the pan is about a third done. The position is read after stopping, and
        // 60 more steps would have finished a pan still running.
        s.Chart.Stop();
        var held = s.Camera!.Transform.Position;
        s.Steps(60);

        Assert.Equal(held, s.Camera.Transform.Position);
        Assert.Equal(-1, s.Next.EnteredAtFrame);
    }

    [Theory]
    [InlineData(true, 1.5f)]     // orthographic: the view size is its size in world units
    [InlineData(false, 45f)]     // perspective: the field of view is kept
    public void Only_an_orthographic_camera_takes_the_views_size(bool orthographic, float size)
    {
        var s = new Scene(orthographic: orthographic);

        // Sixty-one steps reach frame 60, where the pan ends. The orthographic size has then gone
        // from 3 to the view's 1.5.
        s.Steps(61);

        Assert.Equal(size, CameraManager.GetViewSize(s.Camera!));
    }

    [Fact]
    public void The_command_is_listed_under_camera_with_its_button_colour()
    {
        var info = Command.InfoOf(typeof(MoveToView3D))!;
        Assert.Equal(("Camera", "Move To View3D", "Moves the camera to a location specified by a View3D object."), (info.Category, info.Name, info.Description));
        Assert.False(info.ListedAsBehaviour);
        // The colour can be read without running a frame. Its components are 216, 228 and 170
        // divided by 255.
        Assert.Equal(new ColorF(0.84705883f, 0.89411765f, 0.6666667f, 1f), new Scene().Move.GetButtonColor());
    }

    [Fact]
    public void A_view_marker_is_back_at_scale_one_on_the_next_frame()
    {
        // Without a target the command leaves the view alone, so the scale reset comes from the
        // marker itself.
        var s = new Scene(view: false);
        s.View.Transform.LocalScale = new Vector3(2, 2, 2);

        s.Steps(1);

        Assert.Equal(Vector3.One, s.View.Transform.LocalScale);
    }
}
