using Kelo.App;

namespace Kelo.App.Tests;

public class ExportCommandTests
{
    [Theory]
    [InlineData(new[] { "--avatar", "AA*|R:qev Male|", "--format", "glb" }, ExportCommand.UsageExitCode, "needs --avatar, --format and --out")]
    [InlineData(new[] { "--avatar", "AA*|R:qev Male|", "--format", "fbx", "--out", "OUT" }, ExportCommand.UsageExitCode, "glb, vrm or code")]
    [InlineData(new[] { "--avatar", "AA*|R:qev Male|", "--format", "glb", "--out", "OUT", "--lod", "7" }, ExportCommand.UsageExitCode, "not 0, 1 or 2")]
    [InlineData(new[] { "--avatar", "AA*|R:Nobody|", "--format", "glb", "--out", "OUT" }, ExportCommand.FailureExitCode, "Nobody")]
    [InlineData(new[] { "--avatar", "AA*|R:qev Male|", "--format", "vrm", "--out", "OUT", "--lod", "2" }, 0, "")]
    public void The_verb_writes_the_file_or_says_why_not(string[] args, int exitCode, string reason)
    {
        var folder = Path.Combine(Path.GetTempPath(), "kelo-export-verb-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var target = Path.Combine(folder, "out.vrm");
            var output = new StringWriter();
            var error = new StringWriter();
            int code = ExportCommand.Main(args.Select(a => a == "OUT" ? target : a).ToArray(), output, error);
            Assert.Equal(exitCode, code);
            Assert.Contains(reason, error.ToString());
            if (exitCode == 0)
            {
                Assert.Equal(target, output.ToString().Trim());
                Assert.True(new FileInfo(target).Length > 1000);
            }
            else Assert.Empty(Directory.GetFileSystemEntries(folder));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
