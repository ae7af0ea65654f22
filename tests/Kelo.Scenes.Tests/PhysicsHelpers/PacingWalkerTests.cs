/*
 * Steps a walker through the scene sixty times a second and checks where it goes, first left to
 * itself and then with arrow keys held. Each test starts from Rig, which sets up the main camera
 * before it adds the walker, and then reads the walker's position and IsWalking between steps.
 * Ends and speed are read from the walker's own fields.
 */
using System.Numerics;
using Kelo.Engine.Input;
using Kelo.Engine.Scene;
using Kelo.Scenes.PhysicsHelpers;
using Kelo.Scenes.Shared;

namespace Kelo.Scenes.Tests.PhysicsHelpers;

public class PacingWalkerTests
{
    static (World World, PacingWalker Walker) Rig()
    {
        var world = new World();
        // The camera looks down -Z from +Z, so its right is world -X.
        SceneStage.MainCamera(world, new Vector3(0, 1.5f, 5f), new Vector3(0, 1f, 0), 40f);
        var walker = world.CreateObject("Walker").AddComponent<PacingWalker>();
        return (world, walker);
    }

    [Fact]
    public void It_paces_between_the_two_ends_and_stops_to_turn_at_each()
    {
        var (world, walker) = Rig();
        float lowest = 0, highest = 0;
        int stoppedFrames = 0;
        for (int i = 0; i < 60 * 8; i++)
        {
            world.Step(1 / 60f);
            var x = walker.Transform.Position.X;
            lowest = MathF.Min(lowest, x);
            highest = MathF.Max(highest, x);
            if (!walker.IsWalking) stoppedFrames++;
        }
        // The lower bound proves that the walker gets all the way to the end. The 0.05 above it
        // leaves room for overshoot: one frame at 1 m/s covers about 0.017 m.
        Assert.InRange(highest, walker.maxX, walker.maxX + 0.05f);
        Assert.InRange(lowest, walker.minX - 0.05f, walker.minX);
        Assert.True(stoppedFrames > 60, $"{stoppedFrames} frames stopped");
    }

    [Fact]
    public void The_arrow_keys_walk_it_as_seen_on_screen_and_face_it_that_way()
    {
        var (world, walker) = Rig();
        world.Step(1 / 60f);
        var start = walker.Transform.Position;
        var keys = new InputFrame().Hold(Key.RightArrow);
        for (int i = 0; i < 60; i++) world.Step(1 / 60f, keys);

        // One second at 1 m/s towards the camera's right, world -X.
        Assert.True(Vector3.Distance(start + new Vector3(-walker.speed, 0, 0), walker.Transform.Position) < 0.05f, $"{walker.Transform.Position}");
        Assert.True(Vector3.Distance(new Vector3(-1, 0, 0), walker.Transform.Forward) < 0.02f, $"{walker.Transform.Forward}");
        Assert.True(walker.IsWalking);

        var up = new InputFrame().Hold(Key.UpArrow);
        var before = walker.Transform.Position;
        for (int i = 0; i < 30; i++) world.Step(1 / 60f, up);
        // Thirty frames at 1 m/s cover 0.5 m, so 0.4 leaves a little slack.
        Assert.True(walker.Transform.Position.Z < before.Z - 0.4f, "up walks away from the camera");
    }
}
