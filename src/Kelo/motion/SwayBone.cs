using System.Numerics;
using Kelo.Engine.Scene;

namespace Kelo.Motion;

/// <summary>
/// One moving bone of a sway chain. Each spring step pulls it towards its rest point (its rest offset carried by
/// its parent's current transform), keeps part of the previous push as momentum and holds it within
/// <c>MaxDistance</c> of the rest point. Only the position moves; the rotation is never changed. The chain's root
/// (<see cref="SwayRootBone"/>) steps it; on its own a sway bone does nothing.
/// </summary>
public class SwayBone : Behaviour
{
    /// <summary>Share of the push kept from one step to the next.</summary>
    public float inertia = 0.75f;

    /// <summary>Maximum distance from the rest point, as a multiple of the rest offset's length (taken at initialisation).</summary>
    public float limit = 2f;

    /// <summary>Spring strength towards the rest point.</summary>
    public float elasticity = 2f;

    /// <summary>When set, the step never moves the bone (its push and last position are still kept up).</summary>
    public bool OrientOnly;

    /// <summary>The bone's world position after the last step.</summary>
    protected Vector3 LastWorldPos;

    /// <summary>The bone's rest offset from its parent, in parent space, taken at initialisation.</summary>
    protected Vector3 localRestingPos;

    /// <summary>The push (world space) carried over to the next step.</summary>
    protected Vector3 currentForce;

    /// <summary><see cref="limit"/> × length of the rest offset at initialisation; compared with world distances.</summary>
    protected float MaxDistance;

    /// <summary>True for the root's direct children; set by the chain walk.</summary>
    public bool isTopLevel;

    internal Vector3 LastPosition => LastWorldPos;
    internal Vector3 RestOffset => localRestingPos;
    internal Vector3 CarriedPush => currentForce;
    internal float MaxDistanceValue => MaxDistance;

    /// <summary>Takes the rest state from the bone's current pose and forgets any carried push.</summary>
    public void Initialize()
    {
        currentForce = Vector3.Zero;
        localRestingPos = Transform.LocalPosition;
        LastWorldPos = Transform.Position;
        MaxDistance = limit * localRestingPos.Length();
    }

    /// <summary>One spring step with the time factor <paramref name="step"/>; allocates nothing.</summary>
    public void DoUpdate(float step)
    {
        var transform = Transform;
        // A bone that lost its parent has no rest point to follow: it stays where it was last put.
        var parent = transform.Parent;
        if (parent == null) return;
        var rest = parent.TransformPoint(localRestingPos);
        // Left to right, as written: (T - last) x step x elasticity.
        var push = (rest - LastWorldPos) * step * elasticity;
        if (!OrientOnly)
        {
            transform.Position = LastWorldPos + push + currentForce;
            var toRest = rest - transform.Position;
            float distance = toRest.Length();
            if (distance > MaxDistance)
            {
                var n = distance > 0.00001f ? toRest / distance : Vector3.Zero;
                transform.Position = rest - n * MaxDistance;
            }
        }
        currentForce = (push + currentForce) * inertia;
        LastWorldPos = transform.Position;
    }
}
