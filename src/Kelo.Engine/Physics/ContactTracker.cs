using System.Numerics;
using Kelo.Engine.Scene;

namespace Kelo.Engine.Physics;

/// <summary>
/// Remembers which collider pairs touched in the last physics step, so each step can tell beginning, lasting
/// and ending contacts apart and call the enter, stay and exit callbacks of the behaviours on both objects.
/// Pair records and their collision records are pooled: a step with no new contacts allocates nothing.
/// </summary>
internal sealed class ContactTracker
{
    internal sealed class Pair
    {
        public Collider A = null!, B = null!;
        public bool IsTrigger;
        public bool Seen;
        public readonly Collision ForA = new(), ForB = new();
    }

    enum Phase { Enter, Stay, Exit }

    readonly record struct PendingEvent(Pair Pair, Phase Phase);

    readonly Dictionary<ulong, Pair> _pairs = new();
    readonly Stack<Pair> _pool = new();
    readonly List<PendingEvent> _events = new();
    readonly List<ulong> _ended = new();
    readonly List<Behaviour> _receivers = new();

    /// <summary>How many pairs touch as of the last step.</summary>
    public int Count => _pairs.Count;

    /// <summary>Starts a step: every known pair is unseen until found again.</summary>
    public void BeginStep()
    {
        foreach (var p in _pairs.Values) p.Seen = false;
        _events.Clear();
    }

    /// <summary>Records that two colliders touch this step and queues enter or stay; returns the pair record.</summary>
    public Pair Touch(Collider a, Collider b, bool isTrigger)
    {
        if (a.Id > b.Id) (a, b) = (b, a);
        ulong key = ((ulong)(uint)a.Id << 32) | (uint)b.Id;
        if (_pairs.TryGetValue(key, out var pair) && pair.IsTrigger == isTrigger)
        {
            pair.Seen = true;
            _events.Add(new PendingEvent(pair, Phase.Stay));
            return pair;
        }
        if (pair != null)
        {
            // The pair turned from trigger to solid or back: end the old kind of contact first.
            _events.Add(new PendingEvent(pair, Phase.Exit));
            _pairs.Remove(key);
        }
        pair = _pool.Count > 0 ? _pool.Pop() : new Pair();
        pair.A = a;
        pair.B = b;
        pair.IsTrigger = isTrigger;
        pair.Seen = true;
        pair.ForA.Collider = b;
        pair.ForB.Collider = a;
        _pairs[key] = pair;
        _events.Add(new PendingEvent(pair, Phase.Enter));
        return pair;
    }

    /// <summary>Ends every pair not seen this step and calls all the queued callbacks, in order.</summary>
    public void EndStep()
    {
        _ended.Clear();
        foreach (var (key, pair) in _pairs)
        {
            if (pair.Seen) continue;
            _ended.Add(key);
            _events.Add(new PendingEvent(pair, Phase.Exit));
        }
        foreach (var key in _ended) _pairs.Remove(key);
        for (int i = 0; i < _events.Count; i++) Dispatch(_events[i]);
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (e.Phase == Phase.Exit) Release(e.Pair);
        }
        _events.Clear();
    }

    /// <summary>Forgets every pair without callbacks (the world is being cleared).</summary>
    public void Clear()
    {
        foreach (var p in _pairs.Values) Release(p);
        _pairs.Clear();
        _events.Clear();
    }

    void Release(Pair p)
    {
        p.A = null!;
        p.B = null!;
        p.ForA.Collider = null!;
        p.ForB.Collider = null!;
        p.ForA.Body = null;
        p.ForB.Body = null;
        _pool.Push(p);
    }

    void Dispatch(PendingEvent e)
    {
        var p = e.Pair;
        Deliver(p.A, p.B, p.ForA, p.IsTrigger, e.Phase);
        Deliver(p.B, p.A, p.ForB, p.IsTrigger, e.Phase);
    }

    void Deliver(Collider self, Collider other, Collision collision, bool isTrigger, Phase phase)
    {
        CollectReceivers(self);
        string stage = (isTrigger, phase) switch
        {
            (true, Phase.Enter) => "trigger enter",
            (true, Phase.Stay) => "trigger stay",
            (true, Phase.Exit) => "trigger exit",
            (false, Phase.Enter) => "collision enter",
            (false, Phase.Stay) => "collision stay",
            _ => "collision exit",
        };
        for (int i = 0; i < _receivers.Count; i++)
        {
            var b = _receivers[i];
            if (!b.IsActiveAndEnabled) continue;
            try
            {
                if (isTrigger)
                {
                    if (phase == Phase.Enter) b.OnTriggerEnter(other);
                    else if (phase == Phase.Stay) b.OnTriggerStay(other);
                    else b.OnTriggerExit(other);
                }
                else
                {
                    if (phase == Phase.Enter) b.OnCollisionEnter(collision);
                    else if (phase == Phase.Stay) b.OnCollisionStay(collision);
                    else b.OnCollisionExit(collision);
                }
            }
            catch (Exception ex)
            {
                World.LogCallbackError(b, stage, ex);
            }
        }
        _receivers.Clear();
    }

    // The behaviours of the collider's object, and of its body's object when the body sits higher up.
    void CollectReceivers(Collider c)
    {
        _receivers.Clear();
        if (c.SceneObject == null) return;
        AddBehaviours(c.SceneObject);
        var body = c.StepBody;
        if (body != null && !body.IsDestroyed && body.SceneObject != c.SceneObject) AddBehaviours(body.SceneObject);
    }

    void AddBehaviours(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b) _receivers.Add(b);
    }

    /// <summary>Fills both sides' collision records of a solid pair for this step.</summary>
    public static void FillCollision(Pair p, Collider a, Vector3 normalAToB, float depth, Vector3 point, PhysicsBody? bodyA, PhysicsBody? bodyB)
    {
        var va = bodyA?.Velocity ?? Vector3.Zero;
        var vb = bodyB?.Velocity ?? Vector3.Zero;
        bool swapped = p.A != a;
        // The pair keeps its colliders in id order; the caller's A may be the pair's B.
        var forA = swapped ? p.ForB : p.ForA;
        var forB = swapped ? p.ForA : p.ForB;
        forA.Body = bodyB;
        forA.Normal = -normalAToB;
        forA.Point = point;
        forA.Depth = depth;
        forA.RelativeVelocity = va - vb;
        forB.Body = bodyA;
        forB.Normal = normalAToB;
        forB.Point = point;
        forB.Depth = depth;
        forB.RelativeVelocity = vb - va;
    }
}
