/*
 * Checks the box test of ViewFrustum against hand-placed boxes, then how SkinningSystem uses it to
 * leave out skinned figures. MakeCamera and Figure build the scene pieces, and each test makes its
 * own World. The system tests set View from a camera, call Run, and read Culled, SkinBox and
 * SkinVersion off the renderers afterwards. A box that is too small would hide a visible figure,
 * so two tests skin the vertices as well and compare them with the box.
 */
using System.Numerics;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;
using Kelo.Testing;

namespace Kelo.Engine.Tests.Rendering;

public class ViewCullingTests
{
    // A camera at the origin looking down +Z with a 60 degree view on a 16:9 screen, 0.1 to 100 deep.
    static Camera MakeCamera(World world, bool orthographic = false)
    {
        var cam = world.CreateObject("Camera").AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.NearClip = 0.1f;
        cam.FarClip = 100f;
        cam.Orthographic = orthographic;
        cam.OrthographicSize = 2f;
        return cam;
    }

    [Theory]
    // Box centre, half size, whether it may be seen (perspective view).
    [InlineData(0f, 0f, 10f, 0.5f, true)]
    [InlineData(0f, 0f, -10f, 0.5f, false)]      // behind the eye
    [InlineData(30f, 0f, 10f, 0.5f, false)]      // far to the right
    [InlineData(-30f, 0f, 10f, 0.5f, false)]     // far to the left
    [InlineData(0f, 12f, 10f, 0.5f, false)]      // above the top edge (tan 30 * 10 = 5.8)
    [InlineData(0f, 0f, 150f, 0.5f, false)]      // past the far plane
    [InlineData(13.5f, 0f, 10f, 1f, false)]      // just right of the right edge (tan 30 * 16/9 * 11 = 11.3 at the box's far face)
    [InlineData(11f, 0f, 10f, 1f, true)]         // across the right edge
    [InlineData(0f, 0f, 0f, 0.5f, true)]         // around the eye
    public void APerspectiveViewKeepsWhatMayBeSeen(float x, float y, float z, float half, bool seen)
    {
        // The 60 degrees span the height of the view; the width follows from the aspect ratio. At
        // depth 10 the half height is 5.8 and the half width about 10.3.
        var view = ViewFrustum.Of(MakeCamera(new World()), 16f / 9f);
        var c = new Vector3(x, y, z);
        // MayContain takes the two opposite corners. The row at x = 11 spans x 10 to 12 and z 9 to
        // 11; the edge at z = 11 lies at 11.3, so its left side reaches into the view.
        Assert.Equal(seen, view.MayContain(c - new Vector3(half), c + new Vector3(half)));
    }

    [Fact]
    public void AnOrthographicViewIsABox()
    {
        // Size 2 is the half height, and aspect 2 makes the half width 4. Depth does not widen the
        // view, so x = 3.9 at z = 50 is inside while x = 4.1 at z = 5 is outside.
        var view = ViewFrustum.Of(MakeCamera(new World(), orthographic: true), 2f);
        Assert.True(view.MayContain(new Vector3(3.5f, 1.5f, 50f), new Vector3(3.9f, 1.9f, 51f)));
        Assert.False(view.MayContain(new Vector3(4.1f, 0f, 5f), new Vector3(5f, 1f, 6f)));
        Assert.False(view.MayContain(new Vector3(0f, 2.1f, 5f), new Vector3(1f, 3f, 6f)));
    }

