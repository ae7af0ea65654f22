using BenchmarkDotNet.Attributes;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Context;
using Kelo.Context;
using Kelo.Customisation;
using Kelo.Engine.Scene;

namespace Kelo.Benchmarks.Content;

/// <summary>
/// What a world pays for the app's content at scene start, the two ways it could have it: the default content
/// registered into an index of its own (new races, so the first avatar of each race derives its neutral design
/// and re-binds its meshes again), or the one frozen index shared under the world's own (what the scenes do).
/// Each case ends with the first build of a male avatar, which is where per-world races cost the most.
/// </summary>
[MemoryDiagnoser]
public class WorldContentBenchmarks
{
    /// <summary>Builds the shared content and the generated bodies once, so neither case pays for them.</summary>
    [GlobalSetup]
    public void Setup()
    {
        _ = KeloContent.Shared;
        FirstAvatar(SharedContentWorld());
    }

    /// <summary>The default content registered into the world's own index.</summary>
    [Benchmark]
    public World ContentPerWorld()
    {
        var world = new World();
        KeloContent.Register(AvatarServices.Of(world).Index);
        return FirstAvatar(world);
    }

    /// <summary>The frozen content put under the world's own index.</summary>
    [Benchmark(Baseline = true)]
    public World SharedContent() => FirstAvatar(SharedContentWorld());

    /// <summary>Only the registration, without an avatar: the per-world index.</summary>
    [Benchmark]
    public AssetIndex RegisterOnly()
    {
        var index = new AssetIndex();
        KeloContent.Register(index);
        return index;
    }

    static World SharedContentWorld()
    {
        var world = new World();
        KeloContent.EnsureRegistered(world);
        return world;
    }

    static World FirstAvatar(World world)
    {
        world.CreateObject("Context").AddComponent<KeloGlobalContext>();
        var avatar = world.CreateObject("Avatar").AddComponent<AvatarComponent>();
        avatar.RacePreset = CharacterCreator.MaleRace;
        world.Step(1 / 60f);
        if (!avatar.IsCreated) throw new InvalidOperationException("The avatar was not built.");
        return world;
    }
}
