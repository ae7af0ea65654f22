/*
 * Runs short scripts over the "bodies" scene without a window and checks the exit code the runner
 * gives back.
 */
using Kelo.App;
using Kelo.App.Scripting;
using Kelo.Desktop.Host;

namespace Kelo.Desktop.Tests;

public class HeadlessScriptTests
{
    [Theory]
    [InlineData("click Front\nexpect \"Generated bodies\"", null, 0)]
    [InlineData("wait 3", 10, 0)]
    [InlineData("wait 1\nscreenshot a.png", null, 1)]
    [InlineData("wait 30", 5, 1)]
    public void A_headless_script_ends_the_run_with_0_and_a_failed_or_unfinished_one_with_1(string text, int? frames, int exitCode)
    {
        // The frame limit is optional: "wait 30" under a limit of 5 cannot finish and must give 1,
        // while "wait 3" under 10 ends in time and gives 0.
        var options = CommandLine.Read(frames is { } n
            ? ["--scene", "bodies", "--headless", "--script", "-", "--frames", n.ToString(System.Globalization.CultureInfo.InvariantCulture)]
            : ["--scene", "bodies", "--headless", "--script", "-"]).Options!;
        Assert.Equal(exitCode, HeadlessRunner.Run(options, null, null, SceneScript.Load("-", new StringReader(text))));
    }
}
