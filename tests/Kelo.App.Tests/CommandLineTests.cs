using Kelo.App;


namespace Kelo.App.Tests;

public class CommandLineTests
{
    [Fact]
    public void EveryOptionIsRead()
    {
        var o = CommandLine.Parse(["--scene", "creator", "--frames", "60", "--screenshot", "out/a.png", "--size", "800x600",
            "--bench-frames", "300", "--gpu-skinning", "--list-scenes", "--aa", "MSAA2"]);
        Assert.Equal("creator", o.Scene);
        Assert.Equal(60, o.Frames);
        Assert.Equal("out/a.png", o.Screenshot);
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.Equal(300, o.BenchFrames);
        Assert.True(o.GpuSkinning);
        Assert.True(o.ListScenes);
        Assert.False(o.Headless);
        Assert.Equal(Antialiasing.Msaa2, o.Antialiasing);
    }

    [Fact]
    public void TheSmokeTestOptionsAreRead()
    {
        var check = CommandLine.Parse(["--check-picture", "a.png", "--expect", "skin"]);
        Assert.Equal(("a.png", PictureExpectation.Skin), (check.CheckPicture, check.Expect));
        Assert.Equal(PictureExpectation.Subject, CommandLine.Parse(["--check-picture", "a.png"]).Expect);
        Assert.True(CommandLine.Parse(["--list-scenes", "--with-avatars"]).WithAvatars);
    }

    [Fact]
    public void NoArgumentsMeanTheDefaultWindow()
    {
        var o = CommandLine.Parse([]);
        Assert.Null(o.Scene);
        Assert.Null(o.Frames);
        Assert.Equal((1280, 720), (o.Width, o.Height));
        Assert.Equal(Antialiasing.Auto, o.Antialiasing);
    }

    [Fact]
    public void AScreenshotWithoutFramesRunsSixtyFrames() =>
        Assert.Equal(CommandLine.DefaultScreenshotFrames, CommandLine.Parse(["--screenshot", "a.png"]).Frames);

    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--size", "1280")]
    [InlineData("--size", "10x10")]
    [InlineData("--scene", "--frames", "3")]
    [InlineData("--bogus")]
    [InlineData("--headless", "--screenshot", "a.png")]
    [InlineData("--start-screen", "--scene", "creator")]
    [InlineData("--check-picture", "a.png", "--expect", "faces")]
    [InlineData("--expect", "skin")]
    [InlineData("--with-avatars")]
    [InlineData("--aa", "8x")]
    [InlineData("--aa")]
    public void BadArgumentsAreRefusedWithAMessage(params string[] args)
    {
        var ex = Assert.Throws<ArgumentException>(() => CommandLine.Parse(args));
        Assert.False(string.IsNullOrWhiteSpace(ex.Message));
    }

    [Fact]
    public void TheHelpNamesEveryOption()
    {
        foreach (var option in new[] { "--help", "--scene", "--list-scenes", "--frames", "--screenshot", "--size", "--headless", "--bench-frames", "--gpu-skinning", "--start-screen", "--check-picture", "--expect", "--with-avatars", "--aa" })
            Assert.Contains(option, CommandLine.HelpText);
    }
}
