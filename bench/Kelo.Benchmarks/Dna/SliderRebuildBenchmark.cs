using BenchmarkDotNet.Attributes;
using Kelo.AvatarLayer.Components;
using Kelo.Context;
using Kelo.Customisation;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;

namespace Kelo.Benchmarks.Dna;

/// <summary>
/// A body slider moved through the character creator to a rebuilt, re-posed and re-skinned avatar: the slider's
/// event writes the DNA and asks for a build, the frame carries the build out (rest, converter, renderers, bone
/// matrices, events, the creator's slider refresh), and the host's skinning pass re-skins every renderer on one
/// thread. The real "HumanMaleDCS" with its generated body, at the creator's level of detail, bare and dressed.
/// Target: under 1 ms.
/// </summary>
[MemoryDiagnoser]
public class SliderRebuildBenchmark
{
    World _world = null!;
    SliderWidget _belly = null!;
    SkinningSystem _skinning = null!;
    AvatarComponent _avatar = null!;
    bool _flip;

    /// <summary>Whether the avatar wears a helmet, shirt, trousers, gloves and boots (five more renderers to re-skin).</summary>
    [Params(false, true)]
    public bool Dressed;

    /// <summary>Builds the world with the context, the avatar, a creator and its belly slider, and makes the first build.</summary>
    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        KeloContent.EnsureRegistered(_world);
        _world.CreateObject("Context").AddComponent<KeloGlobalContext>();
        _avatar = _world.CreateObject("Avatar").AddComponent<AvatarComponent>();
        _avatar.RacePreset = CharacterCreator.MaleRace;
        _avatar.SetLevelOfDetail(0); // the finest level: what the creator draws in a close look at the face
        var holder = _world.CreateObject("Creator");
        holder.SetActive(false);
        var creator = holder.AddComponent<CharacterCreator>();
        creator.avatar = _avatar;
        _belly = _world.CreateObject("Belly").AddComponent<SliderWidget>();
        creator.bellySlider = _belly;
        holder.SetActive(true);
        _skinning = new SkinningSystem { ParallelRendererThreshold = int.MaxValue };
        for (int i = 0; i < 3; i++) Move();
        if (Dressed)
        {
            creator.ChangeSlotHelmType1a(null);
            creator.ChangeSlotTorsoType2a(null);
            creator.ChangeSlotLegsType1b(null);
            creator.ChangeSlotGlovesType3a(null);
            creator.ChangeSlotBootsType2b(null);
            for (int i = 0; i < 3; i++) Move();
        }
        Console.WriteLine($"// renderers {_avatar.RendererCount}, vertices skinned {_skinning.LastVertexCount}, builds {_avatar.BuildCount}");
    }

    /// <summary>One slider change, one frame, one skinning pass.</summary>
    [Benchmark]
    public void Move()
    {
        _flip = !_flip;
        _belly.Value = _flip ? 0.8f : 0.3f;
        _world.Step(1 / 60f);
        _skinning.Run(_world);
    }
}
