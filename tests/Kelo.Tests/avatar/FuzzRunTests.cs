/*
 * Runs the fuzzer for two fixed seeds in a temporary folder, and requires no failures and a fair
 * mix of loaded and refused inputs.
 */
using Kelo.Fuzz;

namespace Kelo.Tests.Avatar;

public sealed class FuzzRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each seed, so each run gets its own folder.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "kelo-fuzz-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    public void Random_and_mutated_codes_files_and_records_fail_only_as_documented_and_round_trip(int seed)
    {
        var report = new Fuzzer(seed, _folder, checkTime: false).Run(1000);

        Assert.True(report.FailureCount == 0, report.ToString());
        // Guards against an empty pass, where nearly all inputs met the same outcome.
        Assert.True(report.Loaded > 100 && report.Refused > 100, report.ToString());
    }
}
