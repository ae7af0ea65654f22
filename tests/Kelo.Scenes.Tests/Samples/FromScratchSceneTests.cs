using Kelo.AvatarLayer.Components;

namespace Kelo.Scenes.Tests.Samples;

public class FromScratchSceneTests
{
    // The construction step makes its avatar with no level of detail; at the stage's whole-figure distance the
    // scene must not draw the finest meshes, which cost a software renderer several frames' worth of triangles.
    [Fact]
    public void TheAvatarMadeFromScratchTakesTheWholeFigureLevelAtTheStagesDistance()
    {
        var s = new SceneDriver("from-scratch");
        AvatarComponent? avatar = null;
        for (int i = 0; i < 10 && avatar is not { IsCreated: true }; i++)
        {
            s.Step();
            avatar = s.World.FindFirst<AvatarComponent>();
        }
        Assert.NotNull(avatar);
        s.Step(2);
        Assert.NotNull(avatar.SceneObject.GetComponent<AvatarLevelOfDetail>());
        Assert.Equal(Kelo.AvatarLayer.Bodies.BodyGenerator.WholeFigureLevel, avatar.LevelOfDetail);
    }
}
