using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;

namespace Kelo.Benchmarks;

/// <summary>
/// CPU skinning of a body-sized mesh: 18,000 vertices (a 12 mm body) on a chain of 79 bones, most vertices on
/// two bones, some on four. Divide the mean of <see cref="SkinOneBody"/> by <see cref="Vertices"/> for the cost
/// a vertex (target: at most 15 ns on one core). <see cref="SkinManyBodies"/> spreads 32 bodies over the cores.
/// </summary>
[MemoryDiagnoser]
public class SkinningBenchmarks
{
    /// <summary>Vertices of one body.</summary>
    public const int Vertices = 18_000;
    const int Bones = 79;
    World _world = null!;
    World _crowd = null!;
    SkinnedRenderer _body = null!;
    SkinningSystem _system = null!;
    World _thousand = null!;
    SkinningSystem _bonesOnly = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _body = Body(_world, seed: 1);
        Skinning.Skin(_body);
        _crowd = new World();
        for (int i = 0; i < 32; i++) Body(_crowd, seed: i + 2);
        _system = new SkinningSystem();
        _system.Run(_crowd);

        _thousand = new World();
        // A small mesh: only the bone matrices are timed, and 7,000 renderers keep skinned arrays at its size.
        var template = new Mesh { Positions = new Vector3[64], Normals = new Vector3[64], BoneWeights = new BoneWeight4[64] };
        for (int a = 0; a < 1000; a++)
        {
            var body = Body(_thousand, seed: a, template);
            for (int piece = 1; piece < 7; piece++)
            {
                var r = _thousand.CreateObject("Piece", body.Transform).AddComponent<SkinnedRenderer>();
                r.Mesh = body.Mesh;
                r.Bones = body.Bones;
            }
        }
        _bonesOnly = new SkinningSystem { SkinVertices = false };
        _bonesOnly.Run(_thousand);
    }

    // A body on its own bones; with a template, over the template's mesh rebound to these bones (no vertices made).
    static SkinnedRenderer Body(World world, int seed, Mesh? template = null)
    {
        var random = new Random(seed);
        var root = world.CreateObject("Body");
        var bones = new Transform[Bones];
        Transform parent = root.Transform;
        for (int b = 0; b < Bones; b++)
        {
            bones[b] = world.CreateObject($"Bone{b}", b % 8 == 0 ? root.Transform : parent).Transform;
            bones[b].LocalPosition = new Vector3(0, 0.02f, 0);
            bones[b].LocalRotation = Quaternion.CreateFromYawPitchRoll(random.NextSingle() * 0.2f, random.NextSingle() * 0.2f, 0);
            parent = bones[b];
        }
        if (template != null)
        {
            var own = root.AddComponent<SkinnedRenderer>();
            own.Mesh = template.WithBindPoses(bones.Select(b => b.WorldToLocalMatrix).ToArray());
            own.Bones = bones;
            return own;
        }
        var mesh = new Mesh { Positions = new Vector3[Vertices], Normals = new Vector3[Vertices], BoneWeights = new BoneWeight4[Vertices] };
        for (int v = 0; v < Vertices; v++)
        {
            mesh.Positions[v] = new Vector3(random.NextSingle(), random.NextSingle() * 1.8f, random.NextSingle());
            mesh.Normals[v] = Vector3.Normalize(mesh.Positions[v] - new Vector3(0.5f, 0.9f, 0.5f));
            int b0 = random.Next(Bones), b1 = random.Next(Bones);
            mesh.BoneWeights[v] = v % 5 == 0
                ? new BoneWeight4 { Bone0 = b0, Bone1 = b1, Bone2 = (b0 + 1) % Bones, Bone3 = (b1 + 1) % Bones, Weight0 = 0.4f, Weight1 = 0.3f, Weight2 = 0.2f, Weight3 = 0.1f }
                : new BoneWeight4 { Bone0 = b0, Bone1 = b1, Weight0 = 0.7f, Weight1 = 0.3f };
        }
        mesh.BindPoses = bones.Select(b => b.WorldToLocalMatrix).ToArray();
        var r = root.AddComponent<SkinnedRenderer>();
        r.Mesh = mesh;
        r.Bones = bones;
        return r;
    }

    /// <summary>Positions and normals of one body on one core.</summary>
    [Benchmark]
    public void SkinOneBody() => Skinning.SkinVertices(_body);

    /// <summary>The 79 bone matrices of one body.</summary>
    [Benchmark]
    public bool BoneMatrices() => Skinning.ComputeBoneMatrices(_body);

    /// <summary>The bone matrices of 1,000 avatars of seven renderers each, as GPU skinning needs them.</summary>
    [Benchmark]
    public void BoneMatricesOfAThousandAvatars() => _bonesOnly.Run(_thousand);

    /// <summary>32 bodies, bone matrices serially, vertices over the cores.</summary>
    [Benchmark]
    public void SkinManyBodies() => _system.Run(_crowd);
}