    // A figure of a chain of bones with a wide mesh hanging off them, at a place.
    static SkinnedRenderer Figure(World world, Vector3 at, int seed)
    {
        // The fixed seed gives the same vertices and weights on each run, so a failure can be
        // repeated from the seed in its message.
        var random = new Random(seed);
        var root = world.CreateObject("Figure");
        root.Transform.Position = at;
        var bones = new Transform[4];
        Transform parent = root.Transform;
        for (int b = 0; b < bones.Length; b++)
        {
            bones[b] = world.CreateObject("Bone", parent).Transform;
            // The first bone sits on the root and the others each 0.5 above their parent, giving
            // heights 0, 0.5, 1 and 1.5.
            bones[b].LocalPosition = new Vector3(0, b == 0 ? 0 : 0.5f, 0);
            parent = bones[b];
        }
        var positions = new Vector3[60];
        var weights = new BoneWeight4[60];
        for (int v = 0; v < positions.Length; v++)
        {
            // Vertices are laid out in world space around the figure, up to 1.5 to each side and 2
            // high. This fits the bind poses below, which map world space into each bone.
            positions[v] = at + new Vector3(random.NextSingle() * 3f - 1.5f, random.NextSingle() * 2f, random.NextSingle() * 3f - 1.5f);
            int b0 = random.Next(4), b1 = random.Next(4);
            // Even vertices hang on one bone, odd ones blend two at 0.7 and 0.3. The weights add
            // up to 1 even when b0 and b1 are the same bone.
            weights[v] = v % 2 == 0 ? new BoneWeight4 { Bone0 = b0, Weight0 = 1f } : new BoneWeight4 { Bone0 = b0, Bone1 = b1, Weight0 = 0.7f, Weight1 = 0.3f };
        }
        var r = root.AddComponent<SkinnedRenderer>();
        // Bind poses are read here, while the bones are still at rest. Taken after a pose change
        // they would cancel it, and the skin would not move with the bones.
        r.Mesh = new Mesh
        {
            Positions = positions, Normals = Enumerable.Repeat(new Vector3(0f, 1f, 0f), 60).ToArray(), Indices = Enumerable.Range(0, 60).ToArray(),
            BoneWeights = weights, BindPoses = bones.Select(b => b.WorldToLocalMatrix).ToArray(),
        };
        // The order must match BindPoses: weights refer to a bone and its bind pose by the same
        // index.
        r.Bones = bones;
        return r;
    }

    [Fact]
    public void TheSkinStaysInsideItsBoxInAnyPose()
    {
        var world = new World();
        var system = new SkinningSystem();
        for (int seed = 0; seed < 20; seed++)
        {
            var r = Figure(world, new Vector3(seed, 0, 5), seed);
            var random = new Random(seed);
            foreach (var bone in r.Bones)
            {
                bone.LocalRotation = Quaternion.CreateFromYawPitchRoll(random.NextSingle() * 6f, random.NextSingle() * 6f, random.NextSingle() * 6f);
                // Uneven scales multiply down the chain and combine with the rotations into shear,
                // which is harder to bound than rotation alone.
                bone.LocalScale = new Vector3(0.5f + random.NextSingle() * 1.5f, 0.5f + random.NextSingle(), 0.5f + random.NextSingle() * 2f);
            }
            // The pose must be complete before this call, since the positions it fills in are
            // compared with a box worked out from the same bones.
            Skinning.Skin(r);
            system.Palettes.BeginFrame();
            // The out value describes the posed skeleton; Bounds.Box combines it with the mesh to
            // get the corners of the skin's box.
            system.Palettes.Get(r.Bones, r.Mesh!.BindPoses!, out var box);
            var (min, max) = system.Bounds.Box(r.Mesh!, box);
            // Max(p, min) == p holds only if p is at least min on all three axes, and Min does the
            // same for max. There is no tolerance, so the box has to cover rounding too.
            foreach (var p in r.SkinnedPositions!)
                Assert.True(Vector3.Max(p, min) == p && Vector3.Min(p, max) == p, $"seed {seed}: {p} outside {min}..{max}");
        }
    }

