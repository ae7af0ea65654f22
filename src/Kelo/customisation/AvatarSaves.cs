using System.Text;

namespace Kelo.Customisation;

/// <summary>One saved avatar in the store: its name and when it was last written.</summary>
public sealed record SavedAvatar(string Name, DateTime SavedAtUtc);

/// <summary>
/// Named avatar codes kept as small text files in one folder, which the app chooses (in the user's data) and
/// hands in. A save is written to a temporary file in
/// the same folder and then renamed over the old one; the rename is atomic on one file system, so a crash or a
/// failed write leaves either the old save or the new one, never half of one. Names are cleaned to letters,
/// digits, blanks, "-" and "_", so no name can reach outside the folder.
/// </summary>
public sealed class AvatarSaves
{
    /// <summary>The file extension of a save.</summary>
    public const string Extension = ".avatar";
    /// <summary>The longest name kept (longer names are cut).</summary>
    public const int MaxNameLength = 64;

    readonly Func<string, Stream> _openTemporary;

    /// <summary>
    /// A store in <paramref name="folder"/> (made on the first save). <paramref name="openTemporary"/> opens the
    /// temporary file for writing; tests pass one that fails part-way.
    /// </summary>
    public AvatarSaves(string folder, Func<string, Stream>? openTemporary = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        Folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        _openTemporary = openTemporary ?? (path => new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None));
    }

    /// <summary>The folder the saves live in (full path, no trailing separator).</summary>
    public string Folder { get; }

    /// <summary>
    /// The name as it is stored: surrounding blanks trimmed, every character but letters, digits, blanks, "-" and
    /// "_" turned into "_", cut to <see cref="MaxNameLength"/>. A name that is empty or blank throws.
    /// </summary>
    public static string CleanName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var trimmed = name.Trim();
        if (trimmed.Length == 0) throw new ArgumentException("A saved avatar needs a name.", nameof(name));
        var sb = new StringBuilder(Math.Min(trimmed.Length, MaxNameLength));
        foreach (char c in trimmed)
        {
            if (sb.Length == MaxNameLength) break;
            sb.Append(char.IsLetterOrDigit(c) || c == ' ' || c == '-' || c == '_' ? c : '_');
        }
        return sb.ToString().TrimEnd();
    }

    /// <summary>The full path of the save of a name (cleaned); never outside <see cref="Folder"/>.</summary>
    public string PathOf(string name)
    {
        var path = Path.GetFullPath(Path.Combine(Folder, CleanName(name) + Extension));
        // The cleaning already rules this out; the check keeps it so if the rules ever change.
        if (!string.Equals(Path.GetDirectoryName(path), Folder, StringComparison.Ordinal))
            throw new ArgumentException($"The name \"{name}\" does not stay in the save folder.", nameof(name));
        return path;
    }

    /// <summary>
    /// The file a listed name stands for: a file of exactly that name directly in the folder when there is one (a
    /// save copied in by hand, such as "elf (1).avatar" from a download, lists under a name that cleaning would
    /// change), else the file of the cleaned name. A name holding a path separator, or "." or "..", is never taken
    /// as it is.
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
    /// Saves a code under a name, replacing any save of that name, and returns the stored name. A failure
    /// (disk full, no permission, a failing stream) throws and leaves the old save as it was.
    /// </summary>
    public string Save(string name, string code)
    {
        ArgumentNullException.ThrowIfNull(code);
        var target = PathOf(name);
        Directory.CreateDirectory(Folder);
        var temporary = Path.Combine(Folder, $".{Path.GetFileNameWithoutExtension(target)}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = _openTemporary(temporary))
            {
                stream.Write(Encoding.UTF8.GetBytes(code + "\n"));
                if (stream is FileStream file) file.Flush(flushToDisk: true);
                else stream.Flush();
            }
            File.Move(temporary, target, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
        return Path.GetFileNameWithoutExtension(target);
    }

    /// <summary>The saves, by name (ordinal); an absent folder lists none.</summary>
    public IReadOnlyList<SavedAvatar> List()
    {
        if (!Directory.Exists(Folder)) return [];
        return Directory.EnumerateFiles(Folder, "*" + Extension)
            .Select(p => new SavedAvatar(Path.GetFileNameWithoutExtension(p), File.GetLastWriteTimeUtc(p)))
            .OrderBy(s => s.Name, StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>Whether a save of the name (as listed, or cleaned) exists.</summary>
    public bool Exists(string name) => File.Exists(ExistingPathOf(name));

    /// <summary>
    /// The code saved under a name (as listed, or cleaned), trimmed; a missing save throws
    /// <see cref="FileNotFoundException"/>.
    /// </summary>
    public string Load(string name)
    {
        var path = ExistingPathOf(name);
        if (!File.Exists(path)) throw new FileNotFoundException($"There is no saved avatar called \"{CleanName(name)}\".", path);
        return File.ReadAllText(path, Encoding.UTF8).Trim();
    }

    /// <summary>Removes the save of a name (as listed, or cleaned); returns whether there was one.</summary>
    public bool Delete(string name)
    {
        var path = ExistingPathOf(name);
        if (!File.Exists(path)) return false;
        File.Delete(path);
        return true;
    }

    static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
