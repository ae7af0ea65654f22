using System.Numerics;
using Kelo.AvatarLayer.Components;
using Kelo.Crowd;
using Kelo.Engine.Input;
using Kelo.Engine.Scene;
using Kelo.Scenes.Crowd;

namespace Kelo.Scenes.Tests.Crowd;

public class CrowdFormsTests
{
    static readonly InputFrame Input = new();

    // Which forms a member is drawn in this frame: its own pieces, its coarse mesh in the batch, its picture.
    static (bool Pieces, bool Mesh, bool Picture) Forms(AvatarComponent avatar, CrowdProxyLevel level)
    {
        bool pieces = Enumerable.Range(0, avatar.RendererCount).Any(i => avatar.RendererAt(i).Visible);
        return (pieces, level.IsProxy && !level.IsImpostor, level.IsProxy && level.IsImpostor && level.ImpostorSlot >= 0);
    }

    [Fact]
    public void Every_member_is_drawn_once_as_itself_while_the_camera_comes_near_and_goes_far_again()
    {
        var world = new World();
        SceneRegistry.Load(world, "crowd");
        var generator = world.FindFirst<CrowdGenerator>()!;
        generator.crowdCount = 48;
        generator.columns = CrowdScene.ColumnsFor(48);
        generator.waitForPlans = true;
        for (int i = 0; i < 100_000 && (generator.IsGenerating || generator.Avatars.Count == 0); i++) world.Step(1 / 60f, Input);
        var members = generator.Avatars.Select(a => (Avatar: a, Level: a.GetComponent<CrowdProxyLevel>()!)).ToArray();
        var impostors = CrowdImpostors.For(world);
        var camera = world.MainCamera!.Transform;
        camera.Rotation = Quaternion.Identity;
        var seen = new HashSet<string>();
        const int cycle = 240;

        // At eye height from just in front of the crowd to 30 m back and in again, twice: the members go through
        // their pieces, the coarse mesh near and far and the picture, and back, while the walkers go round.
        for (int frame = 0; frame < 2 * cycle; frame++)
        {
            float t = 0.5f - 0.5f * MathF.Cos(frame * MathF.Tau / cycle);
            camera.Position = new Vector3(0f, 1.7f, 2f + 28f * t);
            world.Step(1 / 60f, Input);
            if (frame % 20 == 0) Thread.Sleep(2); // lets the picture bakes on the workers come in
            // At the far end the first time, the bakes asked for are let finish: on a busy machine they can take
            // longer than the whole walk, and a member keeps its mesh until its picture is in.
            for (int wait = 0; frame == cycle / 2 && wait < 10_000 && impostors.BakingCount > 0; wait++)
            {
                Thread.Sleep(1);
                world.Step(0f, Input);
            }
            foreach (var (avatar, level) in members)
            {
                var (pieces, mesh, picture) = Forms(avatar, level);
                int forms = (pieces ? 1 : 0) + (mesh ? 1 : 0) + (picture ? 1 : 0);
                float d = (camera.Position - avatar.Transform.Position).Length();
                Assert.True(forms == 1, $"frame {frame}: {avatar.SceneObject.Name} at {d:0.0} m is drawn {forms} ways");
                if (mesh) Assert.InRange(level.ProxyMesh!.TriangleCount, 150, CrowdCoarseMesh.TriangleBudget);
                if (picture) Assert.InRange(impostors.Quads[level.ImpostorSlot].Height, 1.2f, 2.4f);
                // The switches keep their margins: pieces inside the proxy's distance less its margin, never past it.
                if (d < CrowdScene.LevelDistances[^1] - level.hysteresis - 0.1f) Assert.True(pieces, $"{avatar.SceneObject.Name} at {d:0.0} m is not its own pieces");
                if (d > CrowdScene.LevelDistances[^1] + 0.1f) Assert.False(pieces, $"{avatar.SceneObject.Name} at {d:0.0} m still draws its pieces");
                seen.Add(pieces ? "pieces" : mesh ? (d > CrowdScene.FarDistance ? "far mesh" : "mesh") : "picture");
            }
        }
        Assert.Equal(new[] { "far mesh", "mesh", "picture", "pieces" }, seen.Order());
    }
}
