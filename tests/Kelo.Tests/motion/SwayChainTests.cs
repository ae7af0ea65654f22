/*
 * Checks the swaying bone chains: how a root collects the bones below it, how they lag, settle and
 * are limited, and how settings travel from the root to its bones. The nested Chain builds a small
 * world with a stand, a root and a line of bones, and steps it at the engine's physics rate. Tests
 * move the stand or the root and compare each bone with its rest point, the place its parent's
 * current pose would put it. Two tests work apart from that pattern, one building a branching tree
 * and one measuring allocations.
 */
using System.Numerics;
using Kelo.Engine.Scene;
using Kelo.Motion;
using Kelo.Testing;

namespace Kelo.Tests.Motion;

public class SwayChainTests
{
    // One physics step per frame: the engine's step is 0.02 s.
    const float Frame = 0.02f;

    /// <summary>A stand at the origin with a sway root two metres up and a straight chain below it (each bone under the last).</summary>
    sealed class Chain
    {
        public readonly World World = new();
        public readonly Transform Stand;
        public readonly SwayRootBone Root;
        public readonly List<Transform> Bones = new();

        public Chain(Action<SwayRootBone>? setUp = null, params Vector3[] offsets)
        {
            Stand = World.CreateObject("Stand").Transform;
            var root = World.CreateObject("Root", Stand);
            root.Transform.LocalPosition = new Vector3(0, 2, 0);
            var parent = root.Transform;
            // Without offsets the chain is a single bone half a metre below the root, so it rests
            // at a height of 1.5.
            foreach (var offset in offsets.Length == 0 ? new[] { new Vector3(0, -0.5f, 0) } : offsets)
            {
                var bone = World.CreateObject("Bone" + Bones.Count, parent).Transform;
                bone.LocalPosition = offset;
                Bones.Add(bone);
                parent = bone;
            }
            // The root comes after the bones, and setUp runs before the first step, so the chain
            // is built from a complete hierarchy with the test's settings.
            Root = root.AddComponent<SwayRootBone>();
            setUp?.Invoke(Root);
            World.Step(Frame); // the root starts and builds its chain
        }

        public SwayBone Sway(int i) => Bones[i].SceneObject.GetComponent<SwayBone>()!;

        /// <summary>
        /// Goes through the parent's present pose, so for a bone further down the point moves as
        /// the bones above it sway.
        /// </summary>
        public Vector3 RestPoint(int i) => Bones[i].Parent!.TransformPoint(Sway(i).RestOffset);

        public void Steps(int n, Vector3 movePerStep = default)
        {
            for (int i = 0; i < n; i++)
            {
                // Moved before the step, so each step sees the new parent position and the bone
                // has to catch up.
                Stand.Position += movePerStep;
                World.Step(Frame);
            }
        }
    }

