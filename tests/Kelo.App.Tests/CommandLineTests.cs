/*
 * Checks how the app's argument list becomes either a set of options or an exit code with a text.
 * Lines that must be accepted go through the Read helper, which hands back the options. Lines that
 * should yield no options call CommandLine.Read directly and look at Options, ExitCode, Error and
 * Output. Test lines written as one string are cut at spaces, so no value inside them may hold a
 * space. The tests share no state and can run in any order.
 */
using Kelo.Scenes.Studio;

namespace Kelo.App.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Parses arguments that must be accepted. The parser's own error is the assertion message, so
    /// a wrongly refused line shows its reason in the test result, and after the assertion the
    /// options are known not to be null.
    /// </summary>
    static Options Read(params string[] args)
    {
        var parsed = CommandLine.Read(args);
        Assert.True(parsed.Options != null, parsed.Error);
        return parsed.Options!;
    }

    /// <summary>
    /// The script value "-" starts with a dash and must still be taken as a value, not as an
    /// option. Headless is not on the line, so it must stay false.
    /// </summary>
    [Fact]
    public void EveryRunOptionIsRead()
    {
        var o = Read("run", "--scene", "creator", "--script", "-", "--frames", "60", "--screenshot", "out/a.png", "--size", "800x600",
            "--bench-frames", "300", "--gpu-skinning", "--avatar", "AA*|R:HumanMaleDCS|", "--dump-skeleton", "s.json", "--ui-scale", "1.5");
        Assert.Equal(Verb.Run, o.Verb);
        Assert.Equal(1.5f, o.UiScale);
        Assert.Equal(("creator", "-", 60, "out/a.png"), (o.Scene, o.Script, o.Frames, o.Screenshot));
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.Equal(300, o.BenchFrames);
        Assert.True(o.GpuSkinning);
        Assert.Equal(("AA*|R:HumanMaleDCS|", "s.json"), (o.AvatarCode, o.DumpSkeleton));
        Assert.False(o.Headless);
    }

    /// <summary>
    /// A bare creator run keeps the session. Adding a script, a frame count with a screenshot, a
    /// bench or an avatar code turns that off, and so does the render verb.
    /// </summary>
    [Theory]
    [InlineData("run --scene creator", true)]
    [InlineData("run --scene creator --script s.kelo", false)]
    [InlineData("run --scene creator --frames 60 --screenshot a.png", false)]
    [InlineData("run --scene creator --bench-frames 100", false)]
    [InlineData("run --avatar AA*|R:HumanMaleDCS|", false)]
    [InlineData("render --avatar AA*|R:HumanMaleDCS| --out a.png", false)]
    public void Only_runs_the_user_works_in_keep_the_creator_session(string line, bool keeps) =>
        Assert.Equal(keeps, Read(line.Split(' ')).KeepsSession);

    // The flags from before the verbs are what .ci/run and older scripts call; each must give what its verb gives.
    [Theory]
    [InlineData("--scene walk --frames 60 --screenshot a.png", "run --scene walk --frames 60 --screenshot a.png")]
    [InlineData("--headless --bench-frames 30 --gpu-skinning --size 640x480", "run --headless --bench-frames 30 --gpu-skinning --size 640x480")]
    [InlineData("--avatar AA*|R:HumanMaleDCS| --dump-skeleton s.json", "run --avatar AA*|R:HumanMaleDCS| --dump-skeleton s.json")]
    [InlineData("--start-screen", "run --start-screen")]
    [InlineData("--screenshot a.png", "run --screenshot a.png")]
    [InlineData("", "run")]
    [InlineData("--list-scenes", "scenes")]
    [InlineData("--list-scenes --with-avatars", "scenes --with-avatars")]
    [InlineData("--check-picture a.png", "check-picture a.png")]
    [InlineData("--check-picture a.png --expect skin", "check-picture a.png --expect skin")]
    [InlineData("--check-picture a.png --expect SKIN", "check-picture a.png --expect skin")]
    [InlineData("--aa MSAA2 --scene creator", "run --aa msaa2 --scene creator")]
    public void OldFlagsMapToTheSameOptionsAsTheVerbs(string old, string verb)
    {
        // Dropping empty entries matters for the row whose old line is empty: it must become zero
        // arguments, while a plain Split would give one empty argument.
        static string[] Split(string s) => s.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // Strict equivalence compares the public members of both option objects, so a newly added
        // option is covered here without another assertion. Both lines must first parse, since
        // Read fails the test otherwise.
        Assert.Equivalent(Read(Split(verb)), Read(Split(old)), strict: true);
    }

    /// <summary>
    /// Scene and Frames stay null, which keeps "not given" apart from a chosen value, while the
    /// size and the antialiasing method get real defaults.
    /// </summary>
    [Fact]
    public void NoArgumentsMeanTheDefaultWindow()
    {
        var o = Read();
        Assert.Equal(Verb.Run, o.Verb);
        Assert.Null(o.Scene);
        Assert.Null(o.Frames);
        Assert.Equal((1280, 720), (o.Width, o.Height));
        Assert.Equal(Antialiasing.Auto, o.Antialiasing);
    }

    /// <summary>
    /// A screenshot on its own fills in the frame count, which a run without arguments leaves null.
    /// The expected number is taken from the constant, so the test follows when the constant
    /// changes.
    /// </summary>
    [Fact]
    public void AScreenshotWithoutFramesRunsSixtyFrames() =>
        Assert.Equal(CommandLine.DefaultScreenshotFrames, Read("--screenshot", "a.png").Frames);

    /// <summary>
    /// The render verb selects the studio scene by itself, and its --out value lands in the same
    /// Screenshot option that a run fills. The name r.PNG shows that an upper-case ending is
    /// accepted and the path kept as typed, while r.jpg is among the refused lines.
    /// </summary>
    [Fact]
    public void RenderOpensTheStudioWithTheViewAndThePicture()
    {
        var o = Read("render", "--avatar", "code.txt", "--view", "three-quarter", "--size", "640x800", "--out", "r.PNG");
        Assert.Equal((Verb.Render, "studio", "code.txt", StudioView.ThreeQuarter, "r.PNG"), (o.Verb, o.Scene, o.AvatarCode, o.View, o.Screenshot));
        Assert.Equal((640, 800), (o.Width, o.Height));
        // Without --view the front view is chosen.
        Assert.Equal(StudioView.Front, Read("render", "--avatar", "x", "--out", "r.png").View);
    }

    /// <summary>
    /// A picture check looks for a subject unless --expect asks for skin, so both the given and the
    /// default expectation are read.
    /// </summary>
    [Fact]
    public void TheChecksAndTheListAreRead()
    {
        var check = Read("check-picture", "a.png", "--expect", "skin");
        Assert.Equal((Verb.CheckPicture, "a.png", PictureExpectation.Skin), (check.Verb, check.CheckPicture, check.Expect));
        Assert.Equal(PictureExpectation.Subject, Read("check-picture", "a.png").Expect);
        Assert.True(Read("scenes", "--with-avatars").WithAvatars);
    }

    // Each bad line: the words the one line must hold (what was wrong), and which usage follows it.
    [Theory]
    [InlineData("bogus", "'bogus'", "kelo [run|")]
    [InlineData("--bogus", "'--bogus'", "kelo [run|")]
    [InlineData("run --bogus", "'--bogus'", "kelo run ")]
    [InlineData("--frames", "--frames", "kelo [run|")]
    [InlineData("--frames 0", "'0'", "kelo [run|")]
    [InlineData("run --frames ten", "'ten'", "kelo run ")]
    [InlineData("run --frames 3 --frames 4", "--frames", "kelo run ")]
    [InlineData("--size 1280", "'1280'", "kelo [run|")]
    [InlineData("--size 10x10", "'10x10'", "kelo [run|")]
    [InlineData("--scene --frames 3", "--scene", "kelo [run|")]
    [InlineData("run --scene nowhere", "'nowhere'", "kelo run ")]
    [InlineData("--headless --screenshot a.png", "--headless", "kelo [run|")]
    [InlineData("--start-screen --scene creator", "--start-screen", "kelo [run|")]
    [InlineData("--check-picture a.png --expect faces", "'faces'", "kelo [run|")]
    [InlineData("--expect skin", "--check-picture", "kelo [run|")]
    [InlineData("--with-avatars", "--list-scenes", "kelo [run|")]
    [InlineData("scenes extra", "'extra'", "kelo scenes")]
    [InlineData("check-picture", "FILE", "kelo check-picture")]
    [InlineData("check-picture a.png --expect faces", "'faces'", "kelo check-picture")]
    [InlineData("render --out r.png", "--avatar", "kelo render")]
    [InlineData("render --avatar x", "--out", "kelo render")]
    [InlineData("render --avatar x --out r.jpg", "'r.jpg'", "kelo render")]
    [InlineData("render --avatar x --out r.png --view top", "'top'", "kelo render")]
    [InlineData("render --avatar x --out r.png --headless", "--headless", "kelo render")]
    [InlineData("run --aa 8x", "'8x'", "kelo run ")]
    [InlineData("run --aa", "--aa", "kelo run ")]
    [InlineData("export --avatar x --format fbx --out a.glb", "'fbx'", "kelo export")]
    [InlineData("export --avatar x --format glb --out a.glb --lod 3", "0, 1 or 2", "kelo export")]
    [InlineData("run --ui-scale 4", "--ui-scale", "kelo run ")]
    [InlineData("run --ui-scale big", "'big'", "kelo run ")]
    [InlineData("--version extra", "--version", "kelo [run|")]
    [InlineData("--scene walk --version", "--version", "kelo [run|")]
    public void BadCommandLinesGetOneLineAndExitTwo(string line, string named, string usage)
    {
        // The usage expected depends on how the line starts: after a known verb comes that verb's
        // usage, while a line that starts with a flag or an unknown word gets the general one,
        // which begins with "kelo [run|".
        var parsed = CommandLine.Read(line.Split(' '));
        Assert.Null(parsed.Options);
        Assert.Equal(CommandLine.UsageExitCode, parsed.ExitCode);
        Assert.Contains(named, parsed.Error);
        Assert.Contains("Usage: " + usage, parsed.Error);
        // Trailing newlines are trimmed first, because Split would otherwise return an empty last
        // piece. The reason and the usage must then share a single line.
        Assert.Single(parsed.Error.TrimEnd('\n').Split('\n'));
    }

    /// <summary>
    /// An empty argument is present but holds nothing, which is a different case from an option
    /// that ends the line without a value. Both must be refused, and the error must name the
    /// option.
    /// </summary>
    [Theory]
    [InlineData("--screenshot")]
    [InlineData("--avatar")]
    [InlineData("--script")]
    public void EmptyValuesAreRefused(string option)
    {
        var parsed = CommandLine.Read(["run", option, ""]);
        Assert.Equal(CommandLine.UsageExitCode, parsed.ExitCode);
        Assert.Contains(option, parsed.Error);
    }

    /// <summary>
    /// Help yields no options, just as a refusal does, but exits with 0 and puts its text in Output
    /// instead of Error. Each row looks for a word that the help asked for must contain.
    /// </summary>
    [Theory]
    [InlineData("--help", "render")]
    [InlineData("run --help", "--script")]
    [InlineData("scenes --help", "--with-avatars")]
    [InlineData("render --help", "three-quarter")]
    [InlineData("check-picture -h", "--expect")]
    public void EveryVerbHasHelp(string line, string mentioned)
    {
        var parsed = CommandLine.Read(line.Split(' '));
        Assert.Null(parsed.Options);
        Assert.Equal(0, parsed.ExitCode);
        Assert.Contains(mentioned, parsed.Output);
    }

    /// <summary>
    /// As with help, null options together with exit code 0 mean that there is nothing to run. The
    /// version text is not compared with a fixed value, so a new version does not break the test.
    /// </summary>
    [Fact]
    public void TheVersionIsPrinted()
    {
        var parsed = CommandLine.Read(["--version"]);
        Assert.Equal((null, 0), (parsed.Options, parsed.ExitCode));
        Assert.False(string.IsNullOrWhiteSpace(parsed.Output));
    }
}
