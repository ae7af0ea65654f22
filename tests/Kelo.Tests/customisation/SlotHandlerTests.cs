/*
 * Covers the path from a wardrobe category to a dressed avatar. A slot handler's OnClick fills the
 * wardrobe panel with a label row and WardrobeButton rows for the avatar's current race, and
 * clicking such a row changes what the avatar wears on the next step. The tests read the panel's
 * texts and rows through DressUpFixture and compare them with the avatar's slots, renderers and
 * build count. Unknown slots, race changes and a missing template are covered as well.
 */
using Kelo.AvatarLayer.Samples;
using Kelo.Customisation;
using Kelo.Engine.Core;
using Kelo.Engine.UI;

namespace Kelo.Tests.Customisation;

public class SlotHandlerTests
{
    [Theory]
    [InlineData("Chest", new[] { "Chest", "Remove", "Plain vest", "Coat" })]
    [InlineData("Feet", new[] { "Feet", "Remove" })]
    [InlineData("WardrobeCollection", new[] { "WardrobeCollection", "Work outfit" })]
    public void A_click_lists_the_label_the_remove_button_except_for_collections_then_the_race_recipes_in_order(string slot, string[] expected)
    {
        var f = new DressUpFixture();
        f.SlotHandler(slot).OnClick();
        Assert.Equal(expected, DressUpFixture.Texts(f.WardrobePanel));
        // Skips the label row, which is no button. For Chest this leaves Remove, Plain vest and
        // Coat, so index 0 is the Remove button, recognised by its null recipe.
        var buttons = DressUpFixture.Rows(f.WardrobePanel).Skip(1).Select(o => o.GetComponent<WardrobeButton>()!).ToList();
        Assert.All(buttons, b => Assert.Same(f.Avatar, b.Avatar));
        Assert.All(buttons, b => Assert.Equal(slot, b.Slot));
        if (slot != "WardrobeCollection") Assert.Null(buttons[0].Recipe);
        // A recipe without a display name is listed, and worn, under its asset name.
        if (slot == "Chest") Assert.Equal("Coat", buttons[2].Recipe!.name);
    }

    [Fact]
    public void Clicking_a_category_again_in_the_same_frame_or_the_next_leaves_one_set_of_rows()
    {
        var f = new DressUpFixture();
        var chest = f.SlotHandler("Chest");
        chest.OnClick();
        f.Step();
        // Two clicks without a step between them, after one in an earlier frame. The texts must be
        // right at once, and the child count after the next step shows that replaced rows have
        // really left the panel: label, Remove and two recipes make 4.
        chest.OnClick();
        chest.OnClick();
        Assert.Equal(new[] { "Chest", "Remove", "Plain vest", "Coat" }, DressUpFixture.Texts(f.WardrobePanel));
        f.Step();
        Assert.Equal(4, f.WardrobePanel.Transform.ChildCount);
    }

    [Fact]
    public void A_slot_the_race_lacks_throws_a_lookup_error_and_leaves_the_panel_as_it_was()
    {
        var f = new DressUpFixture();
        f.SlotHandler("Chest").OnClick();
        f.Step();
        // The rows from before the failed click must still be there afterwards, so the slot has to
        // be looked up before the panel is cleared.
        var before = DressUpFixture.Rows(f.WardrobePanel);

        var ex = Assert.Throws<WardrobeSlotNotFoundException>(() => f.SlotHandler("Helmet").OnClick());
        // The base type matters to callers that catch a plain KeyNotFoundException.
        Assert.IsAssignableFrom<KeyNotFoundException>(ex);
        Assert.Equal("Helmet", ex.SlotName);
        Assert.Equal(before, DressUpFixture.Rows(f.WardrobePanel));
    }

    [Fact]
    public void Through_a_category_button_an_unknown_slot_is_one_error_line_and_the_frame_goes_on()
    {
        var f = new DressUpFixture();
        var helmet = f.SlotHandler("Helmet");
        var button = helmet.SceneObject.AddComponent<ButtonWidget>();
        // Called directly, OnClick throws; raised through the button's event, the exception must
        // end as one logged error so that Click returns and the step runs.
        button.Clicked.AddListener(helmet.OnClick);
        using var log = Log.Capture();
        button.Click();
        f.Step();
        var error = Assert.Single(log.Texts(LogLevel.Error));
        Assert.Contains("no wardrobe slot 'Helmet'", error);
        Assert.Empty(DressUpFixture.Rows(f.WardrobePanel));
    }

