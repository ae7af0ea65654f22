using System.Numerics;
using Kelo.Engine.Math;
using Kelo.Engine.Scene;

namespace Kelo.Motion;

/// <summary>
/// The jiggle spring on the one bone this behaviour sits on, with its axis, up hint, extra rotation and constants
/// set directly, and the step's vectors drawn as debug rays: for trying out and tuning a single bone, with no
/// avatar, race or DNA involved. The dynamic point is placed once, when the behaviour wakes, and then carried.
/// </summary>
public sealed class Kelo_JiggleBoneDiagnostic : Behaviour
{
    /// <summary>Draw the debug rays.</summary>
    public bool debugMode = true;

    Vector3 dynamicPos;

    /// <summary>Direction, in the bone's cleared frame, from the bone to its target point.</summary>
    public Vector3 boneAxis;

    /// <summary>Up hint, in the bone's cleared frame, for aiming.</summary>
    public Vector3 upDirection;

    /// <summary>Euler rotation in degrees applied about the bone's own axes after aiming.</summary>
    public Vector3 extraRotation;

    /// <summary>Distance from the bone to its target point, world units.</summary>
    public float targetDistance = 2f;

    /// <summary>Spring constant.</summary>
    public float bStiffness = 0.3f;

    /// <summary>Divides the force; must not be zero.</summary>
    public float bMass = 0.9f;

    /// <summary>Share of the acceleration withheld from the velocity.</summary>
    public float bDamping = 0.3f;

    /// <summary>Downward pull; a tenth of it is taken off the vertical force.</summary>
    public float bGravity = 0.75f;

    Vector3 force;
    Vector3 acc;
    Vector3 vel;
    JiggleTurn _turn;

    /// <summary>Write the bone's local scale.</summary>
    public bool SquashAndStretch = true;

    /// <summary>Scale lost per unit of lag across the bone axis.</summary>
    public float sideStretch = 0.15f;

    /// <summary>Scale gained per unit of lag along the bone axis.</summary>
    public float frontStretch = 0.2f;

    /// <summary>Colour of the ray along the bone axis.</summary>
    public static readonly ColorF AxisRayColor = new(0, 0, 1, 1);
    /// <summary>Colour of the ray along the up hint.</summary>
    public static readonly ColorF UpRayColor = new(0, 1, 0, 1);
    /// <summary>Colour of the mark on the target point.</summary>
    public static readonly ColorF TargetRayColor = new(1, 0.92156863f, 0.015686275f, 1);
    /// <summary>Colour of the mark on the dynamic point.</summary>
    public static readonly ColorF DynamicRayColor = new(1, 0, 0, 1);

    /// <summary>The dynamic point (world).</summary>
    public Vector3 DynamicPosition => dynamicPos;

    /// <summary>The running velocity (world).</summary>
    public Vector3 Velocity => vel;

    /// <inheritdoc />
    protected override void Awake() =>
        dynamicPos = Transform.Position + Transform.TransformDirection(boneAxis * targetDistance);

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        var bone = Transform;
        _turn.Euler = extraRotation;
        JiggleSpring.Step(bone, boneAxis, targetDistance, upDirection, in _turn, bStiffness, bMass, bDamping, bGravity,
            ref force, ref acc, ref vel, ref dynamicPos, out var target, out var up);
        if (SquashAndStretch)
            JiggleSpring.SquashAndStretch(bone, boneAxis, dynamicPos, target, frontStretch, sideStretch, Vector3.One);
        if (!debugMode || World == null) return;
        var debug = World.Debug;
        var position = bone.Position;
        debug.DrawRay(position, target - position, AxisRayColor);
        debug.DrawRay(position, up, UpRayColor);
        debug.DrawRay(target, Conventions.Up * 0.2f, TargetRayColor);
        debug.DrawRay(dynamicPos, Conventions.Up * 0.2f, DynamicRayColor);
    }
}
