/*
 * Checks that renderers with the same bones and bind poses share one computed matrix palette, and
 * that sharing changes neither the results nor the allocation count. Crowd builds the figures,
 * Bend poses them, and SkinningSystem.Run fills the palettes, whose number is read from Palettes.
 * Skinning.Skin and ComputeBoneMatrices work on one renderer alone and switch it to an array of
 * its own, until the next Run shares a palette again.
 */
using System.Numerics;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;
using Kelo.Testing;

namespace Kelo.Engine.Tests.Rendering;

public class BonePaletteTests
{
    // Figures of three stacked bones, each drawn by several renderers over the same bone array and bind poses
    // (body, hair, eyes...), every renderer a small triangle on its own bone.
    sealed class Crowd
    {
        public readonly World World = new();
        public readonly List<(Transform[] Bones, List<SkinnedRenderer> Renderers)> Figures = new();

        /// <summary>
        /// Builds each figure as a chain of bones at world heights 0, 1 and 2, with figures 2 units
        /// apart along X. The same bones and bind arrays go to all renderers of a figure, which is
        /// what lets them share a palette.
        /// </summary>
        public Crowd(int figures, int renderersEach)
        {
            for (int f = 0; f < figures; f++)
            {
                var root = World.CreateObject("Figure " + f);
                root.Transform.Position = new Vector3(f * 2f, 0, 0);
                var bones = new Transform[3];
                Transform parent = root.Transform;
                for (int b = 0; b < 3; b++)
                {
                    bones[b] = World.CreateObject("Bone " + b, parent).Transform;
                    bones[b].LocalPosition = new Vector3(0, b == 0 ? 0 : 1, 0);
                    parent = bones[b];
                }
                // Taken while the bones are unbent, so that bind pose times bone matrix is the
                // identity at rest. The matrices include the figure's X offset, which is why the
                // mesh positions below include it as well.
                var bind = bones.Select(b => b.WorldToLocalMatrix).ToArray();
                var renderers = new List<SkinnedRenderer>();
                for (int r = 0; r < renderersEach; r++)
                {
                    // Seven renderers land on bones 0, 1, 2, 0, 1, 2, 0.
                    int bone = r % 3;
                    var y = bones[bone].Position.Y;
                    var mesh = new Mesh
                    {
                        Name = $"Piece {r}",
                        Positions = [new(f * 2f, y, 0), new(f * 2f + 0.5f, y, 0), new(f * 2f, y + 0.5f, 0)],
                        Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
                        Indices = [0, 1, 2],
                        BoneWeights = Enumerable.Repeat(new BoneWeight4 { Bone0 = bone, Weight0 = 1 }, 3).ToArray(),
                        BindPoses = bind,
                    };
                    var smr = World.CreateObject("Piece", root.Transform).AddComponent<SkinnedRenderer>();
                    smr.Mesh = mesh;
                    smr.Bones = bones;
                    renderers.Add(smr);
                }
                Figures.Add((bones, renderers));
            }
        }

