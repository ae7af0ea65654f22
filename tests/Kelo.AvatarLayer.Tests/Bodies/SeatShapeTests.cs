using System.Numerics;
using Kelo.AvatarLayer.Bodies;

namespace Kelo.AvatarLayer.Tests.Bodies;

public class SeatShapeTests
{
    /// <summary>
    /// The converters scale both buttock bones to 1.675 at the size slider's top. That must make a full seat: it
    /// stands out a few centimetres further back and hangs barely lower, not a shelf on the back of the thighs.
    /// </summary>
    [Theory]
    [InlineData(BodyKind.HumanMale)]
    [InlineData(BodyKind.HumanFemale)]
    public void The_largest_seat_stands_out_without_hanging(BodyKind kind)
    {
        var body = TestBodies.Get(kind);
        var mesh = body.Pieces[0].Levels[1];
        var top = new Vector3(1.675f);
        var (p, _) = LinearBlendSkinning.Skin(mesh, LinearBlendSkinning.Pose(body.Skeleton, null,
            new Dictionary<string, Vector3> { ["LeftGluteus"] = top, ["RightGluteus"] = top }));
        float back = 0, down = 0;
        for (int i = 0; i < p.Length; i++)
        {
            back = MathF.Max(back, mesh.Positions[i].Z - p[i].Z);
            down = MathF.Max(down, mesh.Positions[i].Y - p[i].Y);
        }
        // Carried whole by the buttock bones it stood out 6.5 cm and hung 4.5 cm, a shelf.
        Assert.InRange(back, 0.015f, 0.04f);
        Assert.True(down < 0.025f, $"the seat hangs {down:F3} m lower");
    }
}
