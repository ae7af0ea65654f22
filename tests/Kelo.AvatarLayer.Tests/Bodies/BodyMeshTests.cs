/*
 * Checks the generated meshes together with their skeletons. Bodies come from TestBodies, and the
 * deformation tests pose a skeleton, skin the mesh on the CPU with LinearBlendSkinning and measure
 * how far each vertex moved from its bind position. Together they cover piece order and vertex
 * budgets, a rest pose that changes nothing, and bones that when scaled move their own region and
 * something visible.
 */
using System.Numerics;
using Kelo.AvatarLayer.Bodies;
using Kelo.AvatarLayer.Bodies.Skeletons;

namespace Kelo.AvatarLayer.Tests.Bodies;

public class BodyMeshTests
{
    /// <summary>
    /// Shares the list of kinds with the skeleton template tests, so a kind added there is checked
    /// here too.
    /// </summary>
    public static IEnumerable<object[]> Kinds() => SkeletonTemplateTests.Templates();

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_piece_and_level_is_well_formed_and_skinned(BodyKind kind)
    {
        var body = TestBodies.Get(kind);
        bool female = kind is BodyKind.HumanFemale or BodyKind.QevFemale;
        // The order matters as well as the names: tests take Pieces[0] to be the skin.
        Assert.Equal(female ? new[] { "Skin", "Hair", "Eyes", "Briefs", "Bra" } : new[] { "Skin", "Hair", "Eyes", "Briefs" }, body.Pieces.Select(p => p.Name));
        Assert.Equal(female ? new[] { "", "", "", "Legs", "Chest" } : new[] { "", "", "", "Legs" }, body.Pieces.Select(p => p.CoveredBy));
        int bones = body.Skeleton.Bones.Count;
        foreach (var piece in body.Pieces)
        {
            Assert.Equal(BodyGenerator.LevelSteps.Length, piece.Levels.Length);
            foreach (var m in piece.Levels) MeshChecks.AssertWellFormed(m, bones);
        }
        var skin = body.Pieces[0].Levels.Select(m => m.VertexCount).ToArray();
        // Bands rather than exact counts leave room for changes of shape while holding each level
        // to its budget.
        Assert.InRange(skin[0], 20_000, 46_000);
        Assert.InRange(skin[1], 6_000, 20_000);
        // The whole-figure level: the middle level's head and hands on a coarser trunk and limbs.
        Assert.InRange(skin[2], 4_000, 14_000);
        Assert.True(skin[2] < skin[1] * 0.8f, $"the whole-figure skin has {skin[2]} vertices, the middle {skin[1]}");
        Assert.InRange(skin[3], 1_500, 6_000);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Skinning_with_the_rest_pose_gives_back_the_bind_positions(BodyKind kind)
    {
        var body = TestBodies.Get(kind);
        var rest = SkeletonMath.RestWorldMatrices(body.Skeleton);
        foreach (var piece in body.Pieces)
        {
            var mesh = piece.Levels[1];
            // At rest each bone's matrix should cancel its bind pose, leaving vertices in place;
            // the 1e-4 tolerance absorbs float rounding.
            var (p, _) = LinearBlendSkinning.Skin(mesh, rest);
            for (int i = 0; i < p.Length; i++) Assert.True(Vector3.Distance(p[i], mesh.Positions[i]) < 1e-4f, $"{piece.Name} vertex {i} moved at rest");
        }
    }

    [Theory]
    [InlineData("LeftArmAdjust", 1f, 0.4f)] // limbs swell across (local y, z), as the converters scale them
    [InlineData("RightUpLegAdjust", 1f, 0.55f)]
    [InlineData("LowerBackBelly", 1.3f, 0.35f)]
    [InlineData("NoseBaseAdjust", 1.3f, 0.09f)]
    [InlineData("LeftEarAdjust", 1.3f, 0.13f)] // the ear's weights fade over several centimetres, down to the jaw's angle
    [InlineData("HeadAdjust", 1f, 0.3f)]
    public void Scaling_an_adjust_bone_swells_only_its_region(string bone, float alongX, float regionRadius)
    {
        var body = TestBodies.Get(BodyKind.HumanMale);
        var mesh = body.Pieces[0].Levels[0];
        var world = SkeletonMath.RestWorldMatrices(body.Skeleton);
        // The bone's resting joint is the centre of the sphere that counts as its region.
        var pivot = world[body.Skeleton.IndexOf(bone)].Translation;
        var (p, _) = LinearBlendSkinning.Skin(mesh, LinearBlendSkinning.Pose(body.Skeleton, null, new Dictionary<string, Vector3> { [bone] = new(alongX, 1.3f, 1.3f) }));
        float inside = 0, outside = 0;
        for (int i = 0; i < p.Length; i++)
        {
            float moved = Vector3.Distance(p[i], mesh.Positions[i]);
            // The region is judged by the bind position, so a vertex pushed over the border by the
            // swelling still counts as inside.
            if (Vector3.Distance(mesh.Positions[i], pivot) < regionRadius) inside = MathF.Max(inside, moved);
            else outside = MathF.Max(outside, moved);
        }
        // A scale of 1.3 moves a fully weighted point by 0.3 of its distance from the bone's axis,
        // so 0.0012 is reached 4 mm out.
        Assert.True(inside > 0.0012f, $"{bone} swells nothing ({inside})");
        Assert.True(outside < 0.0015f, $"{bone} moves flesh outside its region by {outside}");
    }

    [Theory]
    [InlineData(BodyKind.HumanMale)]
    [InlineData(BodyKind.HumanFemale)]
    public void Every_converter_bone_moves_something_visible(BodyKind kind)
    {
        var body = TestBodies.Get(kind);
        var s = body.Skeleton;
        var silent = new List<string>();
        // Picks the bones by name from the skeleton itself, so a listed bone that this kind lacks
        // is passed over, not failed.
        foreach (var bone in s.Bones.Select(b => b.Name).Where(n => n.EndsWith("Adjust") || n is "LeftEye" or "RightEye" or "Mandible" or "LeftOuterBreast" or "RightOuterBreast" or "LeftGluteus" or "RightGluteus" or "LowerBackBelly" or "LeftTrapezius" or "RightTrapezius"))
        {
            var pose = LinearBlendSkinning.Pose(s, null, new Dictionary<string, Vector3> { [bone] = new(1.3f, 1.3f, 1.3f) });
            float best = 0;
            // All pieces are searched, because a bone may move only a piece other than the skin,
            // such as the eyes.
            foreach (var piece in body.Pieces)
            {
                var m = piece.Levels[0];
                var (p, _) = LinearBlendSkinning.Skin(m, pose);
                for (int i = 0; i < p.Length; i++) best = MathF.Max(best, Vector3.Distance(p[i], m.Positions[i]));
            }
            // Collected rather than asserted at once, so a failure names all the silent bones
            // together.
            if (best < 0.001f) silent.Add(bone);
        }
        Assert.Empty(silent);
    }
}
