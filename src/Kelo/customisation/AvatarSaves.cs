using System.Security.Cryptography;
using System.Text;
using Kelo.Engine.Core;

namespace Kelo.Customisation;

/// <summary>
/// One saved avatar in the store: its name, when it was last written, and why it cannot be loaded (null when it
/// can be tried: a named pipe, a device, a folder or a file far too large to be a save is listed with the reason).
/// </summary>
public sealed record SavedAvatar(string Name, DateTime SavedAtUtc, string? Unreadable = null);

/// <summary>A save that cannot be loaded: not a regular file, too large, not UTF-8 text, or damaged since it was written.</summary>
public sealed class UnreadableSaveException(string message) : IOException(message);

/// <summary>A save taken out of the store with its picture, held so it can be put back as it was.</summary>
public sealed record RemovedSave(string Name, string FileName, byte[] Save, byte[]? Picture, DateTime SavedAtUtc);

/// <summary>
/// Named avatar codes kept as small text files in one folder, which the app chooses (in the user's data) and
/// hands in. A save is written to a temporary file in
/// the same folder, renamed over the old one and the folder synced; the rename is atomic on one file system, so a
/// crash or a failed write leaves either the old save or the new one, never half of one, and temporaries a crash
/// left behind are removed when the store is next made. Each name gets a file of its own (see
/// <see cref="SaveNames"/>), so no name can reach outside the folder or land on another name's save.
/// <para>
/// A file the store writes begins with a checksum line, so a save cut short later (a full disk, a copy that
/// stopped) is refused instead of loading as part of an avatar; a code written by hand needs no such line.
/// Files are read as strict UTF-8 and only when they are regular files of at most <see cref="MaxFileBytes"/>.
/// </para>
/// </summary>
public sealed class AvatarSaves
{
    /// <summary>The file extension of a save.</summary>
    public const string Extension = ".avatar";
    /// <summary>The longest name taken, in characters.</summary>
    public const int MaxNameLength = 64;
    /// <summary>The largest save file read: a real save is well under a kilobyte, a code of every limit a few hundred.</summary>
    public const int MaxFileBytes = 1 << 20;
    /// <summary>How old a leftover temporary file must be before it is removed (one younger may be another app's save in progress).</summary>
    public static readonly TimeSpan LeftoverAge = TimeSpan.FromMinutes(1);

    /// <summary>The start of the checksum line of a save the store wrote.</summary>
    const string ChecksumMark = "#kelo-save sha256=";

    static readonly UTF8Encoding StrictUtf8 = new(false, true);

    readonly Func<string, Stream> _openTemporary;