    [Fact]
    public void Recipe_buttons_dress_the_avatar_keeping_its_dna_and_remove_takes_the_item_off()
    {
        var f = new DressUpFixture();
        // A value set by hand before dressing, so that a rebuild which reset the DNA would be
        // noticed.
        f.Avatar.SetDnaValue("belly", 0.9f);
        f.SlotHandler("Chest").OnClick();
        int builds = f.Avatar.BuildCount;

        DressUpFixture.Click(f.WardrobePanel, "Coat");
        f.Step();
        Assert.Equal("Coat", f.Avatar.GetWardrobeItemName("Chest"));
        Assert.Equal(builds + 1, f.Avatar.BuildCount);
        Assert.Contains(f.Avatar.Renderers, r => r.SceneObject.Name == "Coat");
        Assert.Equal(0.9f, f.Avatar.GetDnaValue("belly"));

        DressUpFixture.Click(f.WardrobePanel, "Remove");
        f.Step();
        // An empty slot gives an empty name here, not null.
        Assert.Equal("", f.Avatar.GetWardrobeItemName("Chest"));
        Assert.DoesNotContain(f.Avatar.Renderers, r => r.SceneObject.Name == "Coat");
    }

    [Fact]
    public void A_collection_button_wears_every_item_of_the_collection()
    {
        var f = new DressUpFixture();
        f.SlotHandler("WardrobeCollection").OnClick();
        DressUpFixture.Click(f.WardrobePanel, "Work outfit");
        f.Step();
        // The button's slot is WardrobeCollection, yet the item is looked for in Chest: the
        // collection has to be unpacked into the slots of its items.
        Assert.Equal("Vest", f.Avatar.GetWardrobeItemName("Chest"));
    }

    [Fact]
    public void The_worn_recipe_shows_its_highlight_and_the_previous_one_loses_it_after_the_rebuild()
    {
        var f = new DressUpFixture();
        f.SlotHandler("Chest").OnClick();
        // Looks the row up by its text on each call, so it also works after the panel was
        // refilled. Single fails if the text is missing or appears twice.
        WardrobeButton Button(string text) => DressUpFixture.Rows(f.WardrobePanel).Single(o => o.GetComponentInChildren<TextWidget>(true)!.Text == text).GetComponent<WardrobeButton>()!;
        // With nothing worn in the slot, Remove counts as the worn choice.
        Assert.True(Button("Remove").IsWorn);

        DressUpFixture.Click(f.WardrobePanel, "Coat");
        f.Step();
        DressUpFixture.Click(f.WardrobePanel, "Plain vest");
        f.Step();
        var vest = Button("Plain vest");
        // Colours are compared with the button's own settings, so the test does not depend on
        // particular values.
        Assert.Equal(vest.WornColor, vest.GetComponent<ImageWidget>()!.Color);
        Assert.Equal(vest.NormalColor, Button("Coat").GetComponent<ImageWidget>()!.Color);
        Assert.Equal(vest.NormalColor, Button("Remove").GetComponent<ImageWidget>()!.Color);
    }

    [Fact]
    public void After_a_race_change_the_next_click_lists_the_new_race_recipes()
    {
        var f = new DressUpFixture();
        var chest = f.SlotHandler("Chest");
        chest.OnClick();
        // There is no step before the next click, so the handler must read the race at click time
        // and not rely on a finished rebuild.
        f.Avatar.ChangeRace("Woman");
        chest.OnClick();
        Assert.Equal(new[] { "Chest", "Remove", "Blouse" }, DressUpFixture.Texts(f.WardrobePanel));
        Assert.Throws<WardrobeSlotNotFoundException>(() => f.SlotHandler("WardrobeCollection").OnClick());
    }

    [Fact]
    public void A_handler_without_its_templates_warns_and_leaves_the_panel_alone()
    {
        var f = new DressUpFixture();
        var chest = f.SlotHandler("Chest");
        // One missing template is enough for the handler to give up, and it must do so before it
        // adds any row.
        chest.WardrobeButtonTemplate = null;
        using var log = Log.Capture();
        chest.OnClick();
        Assert.Single(log.Texts(LogLevel.Warning));
        Assert.Equal(0, f.WardrobePanel.Transform.ChildCount);
    }
}
