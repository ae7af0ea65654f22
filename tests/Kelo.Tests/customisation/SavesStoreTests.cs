/*
 * Tests the file store behind AvatarSaves: naming, listing, replacing, damage checks and clean-up
 * of temporaries. Each test makes its own store over Folder, which lies one level below a random
 * root, so that anything written outside the save folder can be seen in the root. Faults are
 * produced with real files: a stream that stops midway, altered bytes, pipes, links and backdated
 * temporaries. Dispose deletes the whole root after each test.
 */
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
        /// <summary>
        /// Counts the bytes passed on to the inner stream. It never goes above failAfter, since
        /// each write is clipped to what remains.
        /// </summary>
        int _written;
        /// <summary>
        /// Forwards to the span overload so that both ways of writing use up the same limit.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // With failAfter 6 and a first write of 20 bytes, n is 6: six bytes reach the file,
            // then the exception is thrown because 6 is less than 20. Any later write that is not
            // empty gets n = 0 and throws too.
            int n = Math.Min(buffer.Length, failAfter - _written);
            inner.Write(buffer[..n]);
            _written += n;
            if (n < buffer.Length) throw new IOException("No space left on device");
        }
        public override void Flush() => inner.Flush();
        /// <summary>
        /// Closes the inner file as well. A handle left open could keep the store from deleting its
        /// temporary on some systems.
        /// </summary>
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
        // Nothing has been saved and the test has not made the folder, so List has to answer with
        // an empty result here, not an exception.
        Assert.Empty(saves.List());

        saves.Save("Zed", "AA*|R:Man|");
        saves.Save("Anna", "AA*|R:Woman|");
        saves.Save("Zed", "AA*|R:Woman|W:Boots,|");

        Assert.Equal(new[] { "Anna", "Zed" }, saves.List().Select(s => s.Name));
        Assert.Equal("AA*|R:Woman|W:Boots,|", saves.Load("Zed"));
        // Three saves under two names must leave two files, which shows both that "Zed" was
        // replaced and that no temporary remains.
        Assert.Equal(2, Directory.GetFiles(Folder).Length);
        Assert.Throws<FileNotFoundException>(() => saves.Load("Nobody"));
    }

    [Fact]
    public void A_write_that_fails_midway_leaves_the_old_save_intact_and_no_temporary_file()
    {
        new AvatarSaves(Folder).Save("Hero", "AA*|R:Man|W:Shirt,|");
        // The second argument lets the test supply the stream the store writes to. Six bytes is
        // far less than the text saved below, so the write is sure to break off partway.
        var failing = new AvatarSaves(Folder, path => new FailingStream(File.Create(path), failAfter: 6));

        Assert.Throws<IOException>(() => failing.Save("Hero", "AA*|R:Woman|W:Dress,Boots,|D:height=1388;|"));

        Assert.Equal("AA*|R:Man|W:Shirt,|", new AvatarSaves(Folder).Load("Hero"));
        // Comparing the full list of files, not just looking for the save, is what proves that the
        // partial temporary was deleted.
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
        Assert.Equal(name, stored);
        // The stored file name may hold neither a separator nor a dot, so "..", ".hidden" and
        // "../escape" all have to be encoded. List must still turn the file name back into the
        // name as typed.
        var file = Path.GetFileNameWithoutExtension(Directory.GetFiles(Folder).Single());
        Assert.DoesNotContain('/', file);
        Assert.DoesNotContain('.', file);
        Assert.Equal(name, saves.List().Single().Name);
        Assert.Equal("AA*|R:Man|", saves.Load(name));
        // Looks at the root, one level up, where a name such as "../escape" would have left its
        // file.
        Assert.Equal(new[] { "avatars" }, Directory.GetFileSystemEntries(_root).Select(Path.GetFileName));
        Assert.Single(Directory.GetFiles(Folder));
    }

    [Fact]
    public void A_save_copied_in_by_hand_loads_under_the_name_it_is_listed_by()
    {
        var saves = new AvatarSaves(Folder);
        saves.Save("elf", "AA*|R:Woman|");
        // These files bypass Save, so they carry no checksum line. The dot in "my.elf" is a
        // character Save keeps out of its own file names, so loading a listed name must also find
        // a file whose name was not encoded.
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

    [Fact]
    public void Names_that_cleaning_once_merged_keep_saves_of_their_own_and_list_as_typed()
    {
        var saves = new AvatarSaves(Folder);
        // The first four names would become one file if each awkward character were simply
        // replaced by an underscore. Each name is saved with its own number in the code, so a
        // collision would show as the wrong text on loading, not only as a missing entry.
        string[] names = ["a/b", "a?b", "a.b", "a_b", "\U0001F600", "..", "Ærø", "Жанна", "山田", "100%"];
        for (int i = 0; i < names.Length; i++) saves.Save(names[i], $"AA*|R:Man{i}|");

        Assert.Equal(names.Order(StringComparer.Ordinal), saves.List().Select(s => s.Name));
        for (int i = 0; i < names.Length; i++) Assert.Equal($"AA*|R:Man{i}|", saves.Load(names[i]));
        // Letters outside ASCII stay readable in the file name; they are not encoded.
        Assert.Contains("Жанна.avatar", Directory.GetFiles(Folder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_name_longer_than_the_limit_is_refused_not_cut_onto_another()
    {
        var saves = new AvatarSaves(Folder);
        string longName = new('x', AvatarSaves.MaxNameLength + 1);

        Assert.Throws<ArgumentException>(() => saves.Save(longName, "AA*|R:Man|"));
        // The emoji takes two UTF-16 units, so this string is no longer than MaxNameLength and is
        // refused all the same: the limit is not a matter of string length alone.
        Assert.Throws<ArgumentException>(() => saves.Save(string.Concat(Enumerable.Repeat("\U0001F600", AvatarSaves.MaxNameLength / 2)), "AA*|R:Man|"));
        // Exactly MaxNameLength plain letters is still allowed, which fixes the edge between
        // accepted and refused.
        Assert.Equal(new string('x', AvatarSaves.MaxNameLength), saves.Save(new string('x', AvatarSaves.MaxNameLength), "AA*|R:Man|"));
    }

    public static TheoryData<string, byte[], string> DamagedFiles()
    {
        // Member data is static and cannot use the instance's root, so it writes one real save in
        // a folder of its own, reads the bytes and deletes the folder before returning.
        var written = Path.Combine(Path.GetTempPath(), "kelo-saves-" + Guid.NewGuid().ToString("N"));
        new AvatarSaves(written).Save("full", "AA*|R:Man|W:Shirt,Boots,|C:Skin,3=0,FFCC9980;|D:height=1388;|");
        byte[] full = File.ReadAllBytes(Path.Combine(written, "full.avatar"));
        Directory.Delete(written, recursive: true);
        // Dropping the last 12 bytes leaves the first line whole but the code too short for it,
        // while keeping only 10 bytes ends inside the first line. The changed byte keeps the
        // length, so only the checksum can reveal it. In the last row the Latin-1 byte for the
        // accented letter is followed by a plain "n", which is not valid UTF-8.
        return new()
        {
            { "cut in the code", full[..^12], "cut short" },
            { "cut in the checksum line", full[..10], "first line" },
            { "a byte changed", full.Select((b, i) => i == full.Length - 5 ? (byte)'X' : b).ToArray(), "cut short" },
            { "Latin-1", System.Text.Encoding.Latin1.GetBytes("AA*|R:Man|C:Sk\u00EDn,3=0,FFCC9980;|"), "not UTF-8" },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_save_is_refused_with_its_reason(string what, byte[] bytes, string reasonPart)
    {
        // The text only labels the row in the test results; the discard marks the parameter as
        // used.
        _ = what;
        var saves = new AvatarSaves(Folder);
        saves.Save("hero", "AA*|R:Woman|");
        File.WriteAllBytes(Path.Combine(Folder, "hero.avatar"), bytes);

        var e = Assert.Throws<UnreadableSaveException>(() => saves.Load("hero"));
        Assert.Contains(reasonPart, e.Message);
    }

    [Fact]
    public void A_code_written_by_hand_needs_no_checksum_and_may_start_with_a_byte_order_mark()
    {
        var saves = new AvatarSaves(Folder);
        Directory.CreateDirectory(Folder);
        // Holds a byte order mark, the code and a Windows line end. Load must strip both ends and
        // return the bare code.
        File.WriteAllBytes(Path.Combine(Folder, "hand.avatar"), [.. "\uFEFF"u8, .. "AA*|R:Man|\r\n"u8]);

        Assert.Equal("AA*|R:Man|", saves.Load("hand"));
    }

    [Fact]
    public void Only_regular_files_of_a_sane_size_load_and_the_others_list_with_their_reason()
    {
        Directory.CreateDirectory(Folder);
        var pipe = Path.Combine(Folder, "pipe.avatar");
        // .NET has no call of its own to make a named pipe, so this runs the Unix tool and waits
        // until the pipe exists. Opening a pipe nobody writes to would block, so the store has to
        // recognise it without reading it.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", pipe)) mkfifo.WaitForExit();
        // Reading this device never reaches an end, so a link to it must be judged by its target's
        // kind and not by reading.
        File.CreateSymbolicLink(Path.Combine(Folder, "zero.avatar"), "/dev/zero");
        File.CreateSymbolicLink(Path.Combine(Folder, "gone.avatar"), Path.Combine(_root, "missing"));
        // Setting the length puts the file one byte over the limit without writing any content.
        using (var big = File.Create(Path.Combine(Folder, "big.avatar"))) big.SetLength(AvatarSaves.MaxFileBytes + 1);
        var saves = new AvatarSaves(Folder);
        saves.Save("fine", "AA*|R:Man|");

        var listed = saves.List().ToDictionary(s => s.Name, s => s.Unreadable);

        Assert.Null(listed["fine"]);
        Assert.Contains("named pipe", listed["pipe"]);
        Assert.Contains("device", listed["zero"]);
        Assert.Contains("far too large", listed["big"]);
        foreach (var name in new[] { "pipe", "zero", "big" })
            Assert.Equal($"The save is {listed[name]}.", Assert.Throws<UnreadableSaveException>(() => saves.Load(name)).Message);
        // A dangling link fails on loading with some kind of IOException; ThrowsAny accepts
        // derived types, so the exact one is left open.
        Assert.ThrowsAny<IOException>(() => saves.Load("gone"));
    }

    [Fact]
    public void Temporaries_a_crash_left_behind_are_removed_when_the_store_is_made()
    {
        Directory.CreateDirectory(Folder);
        // The first file has the store's temporary form and is an hour old, the second has the
        // form but is new, and the third is old but lacks the identifier. Only the first meets
        // both conditions for removal.
        var old = Path.Combine(Folder, $".hero.{Guid.NewGuid():N}.tmp");
        var fresh = Path.Combine(Folder, $".elf.{Guid.NewGuid():N}.tmp");
        var other = Path.Combine(Folder, ".notes.tmp");
        foreach (var path in new[] { old, fresh, other }) File.WriteAllText(path, "AA*|R:M");
        File.SetLastWriteTimeUtc(old, DateTime.UtcNow - TimeSpan.FromHours(1));
        File.SetLastWriteTimeUtc(other, DateTime.UtcNow - TimeSpan.FromHours(1));

        _ = new AvatarSaves(Folder);

        Assert.False(File.Exists(old));
        // One younger than a minute may be another window's save in progress; a file not of that form is not ours.
        Assert.True(File.Exists(fresh));
        Assert.True(File.Exists(other));
    }
}
