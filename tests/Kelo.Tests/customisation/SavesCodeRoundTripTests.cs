/*
 * Checks that avatar codes survive being written and read again, and that text which could not do
 * so is refused with a usable reason. Reload is the common path: it loads a text into a fresh
 * avatar and steps the world, so two avatars can be compared by snapshot. The other tests call
 * TryLoad or Parse directly to look at errors, skipped entries, the limit on colours and stray
 * Unicode characters. One rule runs through the refusals: the avatar stays as it was.
 */
using Kelo.Avatar;
using Kelo.AvatarLayer.Components;
using Kelo.Engine.Math;

namespace Kelo.Tests.Customisation;

public class SavesCodeRoundTripTests
{
    /// <summary>
    /// Starts from "Woman" so that a result of "Man" can only come from the text. The loader's own
    /// error serves as the assertion message.
    /// </summary>
    static AvatarComponent Reload(SavesFixture f, string text)
    {
        var avatar = f.Avatar("Woman");
        Assert.True(AvatarCode.TryLoad(avatar, text, out var error), error);
        f.Step();
        return avatar;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_colour_set_to_pure_white_comes_back_white_not_as_the_race_default(bool json)
    {
        var f = new SavesFixture();
        // After the name comes the number of channels, then pairs of channel and colour: one
        // channel here, channel 0, pure white.
        var avatar = Reload(f, "AA*|R:Man|C:Hair,1=0,FFFFFFFF;|");
        Assert.Equal(ColorF.White, avatar.GetEffectiveColor("Hair")!.ChannelMask[0]);

        // Either writer must keep the white. One that left it out as if it were no colour would
        // bring back the race's default on reload.
        string saved = json ? avatar.GetAvatarDefinitionJson() : AvatarCode.Of(avatar);
        var again = Reload(f, saved);

        Assert.Equal(ColorF.White, again.GetEffectiveColor("Hair")!.ChannelMask[0]);
        Assert.Equal(SavesFixture.Snapshot(avatar), SavesFixture.Snapshot(again));
    }

    /// <summary>
    /// These names hold characters that structure a code. Written out, "Hair|R:Woman" would start a
    /// new race section, and "Boots,Shirt" would read back as two items. The raw literals leave
    /// escapes such as \n to the JSON reader, so the name really contains the line break.
    /// </summary>
    [Theory]
    [InlineData("""{"RaceName":"Man","Colors":[{"name":"Hair|R:Woman","count":1,"channels":[]}]}""", "separator")]
    [InlineData("""{"RaceName":"Man","Colors":[{"name":"Hair\nR:Woman","count":1,"channels":[]}]}""", "line break")]
    [InlineData("""{"RaceName":"Man","Colors":[{"name":"Elf,3=0,FF0000FF;","count":1,"channels":[]}]}""", "\",\"")]
    [InlineData("""{"RaceName":"Man","Wardrobe":["Boots,Shirt"]}""", "wardrobe item")]
    [InlineData("""{"RaceName":"Man","Dna":[{"Name":"height=1","val":0}]}""", "DNA value")]
    [InlineData("""{"RaceName":"Man","Dna":[{"Name":" height","val":0}]}""", "white space")]
    [InlineData("""{"RaceName":"Man","Colors":[{"name":"Hair\u0007","count":1,"channels":[]}]}""", "control character")]
    public void A_name_that_could_not_be_written_back_is_refused_with_its_reason(string text, string reasonPart)
    {
        var f = new SavesFixture();
        var avatar = f.Avatar("Woman");
        string before = SavesFixture.Snapshot(avatar);

        Assert.False(AvatarCode.TryLoad(avatar, text, out var error));
        f.Step();

        Assert.Contains("cannot be saved", error);
        Assert.Contains(reasonPart, error);
        Assert.Equal(before, SavesFixture.Snapshot(avatar));
    }

    [Fact]
    public void A_code_that_loads_in_part_names_what_it_skipped()
    {
        var f = new SavesFixture();
        var avatar = f.Avatar("Woman");

        // Three entries cannot be applied: an unknown recipe, channel 5 of a colour declared with
        // 2 channels, and an unknown DNA name. The load still succeeds, and they are reported in
        // the order of the text.
        Assert.True(AvatarCode.TryLoad(avatar, "AA*|R:Man|W:Boots,Cape,|C:Hair,2=0,FF0000FF;5,FF00FF00;|D:height=1388;wings=1;|",
            out var error, out var skipped), error);

        Assert.Equal(new[] { "wardrobe item \"Cape\"", "colour \"Hair\" channel 5 (it has 2)", "DNA \"wings\"" }, skipped);
        Assert.Equal("; skipped wardrobe item \"Cape\", colour \"Hair\" channel 5 (it has 2), DNA \"wings\"",
            AvatarComponentDefinitions.SkippedNote(skipped));
        // The code is written from the avatar, which took on only what could be applied, so
        // loading it again skips nothing.
        Assert.True(AvatarCode.TryLoad(avatar, AvatarCode.Of(avatar), out error, out skipped), error);
        Assert.Empty(skipped);
    }

    [Fact]
    public void Many_colour_names_load_up_to_the_bound_and_are_refused_beyond_it()
    {
        var f = new SavesFixture();
        // Code(2) gives "AA*|R:Man|C:c0,1=0,FF0000FF;|C:c1,1=0,FF0000FF;|", one colour section for
        // each name.
        string Code(int n) => "AA*|R:Man|" + string.Concat(Enumerable.Range(0, n).Select(i => $"C:c{i},1=0,FF0000FF;|"));

        var avatar = Reload(f, Code(OwnColors.MaxColors));
        Assert.Equal(OwnColors.MaxColors, avatar.CurrentSharedColors.Count);
        // Colours keep the order in which the code lists them, so c7 sits at index 7.
        Assert.Equal("c7", avatar.CurrentSharedColors[7].Name);

        Assert.False(AvatarCode.TryLoad(avatar, Code(OwnColors.MaxColors + 1), out var error));
        Assert.Contains($"at most {OwnColors.MaxColors}", error);
        // The bound holds for direct calls as well, not only for loaded codes, and neither refusal
        // changes the number of colours.
        Assert.Throws<SharedColorLimitException>(() => avatar.SetColor(new Kelo.AvatarLayer.Assets.SharedColor("one more")));
        Assert.Equal(OwnColors.MaxColors, avatar.CurrentSharedColors.Count);
    }

    /// <summary>
    /// .NET does not count U+FEFF, U+200B and U+2060 as white space, so a plain Trim would leave
    /// them and hide the header. They may be mixed with ordinary blanks and line ends, and JSON
    /// gets the same treatment.
    /// </summary>
    [Theory]
    [InlineData("\uFEFFAA*|R:Man|W:Boots,|")]
    [InlineData("\u200B AA*|R:Man|W:Boots,|\u200B\r\n")]
    [InlineData("\u2060AA*\r\nR:Man\r\nW:Boots,\r\n")]
    [InlineData("\uFEFF{\"RaceName\":\"Man\",\"Wardrobe\":[\"Boots\"]}")]
    public void Invisible_characters_around_a_pasted_code_are_dropped(string text)
    {
        var definition = AvatarCode.Parse(text);

        Assert.Equal("Man", definition.RaceName);
        Assert.Equal(new[] { "Boots" }, definition.Wardrobe);
    }

    /// <summary>
    /// Inside the text such a character is not dropped but shown as &lt;U+FEFF&gt;, since the
    /// reader could not see it otherwise. The second text has no separator after the header and is
    /// quoted unchanged.
    /// </summary>
    [Theory]
    [InlineData("x\uFEFFAA*|R:Man|", "x<U+FEFF>AA*|R:Man|")]
    [InlineData("AA*R:Man|", "AA*R:Man|")]

    public void A_refusal_shows_invisible_characters_of_the_text_it_quotes(string text, string shown)
    {
        var e = Assert.Throws<CompressedTextException>(() => AvatarCode.Parse(text));
        Assert.Contains($"\"{shown}", e.Message);
    }

    // Test data attributes would mend a broken character before the test saw it, so these are built here.
    [Fact]
    public void A_broken_character_is_refused_as_a_reason_not_an_unexpected_error()
    {
        // A high surrogate with no low one after it, which is not valid UTF-16. It is tried before
        // the header, inside a JSON string and inside a colour name.
        string lone = "\uD800";
        var quoted = Assert.Throws<CompressedTextException>(() => AvatarCode.Parse(lone + "AA*|R:Man|"));
        Assert.Contains("\"<U+D800>AA*|R:Man", quoted.Message);
        var json = Assert.Throws<CompressedTextException>(() => AvatarCode.Parse("{\"RaceName\":\"Man" + lone + "\"}"));
        Assert.Contains("lone surrogate", json.Message);
        var avatar = new SavesFixture().Avatar();
        Assert.False(AvatarCode.TryLoad(avatar, "AA*|R:Man|C:Hair" + lone + ",1=0,FF0000FF;|", out var error));
        Assert.Contains("lone surrogate", error);
    }

    /// <summary>
    /// Here the character is "|"; with a line break the same sections stand on separate lines. The
    /// change from "Woman" to "Man" shows that the string overload of LoadAvatarDefinition
    /// recognised the one-line form.
    /// </summary>
    [Fact]
    public void The_character_after_the_header_picks_the_separator_for_every_loader()
    {
        var f = new SavesFixture();
        var avatar = f.Avatar("Woman");

        // A one-line code given to the definition loader reads as a code, not as one unknown item.
        avatar.LoadAvatarDefinition("AA*|R:Man|W:Boots,|");
        f.Step();

        Assert.Equal("Man", avatar.ActiveRaceName);
        Assert.Equal(new[] { "Boots" }, avatar.GetWornRecipes().Select(r => r.name));
    }
}
