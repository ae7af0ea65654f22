using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Kelo.Crowd;

namespace Kelo.Benchmarks.Crowd;

/// <summary>
/// The crowd's engine side, per frame once the crowd stands (world step and skinning, 200 and 1,000 avatars):
/// the frame a window adds drawing to, with the far members as pictures and, to compare, as coarse meshes at
/// every distance. Target: under 4 ms at 1,000 with the pictures.
/// </summary>
[MemoryDiagnoser]
public class CrowdFrameBenchmark
{
    CrowdWorld _crowd = null!;

    /// <summary>Avatars in the crowd.</summary>
    [Params(200, 1000)]
    public int Count;

    /// <summary>Whether far members are drawn as pictures (false: the coarse mesh however far).</summary>
    [Params(true, false)]
    public bool Impostors;

    /// <summary>Makes the crowd and lets it settle.</summary>
    [GlobalSetup]
    public void Setup()
    {
        _crowd = new CrowdWorld(Count);
        _crowd.Generate();
        if (!Impostors)
            foreach (var a in _crowd.Generator.Avatars) a.GetComponent<CrowdProxyLevel>()!.impostorDistance = 0f;
        // Long enough for the pictures baked on workers to land.
        for (int i = 0; i < 120; i++)
        {
            _crowd.Frame();
            Thread.Sleep(2);
        }
    }

    /// <summary>One frame.</summary>
    [Benchmark]
    public void Frame() => _crowd.Frame();
}

/// <summary>
/// Making a crowd of 1,000 as the window does: from the generation's start to the last member built, frames
/// included (each a world step and the skinning), while the workers plan the members and make their coarse
/// meshes and the frame thread makes at most the scene's 8 ms of members a frame (the bodies and garments are
/// made before). Each run also prints the generator's line with its longest frame. Target: under 1 s, and no
/// frame of it over 33 ms.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, iterationCount: 5, warmupCount: 1)]
[MemoryDiagnoser]
public class CrowdGenerationBenchmark
{
    CrowdWorld _crowd = null!;

    /// <summary>A fresh world for each run (its first frame starts the generation).</summary>
    [IterationSetup]
    public void Setup() => _crowd = new CrowdWorld(1000);

    /// <summary>Frames until the crowd of 1,000 is made; returns their count.</summary>
    [Benchmark]
    public int Generate1000() => _crowd.Generate();

    /// <summary>Prints what the run took, as the app's log says it.</summary>
    [IterationCleanup]
    public void Report()
    {
        var g = _crowd.Generator;
        Console.WriteLine(FormattableString.Invariant(
            $"// Crowd: {g.Avatars.Count} made in {g.LastGenerationSeconds * 1000:0} ms, longest frame {g.LastLongestFrameMs:0} ms (making members at most {g.LastLongestHandInMs:0.0} ms of a frame)"));
    }
}
