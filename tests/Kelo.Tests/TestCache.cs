using System.Runtime.CompilerServices;
using Kelo.AvatarLayer.Bodies;

namespace Kelo.Tests;

/// <summary>
/// Generated bodies are cached in a folder of the system's temp directory rather than the user's cache, so a run
/// neither reads nor writes the user's files; a second run still reads them instead of generating.
/// </summary>
static class TestCache
{
    [ModuleInitializer]
    internal static void UseTempFolder() =>
        BodyLibrary.CacheDirectory = Path.Combine(Path.GetTempPath(), "kelo-tests", "bodies");
}
