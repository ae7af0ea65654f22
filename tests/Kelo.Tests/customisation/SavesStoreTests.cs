using Kelo.Customisation;

namespace Kelo.Tests.Customisation;

public sealed class SavesStoreTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "kelo-saves-" + Guid.NewGuid().ToString("N"));
    string Folder => Path.Combine(_root, "avatars");

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    /// <summary>Writes into the real temporary file, then fails as a full disk would.</summary>
    sealed class FailingStream(Stream inner, int failAfter) : Stream
    {
        int _written;
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            int n = Math.Min(buffer.Length, failAfter - _written);
            inner.Write(buffer[..n]);
            _written += n;
            if (n < buffer.Length) throw new IOException("No space left on device");
        }
        public override void Flush() => inner.Flush();
        protected override void Dispose(bool disposing) { if (disposing) inner.Dispose(); base.Dispose(disposing); }
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => _written;
        public override long Position { get => _written; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }

    [Fact]
    public void Saves_list_by_name_load_back_and_replace_older_saves_of_the_same_name()
    {
        var saves = new AvatarSaves(Folder);
        Assert.Empty(saves.List());

        saves.Save("Zed", "AA*|R:Man|");
        saves.Save("Anna", "AA*|R:Woman|");
        saves.Save("Zed", "AA*|R:Woman|W:Boots,|");

        Assert.Equal(new[] { "Anna", "Zed" }, saves.List().Select(s => s.Name));
        Assert.Equal("AA*|R:Woman|W:Boots,|", saves.Load("Zed"));
        Assert.Equal(2, Directory.GetFiles(Folder).Length);
        Assert.Throws<FileNotFoundException>(() => saves.Load("Nobody"));
    }

    [Fact]
    public void A_write_that_fails_midway_leaves_the_old_save_intact_and_no_temporary_file()
    {
        new AvatarSaves(Folder).Save("Hero", "AA*|R:Man|W:Shirt,|");
        var failing = new AvatarSaves(Folder, path => new FailingStream(File.Create(path), failAfter: 6));

        Assert.Throws<IOException>(() => failing.Save("Hero", "AA*|R:Woman|W:Dress,Boots,|D:height=1388;|"));

        Assert.Equal("AA*|R:Man|W:Shirt,|", new AvatarSaves(Folder).Load("Hero"));
        Assert.Equal(new[] { "Hero.avatar" }, Directory.GetFiles(Folder).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("..")]
    [InlineData("../../etc/passwd")]
    [InlineData("/tmp/abs")]
    [InlineData("a/b\\c")]
    [InlineData("~/home")]
    [InlineData(".hidden")]
    public void A_name_never_leaves_the_save_folder(string name)
    {
        var saves = new AvatarSaves(Folder);

        string stored = saves.Save(name, "AA*|R:Man|");

        Assert.Equal(Folder, Path.GetDirectoryName(saves.PathOf(name)));
        Assert.DoesNotContain('/', stored);
        Assert.DoesNotContain('.', stored);
        Assert.Equal("AA*|R:Man|", saves.Load(name));
        Assert.Equal(new[] { "avatars" }, Directory.GetFileSystemEntries(_root).Select(Path.GetFileName));
        Assert.Single(Directory.GetFiles(Folder));
    }

    [Fact]
    public void A_save_copied_in_by_hand_loads_under_the_name_it_is_listed_by()
    {
        var saves = new AvatarSaves(Folder);
        saves.Save("elf", "AA*|R:Woman|");
        File.WriteAllText(Path.Combine(Folder, "elf (1).avatar"), "AA*|R:Man|\n");
        File.WriteAllText(Path.Combine(Folder, "my.elf.avatar"), "AA*|R:Elf|\n");

        var listed = saves.List().Select(s => s.Name).ToArray();

        Assert.Equal(new[] { "elf", "elf (1)", "my.elf" }, listed);
        Assert.Equal(new[] { "AA*|R:Woman|", "AA*|R:Man|", "AA*|R:Elf|" }, listed.Select(saves.Load));
        Assert.True(saves.Delete("elf (1)"));
        Assert.False(saves.Exists("elf (1)"));
        // Outside the folder stays out of reach, listed or not.
        File.WriteAllText(Path.Combine(_root, "outside.avatar"), "AA*|R:Man|\n");
        Assert.Throws<FileNotFoundException>(() => saves.Load("../outside"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void A_save_needs_a_name(string name) =>
        Assert.Throws<ArgumentException>(() => new AvatarSaves(Folder).Save(name, "AA*|R:Man|"));
}
