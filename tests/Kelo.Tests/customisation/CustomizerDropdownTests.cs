/*
 * Tests SampleCustomizer's colour and wardrobe panels, whose rows each hold a dropdown that edits
 * the avatar. The ShowHide methods toggle a panel and create its rows, while SetUpColorDropdowns
 * refreshes options and row visibility from the avatar. Choosing an entry changes the avatar, and
 * the next Step builds it. Rows are kept between showings, so tests may hold on to a row while the
 * panel is closed and reopened.
 */
using Kelo.AvatarLayer.Samples;
using Kelo.Engine.UI;

namespace Kelo.Tests.Customisation;

public class CustomizerDropdownTests
{
    static DropdownWidget Choice(Kelo.Engine.Scene.SceneObject row) => row.GetComponentInChildren<DropdownWidget>(true)!;

    [Fact]
    public void Each_own_colour_but_colordna_gets_one_labelled_row_and_showing_again_reuses_them()
    {
        var f = new CustomizerFixture();
        f.Customizer.ShowHideColorDropdowns();
        var rows = f.ColorRows();
        Assert.Equal(new[] { "Skin", "Hair", "Shirt" }, rows.Select(c => c.colorToChange));
        Assert.All(rows, c => Assert.Same(f.Customizer, c.customizerScript));
        Assert.Equal(new[] { "SkinDropdownHolder", "HairDropdownHolder", "ShirtDropdownHolder" }, rows.Select(c => c.SceneObject.Name));
        Assert.Equal("Skin Color", rows[0].SceneObject.FindChild(SampleCustomizer.LabelName)!.GetComponent<TextWidget>()!.Text);

        // Hides one row by hand; the two calls then close and reopen the panel, which must return
        // the same row objects and show this one again.
        rows[1].SceneObject.SetActive(false);
        f.Customizer.ShowHideColorDropdowns();
        f.Customizer.ShowHideColorDropdowns();
        Assert.Equal(rows, f.ColorRows());
        Assert.True(rows[1].SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_colour_row_offers_its_presets_picks_the_current_one_and_recolours_the_avatar()
    {
        var f = new CustomizerFixture();
        f.Customizer.ShowHideColorDropdowns();
        var skin = f.ColorRows()[0];
        // The avatar's skin is none of the two presets, so a first entry holds it.
        Assert.Equal(new[] { SampleCustomizer.CurrentEntry, "Preset 1", "Preset 2" }, Choice(skin.SceneObject).Options);
        Assert.Equal(0, Choice(skin.SceneObject).Value);

        // The extra first entry shifts the presets by one, so index 2 is Preset 2, which is
        // colors[1] in the table.
        Choice(skin.SceneObject).Value = 2;
        var dark = CustomizerFixture.SkinTable.colors[1].Color.Color;
        Assert.Equal(dark, f.Avatar.GetColor("Skin")!.Color);
        Assert.True(f.Avatar.IsBuildQueued);
        f.Step();
        Assert.Equal(dark, f.Avatar.Renderers.First().Material!.Color);

        f.Customizer.SetUpColorDropdowns();
        // The avatar's skin now equals a preset, so the extra entry goes and the same Preset 2
        // sits at index 1.
        Assert.Equal(new[] { "Preset 1", "Preset 2" }, Choice(skin.SceneObject).Options);
        Assert.Equal(1, Choice(skin.SceneObject).Value);
    }

    [Fact]
    public void A_shown_colour_panel_hides_the_rows_of_colours_the_built_avatar_does_not_use()
    {
        var f = new CustomizerFixture();
        f.Customizer.ShowHideColorDropdowns();
        f.Customizer.SetUpColorDropdowns();
        // Opening the panel shows the rows of all three colours; the set-up then leaves just Skin,
        // as this avatar's build uses neither Hair nor Shirt.
        Assert.Equal(new[] { true, false, false }, f.ColorRows().Select(c => c.SceneObject.ActiveSelf));

        // Wearing a shirt brings its colour into the build, and the next set-up shows its row again.
        f.Avatar.SetSlot(f.ShirtA);
        // The set-up judges by the built avatar, so the shirt has to go through a build before its
        // row can return.
        f.Avatar.BuildCharacter();
        f.Step();
        f.Customizer.SetUpColorDropdowns();
        Assert.Equal(new[] { true, false, true }, f.ColorRows().Select(c => c.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Wardrobe_rows_list_none_and_the_slot_recipes_and_a_pick_dresses_the_avatar()
    {
        var f = new CustomizerFixture();
        // Worn before the panel opens, so the chest row must start at the matching entry: None 0,
        // Shirt A 1, Shirt B 2.
        f.Avatar.SetSlot(f.ShirtB);
        f.Avatar.BuildCharacter();
        f.Step();
        f.Customizer.ShowHideWardrobeDropdowns();
        var chest = f.WardrobePanel.FindChild("Chest" + SampleCustomizer.HolderSuffix)!;
        var feet = f.WardrobePanel.FindChild("Feet" + SampleCustomizer.HolderSuffix)!;
        Assert.Equal(new[] { "None", "Shirt A", "Shirt B" }, Choice(chest).Options);
        Assert.Equal(2, Choice(chest).Value);
        Assert.Equal("Chest", chest.FindChild(SampleCustomizer.LabelName)!.GetComponent<TextWidget>()!.Text);
        Assert.Equal(new[] { "None", "Boots" }, Choice(feet).Options);

        Choice(feet).Value = 1;
        // Entry 0 is None and takes the shirt off. Both picks fall in the same frame and are
        // checked after a single step.
        Choice(chest).Value = 0;
        f.Step();
        Assert.Same(f.Boots, f.Avatar.GetWardrobeItem("Feet"));
        Assert.Null(f.Avatar.GetWardrobeItem("Chest"));

        f.Customizer.ShowHideWardrobeDropdowns();
        f.Customizer.ShowHideWardrobeDropdowns();
        // Closing and reopening adds no rows, and the feet row still shows Boots.
        Assert.Equal(2, f.WardrobePanel.Transform.ChildCount);
        Assert.Equal(1, Choice(feet).Value);
    }

    [Fact]
    public void A_dna_change_by_name_writes_every_set_that_has_the_name_and_rebuilds_nothing()
    {
        var f = new CustomizerFixture();
        f.Customizer.PerformDNAChange("noseSize", 0.1f);
        Assert.All(f.Avatar.DnaSets, s => Assert.Equal(0.1f, s.GetValue(s.IndexOf("noseSize"))));
        // An unknown name is passed over without an exception. The check below covers both calls:
        // even the change that was written leaves the build to the caller.
        f.Customizer.PerformDNAChange("noSuchValue", 0.9f);
        Assert.False(f.Avatar.IsBuildQueued);
    }

    [Fact]
    public void A_colour_changer_without_a_customizer_or_with_an_unknown_entry_changes_nothing()
    {
        var f = new CustomizerFixture();
        f.Customizer.ShowHideColorDropdowns();
        var hair = f.ColorRows()[1];
        var before = f.Avatar.GetColor("Hair")!.Color;
        // Entry 5 is not among the row's options, and the second call has no customizer to work
        // through; both must return without touching the colour or queueing a build.
        hair.ChangeColor(5);
        hair.customizerScript = null;
        hair.ChangeColor(0);
        Assert.Equal(before, f.Avatar.GetColor("Hair")!.Color);
        Assert.False(f.Avatar.IsBuildQueued);
    }
}
