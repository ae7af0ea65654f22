/*
 * Checks what loading an avatar code does to an avatar that already has a state: a bad code
 * changes nothing, and a good one replaces the state as a whole. Codes go in through
 * AvatarCode.TryLoad or, once parsed, through LoadAvatarDefinition, and a step then builds the
 * result.
 */
using Kelo.Avatar;
using Kelo.Engine.Math;

namespace Kelo.Tests.Customisation;

public class SavesAvatarCodeTests
{
    /// <summary>
    /// Values are hexadecimal: 8000 is 32768, which would read as 3.2768 and is refused, naming the
    /// entry. Where a valid belly stands before the bad height, belly must not be applied either.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("hello there", "not an avatar code")]
    [InlineData("AA*|R:Nobody|", "Nobody")]
    [InlineData("AA*|R:|W:Boots,|", "no race")]
    [InlineData("AA*|R|", "")]
    [InlineData("AA*|R:Man|D:height= 1;|", "")]
    [InlineData("AA*|R:Man|C:Hair,3=0,FFFFFFFFF;|", "")]
    [InlineData("{ \"RaceName\": ", "JSON")]
    [InlineData("AA*|R:Man|D:belly=1388;height=80000000;|", "\"height\"")]
    [InlineData("AA*|R:Man|D:height=8000;|", "\"height\"")]
    [InlineData("AA*|R:Man|C:Hair,2000000000=0,FF0000FF;|", "\"Hair\"")]
    public void A_bad_code_gives_a_reason_and_leaves_the_avatar_as_it_was(string code, string reasonPart)
    {
        var f = new SavesFixture();
        var avatar = f.Avatar("Woman");
        // Colour and DNA are moved off their defaults, so a failed load that reset the avatar
        // would show in the snapshot.
        avatar.SetColor("Hair", new ColorF(0.1f, 0.2f, 0.3f));
        avatar.SetDnaValue("height", 0.7f);
        f.Step();
        string before = SavesFixture.Snapshot(avatar);

        bool loaded = AvatarCode.TryLoad(avatar, code, out var error);
        f.Step();

        Assert.False(loaded);
        Assert.NotEmpty(error);
        Assert.Contains(reasonPart, error);
        Assert.Equal(before, SavesFixture.Snapshot(avatar));
    }

    [Fact]
    public void A_code_loaded_before_the_first_build_replaces_the_preset_race_default_wardrobe_and_predefined_dna()
    {
        var f = new SavesFixture();
        var avatar = f.Avatar("Woman", step: false);
        avatar.predefinedDNA = new Kelo.AvatarLayer.Dna.PredefinedDna();
        avatar.predefinedDNA.AddDna("height", 0.1f);

        // Loaded before any step, so the code has to win over the settings waiting for the first
        // build. 1F40 hex is 8000 ten-thousandths, hence belly 0.8.
        Assert.True(AvatarCode.TryLoad(avatar, "AA*|R:Man|W:Boots,|D:belly=1F40;|", out var error), error);
        f.Step();

        Assert.True(avatar.IsCreated);
        Assert.Equal("Man", avatar.ActiveRaceName);
        Assert.Equal(new[] { "Boots" }, avatar.GetWornRecipes().Select(r => r.name));
        Assert.Equal(0.8f, avatar.GetDnaValue("belly"));
        // The code does not name height, so it ends at 0.5 and not at the predefined 0.1.
        Assert.Equal(0.5f, avatar.GetDnaValue("height"));
    }

    [Fact]
    public void Loading_resets_dna_and_wardrobe_that_the_code_does_not_name()
    {
        var f = new SavesFixture();
        var avatar = f.Avatar("Woman");
        avatar.SetDnaValue("height", 0.9f);
        avatar.SetSlot("Boots");
        f.Step();

        // The same format with line breaks as separators. An explicit 0 for belly is kept as 0,
        // while height, which is not named, goes from 0.9 back to 0.5.
        avatar.LoadAvatarDefinition(AvatarCode.Parse("AA*\nR:Woman\nW:Shirt,\nD:belly=0;\n"));
        f.Step();

        Assert.Equal(new[] { "Shirt" }, avatar.GetWornRecipes().Select(r => r.name));
        Assert.Equal(0.5f, avatar.GetDnaValue("height"));
        Assert.Equal(0f, avatar.GetDnaValue("belly"));
    }
}
