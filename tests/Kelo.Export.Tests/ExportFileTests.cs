/*
 * Covers the way from an avatar code to a file on disk, and the choice of folder and file name.
 * The export tests work in a temporary folder and compare its whole listing, so a stray or
 * half-written file fails them as surely as wrong contents. The folder tests pass in the
 * environment lookup and home path, so they do not depend on the machine's own settings.
 */
using Kelo.Avatar;

namespace Kelo.Export.Tests;

public class ExportFileTests
{
    [Fact]
    public void A_code_export_writes_the_code_as_saved_and_it_loads_back()
    {
        using var folder = new Exports.TempFolder();
        var path = HeadlessExport.Run(Exports.Man, ExportFormat.Code, Path.Combine(folder.Path, "man.avatar"));
        var text = File.ReadAllText(path);
        Assert.EndsWith("|\n", text);
        var definition = AvatarCode.Parse(text);
        Assert.Equal("HumanMaleDCS", definition.RaceName);
        // The file's text is an avatar to export again.
        Assert.EndsWith(".glb", HeadlessExport.Run(File.ReadAllText(path), ExportFormat.Glb, Path.Combine(folder.Path, "again.glb")));
        // Sorted because the order of a directory listing is not guaranteed. The exact list also
        // shows that neither export left anything else behind.
        Assert.Equal(new[] { "again.glb", "man.avatar" }, Directory.GetFiles(folder.Path).Select(Path.GetFileName).Order());
    }

    /// <summary>
    /// Each message must name what was wrong: the unknown race, the text that is no code, or the
    /// refused setting.
    /// </summary>
    [Theory]
    [InlineData("AA*|R:Nobody|", "Nobody")]
    [InlineData("not a code", "is not an avatar code")]
    [InlineData("AA*|R:HumanMaleDCS|D:height=80000000;|", "height")]
    public void Bad_avatars_give_a_reason_and_write_nothing(string code, string reason)
    {
        using var folder = new Exports.TempFolder();
        var e = Assert.Throws<ExportException>(() => HeadlessExport.Run(code, ExportFormat.Glb, Path.Combine(folder.Path, "x.glb")));
        Assert.Contains(reason, e.Message);
        Assert.Empty(Directory.GetFileSystemEntries(folder.Path));
    }

    [Fact]
    public void An_unwritable_place_or_an_unknown_format_changes_nothing()
    {
        using var folder = new Exports.TempFolder();
        // A plain file stands where a directory is needed, so the write fails whatever rights the
        // test runs with.
        var blocker = Path.Combine(folder.Path, "file");
        File.WriteAllText(blocker, "kept");
        var e = Assert.Throws<ExportException>(() => ExportFile.Write(Path.Combine(blocker, "inside", "x.glb"), new byte[] { 1, 2, 3 }));
        Assert.Contains("Cannot write", e.Message);
        Assert.Equal(new[] { blocker }, Directory.GetFileSystemEntries(folder.Path));
        Assert.Equal("kept", File.ReadAllText(blocker));
        Assert.Contains("glb, vrm or code", Assert.Throws<ExportException>(() => ExportFormats.Parse("fbx")).Message);
    }

    [Fact]
    public void A_write_replaces_the_old_file_whole_and_leaves_no_temporary_behind()
    {
        using var folder = new Exports.TempFolder();
        var path = Path.Combine(folder.Path, "a.glb");
        // The old content differs in both length and value, so appended or left-over bytes would
        // show.
        File.WriteAllBytes(path, new byte[] { 9 });
        ExportFile.Write(path, new byte[] { 1, 2, 3, 4 });
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, File.ReadAllBytes(path));
        Assert.Equal(new[] { path }, Directory.GetFileSystemEntries(folder.Path));
    }
}

public class ExportFolderTests
{
    /// <summary>
    /// Only an absolute path from the environment is used; null, empty and relative values fall
    /// back to Documents under home.
    /// </summary>
    [Theory]
    [InlineData("/data/docs", "/data/docs/Kelo")]
    [InlineData(null, "/home/ann/Documents/Kelo")]
    [InlineData("", "/home/ann/Documents/Kelo")]
    [InlineData("relative/docs", "/home/ann/Documents/Kelo")]
    public void The_folder_is_the_documents_folder_of_the_environment_or_home(string? documents, string expected)
    {
        // Any other variable answers "/elsewhere", so a lookup of the wrong name would show in the
        // result.
        var folder = ExportFolder.Resolve(name => name == "XDG_DOCUMENTS_DIR" ? documents : "/elsewhere", "/home/ann");
        Assert.Equal(expected, folder.Path);
    }

    [Fact]
    public void File_names_follow_the_avatar_and_never_replace_an_earlier_export()
    {
        using var temp = new Exports.TempFolder();
        var folder = new ExportFolder(temp.Path);
        // The apostrophe becomes an underscore, while the space stays.
        Assert.Equal(Path.Combine(temp.Path, "Ann_s look.vrm"), folder.FileFor("Ann's look", ExportFormat.Vrm));
        File.WriteAllText(Path.Combine(temp.Path, "Ann.glb"), "");
        File.WriteAllText(Path.Combine(temp.Path, "Ann-2.glb"), "");
        // Numbering starts at 2 and takes the first free name: Ann and Ann-2 exist, so Ann-3 is
        // next.
        Assert.Equal(Path.Combine(temp.Path, "Ann-3.glb"), folder.FileFor("Ann", ExportFormat.Glb));
        Assert.Equal(Path.Combine(temp.Path, "Avatar.glb"), folder.FileFor("  ", ExportFormat.Glb));
    }
}
