/*
 * Checks that a race flagged AuthoredAsNeutral looks, at neutral DNA, like the mesh it was
 * authored with: first on a small hand-made mesh, then on the generated human bodies. Scene builds
 * the race, registers it in an index and steps the world once, so its avatar is already built when
 * a test gets it. The tests then skin the avatar's renderers and compare vertices and bones with
 * positions taken from the authored data. After a DNA change the character must be built and the
 * world stepped again before skinning.
 */
using System.Numerics;
using Kelo.AvatarLayer.Bodies;
using Kelo.AvatarLayer.Bodies.Skeletons;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Context;
using Kelo.AvatarLayer.Races;
using Kelo.Dna;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;

namespace Kelo.Tests.Dna;

/// <summary>
/// Races authored as their neutral look: on the generated human skeleton with the real converters, a neutral
/// avatar skins to the authored mesh and its bones stand where the design puts them; DNA deforms about them.
/// </summary>
public class NeutralDesignTests
{
    /// <summary>
    /// The order fixes the vertex layout MakeMesh writes: entry k owns vertices 3k to 3k + 2, so
    /// Head has 0 to 2 and Hips 12 to 14, and the shared vertex comes last at 15.
    /// </summary>
    static readonly string[] Weighted = { "Head", "Spine1Adjust", "LeftArm", "LeftHand", "Hips" };

    sealed class Scene
    {
        public readonly World World = new();
        public readonly AssetIndex Index = new();
        public readonly SkeletonDefinition Authored;
        public readonly Mesh Mesh;
        public readonly RaceData Race;
        public readonly AvatarComponent Avatar;

        /// <summary>
        /// The race must be in the index, and the avatar must have its context and race name,
        /// before the step at the end, because that step is what builds the avatar.
        /// </summary>
        public Scene(bool female)
        {
            Authored = female ? HumanSkeleton.Female() : HumanSkeleton.Male();
            Mesh = MakeMesh(Authored);
            Race = new RaceData("Design") { SkeletonOverride = Authored, PiecesOverride = new[] { new BodyPiece("Body", "Skin", new[] { Mesh }) }, AuthoredAsNeutral = true };
            Race.dnaConverterList.Add(female ? new HumanFemaleDNAConverterBehaviour() : new HumanMaleDNAConverterBehaviour());
            Index.AddAsset(AssetKind.Race, Race.raceName, "", Race);
            var context = World.CreateObject("Context").AddComponent<LibraryContext>();
            context.Index = Index;
            Avatar = World.CreateObject("Avatar").AddComponent<AvatarComponent>();
            Avatar.Context = context;
            Avatar.RacePreset = Race.raceName;
            World.Step(1 / 60f);
        }

        public Vector3[] Skinned()
        {
            var r = Avatar.Renderers.Single();
            Assert.True(Skinning.Skin(r));
            return r.SkinnedPositions!;
        }

        public Vector3 DesignPosition(string bone) => SkeletonMath.RestWorldMatrices(Authored)[Authored.IndexOf(bone)].Translation;

        /// <summary>
        /// Comparable with DesignPosition only while the avatar object stays unmoved and
        /// unparented, since the design is in skeleton space and this reads the live transform.
        /// </summary>
        public Vector3 BonePosition(string bone) => Avatar.AvatarData.skeleton!.GetBoneTransform(AvatarLayer.Skeletons.BoneHash.Of(bone))!.Position;
    }

    // Three vertices around each weighted bone, fully on it, and one shared half-and-half by head and chest.
    static Mesh MakeMesh(SkeletonDefinition skeleton)
    {
        var world = SkeletonMath.RestWorldMatrices(skeleton);
        var positions = new List<Vector3>();
        var weights = new List<BoneWeight4>();
        foreach (var bone in Weighted)
        {
            int b = skeleton.IndexOf(bone);
            var at = world[b].Translation;
            // The offsets point in different directions and none is zero, so a wrong turn or scale
            // of the bone moves at least one vertex; a vertex right on the bone would hide both.
            foreach (var d in new[] { new Vector3(0.05f, 0, 0), new Vector3(0, 0.04f, 0.02f), new Vector3(-0.03f, -0.02f, 0.06f) })
            {
                positions.Add(at + d);
                weights.Add(new BoneWeight4 { Bone0 = b, Weight0 = 1 });
            }
        }
        // The only vertex with two weights, so it checks the blend of two bone matrices, which the
        // fully weighted ones cannot.
        positions.Add((world[skeleton.IndexOf("Head")].Translation + world[skeleton.IndexOf("Spine1Adjust")].Translation) * 0.5f);
        weights.Add(new BoneWeight4 { Bone0 = skeleton.IndexOf("Head"), Weight0 = 0.5f, Bone1 = skeleton.IndexOf("Spine1Adjust"), Weight1 = 0.5f });
        return new Mesh
        {
            Name = "Design test",
            Positions = positions.ToArray(),
            Normals = positions.Select(_ => Vector3.UnitZ).ToArray(),
            Indices = new[] { 0, 1, 2 },
            BoneWeights = weights.ToArray(),
            BindPoses = SkeletonMath.BindPoses(skeleton),
        };
    }

