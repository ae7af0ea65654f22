namespace Kelo.App.Tests;

public class PictureCheckTests
{
    const int W = 160, H = 90;

    static byte[] Sky()
    {
        var rgba = new byte[W * H * 4];
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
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
        for (int y = 30; y < 70; y++)
            for (int x = 75; x < 85; x++)
            {
                int i = (y * W + x) * 4;
                rgba[i] = 220; rgba[i + 1] = 170; rgba[i + 2] = 130;
            }
        Assert.True(PictureCheck.SubjectShare(rgba, W, H) >= PictureCheck.RequiredShare);
    }

    // The lower half is a grey floor, as the scenes have under their sky.
    static byte[] SkyAndFloor()
    {
        var rgba = Sky();
        for (int y = H / 2; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                int i = (y * W + x) * 4;
                byte v = (byte)((x / 10 + y / 10) % 2 == 0 ? 150 : 118);
                rgba[i] = v; rgba[i + 1] = (byte)(v + 2); rgba[i + 2] = (byte)(v - 2);
            }
        return rgba;
    }

    static byte[] WithFigure((byte R, byte G, byte B) color)
    {
        var rgba = SkyAndFloor();
        for (int y = 25; y < 75; y++)
            for (int x = 74; x < 86; x++)
            {
                int i = (y * W + x) * 4;
                rgba[i] = color.R; rgba[i + 1] = color.G; rgba[i + 2] = color.B;
            }
        return rgba;
    }

    [Theory]
    [InlineData(219, 168, 133, true)]  // the man's default skin, lit
    [InlineData(247, 214, 196, true)]  // pale skin near a highlight
    [InlineData(140, 97, 66, true)]    // dark skin
    [InlineData(150, 152, 148, false)] // the floor
    [InlineData(120, 170, 235, false)] // the sky
    [InlineData(77, 98, 158, false)]   // a blue shirt
    [InlineData(51, 33, 20, false)]    // dark hair
    [InlineData(250, 250, 250, false)] // white
    [InlineData(200, 40, 40, false)]   // saturated red
    public void SkinIsWarmLitAndNotSaturated(byte r, byte g, byte b, bool skin) =>
        Assert.Equal(skin, PictureCheck.IsSkin(r, g, b));

    [Theory]
    [InlineData(220, 170, 130, true, true)]  // an avatar: stands out and is skin
    [InlineData(70, 90, 160, true, false)]   // a blue figure: stands out, no skin
    [InlineData(0, 0, 0, true, false)]       // an avatar drawn black (no lighting): no skin
    public void TheSkinCheckAsksMoreThanTheSubjectCheck(byte r, byte g, byte b, bool subject, bool skin)
    {
        var rgba = WithFigure((r, g, b));
        Assert.Equal(subject, PictureCheck.SubjectShare(rgba, W, H) >= PictureCheck.RequiredShare);
        Assert.Equal(skin, PictureCheck.SkinShare(rgba, W, H) >= PictureCheck.RequiredSkinShare);
    }

    [Fact]
    public void SkyAndFloorAloneHaveNoSkin() =>
        Assert.Equal(0, PictureCheck.SkinShare(SkyAndFloor(), W, H));

    [Fact]
    public void SkinOutsideTheMiddleDoesNotCount()
    {
        var rgba = SkyAndFloor();
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W / 4; x++)
            {
                int i = (y * W + x) * 4;
                rgba[i] = 220; rgba[i + 1] = 170; rgba[i + 2] = 130;
            }
        Assert.Equal(0, PictureCheck.SkinShare(rgba, W, H));
    }
}
