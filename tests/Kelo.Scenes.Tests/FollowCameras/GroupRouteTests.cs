/*
 * Walks a square GroupRoute and checks three things: sampling by distance, the pace round a stop,
 * and a GroupWalker's place beside the route. Square fills the waypoint and stop lists and then
 * calls Rebuild, after which tests either call Sample directly or step the world at 1/60 s and
 * read Distance, Pace and Paused. StopDistance works out where a stop lies from Sample alone, so
 * the expected value does not come from the route's own idea of its stops.
 */
using System.Numerics;
using Kelo.Engine.Scene;
using Kelo.Scenes.FollowCameras;

namespace Kelo.Scenes.Tests.FollowCameras;

public class GroupRouteTests
{
    // A square of side 4 round the origin; the curve through its corners is a little longer than 16 m.
    static (World World, GroupRoute Route) Square(params int[] stops)
    {
        var world = new World();
        var route = world.CreateObject("Route").AddComponent<GroupRoute>();
        route.waypoints.AddRange(new[] { new Vector3(-2, 0, -2), new Vector3(2, 0, -2), new Vector3(2, 0, 2), new Vector3(-2, 0, 2) });
        route.stops.AddRange(stops);
        route.Rebuild();
        return (world, route);
    }

    [Fact]
    public void TheLoopPassesThroughItsWaypointsAndWrapsRound()
    {
        var (_, route) = Square();
        // Four straight sides of 4 give 16, and no curve through the same corners can be shorter.
        // The upper bound fails a curve that bulges too far.
        Assert.InRange(route.Length, 16f, 20f);
        route.Sample(0, out var start, out var heading);
        Assert.True(Vector3.Distance(new Vector3(-2, 0, -2), start) < 1e-4f);
        Assert.True(heading.X > 0.5f && MathF.Abs(heading.Y) < 1e-6f && MathF.Abs(heading.Length() - 1) < 1e-4f, $"heading {heading}");
        route.Sample(route.Length, out var again, out _);
        route.Sample(-route.Length, out var before, out _);
        Assert.True(Vector3.Distance(start, again) < 1e-4f && Vector3.Distance(start, before) < 1e-4f);

        // Small steps along the loop move by about their length: no jumps where the pieces meet.
        route.Sample(0, out var previous, out var previousHeading);
        // Running to twice the length crosses the seam where the loop closes, as well as the joins
        // at the corners.
        for (float d = 0.05f; d < route.Length * 2; d += 0.05f)
        {
            route.Sample(d, out var p, out var h);
            // A chord is never longer than its arc, so 0.05 plus rounding is the ceiling. The
            // floor leaves room for bends.
            Assert.InRange(Vector3.Distance(previous, p), 0.045f, 0.0501f);
            Assert.True(Vector3.Dot(previousHeading, h) > 0.99f, $"the heading jumps at {d}");
            (previous, previousHeading) = (p, h);
        }
    }

    [Fact]
    public void TheGroupSpeedsUpSlowsIntoAStopStandsAndSetsOffAgain()
    {
        var (world, route) = Square(2);
        route.pauseSeconds = 2f;
        float stop = StopDistance(route, 2);
        float lastPace = 0f, lastDistance = 0f;
        bool reached = false;
        int frame = 0;
        // The cap of 1800 frames is 30 s of walking, so a route that never pauses fails the
        // assertion below instead of hanging the run.
        for (; frame < 60 * 30 && !reached; frame++)
        {
            world.Step(1 / 60f);
            Assert.True(route.Distance >= lastDistance, "the group never walks backwards");
            Assert.True(route.Pace <= 1f && route.Pace >= 0f);
            if (stop - route.Distance > route.brakeDistance) Assert.True(route.Pace >= lastPace - 1e-6f, "it only slows near a stop");
            (lastPace, lastDistance) = (route.Pace, route.Distance);
            reached = route.Paused;
        }
        Assert.True(reached, "the group reached its stop");
        Assert.Equal(stop, route.Distance, 3);
        // The group arrives still moving at slowestPace or more. Its pace drops to 0 only during
        // the pause.
        Assert.InRange(route.Pace, route.slowestPace - 1e-4f, 1f);

        // It stands (pace falling to 0) for the pause, then walks on past the stop.
        for (int i = 0; i < 110; i++) world.Step(1 / 60f);
        Assert.True(route.Paused);
        Assert.Equal(0f, route.Pace);
        Assert.Equal(stop, route.Distance, 3);
        for (int i = 0; i < 60; i++) world.Step(1 / 60f);
        Assert.False(route.Paused);
        Assert.True(route.Distance > stop + 0.1f, $"at {route.Distance}, the stop is at {stop}");
    }

    [Fact]
    public void AWalkerKeepsItsPlaceBehindAndBesideTheRoute()
    {
        var (world, route) = Square();
        var walker = world.CreateObject("Walker").AddComponent<GroupWalker>();
        walker.route = route;
        walker.behind = 1.5f;
        walker.lateral = 0.5f;
        for (int i = 0; i < 200; i++)
        {
            world.Step(1 / 60f);
            // While Distance is under 1.5 this samples a negative distance, so the walker's place
            // also depends on the wrap.
            route.Sample(route.Distance - 1.5f, out var point, out var heading);
            // Up cross heading gives the right-hand side here: a heading of +Z gives +X.
            var right = Vector3.Cross(new Vector3(0, 1, 0), heading);
            Assert.True(Vector3.Distance(point + right * 0.5f, walker.Transform.Position) < 1e-3f);
            Assert.True(Vector3.Dot(heading, walker.Transform.Forward) > 0.9999f);
        }
    }

    [Fact]
    public void ARouteOfOnePointIsMisuse()
    {
        var world = new World();
        var route = world.CreateObject("Route").AddComponent<GroupRoute>();
        route.waypoints.Add(Vector3.Zero);
        Assert.Throws<InvalidOperationException>(route.Rebuild);
    }

    // The stop's distance along the loop: found by walking the samples to the waypoint.
    static float StopDistance(GroupRoute route, int waypoint)
    {
        var target = route.waypoints[waypoint];
        float best = 0, bestGap = float.MaxValue;
        // Steps of 1 mm put the result within about half a millimetre of the closest point, which
        // suits the three decimals compared above.
        for (float d = 0; d < route.Length; d += 0.001f)
        {
            route.Sample(d, out var p, out _);
            float gap = Vector3.Distance(p, target);
            if (gap < bestGap) (best, bestGap) = (d, gap);
        }
        return best;
    }
}
