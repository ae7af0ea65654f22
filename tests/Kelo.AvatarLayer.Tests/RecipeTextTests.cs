/*
 * Checks that an avatar's whole look survives a trip through recipe text, and that unusable text
 * leaves the avatar alone. Each test builds its own AvatarFixture, changes avatars through their
 * public calls and steps the world so that queued builds run. A text can fail in two ways: one
 * that does not parse throws, while one that parses but names an unknown race logs a warning and
 * returns false.
 */
using Kelo.AvatarLayer.Recipes;
using Kelo.Engine.Core;
using Kelo.Engine.Math;

namespace Kelo.AvatarLayer.Tests;

public class RecipeTextTests
{
    [Fact]
    public void A_saved_recipe_text_loads_into_another_avatar_with_race_wardrobe_colours_and_dna()
    {
        var f = new AvatarFixture();
        var source = f.Avatar();
        source.ChangeRace("Woman");
        source.SetSlot("Chest", "Shirt");
        source.SetSlot("Feet", "Boots");
        source.SetColor("Skin", new ColorF(0.2f, 0.4f, 0.6f), ColorF.Clear, 0.25f, false);
        source.SetDnaValue("belly", 0.123f);
        f.Step();
        // The text is taken after the step, once the queued build has run.
        string text = source.GetCurrentRecipe();

        var target = f.Avatar("Man");
        Assert.True(target.LoadFromRecipeString(text));
        f.Step();
        Assert.Equal("Woman", target.ActiveRaceName);
        Assert.Equal("Shirt", target.GetWardrobeItemName("Chest"));
        Assert.Equal("Boots", target.GetWardrobeItemName("Feet"));
        Assert.Equal(0.123f, target.GetDnaValue("belly"));
        // Height was never set on either avatar, so 0.4 shows the Man target did not keep a value
        // of its own that differs.
        Assert.Equal(0.4f, target.GetDnaValue("height"));
        var skin = target.GetColor("Skin")!;
        // Colours are compared as bytes because the text stores eight hex digits: 0.2, 0.4 and 0.6
        // become 51, 102 and 153.
        Assert.Equal(new ColorF(0.2f, 0.4f, 0.6f).ToColor32(), skin.Color.ToColor32());
        Assert.Equal(0.25f, skin.Gloss);
        Assert.Equal(text, target.GetCurrentRecipe());
    }

    [Theory]
    [InlineData("", "empty")]
    [InlineData("race Man\n", "expected \"kelo-recipe 1\"")]
    [InlineData("kelo-recipe 1\nwear Shirt\n", "no race line")]
    [InlineData("kelo-recipe 1\nrace Man\nhat Shirt\n", "line 3: unknown item \"hat\"")]
    [InlineData("kelo-recipe 1\nrace Man\ncolor Skin|3|00000000|0|FFFFFFFF,00000000\n", "names 3 channels but gives 1")]
    [InlineData("kelo-recipe 1\nrace Man\ncolor Skin|1|00000000|0|FFFFFFZZ,00000000\n", "\"FFFFFFZZ\" is not an RRGGBBAA colour")]
    [InlineData("kelo-recipe 1\nrace Man\ndna HumanoidDna|belly=fat\n", "\"fat\" of \"belly\" is not a number")]
    public void A_text_that_does_not_parse_names_the_fault_and_leaves_the_avatar_as_it_was(string text, string fault)
    {
        var f = new AvatarFixture();
        var avatar = f.Avatar();
        avatar.SetSlot("Chest", "ShirtMale");
        avatar.SetDnaValue("belly", 0.7f);
        f.Step();
        string before = avatar.GetCurrentRecipe();
        // The step above has used up the build queued by the setup, so a later rise in this count
        // could only come from the failed load.
        int builds = avatar.BuildCount;

        var ex = Assert.Throws<RecipeTextException>(() => avatar.LoadFromRecipeString(text));
        Assert.Contains(fault, ex.Message);
        // Gives a build wrongly queued by the failed load the chance to run and be counted.
        f.Step();
        Assert.Equal(before, avatar.GetCurrentRecipe());
        Assert.Equal(builds, avatar.BuildCount);
    }

    [Fact]
    public void A_text_naming_an_unknown_race_warns_and_changes_nothing()
    {
        var f = new AvatarFixture();
        var avatar = f.Avatar();
        string before = avatar.GetCurrentRecipe();
        using var capture = Log.Capture();
        Assert.False(avatar.LoadFromRecipeString("kelo-recipe 1\nrace qev Elf\n"));
        // The race name is the rest of its line, spaces included, so the warning must quote both
        // words.
        Assert.Contains(capture.Texts(LogLevel.Warning), t => t.Contains("'qev Elf'"));
        Assert.Equal(before, avatar.GetCurrentRecipe());
        Assert.False(avatar.IsBuildQueued);
    }
}
