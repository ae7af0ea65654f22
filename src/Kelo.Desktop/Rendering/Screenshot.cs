using Kelo.Engine.Core;
using Raylib_cs;

namespace Kelo.Desktop.Rendering;

/// <summary>
/// Saves the picture being drawn as a PNG at a full path. raylib's own screenshot call drops directories and can
/// miss text still in its batch, so this flushes the batch, reads the back buffer and exports it itself. Call it
/// after drawing and before the frame ends (the back buffer is undefined after the swap).
/// </summary>
public static class Screenshot
{
    /// <summary>Saves the current picture; returns the full path written, or null on failure (logged).</summary>
    public static string? Save(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Log.Error($"Cannot save a screenshot as '{path}': {ex.Message}");
            return null;
        }
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot make the folder for screenshot '{full}': {ex.Message}");
            return null;
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (!ok) { Log.Error($"Could not write screenshot '{full}'."); return null; }
        return full;
    }

    /// <summary>The user's pictures folder: XDG's pictures directory, else ~/Pictures when it exists, else the working directory.</summary>
    public static string PicturesFolder()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string? xdg = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        if (string.IsNullOrEmpty(xdg))
        {
            var config = Path.Combine(Environment.GetEnvironmentVariable("XDG_CONFIG_HOME") is { Length: > 0 } c ? c : Path.Combine(home, ".config"), "user-dirs.dirs");
            if (File.Exists(config))
                foreach (var line in File.ReadLines(config))
                    if (line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal))
                        xdg = line["XDG_PICTURES_DIR=".Length..].Trim('"').Replace("$HOME", home);
        }
        if (!string.IsNullOrEmpty(xdg) && Directory.Exists(xdg)) return xdg;
        var pictures = Path.Combine(home, "Pictures");
        return Directory.Exists(pictures) ? pictures : Directory.GetCurrentDirectory();
    }
}
