using System.Numerics;
using Kelo.Engine.Scene;

namespace Kelo.Motion;

/// <summary>
/// One jiggling bone of the breast or buttock region: the bone, how it is aimed, the spring constants the region
/// copied in at its last set-up, and the spring's running state. A plain record owned by the region's list.
/// </summary>
public sealed class JiggleElement
{
    /// <summary>The bone that is moved.</summary>
    public Transform? Bone;

    /// <summary>"breast" or "butt"; a label the step does not read.</summary>
    public string? BoneType;

    /// <summary>Direction, in the bone's cleared frame, from the bone to its target point.</summary>
    public Vector3 BoneAxis = new(0, 0, 1);

    /// <summary>Up hint, in the bone's cleared frame, used when aiming.</summary>
    public Vector3 UpDirection = new(-1, 0, 0);

    /// <summary>Euler rotation in degrees applied about the bone's own axes after aiming.</summary>
    public Vector3 ExtraRotation = new(67, 0, -90);

    /// <summary>Spring constant.</summary>
    public float Stiffness;

    /// <summary>Divides the force; must not be zero.</summary>
    public float Mass;

    /// <summary>Share of the acceleration withheld from the velocity.</summary>
    public float Damping;

    /// <summary>Downward pull; a tenth of it is taken off the vertical force.</summary>
    public float Gravity;

    /// <summary>Whether the step writes the bone's local scale.</summary>
    public bool SquashAndStretch = true;

    /// <summary>Scale lost per unit of lag on the axes across the bone axis.</summary>
    public float SideStretch;

    /// <summary>Scale gained per unit of lag on the bone axis.</summary>
    public float FrontStretch;

    /// <summary>
    /// The bone's local scale as the DNA converters left it at the last set-up; the squash and stretch multiplies
    /// it, so the region's size slider keeps its effect while the part jiggles.
    /// </summary>
    public Vector3 BaseScale = Vector3.One;

    /// <summary>Force of the last step (world).</summary>
    public Vector3 Force;

    /// <summary>Running velocity (world).</summary>
    public Vector3 Velocity;

    /// <summary>Acceleration of the last step (world).</summary>
    public Vector3 Acceleration;

    /// <summary>The element's dynamic point (world).</summary>
    public Vector3 DynamicPosition;

    // The rotation of ExtraRotation, worked out again only when the angles change.
    internal JiggleTurn Turn;
}
