using BenchmarkDotNet.Attributes;
using Kelo.AvatarLayer.Components;
using Kelo.Export;

namespace Kelo.Benchmarks.Export;

/// <summary>
/// One export of a dressed woman (every wardrobe slot, ponytail and cape) from the built avatar to the file's bytes:
/// snapshot, bake, glTF model and the GLB or VRM written to memory, at each level of detail. Target: under 50 ms
/// warm at the finest level.
/// </summary>
[MemoryDiagnoser]
public class AvatarExportBenchmark
{
    const string Woman = "AA*|R:HumanFemaleDCS|W:HelmPack1Type1a_Recipe,TorsoPack1Type2b_Recipe,LegsPack1Type3a_Recipe," +
        "GlovesPack1Type1b_Recipe,BootsPack1Type2a_Recipe,Ponytail_Recipe,Cape_Recipe,|";

    AvatarComponent _avatar = null!;

    /// <summary>The level of detail exported.</summary>
    [Params(0, 1, 2)]
    public int Level;

    /// <summary>The format written.</summary>
    [Params(ExportFormat.Glb, ExportFormat.Vrm)]
    public ExportFormat Format;

    /// <summary>Builds the avatar once (its world stays alive with it).</summary>
    [GlobalSetup]
    public void Setup() => _avatar = HeadlessExport.AtFirstBuild(Woman, ExportOptions.Default, a => a);

    /// <summary>The export, to bytes (no disk).</summary>
    [Benchmark]
    public int Export()
    {
        var options = new ExportOptions { LevelOfDetail = Level };
        return AvatarExport.ToBytes(AvatarExport.Capture(_avatar, options), Format, options).Length;
    }
}
