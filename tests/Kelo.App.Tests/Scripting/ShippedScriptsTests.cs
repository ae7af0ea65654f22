using System.Text.RegularExpressions;
using Kelo.App.Scripting;
using Kelo.Scenes;

namespace Kelo.App.Tests.Scripting;

/// <summary>The scripts in scripts/ and the README's lines that run them.</summary>
public partial class ShippedScriptsTests
{
    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kelo.slnx"))) return dir.FullName;
        throw new InvalidOperationException("The tests run outside the repository.");
    }

    [GeneratedRegex(@"--scene (\S+) --script (\S+)")]
    private static partial Regex ScriptRun();

    [Fact]
    public void EveryShippedScriptReadsAndEveryReadmeLineNamesAScriptAndASceneThatExist()
    {
        var root = RepositoryRoot();
        var scripts = Directory.GetFiles(Path.Combine(root, "scripts"), "*.kelo");
        Assert.NotEmpty(scripts);
        foreach (var path in scripts) Assert.NotEmpty(SceneScript.Load(path, TextReader.Null).Steps);

        var runs = ScriptRun().Matches(File.ReadAllText(Path.Combine(root, "README.md")));
        Assert.NotEmpty(runs);
        foreach (Match run in runs)
        {
            Assert.NotNull(SceneRegistry.Find(run.Groups[1].Value));
            Assert.True(File.Exists(Path.Combine(root, run.Groups[2].Value)), run.Groups[2].Value);
        }
    }
}
