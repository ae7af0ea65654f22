using System.Numerics;
using Kelo.Engine.Scene;
using Kelo.Scenes.Motion;

namespace Kelo.Scenes.Sway;

/// <summary>
/// Walks the object it sits on round a circle on the floor, facing the way it goes, and keeps the walk animation of
/// the avatar below it in step (its <see cref="LocomotionDriver"/>). The avatar hangs below this object, so a hop of
/// the avatar's own (which moves its local position) rides along with the walk. Turning all the time is what makes
/// loose chains trail and swing out.
/// </summary>
public sealed class CircleWalk : Behaviour
{
    /// <summary>The centre of the circle on the floor.</summary>
    public Vector3 centre;

    /// <summary>Radius of the circle, metres.</summary>
    public float radius = 1.2f;

    /// <summary>Walking speed, metres a second.</summary>
    public float speed = 1.05f;

    /// <summary>Go round clockwise seen from above.</summary>
    public bool clockwise;

    /// <summary>Where on the circle the walk starts, radians.</summary>
    public float angle;

    /// <summary>Whether it walks; standing still keeps the place and the heading.</summary>
    public bool Walking = true;

    /// <summary>The walk animation driver of the avatar, set by the scene.</summary>
    public LocomotionDriver? driver;

    /// <inheritdoc />
    protected override void Start() => Place();

    /// <inheritdoc />
    protected override void Update()
    {
        if (driver != null) driver.Walking = Walking;
        if (!Walking) return;
        angle += (clockwise ? -1f : 1f) * speed / radius * World!.Time.DeltaTime;
        Place();
    }

    void Place()
    {
        var offset = new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle)) * radius;
        // The tangent: the derivative of the offset, turned by the direction of travel.
        var heading = new Vector3(MathF.Cos(angle), 0, -MathF.Sin(angle)) * (clockwise ? -1f : 1f);
        Transform.Position = centre + offset;
        Transform.LookAt(centre + offset + heading);
    }
}
