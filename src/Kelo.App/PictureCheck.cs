namespace Kelo.App;

/// <summary>
/// Tells whether a saved frame shows a subject in its middle rather than only sky. Each pixel of a box in the
/// middle of the picture is compared with the pixel at the right edge of the same row: the sky changes slowly
/// across a row while a figure stands out from it; where the floor fills the row, both ends are floor. The
/// picture passes when enough of the box stands out. A scene of avatars asks more: enough of the box must be
/// skin-coloured (<see cref="IsSkin"/>), so a scene whose avatars failed to build, or drew as grey or black
/// shapes, fails even though something stands in front of the sky.
/// </summary>
public static class PictureCheck
{
    /// <summary>Share of the middle box that must differ from its row's edge.</summary>
    public const double RequiredShare = 0.03;

    /// <summary>Share of the middle box that must be skin-coloured in a scene of avatars.</summary>
    public const double RequiredSkinShare = 0.01;

    /// <summary>The share of middle pixels that stand out from the row's edge colour, from an image file.</summary>
    public static double SubjectShare(string path) => Measure(path, SubjectShare);

    /// <summary>The share of middle pixels that are skin-coloured, from an image file.</summary>
    public static double SkinShare(string path) => Measure(path, SkinShare);

    delegate double Measurement(ReadOnlySpan<byte> rgba, int width, int height);

    static double Measure(string path, Measurement measure)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"There is no picture '{path}' to check.", path);
        var image = PngImage.Read(path);
        return measure(image.Rgba, image.Width, image.Height);
    }

    /// <summary>The share of middle pixels that stand out, from RGBA bytes row by row.</summary>
    public static double SubjectShare(ReadOnlySpan<byte> rgba, int width, int height)
    {
        int x0 = width * 2 / 5, x1 = width * 3 / 5, y0 = height / 5, y1 = height * 4 / 5;
        int edge = width - 3;
        long standing = 0, total = 0;
        for (int y = y0; y < y1; y++)
        {
            int row = y * width * 4;
            int er = rgba[row + edge * 4], eg = rgba[row + edge * 4 + 1], eb = rgba[row + edge * 4 + 2];
            for (int x = x0; x < x1; x++)
            {
                int i = row + x * 4;
                int d = Math.Abs(rgba[i] - er) + Math.Abs(rgba[i + 1] - eg) + Math.Abs(rgba[i + 2] - eb);
                if (d > 60) standing++;
                total++;
            }
        }
        return total == 0 ? 0 : standing / (double)total;
    }

    /// <summary>The share of middle pixels that are skin-coloured, from RGBA bytes row by row.</summary>
    public static double SkinShare(ReadOnlySpan<byte> rgba, int width, int height)
    {
        int x0 = width * 2 / 5, x1 = width * 3 / 5, y0 = height / 5, y1 = height * 4 / 5;
        long skin = 0, total = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * width + x) * 4;
                if (IsSkin(rgba[i], rgba[i + 1], rgba[i + 2])) skin++;
                total++;
            }
        return total == 0 ? 0 : skin / (double)total;
    }

    /// <summary>
    /// Whether a colour is lit skin of any tone: red above green above blue, a warm hue (about 8 to 50 degrees),
    /// some but not full saturation, and bright enough. Sky (blue on top), the grey floor (no hue), white and
    /// black fail; dark hair fails on brightness. Tan leather passes too, so the check proves warm flesh-like
    /// pixels, not a face.
    /// </summary>
    public static bool IsSkin(byte r, byte g, byte b)
    {
        if (r < 100 || r <= g || g < b) return false;
        int chroma = r - b;
        if (chroma < 20 || chroma > r * 3 / 4) return false;
        // Hue in degrees for the red-to-yellow sextant: 60 * (g - b) / (r - b).
        int hue60 = 60 * (g - b);
        return hue60 >= 8 * chroma && hue60 <= 50 * chroma;
    }
}
