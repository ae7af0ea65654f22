/*
 * Checks that ElfSymbols.Find reads function addresses from the raylib library on disk, including
 * functions it does not export. Unknown names are left out of the result, and an unusable file
 * gives an empty result instead of an exception.
 */
using Kelo.Desktop.Host;

namespace Kelo.Desktop.Tests;

public class ElfSymbolsTests
{
    static string Raylib => Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    [Fact]
    public void It_finds_the_window_library_functions_raylib_carries_but_does_not_export()
    {
        var found = ElfSymbols.Find(Raylib, ["glfwSetMouseButtonCallback", "glfwGetCurrentContext", "InitWindow", "noSuchFunction"]);
        Assert.Equal(["InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback"], found.Keys.Order(StringComparer.Ordinal));
        Assert.All(found.Values, v => Assert.NotEqual(0UL, v));
    }

    [Fact]
    public void A_file_that_is_not_a_library_or_is_cut_short_gives_nothing()
    {
        var dir = Directory.CreateTempSubdirectory("kelo-elf-");
        try
        {
            var text = Path.Combine(dir.FullName, "text.so");
            File.WriteAllText(text, "not a library");
            var cut = Path.Combine(dir.FullName, "cut.so");
            // The first 4096 bytes keep the ELF header but lose most of what it points to.
            File.WriteAllBytes(cut, File.ReadAllBytes(Raylib)[..4096]);
            Assert.Empty(ElfSymbols.Find(text, ["InitWindow"]));
            Assert.Empty(ElfSymbols.Find(cut, ["InitWindow"]));
            Assert.Empty(ElfSymbols.Find(Path.Combine(dir.FullName, "missing.so"), ["InitWindow"]));
        }
        finally { dir.Delete(recursive: true); }
    }
}
