using Kelo.App;


namespace Kelo.App.Tests;

public class CommandLineTests
{
    [Fact]
    public void EveryOptionIsRead()
    {
        var o = CommandLine.Parse(["--scene", "creator", "--frames", "60", "--screenshot", "out/a.png", "--size", "800x600",
            "--bench-frames", "300", "--gpu-skinning", "--list-scenes"]);
        Assert.Equal("creator", o.Scene);
        Assert.Equal(60, o.Frames);
        Assert.Equal("out/a.png", o.Screenshot);
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.Equal(300, o.BenchFrames);
        Assert.True(o.GpuSkinning);
        Assert.True(o.ListScenes);
        Assert.False(o.Headless);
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
    }

    [Fact]
    public void AScreenshotWithoutFramesRunsSixtyFrames() =>
        Assert.Equal(CommandLine.DefaultScreenshotFrames, CommandLine.Parse(["--screenshot", "a.png"]).Frames);

    [Fact]
    public void AScriptIsItsOwnEndSoAScreenshotAddsNoFrames()
    {
        var o = CommandLine.Parse(["--scene", "creator", "--script", "-", "--screenshot", "a.png"]);
        Assert.Equal(("-", (int?)null), (o.Script, o.Frames));
    }

    [Theory]
    [InlineData("--script")]
    [InlineData("--start-screen", "--script", "a.kelo")]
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
    public void BadArgumentsAreRefusedWithAMessage(params string[] args)
    {
        var ex = Assert.Throws<ArgumentException>(() => CommandLine.Parse(args));
        Assert.False(string.IsNullOrWhiteSpace(ex.Message));
    }

    [Fact]
    public void TheHelpNamesEveryOption()
    {
        foreach (var option in new[] { "--help", "--scene", "--list-scenes", "--frames", "--screenshot", "--size", "--headless", "--bench-frames", "--gpu-skinning", "--start-screen", "--check-picture", "--expect", "--with-avatars" })
            Assert.Contains(option, CommandLine.HelpText);
    }
}
