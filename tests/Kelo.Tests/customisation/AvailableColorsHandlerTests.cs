/*
 * Drives a colour handler the way a user would: OnClick fills the colour panel, and clicking a
 * button there recolours the avatar. DressUpFixture supplies the avatar, the panels and a palette
 * of two presets, red and blue. Panel rows have a fixed order that the tests index by: label 0,
 * default button 1, presets from 2. The colour is kept on the avatar under the handler's colour
 * name, so it also reaches garments built later.
 */
using Kelo.AvatarLayer.Samples;
using Kelo.Engine.Math;
using Kelo.Engine.UI;

namespace Kelo.Tests.Customisation;

public class AvailableColorsHandlerTests
{
    [Fact]
    public void A_click_lists_the_label_a_default_button_on_white_then_one_button_per_preset_in_its_colour()
    {
        var f = new DressUpFixture();
        f.ColorsHandler("LegsColor").OnClick();
        var rows = DressUpFixture.Rows(f.ColorPanel);
        Assert.Equal(new[] { "LegsColor", "<default>", "", "" }, DressUpFixture.Texts(f.ColorPanel));

        var remover = rows[1].GetComponent<ColorButton>()!;
        Assert.True(remover.IsRemover);
        Assert.Equal("LegsColor", remover.ColorName);
        Assert.Equal(1, remover.ColorValue!.Color.ChannelCount);
        Assert.Equal(new ColorF(1, 1, 1, 1), rows[1].GetComponent<ImageWidget>()!.Color);

        var presets = rows.Skip(2).Select(o => o.GetComponent<ColorButton>()!).ToList();
        Assert.All(presets, b => Assert.False(b.IsRemover));
        Assert.All(presets, b => Assert.Equal("LegsColor", b.ColorName));
        // The buttons hold the palette's own entries, in palette order.
        Assert.Equal(f.Palette.colors, presets.Select(b => b.ColorValue));
        Assert.Equal(new[] { DressUpFixture.Red, DressUpFixture.Blue }, rows.Skip(2).Select(o => o.GetComponent<ImageWidget>()!.Color));
    }

    [Fact]
    public void A_preset_recolours_the_avatar_at_once_under_the_handler_colour_and_default_gives_the_race_colour_back()
    {
        var f = new DressUpFixture();
        f.ColorsHandler("Skin").OnClick();
        // Taken after the panel is open and compared after the last step, so a build queued by
        // either click would show up as a higher count.
        int builds = f.Avatar.BuildCount;

        // Row 3 is the second preset, blue, after label, default and red.
        DressUpFixture.Rows(f.ColorPanel)[3].GetComponent<ButtonWidget>()!.Click();
        Assert.Equal(DressUpFixture.Blue, f.DrawnColor("ManBody"));
        Assert.Equal(DressUpFixture.Blue, f.Avatar.GetColor("Skin")!.Color);
        Assert.Null(f.Avatar.GetColor("TorsoColor"));
        // The preset itself is not put on the avatar: changing the avatar's colour leaves the table alone.
        Assert.NotSame(f.Palette.colors[1].Color, f.Avatar.GetColor("Skin"));

        DressUpFixture.Click(f.ColorPanel, "<default>");
        Assert.Null(f.Avatar.GetColor("Skin"));
        Assert.Equal(DressUpFixture.ManSkin, f.DrawnColor("ManBody"));
        f.Step();
        Assert.Equal(builds, f.Avatar.BuildCount);
    }

    [Fact]
    public void Clicking_twice_leaves_one_set_and_a_missing_table_leaves_the_label_and_the_default_button()
    {
        var f = new DressUpFixture();
        var hair = f.ColorsHandler("Hair");
        hair.OnClick();
        hair.OnClick();
        // Label, default button and two presets make 4; rows appended by the second click would
        // give 8.
        Assert.Equal(4, DressUpFixture.Rows(f.ColorPanel).Count);
        hair.Colors = null;
        hair.OnClick();
        f.Step();
        Assert.Equal(new[] { "Hair", "<default>" }, DressUpFixture.Texts(f.ColorPanel));
    }

    [Fact]
    public void A_colour_set_before_a_garment_is_worn_tints_the_garment_when_it_is_built()
    {
        var f = new DressUpFixture();
        f.ColorsHandler("TorsoColor").OnClick();
        // Row 2 is the red preset. It is picked before the coat is worn, so the coat can get its
        // red only from the colour stored on the avatar.
        DressUpFixture.Rows(f.ColorPanel)[2].GetComponent<ButtonWidget>()!.Click();
        f.SlotHandler("Chest").OnClick();
        DressUpFixture.Click(f.WardrobePanel, "Coat");
        f.Step();
        Assert.Equal(DressUpFixture.Red, f.DrawnColor("Coat"));
    }
}
