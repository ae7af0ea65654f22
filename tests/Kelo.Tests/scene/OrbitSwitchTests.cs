/*
 * Checks SwitchTarget, which glides the orbit camera from one target to another over several
 * frames. While a switch runs, switchingTarget is true and target is null; on arrival the flag
 * drops and target becomes the destination. Tests place destinations with Post, start a switch,
 * and either step a fixed number of frames or use StepUntilArrived to run to the end. CallOnce
 * starts a switch from within a frame, where the timing differs from a call between frames.
 */
using System.Numerics;
using Kelo.Engine.Scene;

namespace Kelo.Tests.SceneBehaviours;

public class OrbitSwitchTests
{
    const float Eps = 1e-3f;

    static Transform Post(OrbitFixture f, string name, Vector3 position)
    {
        var t = f.World.CreateObject(name).Transform;
        t.Position = position;
        return t;
    }

    /// <summary>Steps until the switch ends (or a frame limit), checking the switching state on the way; returns the frames taken.</summary>
    static int StepUntilArrived(OrbitFixture f, int limit = 600)
    {
        int frames = 0;
        // The limit of 600 frames, 10 s at the fixture's 1/60 s, ends the loop if a switch never
        // finishes; callers find out from their own asserts on the target.
        while (f.Orbit.switchingTarget && frames < limit)
        {
            Assert.Null(f.Orbit.target);
            f.Step();
            frames++;
        }
        return frames;
    }

    [Fact]
    public void ASwitchTenUnitsAwayGlidesForAboutASecondThenOrbitsTheNewTarget()
    {
        var f = new OrbitFixture();
        var other = Post(f, "Other", new Vector3(10, 1, 0));
        var start = f.Camera.Position;

        f.Orbit.SwitchTarget(other);
        Assert.True(f.Orbit.switchingTarget);
        Assert.Null(f.Orbit.target);

        f.Step();
        var afterOne = f.Camera.Position;
        Assert.True(Vector3.Distance(start, afterOne) > 0.5f, "the glide starts with the frame after the call");
        // The new target is 10 units along x, so the first step must stay under 2.
        Assert.True(afterOne.X < 10 * 0.2f, "the first step covers only a fraction of the way");

        // The extra 1 is the frame already stepped above; 45 to 75 frames are 0.75 to 1.25 s.
        int frames = StepUntilArrived(f) + 1;
        Assert.False(f.Orbit.switchingTarget);
        Assert.Same(other, f.Orbit.target);
        Assert.InRange(frames, 45, 75);
        // Arrival must match the normal orbit pose within Eps, otherwise the camera would jump
        // when orbiting takes over.
        var pose = OrbitFixture.OrbitPosition(other.Position, f.Orbit.x, f.Orbit.y, f.Orbit.distance);
        Assert.True(Vector3.Distance(pose, f.Camera.Position) < Eps);

        // The hand-over is complete: input now orbits the new target.
        f.Input.MouseButtons[1] = true;
        f.Step();
        f.MoveMouse(new Vector2(20, 0));
        f.Step();
        // Centre is worked out from the camera's pose, so it stays on the new target only if the
        // turn went around that point.
        Assert.True(Vector3.Distance(new Vector3(10, 1, 0), f.Centre) < Eps);
    }

    [Fact]
    public void ASwitchStartedInsideAFrameWaitsForTheNextOne()
    {
        var f = new OrbitFixture();
        var other = Post(f, "Other", new Vector3(10, 1, 0));
        var caller = f.World.CreateObject("Caller").AddComponent<CallOnce>();
        caller.Action = () => f.Orbit.SwitchTarget(other);
        var start = f.Camera.Position;
        f.Step();
        Assert.True(f.Orbit.switchingTarget);
        // The action runs in an Update of this same frame, and the glide must not take its first
        // step until the next one.
        Assert.Equal(start, f.Camera.Position);
        f.Step();
        Assert.NotEqual(start, f.Camera.Position);
    }

