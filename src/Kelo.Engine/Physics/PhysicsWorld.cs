using System.Numerics;
using Kelo.Engine.Scene;

namespace Kelo.Engine.Physics;

/// <summary>
/// Bodies, colliders, layers, casts and cloth of one world.
/// <para><b>What a physics step does</b> (the world calls <see cref="Step"/> once per fixed step, after the
/// behaviours' physics-step callbacks): dynamic bodies take gravity and their pending forces and move; every
/// pair of active colliders on layers that collide, at least one of them with a body, is tested; overlapping
/// solid pairs push their dynamic bodies apart and lose the velocity that points into each other; then the
/// enter, stay and exit callbacks run for triggers and solid contacts on the behaviours of both objects (and of
/// a body's object when the collider sits below it); last, cloth moves.</para>
/// <para><b>Limits, on purpose.</b> Contacts are discrete: a body fast enough to cross a thin collider within one
/// step passes through it. There is no friction and no bounce: a body on a slope slides forever and a falling
/// body stops dead on impact. Contacts never turn a body; only its own angular velocity does. Contacts are
/// resolved pair by pair in a few passes (<see cref="SolverIterations"/>), not solved together, so a stack of
/// bodies rests a few millimetres sunk into what it stands on.
/// Every pair is tested (no broad phase beyond world boxes), which suits scenes of tens of colliders, not
/// thousands. Two colliders without a body never touch: static scenery does not report contacts with itself.
/// Solid contacts count from <see cref="ContactDistance"/> apart, so a body resting on a floor keeps one lasting
/// contact instead of flickering between touching and not.</para>
/// <para><b>Casts</b> see the colliders as they are when called (not as of the last step), skip triggers unless
/// asked, skip layers outside the mask, and never hit a collider that contains the start point. To cast as a
/// layer would collide, pass <see cref="PhysicsLayers.CollisionMask"/> of that layer as the mask.</para>
/// <para><b>Cloth</b> particles are pushed out of solid colliders on layers the cloth's layer touches (not out of
/// its own object's colliders), never out of each other: a sheet can pass through itself, and it does not tear.
/// Cloth does not push bodies back.</para>
/// <para><b>Using it.</b> Give an object a <see cref="SphereCollider"/>, <see cref="BoxCollider"/> or
/// <see cref="CapsuleCollider"/> to make it solid (or a trigger); add a <see cref="PhysicsBody"/> to make it move.
/// Put behaviours with contact callbacks on either object. Name layers and switch pairs off through
/// <see cref="Layers"/>; cast with <see cref="Linecast"/> or <see cref="Raycast"/>.</para>
/// </summary>
public sealed class PhysicsWorld
{
    readonly List<Collider> _colliders = new();
    readonly List<PhysicsBody> _bodies = new();
    readonly List<Cloth> _cloths = new();
    readonly List<Collider> _active = new();
    readonly ContactTracker _contacts = new();
    readonly List<(Collider A, Collider B)> _solidPairs = new();
    int _nextColliderId;

    /// <summary>The acceleration of gravity in world units per second squared.</summary>
    public Vector3 Gravity = new(0f, -9.81f, 0f);

    /// <summary>How close two solid colliders count as touching, in world units.</summary>
    public float ContactDistance = 0.01f;

    /// <summary>Passes over the solid contacts per step; more passes let stacks settle without sinking.</summary>
    public int SolverIterations = 4;

    /// <summary>
    /// The layer names and the collision matrix, this world's own: a change (the ragdoll layer fix, for one) holds
    /// for every later scene this world loads, and never reaches another world.
    /// </summary>
    public PhysicsLayers Layers { get; set; } = new();

    /// <summary>How many colliders are in the world (active or not).</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>How many collider pairs touched in the last step.</summary>
    public int ContactCount => _contacts.Count;

