/*
 * Checks which layer pairs still collide once the fixer component has run in a world's first step.
 * The layers are named before that step, because the fixer looks them up by name and otherwise
 * falls back to 8 and 10. Two tests read the resulting masks, and the last drops balls onto floors
 * to show that the simulation obeys them.
 */
using System.Numerics;
using Kelo.Engine.Physics;
using Kelo.Engine.Scene;
using Kelo.Motion;

namespace Kelo.Tests.Motion;

public class CollisionMatrixFixerTests
{
    const int Low = 0xFF; // layers 0 to 7

    /// <summary>
    /// A negative index leaves that name unset, which is how a test asks for the fallback layer.
    /// </summary>
    static World WorldWithLayers(int ragdollAt, int noCollisionAt)
    {
        var world = new World();
        if (ragdollAt >= 0) world.Physics.Layers.SetName(ragdollAt, CollisionMatrixFixer.RagdollLayerName);
        if (noCollisionAt >= 0) world.Physics.Layers.SetName(noCollisionAt, CollisionMatrixFixer.NoCollisionLayerName);
        return world;
    }

    [Theory]
    [InlineData(-1, -1, 8, 10)]   // neither name exists: layers 8 and 10
    [InlineData(12, 20, 12, 20)]
    [InlineData(-1, 9, 8, 9)]     // one name found, the other falls back
    public void Start_finds_the_layers_by_name_and_leaves_each_its_fixed_collisions(int ragdollAt, int noneAt, int ragdoll, int none)
    {
        var world = WorldWithLayers(ragdollAt, noneAt);
        var fixer = world.CreateObject("Fixer").AddComponent<CollisionMatrixFixer>();
        world.Step(1 / 60f);
        var layers = world.Physics.Layers;

        Assert.Equal(ragdoll, fixer.RagdollLayer);
        Assert.Equal(none, fixer.NoCollisionLayer);
        Assert.Equal((ragdoll, none), CollisionMatrixFixer.FindLayers(layers));
        // The ragdoll layer: itself and 0 to 7. The no-collision layer: 0 to 7 only, not itself.
        Assert.Equal(Low | 1 << ragdoll, layers.CollisionMask(ragdoll));
        // A mask has one bit per layer: with the layers at 8 and 10, the ragdoll mask is 0xFF |
        // 0x100 = 0x1FF and this one stays 0xFF.
        Assert.Equal(Low, layers.CollisionMask(none));
        // Every other layer from 8 up loses exactly those two; layers 0 to 7 keep every collision.
        int other = Enumerable.Range(8, 24).First(l => l != ragdoll && l != none);
        Assert.Equal(PhysicsLayers.AllLayers & ~(1 << ragdoll) & ~(1 << none), layers.CollisionMask(other));
        Assert.Equal(PhysicsLayers.AllLayers, layers.CollisionMask(3));
    }

    [Fact]
    public void A_ragdoll_layer_below_8_keeps_its_low_collisions_and_loses_only_the_high_ones()
    {
        var world = WorldWithLayers(3, 20);
        world.CreateObject("Fixer").AddComponent<CollisionMatrixFixer>();
        world.Step(1 / 60f);

        // Bit 3 already lies within the low eight, so the layer still collides with itself and the
        // mask needs no extra bit.
        Assert.Equal(Low, world.Physics.Layers.CollisionMask(3));
        // The no-collision fix only goes over layers 8 to 31, so the pair is switched off from the ragdoll side.
        Assert.False(world.Physics.Layers.Collide(3, 20));
    }

    [Fact]
    public void After_the_fix_a_ball_on_the_no_collision_layer_falls_through_a_high_floor_but_lands_on_a_low_one()
    {
        var world = WorldWithLayers(8, 10);
        world.CreateObject("Fixer").AddComponent<CollisionMatrixFixer>();
        world.Step(1 / 60f);

        // The box is 1 high and centred at -0.5, so its top is at y = 0. At x = -3 and 3 the two
        // floors, each 2 wide, stay apart.
        SceneObject Floor(string name, float x, int layer)
        {
            var o = world.CreateObject(name);
            o.Layer = layer;
            o.Transform.Position = new Vector3(x, -0.5f, 0);
            o.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 2);
            return o;
        }
        PhysicsBody Ball(float x)
        {
            var o = world.CreateObject("Ball");
            o.Layer = 10;
            o.Transform.Position = new Vector3(x, 1, 0);
            o.AddComponent<SphereCollider>().Radius = 0.25f;
            return o.AddComponent<PhysicsBody>();
        }
        Floor("High floor", -3, 9);
        Floor("Low floor", 3, 0);
        var falling = Ball(-3);
        var landing = Ball(3);
        // 90 steps are 1.5 s. The ball over the low floor drops 0.75 and rests with its centre at
        // its radius, 0.25, while free fall takes the other some 11 m down.
        for (int i = 0; i < 90; i++) world.Step(1 / 60f);

        Assert.True(falling.Transform.Position.Y < -1f, $"{falling.Transform.Position}");
        Assert.InRange(landing.Transform.Position.Y, 0.2f, 0.3f);
    }
}
