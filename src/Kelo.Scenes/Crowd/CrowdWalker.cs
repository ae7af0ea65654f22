using System.Numerics;
using Kelo.Engine.Math;
using Kelo.Engine.Scene;

namespace Kelo.Scenes.Crowd;

/// <summary>
/// Walks its object round the plaza: a circle about <see cref="center"/> through the place it was put, facing the
/// way it goes, so walkers at different distances from the middle pass each other and the idlers in lanes of
/// their own. A walker placed almost on the middle walks a small circle of <see cref="minRadius"/> instead.
/// </summary>
public sealed class CrowdWalker : Behaviour
{
    /// <summary>The middle of the walk, in the parent's space.</summary>
    public Vector3 center;
    /// <summary>The smallest circle walked, in metres.</summary>
    public float minRadius = 0.55f;
    /// <summary>Walking speed in metres per second (negative walks the other way round).</summary>
    public float speed = 0.9f;

    float _radius, _angle;
    Vector3 _middle;

    /// <inheritdoc />
    protected override void Start()
    {
        var offset = Transform.LocalPosition - center;
        offset.Y = 0f;
        _radius = offset.Length();
        _middle = center;
        if (_radius < minRadius)
        {
            // Too near the middle for a lap of the plaza: a small circle about its own place.
            _middle = Transform.LocalPosition;
            _radius = minRadius;
            _angle = 0f;
            _middle.X -= _radius;
        }
        else _angle = MathF.Atan2(offset.Z, offset.X);
        _middle.Y = Transform.LocalPosition.Y;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (World == null || _radius <= 0f) return;
        _angle += speed / _radius * World.Time.DeltaTime;
        var (sin, cos) = MathF.SinCos(_angle);
        Transform.LocalPosition = _middle + new Vector3(cos, 0f, sin) * _radius;
        // The tangent of the circle in the direction of travel.
        var forward = new Vector3(-sin, 0f, cos) * MathF.Sign(speed);
        Transform.LocalRotation = Conventions.LookRotation(forward, new Vector3(0f, 1f, 0f));
    }
}
