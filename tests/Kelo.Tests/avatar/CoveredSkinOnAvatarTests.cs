using Kelo.Tests.Bodies;

namespace Kelo.Tests.Avatar;

public class CoveredSkinOnAvatarTests
{
    [Fact]
    public void A_dressed_avatar_draws_less_skin_keeps_it_whole_for_writers_and_gets_it_back_undressed()
    {
        var f = new BodyFixture("HumanMaleDCS", level: 1);
        int whole = f.Renderer("Skin").Mesh!.TriangleCount;
        Assert.True(f.Avatar.SetSlot("TorsoMalePack1Type2a_Recipe"));
        Assert.True(f.Avatar.SetSlot("LegsMalePack1Type2a_Recipe"));
        f.Avatar.BuildCharacter();
        f.World.Step(1 / 60f);

        var skin = f.Renderer("Skin");
        int index = f.Avatar.Renderers.ToList().IndexOf(skin);
        Assert.InRange(skin.Mesh!.TriangleCount, whole / 5, whole * 3 / 4);   // the trunk and legs go; head, arms and feet stay
        Assert.Equal(whole, f.Avatar.WholeMeshAt(index)!.TriangleCount);

        f.Avatar.SetLevelOfDetail(2);       // another level trims its own skin by its own garments
        Assert.True(skin.Mesh!.TriangleCount < f.Avatar.WholeMeshAt(index)!.TriangleCount);

        f.Avatar.SetLevelOfDetail(1);
        f.Avatar.ClearSlots();
        f.Avatar.BuildCharacter();
        f.World.Step(1 / 60f);
        Assert.Equal(whole, f.Renderer("Skin").Mesh!.TriangleCount);
    }
}
