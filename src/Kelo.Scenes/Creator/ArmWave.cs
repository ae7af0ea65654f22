using Kelo.Engine.Math;
using Kelo.Engine.Scene;

namespace Kelo.Scenes.Creator;

/// <summary>Swings the test figure's skinned right arm: the upper arm lifts sideways, the forearm bends in time with it.</summary>
public sealed class ArmWave : Behaviour
{
    /// <summary>The upper arm bone.</summary>
    public Transform? upperArm;
    /// <summary>The forearm bone.</summary>
    public Transform? forearm;
    /// <summary>Swings per second.</summary>
    public float speed = 0.5f;

    /// <inheritdoc />
    protected override void Update()
    {
        if (upperArm == null || forearm == null || World == null) return;
        float s = MathF.Sin(World.Time.Time * speed * MathF.Tau);
        upperArm.LocalRotation = Conventions.FromEuler(0, 0, 40 + 35 * s);
        forearm.LocalRotation = Conventions.FromEuler(-50 - 40 * s, 0, 0);
    }
}
