/*
 * Checks that the orbit camera, with Clip on, moves in front of colliders between it and its
 * target without losing the chosen zoom. Scene sets up a wall behind the target and a floor before
 * the first frame runs; tests then change the orbit angles or the target and step once more.
 * Distances are measured from camera to target, apart from the orbit's own distance field, which
 * clipping must leave alone.
 */
using System.Numerics;
using Kelo.Engine.Physics;

namespace Kelo.Tests.SceneBehaviours;

public class OrbitClipTests
{
    const float Eps = 1e-3f;

    static OrbitFixture Scene(bool clip, float pitch = 0f)
    {
        var f = new OrbitFixture(pitch: pitch, start: false);
        f.Orbit.Clip = clip;
        // A wall across the line behind the target, its near face 1.9 from the target point.
        var wall = f.World.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0, 1, -2);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4, 3, 0.2f);
        var floor = f.World.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        f.Step();
        return f;
    }

    [Theory]
    [InlineData(false, 5f)]
    [InlineData(true, 1.8f)]
    public void ClipPullsTheCameraInFrontOfAWall(bool clip, float expected)
    {
        var f = Scene(clip);
        f.Step();
        Assert.Equal(expected, Vector3.Distance(f.Camera.Position, f.Target.Position), 3);
        Assert.Equal(5f, f.Orbit.distance);
    }

    [Fact]
    public void TheZoomDistanceComesBackOnceTheWayIsClear()
    {
        var f = Scene(clip: true);
        // Half a turn puts the camera on the +Z side, away from the wall, so the full 5 units are
        // free again.
        f.Orbit.x = 180;
        f.Step();
        Assert.Equal(5f, Vector3.Distance(f.Camera.Position, f.Target.Position), 3);
        Assert.True(f.Camera.Position.Z > 4.9f);
    }

    [Fact]
    public void ClipKeepsTheCameraAboveTheFloor()
    {
        var f = Scene(clip: true, pitch: -20);
        f.Target.Position = new Vector3(0, 0.5f, 0);
        // A quarter turn takes the line of sight clear of the wall, so that only the floor can
        // stop it.
        f.Orbit.x = 90;
        f.Step();
        Assert.Equal(-20f, f.Orbit.y, 3);
        Assert.InRange(f.Camera.Position.Y, 0.01f, 0.2f);
        // The floor's top is at height 0, so the sloping line meets it after 0.5 / sin 20° = 1.46
        // units; the padding is then taken off along that line.
        Assert.Equal(0.5f / MathF.Sin(20 * MathF.PI / 180) - f.Orbit.ClipPadding, Vector3.Distance(f.Camera.Position, f.Target.Position), 3);
    }

    [Fact]
    public void TheCamerasOwnColliderIsNotInTheWay()
    {
        var f = new OrbitFixture(start: false);
        f.Orbit.Clip = true;
        var body = f.Camera.SceneObject.AddComponent<PhysicsBody>();
        body.UseGravity = false;
        f.Camera.SceneObject.AddComponent<SphereCollider>().Radius = 0.3f;
        // If the camera's own sphere counted as a hit, the distance would fall short of 5 in these
        // frames.
        for (int i = 0; i < 30; i++) f.Step();
        Assert.Same(body, f.Orbit._rigidbody);
        Assert.True(body.FreezeRotation);
        Assert.Equal(5f, Vector3.Distance(f.Camera.Position, f.Target.Position), 3);
    }
}
