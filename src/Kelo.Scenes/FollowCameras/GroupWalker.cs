using System.Numerics;
using Kelo.Engine.Math;
using Kelo.Engine.Scene;
using Kelo.Scenes.Motion;

namespace Kelo.Scenes.FollowCameras;

/// <summary>
/// Keeps an avatar at its place in a walking group: <see cref="behind"/> metres back along a
/// <see cref="GroupRoute"/> from the group's place and <see cref="lateral"/> metres to the right of the route,
/// facing along it, with the avatar's idle-and-walk blend (through its <see cref="LocomotionDriver"/>) following
/// the group's pace.
/// </summary>
public sealed class GroupWalker : Behaviour
{
    static readonly Vector3 Up = new(0f, 1f, 0f);

    /// <summary>The route the group walks.</summary>
    public GroupRoute? route;
    /// <summary>Metres to the right of the route (negative: to the left).</summary>
    public float lateral;
    /// <summary>Metres behind the group's place along the route.</summary>
    public float behind;

    LocomotionDriver? _driver;

    /// <inheritdoc />
    protected override void Update() => Place();

    /// <summary>Puts the avatar at its place in the group now and passes the group's pace to its walk blend.</summary>
    public void Place()
    {
        if (route == null || route.Length <= 0f) return;
        route.Sample(route.Distance - behind, out var point, out var heading);
        var right = Vector3.Cross(Up, heading);
        var t = Transform;
        t.Position = point + right * lateral;
        t.Rotation = Conventions.LookRotation(heading, Up);
        _driver ??= GetComponent<LocomotionDriver>();
        if (_driver != null) _driver.targetSpeed = route.Pace;
    }
}
