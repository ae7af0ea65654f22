using System.Numerics;
using Kelo.Engine.Scene;

namespace Kelo.SceneBehaviours;

/// <summary>Turns its object slowly about its own up axis: three degrees a second, whatever the frame rate.</summary>
public sealed class Worldmap : Behaviour
{
    /// <summary>Degrees a second.</summary>
    public const float DegreesPerSecond = 3f;

    /// <inheritdoc />
    protected override void Update() =>
        Transform.Rotate(new Vector3(0f, 1f, 0f), DegreesPerSecond * World!.Time.DeltaTime, Space.Self);
}
