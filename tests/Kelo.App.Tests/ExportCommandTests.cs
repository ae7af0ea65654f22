/*
 * Runs the export verb from its arguments to the written file, inside the test process. Both tests
 * make a temporary folder with a unique name, call the Export helper and delete the folder in a
 * finally block, so a failed assertion leaves nothing behind. The helper joins parsing and
 * running, so a refused command line and a failed export come back in the same form.
 */
namespace Kelo.App.Tests;

public class ExportCommandTests
{
    [Theory]
    [InlineData(new[] { "--avatar", "AA*|R:qev Male|", "--format", "glb" }, CommandLine.UsageExitCode, "--out")]
    [InlineData(new[] { "--avatar", "AA*|R:qev Male|", "--format", "fbx", "--out", "OUT" }, CommandLine.UsageExitCode, "glb, vrm or code")]
    [InlineData(new[] { "--avatar", "AA*|R:qev Male|", "--format", "glb", "--out", "OUT", "--lod", "7" }, CommandLine.UsageExitCode, "0, 1 or 2")]
    [InlineData(new[] { "--avatar", "AA*|R:Nobody|", "--format", "glb", "--out", "OUT" }, ExportCommand.FailureExitCode, "Nobody")]
    [InlineData(new[] { "--avatar", "AA*|R:qev Male|", "--format", "vrm", "--out", "OUT", "--lod", "2" }, 0, "")]
    public void The_verb_writes_the_file_or_says_why_not(string[] args, int exitCode, string reason)
    {
        var folder = Path.Combine(Path.GetTempPath(), "kelo-export-verb-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var target = Path.Combine(folder, "out.vrm");
            // Attribute arguments must be constants, so the rows write OUT where the path belongs
            // and it is replaced here, once the folder is known.
            var (code, output, error) = Export(args.Select(a => a == "OUT" ? target : a).ToArray());
            Assert.Equal(exitCode, code);
            Assert.Contains(reason, error);
            if (exitCode == 0)
            {
                // On success the output holds the path and nothing else but surrounding white
                // space, so a script can read it. After a failure the folder must still be empty,
                // without even a partial file.
                Assert.Equal(target, output.Trim());
                Assert.True(new FileInfo(target).Length > 1000);
            }
            else Assert.Empty(Directory.GetFileSystemEntries(folder));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The avatar argument is a path here, so the export must start with the code held in that file
    /// and not with the path. The error text is the assertion message, to show why a run failed.
    /// </summary>
    [Fact]
    public void A_saved_code_is_read_from_its_file_and_names_the_export()
    {
        var folder = Path.Combine(Path.GetTempPath(), "kelo-export-verb-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var save = Path.Combine(folder, "Ada.avatar");
            File.WriteAllText(save, "AA*|R:qev Female|\n");
            var target = Path.Combine(folder, "ada.avatar");
            var (code, _, error) = Export(["--avatar", save, "--format", "code", "--out", target]);
            Assert.True(code == 0, error);
            Assert.StartsWith("AA*|R:qev Female|", File.ReadAllText(target));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // The command line as the app reads it, then the verb's body, as the app runs it.
    static (int Code, string Output, string Error) Export(string[] args)
    {
        // When parsing yields no options, the parser's exit code and texts are returned and the
        // verb never runs. Otherwise its body writes to two string writers in place of the
        // console.
        var parsed = CommandLine.Read(["export", .. args]);
        if (parsed.Options is not { } o) return (parsed.ExitCode, parsed.Output, parsed.Error);
        var output = new StringWriter();
        var error = new StringWriter();
        int code = ExportCommand.Run(o.AvatarCode!, o.ExportFormat!, o.ExportOut!, o.ExportLevelOfDetail, o.ExportAuthor, o.ExportName, output, error);
        return (code, output.ToString(), error.ToString());
    }
}
