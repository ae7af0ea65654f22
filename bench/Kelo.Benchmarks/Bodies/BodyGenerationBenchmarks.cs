using BenchmarkDotNet.Attributes;
using Kelo.AvatarLayer.Bodies;

namespace Kelo.Benchmarks.Bodies;

/// <summary>
/// The start-up cost of the two human bodies (skin, hair, eyes and underwear at every level of detail). Generating both with
/// the disk cache off, on all cores: target under 1 s. Reading both from a warm cache, hash checks included, the
/// way a second start-up does (one after the other, no threads): target under 100 ms. Each run's distance fields
/// are set up once per process (they only list primitives), so the figures are the meshing, weighting and
/// reading that every start-up pays.
/// </summary>
[MemoryDiagnoser]
public class BodyGenerationBenchmarks
{
    static readonly BodyKind[] Humans = { BodyKind.HumanMale, BodyKind.HumanFemale };
    string _cache = "";

    /// <summary>Fills a cache folder of its own with both bodies, so the user's cache is neither read nor changed.</summary>
    [GlobalSetup]
    public void Setup()
    {
        _cache = Path.Combine(Path.GetTempPath(), "kelo-bench-bodies-" + Environment.ProcessId);
        Directory.CreateDirectory(_cache);
        foreach (var kind in Humans)
        {
            var (_, fromCache) = BodyStore.LoadBody(kind, _cache);
            if (fromCache) throw new InvalidOperationException("A fresh cache folder already held a body.");
        }
    }

    /// <summary>Removes the benchmark's cache folder.</summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        if (Directory.Exists(_cache)) Directory.Delete(_cache, recursive: true);
    }

    /// <summary>Both bodies generated at once with the cache off (start-up waits for the longer one).</summary>
    [Benchmark]
    public int GenerateBothWithoutCache()
    {
        var models = new BodyModel[Humans.Length];
        Parallel.For(0, Humans.Length, i => models[i] = BodyStore.LoadBody(Humans[i], null).Model);
        return models[0].Pieces.Length + models[1].Pieces.Length;
    }

    /// <summary>Both bodies read from the warm cache, one after the other.</summary>
    [Benchmark]
    public int ReadBothFromCache()
    {
        int pieces = 0;
        foreach (var kind in Humans)
        {
            var (model, fromCache) = BodyStore.LoadBody(kind, _cache);
            if (!fromCache) throw new InvalidOperationException($"The cache did not hold the {kind} body.");
            pieces += model.Pieces.Length;
        }
        return pieces;
    }
}
