using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kelo.AvatarLayer.Bodies;
using Kelo.AvatarLayer.Building;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Context;
using Kelo.AvatarLayer.Races;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;

namespace Kelo.Benchmarks.Avatars;

/// <summary>
/// A DNA-only rebuild of one avatar on an 80-bone skeleton with a do-nothing converter and two renderers:
/// skeleton reset, converter, DNA-applied, bone matrices, events; no skinning. Target: under 50 µs, 0 bytes.
/// </summary>
[MemoryDiagnoser]
public class DnaRebuildBenchmark
{
    World _world = null!;
    AvatarComponent _avatar = null!;
    AvatarBuildSystem _system = null!;

    /// <summary>Builds the world and the avatar once.</summary>
    [GlobalSetup]
    public void Setup()
    {
        const int boneCount = 80;
        var bones = new List<BoneDefinition> { new("Root", null, Vector3.Zero, Quaternion.Identity) };
        for (int i = 1; i < boneCount; i++)
            bones.Add(new BoneDefinition($"Bone{i}", i < 4 ? bones[i - 1].Name : bones[1 + i % 3].Name, new Vector3(0, 0.05f, 0), Quaternion.Identity));
        var skeleton = new SkeletonDefinition("Bench", bones);
        var mesh = new Mesh
        {
            Positions = new Vector3[3], Normals = new Vector3[3], Indices = new[] { 0, 1, 2 },
            BoneWeights = new BoneWeight4[3], BindPoses = Enumerable.Repeat(Matrix4x4.Identity, boneCount).ToArray(),
        };
        var race = new RaceData("Bench")
        {
            SkeletonOverride = skeleton,
            PiecesOverride = new[] { new BodyPiece("Body", "Skin", new[] { mesh }), new BodyPiece("Hair", "Hair", new[] { mesh }) },
        };
        race.dnaConverterList.Add(new DnaConverter { ApplyDnaAction = static (_, _) => { } });
        var index = new AssetIndex();
        index.AddAsset(AssetKind.Race, race.raceName, "", race);

        _world = new World();
        var context = _world.CreateObject("Context").AddComponent<LibraryContext>();
        context.Index = index;
        _avatar = _world.CreateObject("Avatar").AddComponent<AvatarComponent>();
        _avatar.Context = context;
        _avatar.RacePreset = race.raceName;
        _avatar.CharacterUpdated.AddListener(static _ => { });
        _world.Step(1 / 60f);
        _system = _world.GetSystem<AvatarBuildSystem>()!;
    }

    /// <summary>One DNA-only request carried out by the build system.</summary>
    [Benchmark]
    public void DnaOnlyRebuild()
    {
        _avatar.ForceUpdate(dnaDirty: true, textureDirty: false, meshDirty: false);
        _system.Run(_world);
    }
}
