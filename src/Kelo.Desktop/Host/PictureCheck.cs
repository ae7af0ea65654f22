using Raylib_cs;

namespace Kelo.Desktop.Host;

/// <summary>
/// Tells whether a saved frame shows a subject in its middle rather than only sky. Each pixel of a box in the
/// middle of the picture is compared with the pixel at the right edge of the same row: the sky changes slowly
/// across a row while a figure stands out from it; where the floor fills the row, both ends are floor. The
/// picture passes when enough of the box stands out.
/// </summary>
public static unsafe class PictureCheck
{
    /// <summary>Share of the middle box that must differ from its row's edge.</summary>
    public const double RequiredShare = 0.03;

    /// <summary>The share of middle pixels that stand out from the row's edge colour, from an image file.</summary>
    public static double SubjectShare(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException("No picture to check.", path);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(path);
        if (image.Width == 0) throw new InvalidDataException($"'{path}' is not a picture raylib can read.");
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            return SubjectShare(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4), image.Width, image.Height);
        }
        finally { Raylib.UnloadImage(image); }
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
}
