using System.Numerics;
using Kelo.Engine.Scene;

namespace Kelo.Sequencing;

/// <summary>
/// A marker for where a camera should look from: its world position and rotation are the camera pose, and it
/// carries a view size and two aspect ratios. It keeps its local scale at 1 every frame, so a marker can never
/// be scaled (the scale would mean nothing to the camera).
/// </summary>
public sealed class View3D : Behaviour
{
    /// <summary>Hint for <see cref="viewSize"/>.</summary>
    public const string ViewSizeTooltip = "Orthographic size of the camera view in world units.";
    /// <summary>Hint for <see cref="primaryAspectRatio"/>.</summary>
    public const string PrimaryAspectTooltip = "Aspect ratio of the primary view rectangle. (e.g. 4:3 aspect ratio = 1.333)";
    /// <summary>Hint for <see cref="secondaryAspectRatio"/>.</summary>
    public const string SecondaryAspectTooltip = "Aspect ratio of the secondary view rectangle. (e.g. 2:1 aspect ratio = 2.0)";

    /// <summary>The orthographic size a camera moving here reaches, in world units.</summary>
    public float viewSize = 0.5f;

    /// <summary>Aspect ratio of the primary view rectangle; carried, not read by this system.</summary>
    public Vector2 primaryAspectRatio = new(4, 3);

    /// <summary>Aspect ratio of the secondary view rectangle; carried, not read by this system.</summary>
    public Vector2 secondaryAspectRatio = new(2, 1);

    /// <summary>The view size, unchanged.</summary>
    public float ViewSize { get => viewSize; set => viewSize = value; }

    /// <summary>The primary aspect ratio, unchanged.</summary>
    public Vector2 PrimaryAspectRatio { get => primaryAspectRatio; set => primaryAspectRatio = value; }

    /// <summary>The secondary aspect ratio, unchanged.</summary>
    public Vector2 SecondaryAspectRatio { get => secondaryAspectRatio; set => secondaryAspectRatio = value; }

    /// <summary>Puts the local scale back to 1 (only when it differs, so children are not dirtied every frame).</summary>
    protected override void Update()
    {
        if (Transform.LocalScale != Vector3.One) Transform.LocalScale = Vector3.One;
    }
}