    /// <summary>Casts a ray from a point along a direction and reports the nearest collider it enters.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.AllLayers, bool hitTriggers = false)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-20f || !(maxDistance >= 0)) return false;
        var dir = Vector3.Normalize(direction);
        bool found = false;
        float best = maxDistance;
        foreach (var c in _colliders)
        {
            if (!IsCastTarget(c, layerMask, hitTriggers)) continue;
            var shape = c.ComputeWorldShape();
            if (!ShapeCasts.Raycast(shape, origin, dir, best, out float t, out var normal)) continue;
            best = t;
            hit = new RayHit(c, t, origin + dir * t, normal);
            found = true;
        }
        return found;
    }

    /// <summary>Casts along the straight line between two points; the hit distance is measured from <paramref name="from"/>.</summary>
    public bool Linecast(Vector3 from, Vector3 to, out RayHit hit, int layerMask = PhysicsLayers.AllLayers, bool hitTriggers = false)
    {
        var d = to - from;
        float length = d.Length();
        if (length < 1e-9f)
        {
            hit = default;
            return false;
        }
        return Raycast(from, d / length, out hit, length, layerMask, hitTriggers);
    }

    /// <summary>Adds every collider a ray enters to a list, nearest first; returns how many were added.</summary>
    public int RaycastAllHits(Vector3 origin, Vector3 direction, List<RayHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.AllLayers, bool hitTriggers = false)
    {
        if (direction.LengthSquared() < 1e-20f || !(maxDistance >= 0)) return 0;
        var dir = Vector3.Normalize(direction);
        int start = results.Count;
        foreach (var c in _colliders)
        {
            if (!IsCastTarget(c, layerMask, hitTriggers)) continue;
            var shape = c.ComputeWorldShape();
            if (ShapeCasts.Raycast(shape, origin, dir, maxDistance, out float t, out var normal))
                results.Add(new RayHit(c, t, origin + dir * t, normal));
        }
        results.Sort(start, results.Count - start, RayHitDistanceOrder.Instance);
        return results.Count - start;
    }

    /// <summary>Adds every collider that overlaps a ball to a list; returns how many were added.</summary>
    public int CollidersInBall(Vector3 centre, float radius, List<Collider> results, int layerMask = PhysicsLayers.AllLayers, bool hitTriggers = false)
    {
        int n = 0;
        foreach (var c in _colliders)
        {
            if (!IsCastTarget(c, layerMask, hitTriggers)) continue;
            var shape = c.ComputeWorldShape();
            ShapeContacts.BallVsShape(centre, radius, shape, out _, out float depth, out _);
            if (depth <= 0) continue;
            results.Add(c);
            n++;
        }
        return n;
    }

    static bool IsCastTarget(Collider c, int layerMask, bool hitTriggers) =>
        c.IsActive && (hitTriggers || !c.IsTrigger) && (layerMask & (1 << c.SceneObject.Layer)) != 0;

    /// <summary>Moves bodies by one fixed step, raises contacts, then moves cloth.</summary>
    internal void Step(World world, float dt)
    {
        if (dt <= 0) return;
        for (int i = 0; i < _bodies.Count; i++)
            if (_bodies[i].IsActive) _bodies[i].Integrate(Gravity, dt);
        GatherActiveColliders();
        _contacts.BeginStep();
        _solidPairs.Clear();
        FindContacts();
        for (int pass = 1; pass < SolverIterations; pass++) ResolveAgain();
        _contacts.EndStep();
        for (int i = 0; i < _cloths.Count; i++)
        {
            var cloth = _cloths[i];
            if (!cloth.IsActive) continue;
            try { cloth.Simulate(this, dt); }
            catch (Exception ex) { World.LogCallbackError(cloth, "cloth step", ex); }
        }
    }

    void GatherActiveColliders()
    {
        _active.Clear();
        foreach (var c in _colliders)
        {
            if (!c.IsActive) continue;
            var body = c.AttachedBody;
            c.StepBody = body != null && body.IsActive ? body : null;
            c.Shape = c.ComputeWorldShape();
            _active.Add(c);
        }
    }

    void FindContacts()
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var a = _active[i];
            for (int j = i + 1; j < _active.Count; j++)
            {
                var b = _active[j];
                var ba = a.StepBody;
                var bb = b.StepBody;
                if (ba == bb) continue; // both static, or parts of one body
                if (!Layers.Collide(a.SceneObject.Layer, b.SceneObject.Layer)) continue;
                bool trigger = a.IsTrigger || b.IsTrigger;
                float margin = trigger ? 0f : ContactDistance;
                if (!WorldShape.BoundsOverlap(a.Shape, b.Shape, margin)) continue;
                if (!ShapeContacts.Test(a.Shape, b.Shape, margin, out var normal, out float depth, out var point)) continue;
                var pair = _contacts.Touch(a, b, trigger);
                if (trigger) continue;
                ContactTracker.FillCollision(pair, a, normal, depth, point, ba, bb);
                Resolve(ba, bb, normal, depth);
                _solidPairs.Add((a, b));
            }
        }
    }

    // A later pass: the first pass moved bodies, so pairs that share a body (a stack, a ball in a corner) are
    // tested again from where they are now; the callbacks already have this step's contact records.
    void ResolveAgain()
    {
        for (int i = 0; i < _solidPairs.Count; i++)
        {
            var (a, b) = _solidPairs[i];
            if (a.StepBody != null) a.Shape = a.ComputeWorldShape();
            if (b.StepBody != null) b.Shape = b.ComputeWorldShape();
            if (ShapeContacts.Test(a.Shape, b.Shape, ContactDistance, out var normal, out float depth, out _))
                Resolve(a.StepBody, b.StepBody, normal, depth);
        }
    }

    // Pushes the dynamic bodies apart along the normal (from A to B) and removes the speed of approach.
    static void Resolve(PhysicsBody? a, PhysicsBody? b, Vector3 normal, float depth)
    {
        float invA = a?.InverseMass ?? 0f, invB = b?.InverseMass ?? 0f;
        float sum = invA + invB;
        if (sum <= 0) return;
        if (depth > 0)
        {
            var push = normal * (depth / sum);
            if (invA > 0) a!.Transform.Position -= push * invA;
            if (invB > 0) b!.Transform.Position += push * invB;
        }
        var va = a?.Velocity ?? Vector3.Zero;
        var vb = b?.Velocity ?? Vector3.Zero;
        float approach = Vector3.Dot(vb - va, normal);
        if (approach >= 0) return;
        float j = -approach / sum;
        if (invA > 0) a!.Velocity -= normal * (j * invA);
        if (invB > 0) b!.Velocity += normal * (j * invB);
    }

    /// <summary>Pushes a point out of every solid collider the cloth's layer touches; used by cloth particles.</summary>
    internal Vector3 PushOut(Vector3 p, float radius, int layer, SceneObject? skip)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var c = _active[i];
            if (c.IsTrigger || c.SceneObject == skip || !c.IsActive || !Layers.Collide(layer, c.SceneObject.Layer)) continue;
            ShapeContacts.BallVsShape(p, radius, c.Shape, out var normal, out float depth, out _);
            if (depth > 0) p += normal * depth;
        }
        return p;
    }

    internal void Register(Collider c)
    {
        if (_colliders.Contains(c)) return;
        c.Id = ++_nextColliderId;
        _colliders.Add(c);
    }

    internal void Unregister(Collider c) => _colliders.Remove(c);

    internal void Register(PhysicsBody b)
    {
        if (!_bodies.Contains(b)) _bodies.Add(b);
    }

    internal void Unregister(PhysicsBody b) => _bodies.Remove(b);

    internal void Register(Cloth c)
    {
        if (!_cloths.Contains(c)) _cloths.Add(c);
    }

    internal void Unregister(Cloth c) => _cloths.Remove(c);

    sealed class RayHitDistanceOrder : IComparer<RayHit>
    {
        public static readonly RayHitDistanceOrder Instance = new();
        public int Compare(RayHit x, RayHit y) => x.Distance.CompareTo(y.Distance);
    }
}