    static void Near(Vector3 expected, Vector3 actual, float eps, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"{what}: expected {expected}, got {actual}");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_neutral_avatar_skins_to_the_authored_mesh_with_its_bones_at_the_design_positions(bool female)
    {
        var s = new Scene(female);
        var skinned = s.Skinned();
        for (int i = 0; i < skinned.Length; i++) Near(s.Mesh.Positions[i], skinned[i], 1e-4f, $"vertex {i}");
        // HeadAdjust, LeftShoulder, LeftFoot and NoseBaseAdjust carry no vertex of this mesh, so
        // the skinning check above says nothing of them and their positions are compared directly.
        foreach (var bone in new[] { "Head", "HeadAdjust", "Spine1Adjust", "LeftShoulder", "LeftHand", "LeftFoot", "NoseBaseAdjust" })
            Near(s.DesignPosition(bone), s.BonePosition(bone), 1e-4f, bone);
        // The rebound mesh shares the authored vertex arrays.
        Assert.Same(s.Mesh.Positions, s.Avatar.Renderers.Single().Mesh!.Positions);
    }

    [Fact]
    public void Head_size_one_doubles_the_head_about_the_head_bone_true_position()
    {
        var s = new Scene(female: false);
        s.Avatar.GetDnaSetters()["headSize"].Set(1f);
        s.Avatar.BuildCharacter();
        s.World.Step(1 / 60f);
        var skinned = s.Skinned();
        var head = s.DesignPosition("Head");
        Near(head, s.BonePosition("Head"), 1e-4f, "head bone");
        int first = Array.IndexOf(Weighted, "Head") * 3;
        // Doubling about the bone doubles each vertex's offset from it: the one authored 0.05
        // along x from the head must end 0.1 away, while the bone itself stays put.
        for (int i = first; i < first + 3; i++) Near(head + 2f * (s.Mesh.Positions[i] - head), skinned[i], 1e-4f, $"head vertex {i}");
        // The chest and hips did not move.
        int hips = Array.IndexOf(Weighted, "Hips") * 3;
        Near(s.Mesh.Positions[hips], skinned[hips], 1e-4f, "hips vertex");
    }

    [Fact]
    public void The_design_is_worked_out_once_per_race_and_shared_by_its_avatars()
    {
        var s = new Scene(female: false);
        var design = s.Race.Design;
        // Two reads giving one object show that the race keeps its result instead of working it
        // out anew.
        Assert.Same(design, s.Race.Design);
        Assert.Same(s.Race.ResolveSkeleton(), s.Avatar.AvatarData.skeleton!.Definition);
        var second = s.World.CreateObject("Second").AddComponent<AvatarComponent>();
        second.Context = s.Avatar.Context;
        second.RacePreset = s.Race.raceName;
        s.World.Step(1 / 60f);
        // Both avatars hold one mesh instance, so code that wrote to it for one avatar would
        // change the other.
        Assert.Same(s.Avatar.Renderers.Single().Mesh, second.Renderers.Single().Mesh);
    }
}

/// <summary>The shipped human races: generated bodies (cached on disk after the first run) with the system's converters.</summary>
public class ContentDesignTests
{
    [Theory]
    [InlineData("HumanMaleDCS")]
    [InlineData("HumanFemaleDCS")]
    public void A_neutral_avatar_of_a_human_race_skins_to_the_generated_body(string raceName)
    {
        var index = new AssetIndex();
        KeloContent.Register(index);
        var world = new World();
        var context = world.CreateObject("Context").AddComponent<LibraryContext>();
        context.Index = index;
        var avatar = world.CreateObject("Avatar").AddComponent<AvatarComponent>();
        avatar.Context = context;
        avatar.RacePreset = raceName;
        // Set before the first step so that the first build already uses level 2, the level read
        // from the authored pieces below.
        avatar.SetLevelOfDetail(2);
        world.Step(1 / 60f);

        var race = index.Get<RaceData>(AssetKind.Race, raceName)!;
        Assert.True(race.AuthoredAsNeutral);
        var authored = BodyLibrary.Body(race.BodyKind!.Value).Pieces;
        var renderers = avatar.Renderers.ToArray();
        Assert.Equal(authored.Length, renderers.Length);
        for (int p = 0; p < renderers.Length; p++)
        {
            Assert.True(Skinning.Skin(renderers[p]));
            Assert.Same(authored[p].Levels[2].Positions, avatar.WholeMeshAt(p)!.Positions);
            // The skin drawn leaves out what the underwear hides: its own vertices are the ones to compare.
            var expected = renderers[p].Mesh!.Positions;
            // Keeping the largest distance makes the message report the worst vertex of the piece,
            // and MathF.Max passes NaN on, so a broken position fails the comparison too.
            float worst = 0;
            for (int i = 0; i < expected.Length; i++) worst = MathF.Max(worst, Vector3.Distance(expected[i], renderers[p].SkinnedPositions![i]));
            Assert.True(worst < 1e-4f, $"{authored[p].Name}: a vertex is {worst} m off");
        }
    }
}
