/*
 * Checks the two-character camera against geometry worked out beside it. The aim point is the
 * midpoint of the pair raised by one unit, and the camera belongs 6 units from it on the line to
 * where it stood a frame earlier. Each test builds its own fixture, places the camera, steps the
 * world and compares the transform.
 */
using System.Numerics;

namespace Kelo.Tests.SceneBehaviours;

public class CameraFollowCharacterTests
{
    const float Eps = 1e-4f;

    [Fact]
    public void TheCameraComesToItsDistanceFromThePairsMidpointLookingAtIt()
    {
        var f = new FollowCameraFixture();
        f.First.Position = new Vector3(-1, 0, 0);
        f.Second.Position = new Vector3(1, 0, 0);
        var follow = f.FollowCharacter(new Vector3(0, 1, -10));
        f.Step();
        // The aim is (0, 1, 0), so a camera at z -10 slides along the line to z -6 in a single
        // frame.
        Assert.True(Vector3.Distance(new Vector3(0, 1, -6), follow.Transform.Position) < Eps, $"camera at {follow.Transform.Position}");
        Assert.True(Vector3.Distance(new Vector3(0, 0, 1), follow.Transform.Forward) < Eps, $"camera looks along {follow.Transform.Forward}");
    }

    [Fact]
    public void AsThePairWalksTheCameraTrailsOnTheLineThroughWhereItWas()
    {
        var f = new FollowCameraFixture();
        var follow = f.FollowCharacter(new Vector3(-3, 4, -8));
        f.Step();
        for (int i = 1; i <= 60; i++)
        {
            // Read before the step, because the expected line runs from the old camera position to
            // the new aim.
            var before = follow.Transform.Position;
            f.First.Position += new Vector3(0.05f, 0, 0.02f);
            f.Second.Position += new Vector3(0.03f, 0, 0.04f);
            f.Step();
            var aim = (f.First.Position + f.Second.Position) / 2 + new Vector3(0, 1, 0);
            var camera = follow.Transform;
            Assert.Equal(6f, Vector3.Distance(camera.Position, aim), 3);
            var along = Vector3.Normalize(aim - before);
            Assert.True(Vector3.Dot(along, camera.Forward) > 0.99999f, $"frame {i}: camera looks along {camera.Forward}, not {along}");
            Assert.True(Vector3.Distance(aim - along * 6, camera.Position) < 1e-3f, $"frame {i}: camera left the line");
        }
    }

    [Fact]
    public void ACameraOnTheAimPointStaysThereWithItsRotation()
    {
        var f = new FollowCameraFixture();
        // Characters at x 0 and 2 put the aim at (1, 1, 0), exactly on the camera. There is no
        // direction to normalize, so position and rotation must come through unchanged rather than
        // as NaN.
        var follow = f.FollowCharacter(new Vector3(1, 1, 0));
        var rotation = follow.Transform.Rotation;
        f.Step();
        Assert.Equal(new Vector3(1, 1, 0), follow.Transform.Position);
        Assert.Equal(rotation, follow.Transform.Rotation);
    }

    [Fact]
    public void WithoutBothCharactersTheCameraStays()
    {
        var f = new FollowCameraFixture();
        var follow = f.FollowCharacter(new Vector3(0, 1, -10));
        follow.playerObject2 = null;
        f.Step();
        Assert.Equal(new Vector3(0, 1, -10), follow.Transform.Position);
    }
}
