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
        if (FolderFor(path) is not { } full) return null;
        var image = Capture();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (!ok) { Log.Error($"Could not write screenshot '{full}'."); return null; }
        return full;
    }

    /// <summary>The current picture, for <see cref="SaveBeside"/>; the caller unloads it.</summary>
    public static Image Capture()
    {
        Rlgl.DrawRenderBatchActive();
        return Raylib.LoadImageFromScreen();
    }

    /// <summary>
    /// Saves the middle half of an earlier picture of the same size on the left and the middle half of the current
    /// one on the right; returns the full path written, or null on failure (logged).
    /// </summary>
    public static string? SaveBeside(string path, Image earlier)
    {
        if (FolderFor(path) is not { } full) return null;
        var now = Capture();
        int w = now.Width, h = now.Height, half = w / 2;
        var both = Raylib.GenImageColor(w, h, Color.Black);
        // An odd width gives the right half the extra column.
        Raylib.ImageDraw(ref both, earlier, new Rectangle(w / 4, 0, half, h), new Rectangle(0, 0, half, h), Color.White);
        Raylib.ImageDraw(ref both, now, new Rectangle(w / 4, 0, w - half, h), new Rectangle(half, 0, w - half, h), Color.White);
        bool ok = Raylib.ExportImage(both, full);
        Raylib.UnloadImage(both);
        Raylib.UnloadImage(now);
        if (!ok) { Log.Error($"Could not write screenshot '{full}'."); return null; }
        return full;
    }

    // The full path of a picture to write, its folder made; null when either cannot be (logged).
    static string? FolderFor(string path)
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
