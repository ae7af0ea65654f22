namespace Kelo.App.Tests;

public class UserFoldersTests
{
    [Theory]
    [InlineData(null, null, "/home/u/.cache/kelo/bodies", "/home/u/.local/share/kelo/avatars")]
    [InlineData("/c", "/d", "/c/kelo/bodies", "/d/kelo/avatars")]
    [InlineData("", "", "/home/u/.cache/kelo/bodies", "/home/u/.local/share/kelo/avatars")]
    // A relative value is not an XDG folder: the rules say to ignore it, not to write beside the working folder.
    [InlineData("cache", "data", "/home/u/.cache/kelo/bodies", "/home/u/.local/share/kelo/avatars")]
    public void The_folders_follow_the_XDG_variables_when_absolute_and_the_home_folder_otherwise(string? cache, string? data, string bodies, string saves)
    {
        var variables = new Dictionary<string, string?> { ["XDG_CACHE_HOME"] = cache, ["XDG_DATA_HOME"] = data };
        var folders = UserFolders.Resolve(name => variables.GetValueOrDefault(name), "/home/u");
        Assert.Equal(new UserFolders(bodies, saves, "/home/u/Documents/Kelo", Path.Combine(Path.GetDirectoryName(saves)!, "session")), folders);
    }
}
