using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kelo.Engine.Scene;
using Kelo.Motion;

namespace Kelo.Benchmarks.Motion;

/// <summary>
/// One spring step of one jiggling bone, as a breast element runs it each frame: clear, target, spring, aim, extra
/// turn (its rotation kept from the last frame, as the regions keep it), squash and stretch, on a bone two levels
/// under the avatar root. Target: under 0.2 µs, 0 bytes.
/// </summary>
[MemoryDiagnoser]
public class JiggleStepBenchmark
{
    Transform _bone = null!;
    Vector3 _force, _acceleration, _velocity, _dynamic;
    JiggleTurn _turn;

    /// <summary>A root, a chest and a breast bone; the dynamic point a little off its target so the step does real work.</summary>
    [GlobalSetup]
    public void Setup()
    {
        var world = new World();
        var root = world.CreateObject("Avatar");
        var chest = world.CreateObject("Chest", root.Transform);
        chest.Transform.LocalPosition = new Vector3(0, 1.3f, 0);
        chest.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(new Vector3(0f, 1f, 0f), 0.3f);
        _bone = world.CreateObject("LeftOuterBreast", chest.Transform).Transform;
        _bone.LocalPosition = new Vector3(-0.08f, 0.02f, 0.03f);
        _turn = new JiggleTurn(new Vector3(70, 0, -76));
        _dynamic = _bone.Position + new Vector3(0.1f, -0.3f, 2f);
    }

    /// <summary>One step of one element.</summary>
    [Benchmark]
    public Vector3 SpringStep()
    {
        JiggleSpring.Step(_bone, new Vector3(0, 0, 1), 2f, new Vector3(-1, 0, 0), in _turn, 0.15f, 0.9f, 0.15f, 0.75f,
            ref _force, ref _acceleration, ref _velocity, ref _dynamic, out var target, out _);
        JiggleSpring.SquashAndStretch(_bone, new Vector3(0, 0, 1), _dynamic, target, 0.2f, 0.15f, Vector3.One);
        return _dynamic;
    }
}
