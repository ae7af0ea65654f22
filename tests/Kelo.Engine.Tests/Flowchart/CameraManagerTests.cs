/*
 * Drives CameraManager through world steps of 1/60 second and checks what a pan does to the
 * camera's position, rotation and view size. PanTo stores the targets and an arrival callback, and
 * the following steps move the camera until the duration is over. StopPan or a second PanTo ends a
 * running pan without its callback.
 */
using System.Numerics;
using Kelo.Engine.Flowchart;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;
using Kelo.Engine.Tweens;

namespace Kelo.Engine.Tests.Flowchart;

public class CameraManagerTests
{
    const float Dt = 1 / 60f;
    static readonly Vector3 Target = new(3f, 2f, -4f);
    static readonly Quaternion TargetRotation = Conventions.FromEuler(new Vector3(10f, 120f, 0f));

    /// <summary>
    /// The camera starts at the origin, and the world has already stepped once when the manager is
    /// fetched, so the steps counted in a test begin with the pan.
    /// </summary>
    static (World World, Camera Camera, CameraManager Manager) Scene(bool orthographic = true)
    {
        var world = new World();
        var camera = world.CreateObject("Main Camera").AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 5f;
        camera.FieldOfView = 60f;
        world.Step(Dt);
        return (world, camera, CameraManager.For(world));
    }

    [Fact]
    public void A_pan_arrives_exactly_at_its_targets_after_its_duration_and_calls_arrival_once()
    {
        var (world, camera, manager) = Scene();
        int arrivals = 0;
        manager.PanTo(camera, Target, TargetRotation, 0.5f, 1f, () => arrivals++);

        // 59 steps fall just short of one second and the sixtieth must arrive, although 1/60 has
        // no exact float value.
        for (int i = 0; i < 59; i++) world.Step(Dt);
        Assert.Equal(0, arrivals);
        Assert.NotEqual(Target, camera.Transform.Position);
        world.Step(Dt);
        Assert.Equal(1, arrivals);
        for (int i = 0; i < 30; i++) world.Step(Dt);

        Assert.Equal(1, arrivals);
        Assert.Equal(Target, camera.Transform.Position);
        Assert.Equal(TargetRotation, camera.Transform.Rotation);
        Assert.Equal(0.5f, camera.OrthographicSize);
        Assert.False(manager.IsPanning);
    }

    [Theory]
    [InlineData(EaseType.Linear, 0.5f)]
    [InlineData(EaseType.EaseInQuad, 0.25f)]
    [InlineData(EaseType.EaseInOutQuad, 0.5f)]
    public void Halfway_through_a_pan_each_channel_follows_its_own_easing_curve(EaseType positionEase, float fraction)
    {
        var (world, camera, manager) = Scene(orthographic: false);
        // The case's curve goes to the position alone. At half time EaseInQuad gives 0.5 * 0.5 =
        // 0.25 of the way, while the linear view size passes 50 between 60 and 40.
        manager.PanTo(camera, Target, TargetRotation, 40f, 1f, null, EaseType.Linear, positionEase, EaseType.Linear);

        for (int i = 0; i < 30; i++) world.Step(Dt);

        Assert.Equal(Target.X * fraction, camera.Transform.Position.X, 3);
        Assert.Equal(50f, camera.FieldOfView, 3); // a perspective camera's view size is its field of view
        Assert.Equal(5f, camera.OrthographicSize);
    }

    [Fact]
    public void Stopping_a_pan_leaves_the_camera_where_it_is_and_never_arrives()
    {
        var (world, camera, manager) = Scene();
        int arrivals = 0;
        manager.PanTo(camera, Target, TargetRotation, 0.5f, 1f, () => arrivals++);
        for (int i = 0; i < 30; i++) world.Step(Dt);
        var held = camera.Transform.Position;

        manager.StopPan();
        // Together with the 30 steps before the stop this passes the full second, when the arrival
        // would have been due.
        for (int i = 0; i < 60; i++) world.Step(Dt);

        Assert.Equal(held, camera.Transform.Position);
        Assert.Equal(0, arrivals);
    }

    [Fact]
    public void A_new_pan_replaces_the_running_one_without_its_arrival()
    {
        var (world, camera, manager) = Scene();
        var arrived = new List<string>();
        manager.PanTo(camera, Target, TargetRotation, 0.5f, 1f, () => arrived.Add("first"));
        world.Step(Dt);

        manager.PanTo(camera, Vector3.Zero, Quaternion.Identity, 2f, 0.5f, () => arrived.Add("second"));
        // 90 steps are 1.5 seconds, long enough for the second pan to end and for the first one's
        // arrival to have shown up had it survived.
        for (int i = 0; i < 90; i++) world.Step(Dt);

        Assert.Equal(new[] { "second" }, arrived);
        Assert.Equal(Vector3.Zero, camera.Transform.Position);
        Assert.Same(manager, CameraManager.For(world));
    }
}
