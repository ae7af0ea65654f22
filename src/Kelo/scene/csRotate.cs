using System.Numerics;
using Kelo.Engine.Scene;

namespace Kelo.SceneBehaviours;

/// <summary>
/// Spins its object about its own axes by fixed angles every frame. The angles are per frame, not per second, so
/// the object spins faster at a higher frame rate.
/// </summary>
public sealed class csRotate : Behaviour
{
    /// <summary>Degrees per frame about the object's own x axis.</summary>
    public float XRotateSpeed;
    /// <summary>Degrees per frame about the object's own y axis.</summary>
    public float YRotateSpeed;
    /// <summary>Degrees per frame about the object's own z axis.</summary>
    public float ZRotateSpeed;

    /// <inheritdoc />
    protected override void Update() => Transform.Rotate(new Vector3(XRotateSpeed, YRotateSpeed, ZRotateSpeed), Space.Self);
}