    /// <summary>
    /// A store in <paramref name="folder"/> (made on the first save); temporaries left by a crash are removed.
    /// <paramref name="openTemporary"/> opens the temporary file for writing; tests pass one that fails part-way.
    /// </summary>
    public AvatarSaves(string folder, Func<string, Stream>? openTemporary = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        Folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        _openTemporary = openTemporary ?? (path => new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None));
        RemoveLeftovers();
    }

    /// <summary>The folder the saves live in (full path, no trailing separator).</summary>
    public string Folder { get; }

    /// <summary>
    /// The name as it is stored and listed: surrounding blanks trimmed. A name that is empty or blank, longer than
    /// <see cref="MaxNameLength"/>, not valid text, or of too long a file name throws <see cref="ArgumentException"/>.
    /// </summary>
    public static string CleanName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var trimmed = name.Trim();
        if (trimmed.Length == 0) throw new ArgumentException("A saved avatar needs a name.", nameof(name));
        if (trimmed.Length > MaxNameLength)
            throw new ArgumentException($"A name has at most {MaxNameLength} characters; this one has {trimmed.Length}.", nameof(name));
        if (!IsValidText(trimmed)) throw new ArgumentException("The name is not valid text (a lone surrogate).", nameof(name));
        if (Encoding.UTF8.GetByteCount(SaveNames.FileStemOf(trimmed)) > SaveNames.MaxFileStemBytes)
            throw new ArgumentException("The name has too many symbols to be a file name; use fewer or more letters.", nameof(name));
        return trimmed;
    }

    static bool IsValidText(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else if (char.IsSurrogate(text[i])) return false;
        }
        return true;
    }

    /// <summary>The full path of the save of a name (cleaned); never outside <see cref="Folder"/>.</summary>
    public string PathOf(string name)
    {
        var path = Path.GetFullPath(Path.Combine(Folder, SaveNames.FileStemOf(CleanName(name)) + Extension));
        // The escaping already rules this out; the check keeps it so if the rules ever change.
        if (!string.Equals(Path.GetDirectoryName(path), Folder, StringComparison.Ordinal))
            throw new ArgumentException($"The name \"{name}\" does not stay in the save folder.", nameof(name));
        return path;
    }

    /// <summary>
    /// The file a listed name stands for: a file of exactly that name directly in the folder when there is one (a
    /// save copied in by hand, such as "elf (1).avatar" from a download, lists under its own file name), else the
    /// file of the name. A name holding a path separator, or "." or "..", is never taken as it is.
    /// </summary>
    string ExistingPathOf(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length > 0 && name != "." && name != ".." && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0
            && name.IndexOf(Path.DirectorySeparatorChar) < 0 && name.IndexOf(Path.AltDirectorySeparatorChar) < 0)
        {
            var exact = Path.GetFullPath(Path.Combine(Folder, name + Extension));
            if (string.Equals(Path.GetDirectoryName(exact), Folder, StringComparison.Ordinal) && File.Exists(exact)) return exact;
        }
        return PathOf(name);
    }

    /// <summary>
    /// Saves a code under a name, replacing any save of that name (callers ask the user first: see
    /// <see cref="Exists"/>), and returns the stored name. A failure (disk full, no permission, a failing stream)
    /// throws and leaves the old save as it was.
    /// </summary>
    public string Save(string name, string code)
    {
        ArgumentNullException.ThrowIfNull(code);
        string stored = CleanName(name);
        var target = ExistingPathOf(stored);
        byte[] body;
        try { body = StrictUtf8.GetBytes(code + "\n"); }
        catch (EncoderFallbackException) { throw new ArgumentException("The code is not valid text.", nameof(code)); }
        byte[] checksum = Encoding.ASCII.GetBytes(ChecksumMark + Convert.ToHexStringLower(SHA256.HashData(body)) + "\n");

        Directory.CreateDirectory(Folder);
        WriteAtomically(target, [.. checksum, .. body], overwrite: true);
        // The rename is done; should the folder not reach the disk, a power cut may bring back the old save.
        if (!SaveFileSystem.TrySyncFolder(Folder)) Log.Warning($"The save folder {Folder} could not be synced to disk after saving \"{stored}\".");
        return SaveNames.NameOf(Path.GetFileNameWithoutExtension(target));
    }

    /// <summary>The saves, by name (ordinal), each with why it cannot be loaded if so; an absent folder lists none.</summary>
    public IReadOnlyList<SavedAvatar> List()
    {
        if (!Directory.Exists(Folder)) return [];
        return Directory.EnumerateFiles(Folder, "*" + Extension)
            .Select(p => new SavedAvatar(SaveNames.NameOf(Path.GetFileNameWithoutExtension(p)), File.GetLastWriteTimeUtc(p), WhyUnreadable(p, out _)))
            .OrderBy(s => s.Name, StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>Whether a save of the name (as listed, or cleaned) exists.</summary>
    public bool Exists(string name) => File.Exists(ExistingPathOf(name));

    /// <summary>
    /// The code saved under a name (as listed, or cleaned), trimmed. A missing save throws
    /// <see cref="FileNotFoundException"/>; one that is not a regular file, is larger than <see cref="MaxFileBytes"/>,
    /// is not UTF-8 text or was cut short or changed after the store wrote it throws
    /// <see cref="UnreadableSaveException"/> with the reason.
    /// </summary>
    public string Load(string name)
    {
        var path = ExistingPathOf(name);
        if (!File.Exists(path)) throw new FileNotFoundException($"There is no saved avatar called \"{CleanName(name)}\".", path);
        return ReadFile(path);
    }

    /// <summary>
    /// The code in an avatar file anywhere (a save, or a code written by hand), trimmed, read as a save is: a file
    /// that is not a regular file, is larger than <see cref="MaxFileBytes"/>, is not UTF-8 text or was cut short or
    /// changed after the store wrote it throws <see cref="UnreadableSaveException"/> with the reason.
    /// </summary>
    public static string ReadFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (WhyUnreadable(path, out _) is { } reason) throw new UnreadableSaveException($"The save is {reason}.");
        return Decode(ReadCapped(path)).Trim();
    }

    /// <summary>Removes the save of a name (as listed, or cleaned) and its picture; returns whether there was one.</summary>
    public bool Delete(string name)
    {
        var path = ExistingPathOf(name);
        if (!File.Exists(path)) return false;
        File.Delete(path);
        var picture = Path.ChangeExtension(path, PictureExtension);
        if (File.Exists(picture)) File.Delete(picture);
        return true;
    }

    /// <summary>The file extension of a save's picture, kept beside the save under the same file name.</summary>
    public const string PictureExtension = ".png";

    /// <summary>The path of the picture of a save (as listed, or cleaned): beside the save, whether or not it exists.</summary>
    public string PicturePathOf(string name) => Path.ChangeExtension(ExistingPathOf(name), PictureExtension);

    /// <summary>
    /// Whether a save's picture must be made: it is missing, or older than the save (the avatar changed since).
    /// A save that does not exist needs none.
    /// </summary>
    public bool NeedsPicture(string name)
    {
        var save = ExistingPathOf(name);
        if (!File.Exists(save)) return false;
        var picture = Path.ChangeExtension(save, PictureExtension);
        return !File.Exists(picture) || File.GetLastWriteTimeUtc(picture) < File.GetLastWriteTimeUtc(save);
    }

    /// <summary>
    /// Renames a save (and its picture) and returns the stored new name. A missing save throws
    /// <see cref="FileNotFoundException"/>; a new name that is taken by another save throws <see cref="IOException"/>
    /// and changes nothing; a bad new name throws <see cref="ArgumentException"/>.
    /// </summary>
    public string Rename(string name, string newName)
    {
        var from = ExistingPathOf(name);
        if (!File.Exists(from)) throw new FileNotFoundException($"There is no saved avatar called \"{name}\".", from);
        var to = PathOf(newName);
        if (string.Equals(from, to, StringComparison.Ordinal)) return SaveNames.NameOf(Path.GetFileNameWithoutExtension(to));
        if (File.Exists(to)) throw new IOException($"\"{CleanName(newName)}\" is already saved; delete it or choose another name.");
        File.Move(from, to, overwrite: false);
        var picture = Path.ChangeExtension(from, PictureExtension);
        if (File.Exists(picture))
        {
            try { File.Move(picture, Path.ChangeExtension(to, PictureExtension), overwrite: true); }
            catch (IOException e) { Log.Warning($"The picture of \"{name}\" stayed under its old name: {e.Message}"); }
        }
        SaveFileSystem.TrySyncFolder(Folder);
        return SaveNames.NameOf(Path.GetFileNameWithoutExtension(to));
    }

    /// <summary>
    /// Removes a save and its picture, keeping their bytes so <see cref="Restore"/> can put them back; null when
    /// there was no such save. A save too large or not a regular file is not taken (it throws
    /// <see cref="UnreadableSaveException"/>), since it could not be brought back.
    /// </summary>
    public RemovedSave? Remove(string name)
    {
        var path = ExistingPathOf(name);
        if (!File.Exists(path)) return null;
        if (WhyUnreadable(path, out _) is { } reason) throw new UnreadableSaveException($"The save is {reason}; remove it by hand.");
        var picturePath = Path.ChangeExtension(path, PictureExtension);
        var removed = new RemovedSave(SaveNames.NameOf(Path.GetFileNameWithoutExtension(path)), Path.GetFileName(path), ReadCapped(path),
            File.Exists(picturePath) && WhyUnreadable(picturePath, out _) == null ? ReadCapped(picturePath) : null, File.GetLastWriteTimeUtc(path));
        File.Delete(path);
        if (File.Exists(picturePath)) File.Delete(picturePath);
        return removed;
    }

    /// <summary>
    /// Puts a removed save (and its picture) back, as it was, under its old name; a save made since under that
    /// name throws <see cref="IOException"/> and is kept.
    /// </summary>
    public void Restore(RemovedSave removed)
    {
        ArgumentNullException.ThrowIfNull(removed);
        var path = Path.Combine(Folder, removed.FileName);
        if (File.Exists(path)) throw new IOException($"\"{removed.Name}\" has been saved again since; rename that save first.");
        Directory.CreateDirectory(Folder);
        if (removed.Picture != null) WriteAtomically(Path.ChangeExtension(path, PictureExtension), removed.Picture, overwrite: true);
        WriteAtomically(path, removed.Save, overwrite: false);
        File.SetLastWriteTimeUtc(path, removed.SavedAtUtc);
        if (removed.Picture != null) File.SetLastWriteTimeUtc(Path.ChangeExtension(path, PictureExtension), removed.SavedAtUtc);
        SaveFileSystem.TrySyncFolder(Folder);
    }

    /// <summary>
    /// Writes the picture of an existing save (PNG bytes) beside it, atomically; returns false when there is no
    /// such save (it was deleted or renamed while the picture was made). Failures to write throw.
    /// </summary>
    public bool SavePicture(string name, byte[] png)
    {
        ArgumentNullException.ThrowIfNull(png);
        var save = ExistingPathOf(name);
        if (!File.Exists(save)) return false;
        WriteAtomically(Path.ChangeExtension(save, PictureExtension), png, overwrite: true);
        return true;
    }

    /// <summary>The bytes of a save's picture, or null when it has none or it cannot be read.</summary>
    public byte[]? ReadPicture(string name)
    {
        var path = PicturePathOf(name);
        try { return File.Exists(path) && WhyUnreadable(path, out _) == null ? ReadCapped(path) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    void WriteAtomically(string target, byte[] bytes, bool overwrite) => SaveFileSystem.WriteAtomically(target, bytes, overwrite, _openTemporary);

    static string? WhyUnreadable(string path, out long size)
    {
        if (SaveFileSystem.NotARegularFile(path, out size) is { } kind) return kind;
        return size > MaxFileBytes ? $"{Math.Max(1, size >> 20)} MB, far too large for a saved avatar" : null;
    }

    static byte[] ReadCapped(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var buffer = new byte[Math.Min(MaxFileBytes + 1, Math.Max(0, stream.Length) + 1)];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > MaxFileBytes) throw new UnreadableSaveException("The save is far too large to be a saved avatar.");
                Array.Resize(ref buffer, Math.Min(MaxFileBytes + 1, buffer.Length * 2));
            }
            int n = stream.Read(buffer, total, buffer.Length - total);
            if (n == 0) break;
            total += n;
        }
        return buffer[..total];
    }

    /// <summary>The text of a save's bytes, its checksum line checked and dropped.</summary>
    static string Decode(byte[] bytes)
    {
        var data = bytes.AsSpan();
        if (data.StartsWith("\uFEFF"u8)) data = data[3..];
        if (data.StartsWith("#"u8))
        {
            int end = data.IndexOf((byte)'\n');
            var line = end < 0 ? data : data[..end];
            var mark = Encoding.ASCII.GetBytes(ChecksumMark);
            bool isMark = line.StartsWith(mark) || (line.Length < mark.Length && mark.AsSpan().StartsWith(line));
            if (isMark)
            {
                if (end < 0 || !line.StartsWith(mark))
                    throw new UnreadableSaveException("The save is damaged: it ends inside its first line.");
                var expected = Encoding.ASCII.GetString(line[mark.Length..]).TrimEnd('\r');
                var body = data[(end + 1)..];
                if (!string.Equals(expected, Convert.ToHexStringLower(SHA256.HashData(body)), StringComparison.OrdinalIgnoreCase))
                    throw new UnreadableSaveException("The save is damaged: it was cut short or changed since it was saved (a code edited by hand loads once its first line is removed).");
                data = body;
            }
        }
        try { return StrictUtf8.GetString(data); }
        catch (DecoderFallbackException) { throw new UnreadableSaveException("The save is not UTF-8 text."); }
    }

    // A temporary is ".NAME.GUID.tmp"; a crash between writing and renaming leaves one behind.
    void RemoveLeftovers()
    {
        try
        {
            if (!Directory.Exists(Folder)) return;
            foreach (var path in Directory.EnumerateFiles(Folder, ".*.tmp"))
            {
                var file = Path.GetFileName(path);
                int dot = file.LastIndexOf('.', file.Length - 5);
                if (dot < 1 || file.Length - 4 - dot - 1 != 32 || !Guid.TryParseExact(file.AsSpan(dot + 1, 32), "N", out _)) continue;
                if (DateTime.UtcNow - File.GetLastWriteTimeUtc(path) < LeftoverAge) continue;
                TryDelete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Leftover temporary saves in {Folder} could not be removed: {e.Message}");
        }
    }

    static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
