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
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        string full, temporary;
        try
        {
            full = Path.GetFullPath(path);
            temporary = Path.Combine(Path.GetDirectoryName(full)!, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}.tmp");
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new ExportException($"\"{path}\" is not a file name that can be written: {e.Message}", e);
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, full, overwrite: true);
            return full;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { if (File.Exists(temporary)) File.Delete(temporary); }
            catch (Exception) { /* the original error is the one to report */ }
            throw new ExportException($"Cannot write {full}: {e.Message}", e);
        }
    }
}
