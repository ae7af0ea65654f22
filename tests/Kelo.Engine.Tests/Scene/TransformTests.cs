/*
 * Checks how a Transform combines local values with those of its ancestors, and how cached world
 * values are refreshed when something above changes. Make builds the nodes, and Near compares
 * vectors by distance because rotations round. Other tests cover re-parenting with and without
 * keeping the world placement, the ban on cycles, and lookup by path or by name.
 */
using System.Numerics;
using Kelo.Engine.Core;
using Kelo.Engine.Math;
using Kelo.Engine.Scene;

namespace Kelo.Engine.Tests.Scene;

public class TransformTests
{
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"Expected {expected} but got {actual}.");

    static Transform Make(string name, Vector3 position, float yaw, float scale, Transform? parent = null)
    {
        var t = new SceneObject(name).Transform;
        // The parent is set before the values are assigned, so position, yaw and scale are all
        // local to it.
        if (parent != null) t.SetParent(parent, worldPositionStays: false);
        t.LocalPosition = position;
        t.LocalRotation = Conventions.FromEuler(0, yaw, 0);
        t.LocalScale = new Vector3(scale);
        return t;
    }

    [Fact]
    public void World_values_compose_down_the_hierarchy_and_points_go_both_ways()
    {
        var a = Make("A", new Vector3(10, 0, 0), 90, 2);
        var b = Make("B", new Vector3(0, 0, 1), 0, 1, a);
        // B sits one unit along A's forward (+X after the yaw), scaled by 2.
        Near(new Vector3(12, 0, 0), b.Position);
        // In A's space the point is (-1, 0, 1); scaled by 2 it is (-2, 0, 2), the yaw turns that
        // into (2, 0, 2), and adding A's position gives (12, 0, 2).
        Near(new Vector3(12, 0, 2), b.TransformPoint(new Vector3(-1, 0, 0)));
        Near(new Vector3(-1, 0, 0), b.InverseTransformPoint(new Vector3(12, 0, 2)));
        Near(new Vector3(2, 2, 2), b.LossyScale);
        // Directions are rotated but not scaled, so the result keeps length 1 in spite of A's
        // scale of 2.
        Near(Vector3.UnitX, b.TransformDirection(Vector3.UnitZ));

        b.Position = new Vector3(10, 4, 0);
        // The world offset from A is (0, 4, 0); the yaw leaves it alone and the scale of 2 halves
        // it.
        Near(new Vector3(0, 2, 0), b.LocalPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Set_parent_keeps_the_world_placement_or_the_local_values(bool worldPositionStays)
    {
        var parent = Make("P", new Vector3(0, 5, 0), 90, 2);
        var child = Make("C", new Vector3(1, 2, 3), 30, 1);
        var (pos, rot) = (child.Position, child.Rotation);
        child.SetParent(parent, worldPositionStays);
        if (worldPositionStays)
        {
            Near(pos, child.Position);
            Assert.True(Conventions.Angle(rot, child.Rotation) < 0.01f);
            Near(Vector3.One, child.LossyScale);
            // The parent's scale of 2 has to be cancelled for the world scale to stay 1, hence
            // 0.5.
            Near(new Vector3(0.5f, 0.5f, 0.5f), child.LocalScale);
        }
        else
        {
            Near(new Vector3(1, 2, 3), child.LocalPosition);
            // Worked through, (1, 2, 3) scales to (2, 4, 6), turns to (6, 4, -2) and ends at (6,
            // 9, -2).
            Near(parent.TransformPoint(new Vector3(1, 2, 3)), child.Position);
        }
        // Back to a root with its world placement.
        var before = child.Position;
        // World placement is kept by default, and a root's local position is its world position.
        child.SetParent(null);
        Near(before, child.LocalPosition);
    }

    [Fact]
    public void Changing_an_ancestor_refreshes_grandchildren_whose_world_values_were_already_read()
    {
        var a = Make("A", Vector3.Zero, 0, 1);
        var b = Make("B", new Vector3(0, 1, 0), 0, 1, a);
        var c = Make("C", new Vector3(0, 0, 1), 0, 1, b);
        Near(new Vector3(0, 1, 1), c.Position); // caches clean all the way down

        a.LocalPosition = new Vector3(5, 0, 0);
        Near(new Vector3(5, 1, 1), c.Position);
        Near(new Vector3(5, 1, 0), b.Position);

        // Reading B alone cleans B and A but not C; a second change of A must still reach C.
        a.LocalRotation = Conventions.FromEuler(0, 90, 0);
        // B lies on A's yaw axis, so the turn does not move it, but the read still refreshes its
        // cache.
        Near(new Vector3(5, 1, 0), b.Position);
        a.LocalPosition = Vector3.Zero;
        Near(new Vector3(1, 1, 0), c.Position);
        // The origin lies one unit behind C (its forward is world +X) and one below.
        Near(new Vector3(0, -1, -1), c.InverseTransformPoint(Vector3.Zero));

        // Re-parenting C under a fresh parent marks it dirty too.
        var d = Make("D", new Vector3(0, -10, 0), 0, 1);
        c.SetParent(d, worldPositionStays: false);
        Near(new Vector3(0, -10, 1), c.Position);
    }

    [Fact]
    public void A_transform_cannot_be_parented_under_its_own_descendant_and_finds_children_by_path()
    {
        var a = Make("A", Vector3.Zero, 0, 1);
        var b = Make("B", Vector3.Zero, 0, 1, a);
        var c = Make("C", Vector3.Zero, 0, 1, b);
        Assert.Throws<EngineUsageException>(() => a.SetParent(c));
        Assert.Same(c, a.Find("B/C"));
        // Find follows a path from direct children, so the grandchild's bare name finds nothing,
        // while FindDescendant searches deeper.
        Assert.Null(a.Find("C"));
        Assert.Same(c, a.FindDescendant("C"));
        Assert.Same(a, c.Root);
    }
}
