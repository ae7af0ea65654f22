using Kelo.Crowd;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;
using Kelo.Scenes.Crowd;

namespace Kelo.Benchmarks.Crowd;

/// <summary>
/// The crowd scene in a world of its own, sized to a count, with the engine side of a window's frame: the world's
/// step and the skinning (no drawing). The bodies and garments are made before, so the figures are the crowd's.
/// </summary>
sealed class CrowdWorld
{
    public readonly World World = new();
    public readonly SkinningSystem Skinning = new() { SkinVertices = true };
    public readonly CrowdGenerator Generator;

    public CrowdWorld(int count)
    {
        CrowdScene.Build(World);
        Generator = World.Find("Crowd Generator")!.GetComponent<CrowdGenerator>()!;
        Generator.crowdCount = count;
        Generator.columns = CrowdScene.ColumnsFor(count);
    }

    /// <summary>One frame of the engine side.</summary>
    public void Frame()
    {
        World.Step(1f / 60f);
        Skinning.Run(World);
    }

    /// <summary>Runs frames until the crowd is made; returns how many it took.</summary>
    public int Generate()
    {
        int frames = 0;
        do { Frame(); frames++; } while (Generator.IsGenerating && frames < 100_000);
        return frames;
    }
}
