using System.Runtime.InteropServices;

namespace Kelo.Customisation;

/// <summary>
/// What the saves (and the exports) need from the file system beyond .NET's file API: writing a file so that no
/// reader ever sees half of it, whether a path is a regular file (a named pipe would block a read forever, a
/// device never end one) and syncing a folder so a rename in it survives a power cut. On Linux these go to the C library; elsewhere the first falls back to .NET's view, where only a
/// folder can be told from a file, and the second does nothing.
/// </summary>
public static class SaveFileSystem
{
    const int AtCurrentFolder = -100;
    const uint StatxType = 0x1, StatxSize = 0x200;
    const int ModeOffset = 28, SizeOffset = 40, StatxBufferSize = 256;
    const int FileTypeMask = 0xF000, RegularFile = 0x8000, Folder = 0x4000;

    /// <summary>
    /// Null when the path (links followed) is a regular file, with its size; else what it is instead ("a named pipe, not a file").
    /// </summary>
    public static string? NotARegularFile(string path, out long size)
    {
        size = 0;
        if (OperatingSystem.IsLinux())
        {
            var buffer = new byte[StatxBufferSize];
            int result;
            try { result = Statx(AtCurrentFolder, path, 0, StatxType | StatxSize, buffer); }
            catch (EntryPointNotFoundException) { return FallbackCheck(path, out size); }
            catch (DllNotFoundException) { return FallbackCheck(path, out size); }
            if (result != 0) return Marshal.GetLastPInvokeError() == 2 ? "a link to nothing" : "a file whose kind cannot be read";
            int type = BitConverter.ToUInt16(buffer, ModeOffset) & FileTypeMask;
            size = BitConverter.ToInt64(buffer, SizeOffset);
            return type switch
            {
                RegularFile => null,
                Folder => "a folder",
                0x1000 => "a named pipe, not a file",
                0x2000 or 0x6000 => "a device, not a file",
                0xC000 => "a socket, not a file",
                _ => "not a regular file",
            };
        }
        return FallbackCheck(path, out size);
    }

    static string? FallbackCheck(string path, out long size)
    {
        size = 0;
        if (Directory.Exists(path)) return "a folder";
        var info = new FileInfo(path);
        if (info.LinkTarget != null && info.ResolveLinkTarget(returnFinalTarget: true) is not FileInfo { Exists: true })
            return "a link to nothing";
        size = info.Length;
        return null;
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> to a temporary file ".STEM.GUID.tmp" in the target's folder, flushed to disk,
    /// then renames it over <paramref name="target"/>: a crash leaves the old file or the new one, never half of one.
    /// A failure removes the temporary and throws. <paramref name="openTemporary"/> opens the temporary (tests fail it).
    /// </summary>
    public static void WriteAtomically(string target, byte[] bytes, bool overwrite, Func<string, Stream>? openTemporary = null) =>
        WriteAtomically(target, stream => stream.Write(bytes), overwrite, openTemporary);

    /// <summary>
    /// As <see cref="WriteAtomically(string, byte[], bool, Func{string, Stream}?)"/>, with what <paramref name="write"/>
    /// puts into the temporary's stream (a large file written as it is made, with no copy in memory).
    /// </summary>
    public static void WriteAtomically(string target, Action<Stream> write, bool overwrite, Func<string, Stream>? openTemporary = null)
    {
        ArgumentNullException.ThrowIfNull(write);
        var folder = Path.GetDirectoryName(target)!;
        var temporary = Path.Combine(folder, $".{Path.GetFileNameWithoutExtension(target)}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = openTemporary?.Invoke(temporary) ?? new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(stream);
                if (stream is FileStream file) file.Flush(flushToDisk: true);
                else stream.Flush();
            }
            File.Move(temporary, target, overwrite);
        }
        catch
        {
            try { if (File.Exists(temporary)) File.Delete(temporary); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>Writes the folder's entries to disk (Linux and macOS); a failure is returned, not thrown.</summary>
    public static bool TrySyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return true;
        try
        {
            int fd = Open(folder, 0);
            if (fd < 0) return false;
            bool synced = Fsync(fd) == 0;
            _ = Close(fd);
            return synced;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return false;
        }
    }

    // Plain platform calls (no unsafe code): paths go as UTF-8, the buffer is pinned for the call.
    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    static extern int Statx(int folderFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    static extern int Close(int fd);
}
