using Kelo.Tests.Bodies;

namespace Kelo.Tests.Avatar;

public class CoveredSkinOnAvatarTests
{
    [Fact]
    public void A_dressed_avatar_draws_less_skin_keeps_it_whole_for_writers_and_gets_it_back_undressed_but_for_the_underwear()
    {
        var f = new BodyFixture("HumanMaleDCS", level: 1);
        int skinIndex = f.Avatar.Renderers.ToList().IndexOf(f.Renderer("Skin"));
        int whole = f.Avatar.WholeMeshAt(skinIndex)!.TriangleCount;
        // Undressed, the briefs hide the skin under them as a garment does.
        Assert.InRange(f.Renderer("Skin").Mesh!.TriangleCount, whole * 9 / 10, whole - 500);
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
        Assert.Equal(whole, f.Avatar.WholeMeshAt(skinIndex)!.TriangleCount);
        Assert.InRange(f.Renderer("Skin").Mesh!.TriangleCount, whole * 9 / 10, whole - 500);
    }
}