    [Fact]
    public void OrbitInputDuringASwitchCountsOnceAFrame()
    {
        var f = new OrbitFixture();
        var other = Post(f, "Other", new Vector3(10, 1, 0));
        f.Input.MouseButtons[1] = true;
        // The button goes down a frame early, so that each of the five moves below is measured
        // with it already held.
        f.Step();
        f.Orbit.SwitchTarget(other);
        float x0 = f.Orbit.x;
        for (int i = 0; i < 5; i++)
        {
            f.MoveMouse(new Vector2(10, 0));
            f.Step();
        }
        Assert.True(f.Orbit.switchingTarget);
        // Five moves of 10 px give 5 * 4.8 = 24 degrees; reading the input twice a frame during
        // the glide would give 48.
        Assert.Equal(x0 + 5 * 4.8f, f.Orbit.x, 3);
    }

    [Fact]
    public void ANewSwitchDuringASwitchStartsOverFromWhereTheCameraIs()
    {
        var f = new OrbitFixture();
        var b = Post(f, "B", new Vector3(10, 1, 0));
        var c = Post(f, "C", new Vector3(-5, 1, 4));
        f.Orbit.SwitchTarget(b);
        for (int i = 0; i < 10; i++) f.Step();
        var midway = f.Camera.Position;
        f.Orbit.SwitchTarget(c);
        f.Step();
        // Had the camera first jumped to B or finished that glide, this single step would be at
        // least about as long as the way to B.
        Assert.True(Vector3.Distance(midway, f.Camera.Position) < Vector3.Distance(midway, b.Position), "no jump back");
        StepUntilArrived(f);
        Assert.Same(c, f.Orbit.target);
        Assert.True(Vector3.Distance(c.Position, f.Centre) < Eps);
    }

    [Fact]
    public void ADestinationWithoutATargetPointIsWaitedForNotGlidedToTheOrigin()
    {
        var f = new OrbitFixture();
        // A target point at height 0 counts as not available, so the switch stays pending and the
        // camera stands still until the object is raised.
        var low = Post(f, "Low", new Vector3(10, 0, 0));
        f.Orbit.SwitchTarget(low);
        var start = f.Camera.Position;
        for (int i = 0; i < 20; i++) f.Step();
        Assert.Equal(start, f.Camera.Position);
        Assert.True(f.Orbit.switchingTarget);

        low.Position = new Vector3(10, 1, 0);
        StepUntilArrived(f);
        Assert.Same(low, f.Orbit.target);
    }

    [Fact]
    public void ADestinationDestroyedDuringASwitchLeavesTheCameraIdle()
    {
        var f = new OrbitFixture();
        var other = Post(f, "Other", new Vector3(10, 1, 0));
        f.Orbit.SwitchTarget(other);
        f.Step();
        f.World.Destroy(other.SceneObject);
        f.Step();
        // Two frames pass before the pose is noted, which gives the switch time to notice the loss
        // and end.
        f.Step();
        var pose = f.Camera.Position;
        f.Step();
        Assert.False(f.Orbit.switchingTarget);
        Assert.Null(f.Orbit.target);
        Assert.Equal(pose, f.Camera.Position);
    }

    [Fact]
    public void DisablingTheCameraMidSwitchHandsTheTargetOver()
    {
        var f = new OrbitFixture();
        var other = Post(f, "Other", new Vector3(10, 1, 0));
        f.Orbit.SwitchTarget(other);
        f.Step();
        f.Orbit.Enabled = false;
        // No frame runs between disabling and these checks, so the hand-over has to happen in the
        // disabling itself.
        Assert.False(f.Orbit.switchingTarget);
        Assert.Same(other, f.Orbit.target);
        f.Orbit.Enabled = true;
        f.Step();
        // One frame after enabling, the camera is already around the new target: the rest of the
        // glide is skipped.
        Assert.True(Vector3.Distance(other.Position, f.Centre) < Eps);
    }

    [Fact]
    public void SwitchingToNothingIsRefused()
    {
        var f = new OrbitFixture();
        Assert.Throws<ArgumentNullException>(() => f.Orbit.SwitchTarget(null!));
        // The refusal must come before any state changes, so the old target is still being
        // orbited.
        Assert.False(f.Orbit.switchingTarget);
        Assert.Same(f.Target, f.Orbit.target);
    }

    /// <summary>Runs an action in its first update, as a widget handler would inside a frame.</summary>
    sealed class CallOnce : Behaviour
    {
        public Action? Action;

        protected override void Update()
        {
            Action?.Invoke();
            // Clearing the action keeps later frames from starting the switch again.
            Action = null;
        }
    }
}
