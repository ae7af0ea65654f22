/*
 * Checks that PictureCheck.SubjectShare tells an empty sky from a picture with a figure, by
 * comparing its result with RequiredShare on small synthetic images.
 */
using Kelo.Desktop.Host;

namespace Kelo.Scenes.Tests.Desktop;

public class PictureCheckTests
{
    const int W = 160, H = 90;

    static byte[] Sky()
    {
        var rgba = new byte[W * H * 4];
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                // Four bytes a pixel, row by row. At the last row and column red is 90 + 44 + 9 =
                // 143, so none of the casts wraps round.
                int i = (y * W + x) * 4;
                // A vertical gradient with a slight drift across the row, as a turning sky has.
                rgba[i] = (byte)(90 + y / 2 + x / 16);
                rgba[i + 1] = (byte)(140 + y / 3);
                rgba[i + 2] = (byte)(230 - y / 4);
                rgba[i + 3] = 255;
            }
        return rgba;
    }

    [Fact]
    public void ABlankSkyHasNoSubject() =>
        Assert.True(PictureCheck.SubjectShare(Sky(), W, H) < PictureCheck.RequiredShare);

    [Fact]
    public void AFigureInTheMiddleIsFound()
    {
        var rgba = Sky();
        // The figure covers 40 rows by 10 columns, 400 of 14400 pixels or about 2.8 percent, and
        // must still be enough.
        for (int y = 30; y < 70; y++)
            for (int x = 75; x < 85; x++)
            {
                int i = (y * W + x) * 4;
                rgba[i] = 220; rgba[i + 1] = 170; rgba[i + 2] = 130;
            }
        Assert.True(PictureCheck.SubjectShare(rgba, W, H) >= PictureCheck.RequiredShare);
    }
}
