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

    // A close-up draws the finest skin with the trousers a level coarser: the skin is trimmed by the trousers as
    // drawn, so none of it shows through them, and the shirt keeps the finest level.
    [Fact]
    public void A_slot_held_to_a_coarser_level_draws_it_there_and_trims_the_skin_by_it()
    {
        var f = new BodyFixture("HumanMaleDCS", level: 0);
        f.Avatar.FinestLevelBySlot["Legs"] = 1;
        Assert.True(f.Avatar.SetSlot("TorsoMalePack1Type2a_Recipe"));
        Assert.True(f.Avatar.SetSlot("LegsMalePack1Type2a_Recipe"));
        f.Avatar.BuildCharacter();
        f.World.Step(1 / 60f);

        var renderers = f.Avatar.Renderers.ToList();
        var legs = renderers.Single(r => r.Mesh!.Name.Contains("Legs2a"));
        var torso = renderers.Single(r => r.Mesh!.Name.Contains("Torso2a"));
        Assert.EndsWith("L1", legs.Mesh!.Name);
        Assert.EndsWith("L0", torso.Mesh!.Name);
        var skin = f.Renderer("Skin");
        var whole = f.Avatar.WholeMeshAt(renderers.IndexOf(skin))!;
        Assert.EndsWith("L0", whole.Name);
        Assert.Equal(Kelo.AvatarLayer.Components.CoveredSkin.Trim(whole, new[] { torso.Mesh!, legs.Mesh! }).Indices, skin.Mesh!.Indices);

        // Past the slot's level the body's own level rules again.
        f.Avatar.SetLevelOfDetail(2);
        Assert.EndsWith("L2", legs.Mesh!.Name);
    }
}
