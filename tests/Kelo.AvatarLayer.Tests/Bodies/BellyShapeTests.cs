using System.Numerics;
using Kelo.AvatarLayer.Bodies;
using Kelo.AvatarLayer.Bodies.Skeletons;

namespace Kelo.AvatarLayer.Tests.Bodies;

public class BellyShapeTests
{
    [Theory]
    [InlineData(BodyKind.HumanFemale, 2.5f)] // the woman's belly at belly 1
    [InlineData(BodyKind.HumanMale, 1.625f)] // the man's
    public void Deepening_the_belly_bone_swells_the_belly_from_its_own_middle(BodyKind kind, float depth)
    {
        var body = TestBodies.Get(kind);
        var mesh = body.Pieces[0].Levels[1];
        var world = SkeletonMath.RestWorldMatrices(body.Skeleton);
        var belly = world[body.Skeleton.IndexOf("LowerBackBelly")].Translation;
        var spine = world[body.Skeleton.IndexOf("LowerBack")].Translation;
        Assert.True(belly.Z > spine.Z + 0.03f, $"the belly bone rests at z {belly.Z}, by the spine ({spine.Z})");
        var (p, _) = LinearBlendSkinning.Skin(mesh, LinearBlendSkinning.Pose(body.Skeleton, null, new Dictionary<string, Vector3> { ["LowerBackBelly"] = new(1, 1, depth) }));
        float forward = 0, backward = 0;
        for (int i = 0; i < p.Length; i++)
        {
            float dz = p[i].Z - mesh.Positions[i].Z;
            forward = MathF.Max(forward, dz);
            backward = MathF.Max(backward, -dz);
        }
        // From the spine the whole torso depth was stretched: the belly shot out a horn's length (about 0.16 m for the woman).
        Assert.InRange(forward, 0.02f, 0.11f);
        Assert.True(backward < 0.01f, $"the back moves {backward} m backwards");
    }
}
