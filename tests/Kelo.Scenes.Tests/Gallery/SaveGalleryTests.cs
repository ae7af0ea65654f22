/*
 * Plays user scripts through the creator scene and checks that saves, picture files and gallery
 * tiles agree. Each test opens its own GalleryWorld, whose temporary folder goes when it is
 * disposed. ThreeSaves is the usual starting point: it saves Ada, Bo and Cy Bo in that order,
 * changing the avatar between them, and ends with the gallery open. The fake picture maker writes
 * the avatar's code as the picture, so comparing a picture file with a save's text shows which
 * avatar was drawn.
 */
using Kelo.Scenes.Gallery;

namespace Kelo.Scenes.Tests.Gallery;

public sealed class SaveGalleryTests
{
    // The creator shows one group at a time: the name and Save are under Files, the sliders under Body.
    const string ThreeSaves = """
        click Files
        set "name to save as" Ada
        click Save
        click Female
        click Body
        set Belly 0.9
        click Files
        set "name to save as" Bo
        click Save
        click Body
        set Waist 0.1
        click Files
        set "name to save as" "Cy Bo"
        click Save
        click Load
        expect "Saved avatars"
        """;

    [Fact]
    public void Saves_show_newest_first_with_their_pictures_and_the_filter_narrows_them()
    {
        using var g = new GalleryWorld();
        g.Driver.Run(ThreeSaves);

        Assert.Equal(new[] { "Cy Bo", "Bo", "Ada" }, g.Gallery.ShownNames);
        foreach (var name in g.Gallery.ShownNames)
        {
            // Each picture is of the avatar as it was saved.
            var picture = File.ReadAllText(g.Saves.PicturePathOf(name));
            // The avatar changes before each later save, so a picture taken too late or filed
            // under another name would not match.
            Assert.Equal(g.Saves.Load(name), picture);
            Assert.False(g.Saves.NeedsPicture(name));
        }

        g.Driver.Run("""
            set "filter by name" bo
            expect "Cy Bo"
            """);
        // Lower-case "bo" finds both "Bo" and "Cy Bo", so the filter ignores case and matches
        // anywhere in the name.
        Assert.Equal(new[] { "Cy Bo", "Bo" }, g.Gallery.ShownNames);
        g.Driver.Run("set \"filter by name\" zz\nexpect \"No save's name holds that.\"");
        Assert.Empty(g.Gallery.ShownNames);
    }

    [Fact]
    public void A_tile_loads_its_save_rename_keeps_the_picture_and_delete_asks_then_undo_brings_it_back()
    {
        using var g = new GalleryWorld();
        g.Driver.Run(ThreeSaves);
        // Read now, because no save is called Ada after the rename.
        string adaCode = g.Saves.Load("Ada");

        g.Driver.Run("""
            click Ada
            wait 3
            set "new name" Ava
            click Rename
            expect "Renamed"
            """);
        // The script left the Cy Bo avatar in the scene, so this match shows that clicking the
        // tile loaded Ada.
        Assert.Equal(adaCode, Kelo.Avatar.AvatarCode.Of(g.Avatar));
        // Ava keeps Ada's last place: a rename must not count as a newer save.
        Assert.Equal(new[] { "Cy Bo", "Bo", "Ava" }, g.Gallery.ShownNames);
        Assert.False(g.Saves.Exists("Ada"));
        Assert.Equal(adaCode, File.ReadAllText(g.Saves.PicturePathOf("Ava")));

        g.Driver.Run("""
            click Bo
            click Delete
            expect "Undo delete brings it back"
            click "Keep it"
            """);
        Assert.True(g.Saves.Exists("Bo"));

        // Bo is not clicked again, so the selection has to survive "Keep it".
        g.Driver.Run("""
            click Delete
            click "Yes, delete"
            expect "Deleted"
            """);
        Assert.Equal(new[] { "Cy Bo", "Ava" }, g.Gallery.ShownNames);
        Assert.False(g.Saves.Exists("Bo"));
        Assert.False(File.Exists(g.Saves.PicturePathOf("Bo")));

        g.Driver.Run("""
            click "Undo delete"
            expect "is back"
            """);
        // Bo returns between the other two, not at the front, so undo must keep its place in the
        // age order.
        Assert.Equal(new[] { "Cy Bo", "Bo", "Ava" }, g.Gallery.ShownNames);
        Assert.True(File.Exists(g.Saves.PicturePathOf("Bo")));
        Assert.False(g.Saves.NeedsPicture("Bo"));
    }

