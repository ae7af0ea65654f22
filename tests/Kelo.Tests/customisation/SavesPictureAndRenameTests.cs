/*
 * Exercises how AvatarSaves keeps a picture beside each save while saves are written, renamed,
 * removed and restored. Every test gets a store in a randomly named folder below the system temp
 * path, set up by the constructor and deleted by Dispose, so runs do not see each other's files.
 * The checks read real paths, bytes and write times from disk.
 */
using Kelo.Customisation;

namespace Kelo.Tests.Customisation;

public sealed class SavesPictureAndRenameTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "kelo-saves-" + Guid.NewGuid().ToString("N"));
    readonly AvatarSaves _saves;

    public SavesPictureAndRenameTests() => _saves = new AvatarSaves(Path.Combine(_root, "avatars"));

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void A_picture_sits_beside_its_save_and_is_stale_once_the_save_is_written_again()
    {
        _saves.Save("a/b", "AA*|R:Man|");
        Assert.True(_saves.NeedsPicture("a/b"));
        Assert.Equal(Path.ChangeExtension(_saves.PathOf("a/b"), ".png"), _saves.PicturePathOf("a/b"));

        Assert.True(_saves.SavePicture("a/b", [1, 2, 3]));
        Assert.False(_saves.NeedsPicture("a/b"));
        Assert.Equal(new byte[] { 1, 2, 3 }, _saves.ReadPicture("a/b"));

        // Moves the picture's write time a minute back, so the save written next is clearly the
        // newer of the two. Without it both could carry nearly the same time and the stale state
        // would not show reliably.
        File.SetLastWriteTimeUtc(_saves.PicturePathOf("a/b"), DateTime.UtcNow.AddMinutes(-1));
        _saves.Save("a/b", "AA*|R:Woman|");
        Assert.True(_saves.NeedsPicture("a/b"));
        // No temporary is left behind, and a picture of a save that went meanwhile is not written.
        Assert.Equal(2, Directory.GetFiles(_saves.Folder).Length);
        Assert.False(_saves.SavePicture("gone", [1]));
        Assert.False(File.Exists(_saves.PicturePathOf("gone")));
    }

    [Fact]
    public void Rename_moves_the_save_and_its_picture_and_refuses_a_name_taken()
    {
        _saves.Save("one", "AA*|R:Man|");
        _saves.SavePicture("one", [9]);
        _saves.Save("two", "AA*|R:Woman|");

        // The target " two " must collide with "two" despite its spaces, so names are compared
        // trimmed. The load below shows that a refused rename leaves the source in place.
        var error = Assert.Throws<IOException>(() => _saves.Rename("one", " two "));
        Assert.Contains("already saved", error.Message);
        Assert.Equal("AA*|R:Man|", _saves.Load("one"));

        Assert.Equal("uno", _saves.Rename("one", "  uno "));
        Assert.False(_saves.Exists("one"));
        Assert.Equal("AA*|R:Man|", _saves.Load("uno"));
        Assert.Equal(new byte[] { 9 }, _saves.ReadPicture("uno"));
        Assert.Null(_saves.ReadPicture("one"));
        Assert.Throws<FileNotFoundException>(() => _saves.Rename("nobody", "x"));
        Assert.Throws<ArgumentException>(() => _saves.Rename("uno", "   "));
    }

    [Fact]
    public void A_removed_save_comes_back_as_it_was_but_never_over_a_newer_save_of_its_name()
    {
        _saves.Save("hero", "AA*|R:Man|");
        _saves.SavePicture("hero", [4, 5]);
        // Taken before the removal, because Restore has to bring back the old write time as well
        // as the text.
        var when = File.GetLastWriteTimeUtc(_saves.PathOf("hero"));

        var removed = _saves.Remove("hero")!;
        Assert.False(_saves.Exists("hero"));
        Assert.False(File.Exists(_saves.PicturePathOf("hero")));
        Assert.Null(_saves.Remove("hero"));

        _saves.Restore(removed);
        Assert.Equal("AA*|R:Man|", _saves.Load("hero"));
        Assert.Equal(new byte[] { 4, 5 }, _saves.ReadPicture("hero"));
        Assert.Equal(when, File.GetLastWriteTimeUtc(_saves.PathOf("hero")));
        Assert.False(_saves.NeedsPicture("hero"));

        // A second removal gives a new object to restore from. The name is then taken by another
        // save, so Restore must throw and leave that save's text alone.
        var again = _saves.Remove("hero")!;
        _saves.Save("hero", "AA*|R:Woman|");
        Assert.Throws<IOException>(() => _saves.Restore(again));
        Assert.Equal("AA*|R:Woman|", _saves.Load("hero"));
    }
}
