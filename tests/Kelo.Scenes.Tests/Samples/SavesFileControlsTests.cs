/*
 * Works the avatar file controls through their buttons and LoadSaved, and checks that a look
 * survives a save file or a clipboard code, and that a refused one leaves the avatar alone and
 * reports why. xUnit makes a new instance for each test, so the constructor gives each its own
 * world, avatar, controls and temporary folder, and Dispose deletes the folder. Dress puts a known
 * look on an avatar, and SavesTinyAvatars.Describe turns a look into text, so avatars are compared
 * as strings.
 */
using Kelo.Avatar;
using Kelo.Customisation;
using Kelo.Engine.Math;
using Kelo.Engine.UI;
using Kelo.Scenes.Samples;

namespace Kelo.Scenes.Tests.Samples;

public sealed class SavesFileControlsTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "kelo-controls-" + Guid.NewGuid().ToString("N"));
    readonly SavesTinyAvatars _f = new();
    readonly AvatarFileControls _controls;
    readonly Kelo.AvatarLayer.Components.AvatarComponent _avatar;

    public SavesFileControlsTests()
    {
        _avatar = _f.Avatar();
        var canvas = _f.World.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var list = _f.World.CreateObject("Rows", canvas.Transform);
        list.AddComponent<ScrollList>();
        _controls = AvatarFileControls.AddTo(list.Transform, _avatar, new AvatarSaves(_folder));
    }

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, and a test may end without one.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Touches wardrobe, colour and DNA, so a copied code that lost one of them would show on a
    /// fresh avatar. Callers vary headSize to make two looks differ.
    /// </summary>
    void Dress(Kelo.AvatarLayer.Components.AvatarComponent a, float headSize)
    {
        a.SetSlot("Boots");
        a.SetColor("Hair", new ColorF(0.2f, 0.4f, 0.6f));
        a.SetDnaValue("headSize", headSize);
        a.BuildCharacter();
        _f.Step();
    }

    [Fact]
    public void A_saved_avatar_comes_back_from_the_list_after_changes()
    {
        Dress(_avatar, 0.8f);
        string saved = SavesTinyAvatars.Describe(_avatar);
        // The outer spaces are there to be trimmed: the list must show the name as "my hero".
        _controls.NameField.Text = "  my hero ";
        _controls.SaveButton.Click();
        Assert.False(_controls.LastFailed, _controls.StatusText);
        // Moves the avatar away from the saved look in both DNA and wardrobe, so a load that did
        // nothing could not pass the comparison below.
        Dress(_avatar, 0.1f);
        _avatar.ClearSlots();

        _controls.LoadButton.Click();
        Assert.Equal(new[] { "my hero" }, _controls.ListedNames);
        Assert.True(_controls.LoadSaved("my hero"), _controls.StatusText);
        _f.Step();

        Assert.Equal(saved, SavesTinyAvatars.Describe(_avatar));
        Assert.Contains("Loaded", _controls.StatusText);
    }

    [Fact]
    public void A_copied_code_pasted_into_a_fresh_avatar_rebuilds_the_same_avatar()
    {
        Dress(_avatar, 0.7f);
        _controls.CopyButton.Click();
        Assert.StartsWith("AA*|R:Man|", _f.World.Clipboard.GetText());
        var fresh = _f.Avatar();
        // The controls change target only after the copy, so the paste lands on the fresh avatar
        // and the first one stays as the reference.
        _controls.Avatar = fresh;

        _controls.PasteButton.Click();
        _f.Step();

        Assert.False(_controls.LastFailed, _controls.StatusText);
        Assert.Equal(SavesTinyAvatars.Describe(_avatar), SavesTinyAvatars.Describe(fresh));
    }

    /// <summary>
    /// The codes fail in different ways: a DNA value that is refused, a race the index does not
    /// hold, text that is no code, and a blank clipboard. reasonPart is only a piece of the
    /// message, so the wording around it is free to change.
    /// </summary>
    [Theory]
    [InlineData("AA*|R:Man|D:headSize=GG;|", "GG")]
    [InlineData("AA*|R:Elf|", "Elf")]
    [InlineData("just some words", "not an avatar code")]
    [InlineData("   ", "no avatar code")]
    public void A_damaged_code_is_refused_with_its_reason_and_the_avatar_stays(string code, string reasonPart)
    {
        Dress(_avatar, 0.7f);
        string before = SavesTinyAvatars.Describe(_avatar);
        _f.World.Clipboard.SetText(code);

        _controls.PasteButton.Click();
        _f.Step();

        Assert.True(_controls.LastFailed);
        Assert.Contains(reasonPart, _controls.StatusText);
        Assert.Equal(AvatarFileControls.ErrorColor, _controls.Status.Color);
        Assert.Equal(before, SavesTinyAvatars.Describe(_avatar));
    }

    [Fact]
    public void Saving_without_a_name_says_so_in_plain_words()
    {
        _controls.NameField.Text = "   ";
        _controls.SaveButton.Click();

        Assert.True(_controls.LastFailed);
        Assert.Equal("A saved avatar needs a name.", _controls.StatusText);
        // A folder that was never made and one that is empty both count as nothing saved.
        Assert.False(Directory.Exists(_folder) && Directory.EnumerateFiles(_folder).Any());
    }

    [Fact]
    public void A_damaged_save_file_is_refused_with_its_reason()
    {
        Directory.CreateDirectory(_folder);
        // Written straight to disk, because the damaged text has to reach the loader without
        // passing through a save.
        File.WriteAllText(Path.Combine(_folder, "broken" + AvatarSaves.Extension), "AA*|R:Man|C:Hair,x=0,FF;|");
        string before = SavesTinyAvatars.Describe(_avatar);

        Assert.False(_controls.LoadSaved("broken"));
        // This load sets the status last, so the text checked below belongs to "missing"; for
        // "broken" the false result and the unchanged avatar are checked.
        Assert.False(_controls.LoadSaved("missing"));
        _f.Step();

        Assert.Contains("no saved avatar", _controls.StatusText);
        Assert.Equal(before, SavesTinyAvatars.Describe(_avatar));
    }

    [Fact]
    public void Saving_over_a_save_of_the_same_name_asks_first_and_a_second_press_replaces_it()
    {
        Dress(_avatar, 0.8f);
        _controls.NameField.Text = "hero";
        _controls.SaveButton.Click();
        // A separate AvatarSaves on the same folder reads back what was stored, not what the
        // controls remember.
        string first = new AvatarSaves(_folder).Load("hero");
        Dress(_avatar, 0.2f);

        // The head size has gone from 0.8 to 0.2, so the old and new codes differ, and finding the
        // old one still stored proves that this press only asked.
        _controls.SaveButton.Click();
        Assert.Equal("\"hero\" is already saved: press Save again to replace it.", _controls.StatusText);
        Assert.Equal(first, new AvatarSaves(_folder).Load("hero"));

        _controls.SaveButton.Click();
        Assert.Equal("Saved \"hero\".", _controls.StatusText);
        Assert.Equal(AvatarCode.Of(_avatar), new AvatarSaves(_folder).Load("hero"));
    }

    [Fact]
    public void A_code_that_loads_in_part_says_what_it_skipped()
    {
        // The index has a recipe for Boots but none for Cape, so the paste succeeds in part: it
        // counts as no failure and names the skipped item.
        _f.World.Clipboard.SetText("AA*|R:Man|W:Boots,Cape,|");

        _controls.PasteButton.Click();

        Assert.False(_controls.LastFailed);
        Assert.StartsWith("Pasted: race ", _controls.StatusText);
        Assert.EndsWith("; skipped wardrobe item \"Cape\".", _controls.StatusText);
    }
}