    [Fact]
    public void An_outer_chain_ends_where_an_inner_root_begins_even_one_added_later_which_keeps_its_settings_and_steps_its_bones_once()
    {
        // Root > Bone0 > Bone1 (inner root) > Bone2 > Bone3
        var c = new Chain(r => r.inertia = 0.5f, new Vector3(0, -0.5f, 0), new Vector3(0, -0.5f, 0), new Vector3(0, -0.5f, 0), new Vector3(0, -0.5f, 0));
        var inner = c.Bones[1].SceneObject.AddComponent<SwayRootBone>();
        inner.inertia = 0.9f;
        c.Steps(1);   // the inner root starts, builds its own chain and has the outer one built again without it

        // Bone1 carries the inner root and belongs to neither list: the outer chain stops above it
        // and the inner one starts below it.
        Assert.Equal(new[] { c.Sway(0) }, c.Root.ChainBones);
        Assert.Equal(new[] { c.Sway(2), c.Sway(3) }, inner.ChainBones);
        Assert.Equal(0.9f, inner.inertia);
        Assert.Equal(0.9f, c.Sway(2).inertia);

        // Stepped once a physics step, the bone below the inner root lags as its own chain alone would.
        var alone = new Chain(r => r.inertia = 0.9f);
        var u = new Vector3(0.01f, 0, 0);
        for (int i = 0; i < 50; i++)
        {
            // The inner root's own transform is moved, just as the root of the lone chain is, so
            // both bones below see the same motion.
            c.Bones[1].Position += u;
            alone.Root.Transform.Position += u;
            c.Steps(1);
            alone.Steps(1);
        }
        // Lags are compared rather than positions, because the inner root sits a metre lower than
        // the lone one.
        var lagInner = c.Bones[1].TransformPoint(c.Sway(2).RestOffset) - c.Bones[2].Position;
        var lagAlone = alone.RestPoint(0) - alone.Bones[0].Position;
        Assert.Equal(lagAlone, lagInner, new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void With_a_still_parent_a_displaced_bone_settles_on_its_rest_point()
    {
        var c = new Chain();
        c.Stand.Position = new Vector3(0.3f, 0, 0);
        c.Steps(1);
        // Right after the jump the bone must be clearly off its rest point, or the settling below
        // would prove nothing.
        Assert.True(Vector3.Distance(c.Bones[0].Position, c.RestPoint(0)) > 0.1f);
        c.Steps(300);
        Assert.True(Vector3.Distance(c.Bones[0].Position, c.RestPoint(0)) < 1e-4f);
        Assert.Equal(new Vector3(0, -0.5f, 0), c.Bones[0].LocalPosition, new Vector3Comparer(1e-4f));
    }

    [Theory]
    [InlineData(0.75f, 2f, 6.5f)] // the defaults
    [InlineData(0.9f, 2f, 2f)]
    [InlineData(0.5f, 6f, 4f)]
    public void A_parent_moving_steadily_leaves_the_bone_behind_by_the_spring_lag_of_sixtieth_second_steps(float inertia, float elasticity, float lagInSteps)
    {
        // (1 - inertia) * u / (step * elasticity) - u, with step 1/60 although the engine steps 0.02 s.
        var c = new Chain(r => { r.inertia = inertia; r.elasticity = elasticity; });
        var u = new Vector3(0.01f, 0, 0);
        c.Steps(400, u);
        var lag = c.RestPoint(0) - c.Bones[0].Position;
        // For the defaults 0.25 / (2 / 60) - 1 = 6.5 steps of 0.01, a lag of 0.065. Using the
        // engine's 0.02 s in the formula would give 5.25 steps instead.
        Assert.Equal(u * lagInSteps, lag, new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void A_bone_thrown_past_its_limit_comes_back_exactly_onto_the_sphere_round_its_rest_point()
    {
        var c = new Chain();
        Assert.Equal(1f, c.Sway(0).MaxDistanceValue, 5); // limit 2 times a half-metre rest offset
        c.Stand.Position = new Vector3(5, 0, 0);
        c.Steps(1);
        var rest = c.RestPoint(0);
        // The rest point jumps to x = 5 while the bone is still near x = 0, far past the limit of
        // 1, so it is brought to about x = 4.
        Assert.Equal(1f, Vector3.Distance(c.Bones[0].Position, rest), 4);
        Assert.True(c.Bones[0].Position.X < rest.X); // on the side it came from
    }

    [Fact]
    public void A_bone_with_no_rest_offset_is_put_back_on_its_rest_point_in_every_step()
    {
        // The greatest distance is the limit times the length of the rest offset, here 2 x 0 = 0,
        // so the bone may not leave its rest point at all.
        var c = new Chain(null, Vector3.Zero);
        for (int i = 0; i < 20; i++)
        {
            c.Steps(1, new Vector3(0.05f, 0.02f * i, 0));
            Assert.Equal(c.Root.Transform.Position, c.Bones[0].Position, new Vector3Comparer(1e-5f));
        }
    }

    [Fact]
    public void Orient_only_moves_no_bone_but_still_keeps_the_push_and_the_last_position()
    {
        var c = new Chain(r => r.OrientOnly = true, new Vector3(0, -0.5f, 0), new Vector3(0, -0.5f, 0));
        c.Steps(10, new Vector3(0.03f, 0, 0));
        for (int i = 0; i < 2; i++)
        {
            // Compared without a tolerance: the local position must not be written with even a
            // slightly different value.
            Assert.Equal(new Vector3(0, -0.5f, 0), c.Bones[i].LocalPosition);
            Assert.Equal(c.Bones[i].Position, c.Sway(i).LastPosition);
            Assert.True(c.Sway(i).CarriedPush.X > 0.001f);
        }
    }

    [Fact]
    public void The_chain_lists_bones_depth_first_without_an_excluded_branch_and_once_when_built_again()
    {
        var world = new World();
        var root = world.CreateObject("Root");
        // Builds the tree A > (B > C, E) and D beside A under the root.
        Transform Bone(string name, Transform parent) => world.CreateObject(name, parent).Transform;
        var a = Bone("A", root.Transform);
        var b = Bone("B", a);
        var c = Bone("C", b);
        var e = Bone("E", a);
        var d = Bone("D", root.Transform);
        var sway = root.AddComponent<SwayRootBone>();
        sway.Exclusions.Add(b);
        // A null entry among the exclusions must do no harm.
        sway.Exclusions.Add(null);
        sway.SetupBoneChains();
        // Two builds by hand and one at start-up must still list each bone once.
        sway.SetupBoneChains();
        world.Step(Frame); // start-up builds it once more

        // B is excluded and takes C with it, so the walk goes from A to E and then to D.
        Assert.Equal(new[] { "A", "E", "D" }, sway.ChainBones.Select(x => x.Transform.Name));
        // Only bones directly under the root are top level; E hangs under A.
        Assert.Equal(new[] { true, false, true }, sway.ChainBones.Select(x => x.isTopLevel));
        Assert.Null(b.SceneObject.GetComponent<SwayBone>());
        Assert.Null(c.SceneObject.GetComponent<SwayBone>());
    }

    [Fact]
    public void Settings_changed_on_the_root_reach_every_bone_but_a_new_limit_waits_for_the_next_build()
    {
        var c = new Chain(r => r.UpdateChangesEachFrame = true, new Vector3(0, -0.5f, 0), new Vector3(0, -0.25f, 0));
        c.Root.elasticity = 7f;
        c.Root.inertia = 0.3f;
        c.Root.limit = 5f;
        c.Steps(1);
        Assert.All(new[] { c.Sway(0), c.Sway(1) }, b => Assert.Equal((7f, 0.3f, 5f), (b.elasticity, b.inertia, b.limit)));
        // Still the old limit of 2 x 0.25 = 0.5: the bone has received the new limit, but its
        // greatest distance is worked out when the chain is built.
        Assert.Equal(0.5f, c.Sway(1).MaxDistanceValue, 5);
        c.Root.SetupBoneChains();
        // After the build it is 5 x 0.25 = 1.25.
        Assert.Equal(1.25f, c.Sway(1).MaxDistanceValue, 5);
    }

    [Fact]
    public void A_disabled_root_leaves_its_bones_where_they_were_put()
    {
        var c = new Chain();
        c.Steps(5, new Vector3(0.02f, 0, 0));
        c.Root.Enabled = false;
        // Read while the bone still lags, so the check shows that it rides along where it was left
        // and does not go back to its rest offset.
        var local = c.Bones[0].LocalPosition;
        c.Steps(20, new Vector3(0.02f, 0, 0));
        Assert.Equal(local, c.Bones[0].LocalPosition);
    }

    [Fact]
    public void A_step_of_a_long_chain_allocates_nothing()
    {
        var c = new Chain(null, Enumerable.Repeat(new Vector3(0, -0.1f, 0.02f), 12).ToArray());
        var move = new Vector3(0.01f, 0, 0);
        c.Steps(20, move);
        long swaying = AllocationProbe.Min(() => c.Steps(100, move));
        // The same moves with the root disabled give the cost of the bare world step, which the
        // swaying run must not exceed.
        c.Root.Enabled = false;
        c.Steps(5, move);
        long still = AllocationProbe.Min(() => c.Steps(100, move));
        Assert.Equal(still, swaying);
    }
}

/// <summary>Compares vectors component by component within a tolerance.</summary>
sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// Each axis is checked on its own and a difference equal to the tolerance still passes, so the
    /// distance between two equal vectors can be a little larger than the tolerance.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance && MathF.Abs(a.Z - b.Z) <= tolerance;
    /// <summary>
    /// Vectors that count as equal must share a hash code, and with a tolerance only a constant can
    /// promise that.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
