using System.Numerics;
using Kelo.Engine.Math;
using Kelo.Engine.Scene;

namespace Kelo.Scenes.Crowd;

/// <summary>Walks its object round a small circle about where it was placed, facing the way it goes.</summary>
public sealed class CrowdWalker : Behaviour
{
    /// <summary>Radius of the circle in metres.</summary>
    public float radius = 0.55f;
    /// <summary>Walking speed in metres per second (negative walks the other way round).</summary>
    public float speed = 0.9f;
    /// <summary>Where on the circle it starts, in radians.</summary>
    public float angle;

    Vector3 _center;

    /// <inheritdoc />
    protected override void Start() => _center = Transform.LocalPosition;

    /// <inheritdoc />
    protected override void Update()
    {
        if (World == null || radius <= 0f) return;
        angle += speed / radius * World.Time.DeltaTime;
        var offset = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * radius;
        Transform.LocalPosition = _center + offset;
        // The tangent of the circle in the direction of travel.
        var forward = new Vector3(-MathF.Sin(angle), 0f, MathF.Cos(angle)) * MathF.Sign(speed);
        Transform.LocalRotation = Conventions.LookRotation(forward, new Vector3(0f, 1f, 0f));
    }
}
