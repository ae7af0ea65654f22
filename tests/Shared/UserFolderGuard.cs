using Kelo.AvatarLayer.Bodies;

namespace Kelo.Testing;

/// <summary>
/// Fails when the tests of this project would write generated bodies anywhere but the temporary folder (the
/// user's own cache above all). Linked into every test project that makes bodies; each runs in its own process.
/// </summary>
public class UserFolderGuardTests
{
    [Fact]
    public void The_body_cache_in_use_is_none_or_under_the_temporary_folder_and_can_no_longer_move()
    {
        // Making a garment fixes the cache folder for the rest of the run.
        _ = BodyLibrary.Clothing(BodyKind.QevMale, new ClothingStyle(ClothingRegion.Feet, 1, 'a'));
        var folder = BodyLibrary.CacheDirectory;
        var temp = Path.GetFullPath(Path.GetTempPath());
        Assert.True(folder == null || Path.GetFullPath(folder).StartsWith(temp, StringComparison.Ordinal),
            $"The tests cache bodies in '{folder}', outside '{temp}'.");
        Assert.Throws<InvalidOperationException>(() => BodyLibrary.CacheDirectory = Path.Combine(temp, "elsewhere"));
    }
}