    [Fact]
    public void AFigureOutOfViewIsNeitherSkinnedNorKeptUntilItComesBack()
    {
        var world = new World();
        var camera = MakeCamera(world);
        var seen = Figure(world, new Vector3(0, 0, 10), 1);
        var behind = Figure(world, new Vector3(0, 0, -10), 2);
        var system = new SkinningSystem { View = ViewFrustum.Of(camera, 16f / 9f) };
        system.Run(world);

        Assert.False(seen.Culled);
        Assert.True(behind.Culled);
        Assert.Equal(1, system.LastRendererCount);
        // Version 0 means the figure has not been skinned once; the count rises to 1 when it first
        // comes into view.
        Assert.Equal(0, behind.SkinVersion);

        // Half a turn about the y axis faces the camera down -Z, so the two figures swap roles.
        camera.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(new Vector3(0f, 1f, 0f), MathF.PI);
        // The view is built again after the turn so that the next run culls by the new direction.
        system.View = ViewFrustum.Of(camera, 16f / 9f);
        system.Run(world);
        Assert.True(seen.Culled);
        Assert.False(behind.Culled);
        Assert.Equal(1, behind.SkinVersion);

        // Without a view nothing is left out.
        system.View = null;
        // The figure culled in the run before must have its flag cleared, and both figures count
        // as skinned.
        system.Run(world);
        Assert.False(seen.Culled);
        Assert.Equal(2, system.LastRendererCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // GPU skinning: only the bone matrices are computed, and the renderer still needs the box
    public void ARunGivesAWholeSkeletonTheBoxItsSkinLiesInAndAnIncompleteOneNone(bool skinVertices)
    {
        var world = new World();
        var whole = Figure(world, new Vector3(0, 0, 5), 3);
        var incomplete = Figure(world, new Vector3(2, 0, 5), 4);
        // With a bone missing no box can be given, and a figure without a box is kept rather than
        // culled.
        incomplete.Bones[2] = null!;
        var random = new Random(3);
        foreach (var bone in whole.Bones) bone.LocalRotation = Quaternion.CreateFromYawPitchRoll(random.NextSingle() * 6f, random.NextSingle() * 6f, 0f);
        var system = new SkinningSystem { SkinVertices = skinVertices, View = ViewFrustum.Of(MakeCamera(world), 16f / 9f) };
        system.Run(world);

        Assert.Null(incomplete.SkinBox);
        Assert.False(incomplete.Culled);
        var (min, max) = Assert.NotNull(whole.SkinBox);
        // With SkinVertices off the run leaves the vertices alone, so they are skinned here to
        // have something to hold against the box.
        if (!skinVertices) Skinning.Skin(whole);
        foreach (var p in whole.SkinnedPositions!)
            Assert.True(Vector3.Max(p, min) == p && Vector3.Min(p, max) == p, $"{p} outside {min}..{max}");
    }

    [Fact]
    public void CullingAFrameAllocatesNothing()
    {
        var world = new World();
        var camera = MakeCamera(world);
        // Figures stand 4 apart from x = -20 to 16, alternately in front of and behind the camera,
        // so both outcomes occur in a frame.
        for (int i = 0; i < 10; i++) Figure(world, new Vector3(i * 4 - 20, 0, i % 2 == 0 ? 10 : -10), i);
        // The highest threshold keeps the vertex work out of the parallel path, where handing out
        // tasks could allocate.
        var system = new SkinningSystem { ParallelVertexThreshold = int.MaxValue };
        system.View = ViewFrustum.Of(camera, 16f / 9f);
        // A first run outside the measurement lets buffers be created, so only the steady state is
        // counted.
        system.Run(world);
        long bytes = AllocationProbe.Min(() =>
        {
            for (int frame = 0; frame < 10; frame++)
            {
                // The camera turns from 0 to 0.9 radians, about 52 degrees, so the set of figures
                // in view changes while allocations are measured.
                camera.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(new Vector3(0f, 1f, 0f), frame * 0.1f);
                system.View = ViewFrustum.Of(camera, 16f / 9f);
                system.Run(world);
            }
        });
        Assert.Equal(0, bytes);
    }
}
