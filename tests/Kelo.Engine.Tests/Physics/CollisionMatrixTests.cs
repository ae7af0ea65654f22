/*
 * Checks the layer collision matrix first as a bare table and then through its effect in a running
 * world. The world test ignores a layer pair, lets a ball fall through the floor, then enables the
 * pair again and expects exactly one enter event.
 */
using System.Numerics;
using Kelo.Engine.Physics;
using static Kelo.Engine.Tests.Physics.PhysicsFixture;

namespace Kelo.Engine.Tests.Physics;

public class CollisionMatrixTests
{
    [Fact]
    public void Layer_names_map_both_ways_and_the_matrix_stays_symmetric()
    {
        var layers = new PhysicsLayers();
        Assert.Equal("Default", layers.NameOf(0));
        Assert.Equal(0, layers.IndexOf("Default"));
        Assert.Equal(-1, layers.IndexOf("Ragdoll"));
        layers.SetName(8, "Ragdoll");
        Assert.Equal(8, layers.IndexOf("Ragdoll"));
        // Bits 8 and 0 give 257; the unknown name adds no bit and raises no error.
        Assert.Equal((1 << 8) | 1, layers.MaskOf("Ragdoll", "Default", "Missing"));
        Assert.Throws<ArgumentException>(() => layers.SetName(9, "Ragdoll"));

        layers.IgnoreLayerCollision(8, 20);
        // Set as (8, 20) and read as (20, 8): one call must write both halves of the matrix.
        Assert.True(layers.GetIgnoreLayerCollision(20, 8));
        Assert.False(layers.GetIgnoreLayerCollision(8, 8));
        Assert.Equal(PhysicsLayers.AllLayers & ~(1 << 20), layers.CollisionMask(8));
        layers.IgnoreLayerCollision(20, 8, false);
        Assert.False(layers.GetIgnoreLayerCollision(8, 20));
        // Layers run from 0 to 31, one bit each in an int mask, so 32 is the first index out of
        // range.
        Assert.Throws<ArgumentOutOfRangeException>(() => layers.IgnoreLayerCollision(32, 0));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Ignored_layers_raise_no_contacts_and_a_body_falls_through_a_floor_it_ignores(bool trigger)
    {
        var world = NewWorld();
        world.Physics.Layers.IgnoreLayerCollision(8, 10);
        var floor = Shape<BoxCollider>(world, "Floor", new Vector3(0, -0.5f, 0), c => { c.Size = new Vector3(10, 1, 10); c.IsTrigger = trigger; }, layer: 10);
        var ball = Shape<SphereCollider>(world, "Ball", new Vector3(0, 1, 0), layer: 8);
        Body(ball);
        var floorLog = floor.SceneObject.AddComponent<ContactLog>();
        var ballLog = ball.SceneObject.AddComponent<ContactLog>();

        Run(world, 50);

        // One second of fall from y = 1 ends well below the floor, whose underside is at y = -1.
        Assert.True(ball.Transform.Position.Y < -2, $"y = {ball.Transform.Position.Y}");
        Assert.Empty(floorLog.Lines);
        Assert.Empty(ballLog.Lines);

        // Switched back on, the same pair touches again.
        world.Physics.Layers.IgnoreLayerCollision(8, 10, false);
        // Puts the ball's centre just above the floor's top at y = 0, so they overlap. The log is
        // still empty here, so its single line must come from this step.
        ball.Transform.Position = new Vector3(0, 0.2f, 0);
        world.Step(Step);
        Assert.Equal(trigger ? "TriggerEnter:Ball" : "CollisionEnter:Ball", Assert.Single(floorLog.Lines));
    }
}
