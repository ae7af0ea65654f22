using System.Numerics;
using Kelo.Engine.Physics;
using Kelo.Engine.UI;

namespace Kelo.Tests.scene;

public class OrbitClipTests
{
    const float Eps = 1e-3f;

    /// <summary>
    /// The camera on its orbit line five behind the target point (0, 1, 0), looking straight on, with a wall across
    /// that line whose near face is 1.9 from the point and a floor slab whose top is height 0. Not stepped yet.
    /// </summary>
    static OrbitFixture Scene(bool clip, bool wall = true)
    {
        var f = new OrbitFixture(pitch: 0f, start: false);
        f.Camera.Position = new Vector3(0, 1, -5);
        f.Orbit.Clip = clip;
        if (wall)
        {
            var w = f.World.CreateObject("Wall");
            w.Transform.Position = new Vector3(0, 1, -2);
            w.AddComponent<BoxCollider>().Size = new Vector3(4, 3, 0.2f);
        }
        var floor = f.World.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        return f;
    }

    [Theory]
    // Each frame the line from the point to where the camera is takes the hit distance (1.9) off the zoom: 5, then
    // 3.1 (still behind the wall), then 1.2 in front of it, where the way is clear and the zoom stays.
    [InlineData(false, new[] { 5f, 5f, 5f, 5f })]
    [InlineData(true, new[] { 3.1f, 1.2f, 1.2f, 1.2f })]
    public void ClipTakesTheHitDistanceOffTheZoomFrameByFrameUntilTheCameraIsInFront(bool clip, float[] distances)
    {
        var f = Scene(clip);
        foreach (float expected in distances)
        {
            f.Step();
            Assert.Equal(expected, f.Orbit.distance, 3);
            Assert.Equal(expected, Vector3.Distance(f.Camera.Position, f.Target.Position), 3);
        }
    }

    [Fact]
    public void TheZoomStaysPulledInOnceTheWayIsClearUntilTheWheelTakesItOut()
    {
        var f = Scene(clip: true);
        for (int i = 0; i < 3; i++) f.Step();
        f.Orbit.x = 180;
        f.Step();
        Assert.Equal(1.2f, f.Orbit.distance, 3);
        Assert.True(f.Camera.Position.Z > 1.1f);

        f.Input.Scroll = -10;
        f.Step();
        Assert.Equal(4.2f, f.Orbit.distance, 3);
    }

    [Theory]
    // A pull-in past the nearest zoom shows for that frame; the next frame's zoom step clamps it, unless a widget
    // is selected, which skips the zoom step and so the clamp.
    [InlineData(false, 0.5f)]
    [InlineData(true, 0.1f)]
    public void APullInPastTheNearestZoomIsClampedByTheNextZoomStep(bool widgetSelected, float secondFrame)
    {
        var f = Scene(clip: true);
        f.Orbit.distance = 2f;
        f.Camera.Position = new Vector3(0, 1, -2);
        if (widgetSelected)
        {
            var canvas = f.World.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var button = f.World.CreateObject("Button", canvas.Transform).AddComponent<ButtonWidget>();
            f.World.EventSystem.SetSelected(button);
        }
        f.Step();
        Assert.Equal(0.1f, f.Orbit.distance, 3);
        Assert.Equal(0.1f, Vector3.Distance(f.Camera.Position, f.Target.Position), 3);
        f.Step();
        Assert.Equal(secondFrame, f.Orbit.distance, 3);
    }

    [Fact]
    public void ACameraDippedUnderTheFloorIsPulledBackAboveIt()
    {
        var f = Scene(clip: true, wall: false);
        f.Target.Position = new Vector3(0, 0.5f, 0);
        f.Step();
        Assert.Equal(5f, f.Orbit.distance, 3);
        f.Orbit.y = -20;
        f.Step();
        Assert.True(f.Camera.Position.Y < 0f, "the first frame casts towards where the camera was, which was clear");
        float hit = 0.5f / MathF.Sin(20 * MathF.PI / 180);
        for (int frame = 1; f.Camera.Position.Y < 0f; frame++)
        {
            Assert.True(frame < 10, "the camera comes out from under the floor within a few frames");
            f.Step();
        }
        Assert.Equal(5f - 3 * hit, f.Orbit.distance, 3);
    }

    [Fact]
    public void TheCamerasOwnColliderIsNotInTheWay()
    {
        var f = new OrbitFixture(start: false);
        f.Orbit.Clip = true;
        var body = f.Camera.SceneObject.AddComponent<PhysicsBody>();
        body.UseGravity = false;
        f.Camera.SceneObject.AddComponent<SphereCollider>().Radius = 0.3f;
        for (int i = 0; i < 30; i++) f.Step();
        Assert.Same(body, f.Orbit._rigidbody);
        Assert.True(body.FreezeRotation);
        Assert.Equal(5f, Vector3.Distance(f.Camera.Position, f.Target.Position), 3);
    }
}