    [Fact]
    public void Renaming_onto_another_save_is_refused_and_both_stay()
    {
        using var g = new GalleryWorld();
        g.Driver.Run(ThreeSaves);
        g.Driver.Run("""
            click Ada
            set "new name" Bo
            click Rename
            expect "already saved"
            """);
        Assert.True(g.Gallery.LastFailed);
        Assert.Equal(new[] { "Cy Bo", "Bo", "Ada" }, g.Gallery.ShownNames);
    }

    [Fact]
    public void Missing_and_stale_pictures_are_made_one_by_one_with_progress_shown()
    {
        using var g = new GalleryWorld();
        // Hold has to be set before the gallery opens, or each request would be answered at once
        // and no progress could be seen.
        g.Maker!.Hold = true;
        string code = Kelo.Avatar.AvatarCode.Of(g.Avatar);
        g.Saves.Save("one", code);
        // Another race gives this save a different code, so a picture mixed up with that of "one"
        // would show.
        g.Saves.Save("two", code.Replace("R:HumanMaleDCS", "R:HumanFemaleDCS"));
        g.Saves.Save("fresh", code);
        // The fake maker never writes these three bytes, so they reveal whether a picture was left
        // alone or made again.
        g.Saves.SavePicture("fresh", [1, 2, 3]);
        g.Saves.Save("stale", code);
        g.Saves.SavePicture("stale", [1, 2, 3]);
        // Dating the picture five minutes back makes it older than its save, which is what counts
        // as stale.
        File.SetLastWriteTimeUtc(g.Saves.PicturePathOf("stale"), DateTime.UtcNow.AddMinutes(-5));

        g.Driver.Run("click Files\nclick Load");
        var pictures = g.World.FindFirst<GalleryPictures>()!;
        // The three are "one" and "two", which have no picture, and "stale". "fresh" is left out.
        Assert.Equal(3, pictures.Total);
        g.Driver.Run("expect \"Making pictures: 0 of 3\"");
        for (int made = 0; made < 3; made++)
        {
            // Waits up to 600 frames for the next request. Exactly one may be pending, since the
            // next must not start until Finish has answered the last.
            for (int i = 0; i < 600 && g.Maker.Pending == 0; i++) g.Driver.Step();
            Assert.Equal(1, g.Maker.Pending);
            g.Maker.Finish();
            g.Driver.Step();
        }
        Assert.False(pictures.Busy);
        foreach (var name in new[] { "one", "two", "stale" })
            Assert.Equal(g.Saves.Load(name), File.ReadAllText(g.Saves.PicturePathOf(name)));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(g.Saves.PicturePathOf("fresh")));
        // The stand-in the pictures were drawn from is put away, and the user's avatar was never touched.
        Assert.Equal(code, Kelo.Avatar.AvatarCode.Of(g.Avatar));
    }

    [Fact]
    public void Without_a_picture_maker_the_tiles_are_plain_and_saving_still_works()
    {
        using var g = new GalleryWorld(pictures: false);
        g.Driver.Run(ThreeSaves);
        Assert.Equal(new[] { "Cy Bo", "Bo", "Ada" }, g.Gallery.ShownNames);
        Assert.False(File.Exists(g.Saves.PicturePathOf("Ada")));
        var images = new List<Kelo.Engine.UI.ImageWidget>();
        g.World.FindAll(images);
        // Each of the three tiles still has its Picture widget, only without a texture.
        Assert.Equal(3, images.Count(i => i.SceneObject.Name == "Picture" && i.Texture == null));
        Assert.Null(g.World.FindFirst<GalleryPictures>()!.Maker);
    }
}
