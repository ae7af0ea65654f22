using BenchmarkDotNet.Attributes;
using Kelo.AvatarLayer.Bodies.Skeletons;
using Kelo.AvatarLayer.Building;
using Kelo.AvatarLayer.Dna;
using Kelo.AvatarLayer.Races;
using Kelo.AvatarLayer.Skeletons;
using Kelo.Dna;
using Kelo.Engine.Scene;

namespace Kelo.Benchmarks.Dna;

/// <summary>
/// One humanoid converter call on the full generated human skeleton (every converter bone present), with
/// non-neutral DNA so no row is trivially at its neutral value. Target: under 2 µs and 0 bytes a call.
/// The reset benchmark adds the skeleton's return to rest that every build does first.
/// </summary>
[MemoryDiagnoser]
public class ConverterBenchmarks
{
    Skeleton _male = null!, _female = null!;
    AvatarData _maleData = null!, _femaleData = null!;

    /// <summary>Builds both skeletons detached from any world.</summary>
    [GlobalSetup]
    public void Setup()
    {
        (_male, _maleData) = Make(false);
        (_female, _femaleData) = Make(true);
    }

    static (Skeleton, AvatarData) Make(bool female)
    {
        var root = new SceneObject("Avatar");
        var skeleton = new Skeleton(female ? HumanSkeleton.Female() : HumanSkeleton.Male(), root.Transform);
        var data = root.AddComponent<AvatarData>();
        data.recipe.raceData = new RaceData("Bench");
        var dna = new HumanoidDna();
        var random = new Random(3);
        for (int i = 0; i < HumanoidDna.ValueCount; i++) dna.Values[i] = (float)random.NextDouble();
        data.recipe.DnaSets.Add(dna);
        new HumanMaleDNAConverterBehaviour().Prepare();
        return (skeleton, data);
    }

    /// <summary>The male converter: 89 bone changes and the character values.</summary>
    [Benchmark(Baseline = true)]
    public void MaleConverter() => HumanMaleDNAConverterBehaviour.UpdateKeloMaleDNABones(_maleData, _male);

    /// <summary>The female converter.</summary>
    [Benchmark]
    public void FemaleConverter() => HumanFemaleDNAConverterBehaviour.UpdateKeloFemaleDNABones(_femaleData, _female);

    /// <summary>Back to rest, then the male converter: what a build spends on the skeleton.</summary>
    [Benchmark]
    public void ResetThenMaleConverter()
    {
        _male.ResetToRest();
        HumanMaleDNAConverterBehaviour.UpdateKeloMaleDNABones(_maleData, _male);
    }
}
