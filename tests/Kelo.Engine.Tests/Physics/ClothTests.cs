/*
 * Simulates cloth in a small world and checks the particle positions against hand-worked figures.
 * Sheet builds a pinned sheet under a parent object; a test then turns or moves that parent, steps
 * the world and reads Positions in world space, or Mesh.Positions in the cloth's own space. A pose
 * set up after the cloth has joined needs ResetToRest before the run, so that the particles start
 * from it.
 */
using System.Numerics;
using Kelo.Engine.Physics;
using Kelo.Engine.Scene;
using static Kelo.Engine.Tests.Physics.PhysicsFixture;

namespace Kelo.Engine.Tests.Physics;

public class ClothTests
{
    static readonly Vector3 Hang = new(0, 3, 0);

    /// <summary>
    /// The cloth sits on a child of "Flag", so tests move it through Transform.Parent. The setup
    /// callback runs after the 9 by 7 default and can override it, yet still before the cloth joins
    /// the world.
    /// </summary>
    static Cloth Sheet(World world, Action<Cloth>? setup = null)
    {
        var o = world.CreateObject("Flag");
        o.Transform.Position = Hang;
        // Grid settings are read when the cloth joins the world, so set them on a detached object first.
        var detached = new SceneObject("Sheet");
        var cloth = detached.AddComponent<Cloth>();
        cloth.Columns = 9;
        cloth.Rows = 7;
        setup?.Invoke(cloth);
        // This is the moment the cloth joins the world. With worldPositionStays false the child
        // keeps its zero local offset, so the sheet lands at Hang.
        detached.Transform.SetParent(o.Transform, worldPositionStays: false);
        return cloth;
    }

    /// <summary>
    /// Advances the world by one step as a side effect. Positions are copied first because the step
    /// changes them; the largest displacement divided by the step time is the speed. A limit of
    /// 0.05 units/s thus allows 0.001 units of movement in the step.
    /// </summary>
    static float MaxSpeed(Cloth cloth, World world)
    {
        var before = cloth.Positions.ToArray();
        world.Step(Step);
        float max = 0;
        for (int i = 0; i < before.Length; i++) max = MathF.Max(max, Vector3.Distance(before[i], cloth.Positions[i]) / Step);
        return max;
    }

    [Fact]
    public void A_sheet_settles_under_gravity_with_its_pinned_corners_held_in_place()
    {
        var world = NewWorld();
        var cloth = Sheet(world);
        Assert.Equal(63, cloth.ParticleCount);
        // Start flat: the sheet lies level, reaching out along -Z from its pinned edge.
        cloth.Transform.Parent!.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        cloth.ResetToRest();
        Assert.All(cloth.Positions.ToArray(), p => Assert.Equal(Hang.Y, p.Y, 4));
        // Nine columns make 8 gaps of 0.125, a width of 1 centred on the object, so the corners
        // lie 0.5 to either side.
        var left = Hang + new Vector3(-0.5f, 0, 0);
        var right = Hang + new Vector3(0.5f, 0, 0);

        Run(world, 600); // 12 s: a swinging sheet with light damping takes several seconds to come to rest

        Assert.True(MaxSpeed(cloth, world) < 0.05f, "still moving");
        AssertNear(left, cloth.Positions[cloth.ParticleIndex(0, 0)]);
        AssertNear(right, cloth.Positions[cloth.ParticleIndex(8, 0)]);
        // It has swung down to hang below the pins, about its own height deep, under the pinned edge.
        var bottomMiddle = cloth.Positions[cloth.ParticleIndex(4, 6)];
        // Hang.Y is 3, so the bottom edge must end between 1.95 and 2.2.
        Assert.InRange(bottomMiddle.Y, Hang.Y - 1.05f, Hang.Y - 0.8f);
        Assert.InRange(bottomMiddle.Z, -0.2f, 0.2f);
        foreach (var p in cloth.Positions)
            Assert.InRange(p.Y, Hang.Y - 1.05f, Hang.Y + 0.001f);
        // The springs hold: no neighbour pair along a row is stretched by more than a tenth.
        for (int r = 0; r < 7; r++)
            for (int c = 0; c + 1 < 9; c++)
                Assert.InRange(Vector3.Distance(cloth.Positions[cloth.ParticleIndex(c, r)], cloth.Positions[cloth.ParticleIndex(c + 1, r)]), 0f, 0.125f * 1.1f);
    }

    [Fact]
    public void Pinned_particles_follow_the_moving_object_and_the_mesh_stays_in_its_local_space()
    {
        var world = NewWorld();
        var cloth = Sheet(world, c => c.UseGravity = false);
        int version = cloth.Mesh.Version;

        cloth.Transform.Parent!.Position += new Vector3(2, 0, 0);
        world.Step(Step);

        // Corner 0 starts at x = -0.5 and the object moves by 2, giving 1.5 in world space. In the
        // mesh it stays at -0.5, because the object's own movement cancels out there.
        AssertNear(Hang + new Vector3(1.5f, 0, 0), cloth.Positions[0]);
        AssertNear(new Vector3(-0.5f, 0, 0), cloth.Mesh.Positions[0]);
        Assert.True(cloth.Mesh.Version > version);
        Assert.Equal(8 * 6 * 4, cloth.Mesh.TriangleCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void External_and_random_acceleration_move_the_free_particles(bool random)
    {
        var world = NewWorld();
        var cloth = Sheet(world, c =>
        {
            c.UseGravity = false;
            if (random) c.RandomAcceleration = new Vector3(5, 5, 5);
            else c.ExternalAcceleration = new Vector3(0, 0, 4);
        });
        var start = cloth.Positions.ToArray();

        Run(world, 30);

        // The free corner diagonally opposite particle 0, which is pinned and must not move.
        var corner = cloth.ParticleIndex(8, 6);
        float moved = Vector3.Distance(start[corner], cloth.Positions[corner]);
        Assert.True(moved > 0.01f, $"moved {moved}");
        // Unhindered, 4 units/s² over 0.6 s would give 0.72 units; 0.1 leaves room for springs and
        // damping. Random acceleration has no known direction, so only the distance is checked for
        // it.
        if (!random) Assert.True(cloth.Positions[corner].Z > start[corner].Z + 0.1f);
        AssertNear(start[0], cloth.Positions[0]);
    }

    [Fact]
    public void A_sheet_drapes_over_a_ball_instead_of_passing_through_it()
    {
        var world = NewWorld();
        // An odd count in both directions puts particle (5, 5) at the exact middle of the sheet.
        var cloth = Sheet(world, c => { c.Columns = 11; c.Rows = 11; });
        cloth.SetPinned(0, 0, false);
        cloth.SetPinned(10, 0, false);
        // Lay the sheet flat, face down, over a ball.
        cloth.Transform.Parent!.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        // The turned sheet reaches from z = 0.5 to about -0.5, which centres it over the ball, 0.2
        // above the ball's top at y = 1.
        cloth.Transform.Parent!.Position = new Vector3(0, 1.2f, 0.5f);
        cloth.ResetToRest();
        Shape<SphereCollider>(world, "Ball", new Vector3(0, 0.5f, 0), c => c.Radius = 0.5f);

        Run(world, 40);

        var centre = new Vector3(0, 0.5f, 0);
        foreach (var p in cloth.Positions)
            Assert.True(Vector3.Distance(p, centre) > 0.5f, $"particle {p} is inside the ball");
        var middle = cloth.Positions[cloth.ParticleIndex(5, 5)];
        Assert.InRange(middle.Y, 0.99f, 1.05f);
    }

    static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