        /// <summary>
        /// Sets the middle bone's angle rather than adding to it. The top bone is its child and
        /// swings along; the bottom one stays.
        /// </summary>
        public void Bend(float angle)
        {
            foreach (var (bones, _) in Figures) bones[1].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASkeletonsRenderersShareOnePaletteThatSkinsAsTheirOwnWould(bool skinVertices)
    {
        var crowd = new Crowd(figures: 4, renderersEach: 7);
        crowd.Bend(0.8f);
        var system = new SkinningSystem { SkinVertices = skinVertices };
        system.Run(crowd.World);

        // 28 renderers, but one palette per figure.
        Assert.Equal(4, system.Palettes.ComputedThisFrame);
        foreach (var (_, renderers) in crowd.Figures)
        {
            Assert.All(renderers, r => Assert.Same(renderers[0].BoneMatrices, r.BoneMatrices));
            Assert.All(renderers, r => Assert.True(r.SharesBoneMatrices));
        }
        Assert.NotSame(crowd.Figures[0].Renderers[0].BoneMatrices, crowd.Figures[1].Renderers[0].BoneMatrices);

        // Each renderer skinned alone, on an array of its own, gives what the shared palette gave.
        foreach (var (_, renderers) in crowd.Figures)
            foreach (var r in renderers)
            {
                var shared = r.BoneMatrices!;
                // Cloned because skinning the renderer again below may overwrite the same array.
                // The matrices need no copy, since the renderer moves to a different array.
                var positions = skinVertices ? (Vector3[])r.SkinnedPositions!.Clone() : null;
                Assert.True(Skinning.Skin(r));
                Assert.False(r.SharesBoneMatrices);
                Assert.NotSame(shared, r.BoneMatrices);
                // Compares element by element without tolerance: shared and separate computation
                // must agree to the last bit.
                Assert.Equal(shared, r.BoneMatrices);
                if (positions != null) Assert.Equal(positions, r.SkinnedPositions);
            }
    }

    [Fact]
    public void OtherBindPosesOrAMissingBoneGetAPaletteOfTheirOwn()
    {
        var crowd = new Crowd(figures: 1, renderersEach: 3);
        var (bones, renderers) = crowd.Figures[0];
        // A garment bound to another rest pose over the same bones.
        var rebound = renderers[1].Mesh!.WithBindPoses(renderers[1].Mesh!.BindPoses!.Select(m => m * Matrix4x4.CreateTranslation(0, 0.1f, 0)).ToArray());
        renderers[1].Mesh = rebound;
        // A renderer whose bone list has a hole: the hole follows that renderer's own object.
        renderers[2].Bones = [bones[0], null!, bones[2]];
        renderers[2].Transform.Position = new Vector3(0, 5, 0);
        var system = new SkinningSystem();
        system.Run(crowd.World);

        Assert.NotSame(renderers[0].BoneMatrices, renderers[1].BoneMatrices);
        // The bind pose comes first: with row vectors it takes a vertex into bone space, and the
        // bone's matrix then takes it to the world.
        Assert.Equal(rebound.BindPoses![0] * bones[0].LocalToWorldMatrix, renderers[1].BoneMatrices![0]);
        Assert.False(renderers[2].SharesBoneMatrices);
        // Slot 1 is the hole, so the renderer's own matrix, moved to y = 5, stands in for the
        // bone's.
        Assert.Equal(renderers[2].Mesh!.BindPoses![1] * renderers[2].Transform.LocalToWorldMatrix, renderers[2].BoneMatrices![1]);
    }

    [Fact]
    public void EveryFrameAfterTheFirstAllocatesNothing()
    {
        var crowd = new Crowd(figures: 20, renderersEach: 7);
        // The huge threshold keeps vertex skinning off the parallel path.
        var cpu = new SkinningSystem { ParallelVertexThreshold = int.MaxValue };
        var gpu = new SkinningSystem { SkinVertices = false };
        // The first run of both systems creates their palettes and arrays, outside the
        // measurement.
        cpu.Run(crowd.World);
        gpu.Run(crowd.World);
        float angle = 0;
        long bytes = AllocationProbe.Min(() =>
        {
            // Enough frames to cross the dropping of unused palettes.
            for (int frame = 0; frame < BonePalettes.FramesKeptUnused + 5; frame++)
            {
                // A new angle every frame means the matrices really change while nothing is
                // allocated.
                crowd.Bend(angle += 0.01f);
                cpu.Run(crowd.World);
                gpu.Run(crowd.World);
            }
        });
        Assert.Equal(0, bytes);
        Assert.Equal(20, cpu.Palettes.ComputedThisFrame);
    }

    // A rebuild fills each renderer's matrices on its own (every frame of a slider drag), then the next skinning
    // shares a palette again: the renderer takes its earlier array back rather than a new one each time.
    [Fact]
    public void FillingARenderersOwnMatricesBetweenSharedFramesAllocatesNothing()
    {
        var crowd = new Crowd(figures: 2, renderersEach: 3);
        var skinning = new SkinningSystem { ParallelVertexThreshold = int.MaxValue };
        var renderers = crowd.World.FindAll<SkinnedRenderer>();
        skinning.Run(crowd.World);
        // One full cycle from shared to own and back, so that both arrays exist for each renderer
        // before measuring.
        foreach (var r in renderers) Skinning.ComputeBoneMatrices(r);
        skinning.Run(crowd.World);
        long bytes = AllocationProbe.Min(() =>
        {
            for (int frame = 0; frame < 10; frame++)
            {
                foreach (var r in renderers) Skinning.ComputeBoneMatrices(r);
                // Confirms that the call above really left the shared palette; otherwise the loop
                // would not exercise the switch.
                Assert.False(renderers[0].SharesBoneMatrices);
                skinning.Run(crowd.World);
            }
        });
        Assert.Equal(0, bytes);
        Assert.True(renderers[0].SharesBoneMatrices);
    }

    [Fact]
    public void PalettesOfDestroyedFiguresAreDropped()
    {
        var crowd = new Crowd(figures: 3, renderersEach: 2);
        var system = new SkinningSystem();
        system.Run(crowd.World);
        Assert.Equal(3, system.Palettes.Count);
        // Only the renderers go; the bones of both figures stay in the world. A palette's life
        // must therefore depend on its use by renderers, not on its bones.
        foreach (var r in crowd.Figures[0].Renderers.Concat(crowd.Figures[1].Renderers)) crowd.World.Destroy(r.SceneObject);
        // An unused palette is kept for a while before it is dropped, so the loop runs for twice
        // that span. Only the third figure's palette, used in every frame, may remain.
        for (int frame = 0; frame < 2 * BonePalettes.FramesKeptUnused; frame++)
        {
            crowd.World.Step(1f / 60f);
            system.Run(crowd.World);
        }
        Assert.Equal(1, system.Palettes.Count);
    }
}
