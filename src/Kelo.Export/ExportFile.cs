using Kelo.Customisation;

namespace Kelo.Export;

/// <summary>Writing an export so that a reader never sees half a file: a temporary file beside the target, then a rename.</summary>
public static class ExportFile
{
    /// <summary>
    /// Writes the bytes to <paramref name="path"/> (its folder is made when missing), replacing any file there.
    /// A failure throws <see cref="ExportException"/> and leaves the target as it was.
    /// </summary>
    public static string Write(string path, ReadOnlySpan<byte> bytes)
    {
        var copy = bytes.ToArray();
        return Write(path, stream => stream.Write(copy));
    }

    /// <summary>
    /// Writes what <paramref name="write"/> puts into the stream to <paramref name="path"/>, as
    /// <see cref="Write(string, ReadOnlySpan{byte})"/> does; an exception from <paramref name="write"/> other than
    /// an I/O failure leaves the target as it was too, and is passed on.
    /// </summary>
    public static string Write(string path, Action<Stream> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new ExportException($"\"{path}\" is not a file name that can be written: {e.Message}", e);
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            SaveFileSystem.WriteAtomically(full, write, overwrite: true);
            return full;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ExportException($"Cannot write {full}: {e.Message}", e);
        }
    }
}
