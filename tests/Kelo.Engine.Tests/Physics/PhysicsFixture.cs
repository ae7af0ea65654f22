using System.Numerics;
using Kelo.Engine.Physics;
using Kelo.Engine.Scene;

namespace Kelo.Engine.Tests.Physics;

/// <summary>Small scenes for the physics tests: a world with its own layer table and shapes made in one line.</summary>
internal static class PhysicsFixture
{
    public const float Step = 0.02f;

    /// <summary>A world whose layer table is its own, so tests never see each other's matrix changes.</summary>
    public static World NewWorld()
    {
        var world = new World();
        return world;
    }

    public static T Shape<T>(World world, string name, Vector3 position, Action<T>? setup = null, int layer = 0) where T : Collider, new()
    {
        var o = world.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        var c = o.AddComponent<T>();
        setup?.Invoke(c);
        return c;
    }

    public static PhysicsBody Body(Collider c, Vector3 velocity = default, bool gravity = true, bool kinematic = false)
    {
        var b = c.SceneObject.AddComponent<PhysicsBody>();
        b.Velocity = velocity;
        b.UseGravity = gravity;
        b.IsKinematic = kinematic;
        return b;
    }

    /// <summary>Runs whole frames of one physics step each.</summary>
    public static void Run(World world, int frames)
    {
        for (int i = 0; i < frames; i++) world.Step(Step);
    }
}

/// <summary>Writes every contact callback it receives as "Kind:Other" lines.</summary>
internal sealed class ContactLog : Behaviour
{
    public readonly List<string> Lines = new();
    public Collision? LastCollision;
    public Vector3 LastNormal;

    protected internal override void OnTriggerEnter(Collider other) => Lines.Add("TriggerEnter:" + other.SceneObject.Name);
    protected internal override void OnTriggerStay(Collider other) => Lines.Add("TriggerStay:" + other.SceneObject.Name);
    protected internal override void OnTriggerExit(Collider other) => Lines.Add("TriggerExit:" + other.SceneObject.Name);

    protected internal override void OnCollisionEnter(Collision c)
    {
        Lines.Add("CollisionEnter:" + c.SceneObject.Name);
        LastCollision = c;
        LastNormal = c.Normal;
    }

    protected internal override void OnCollisionStay(Collision c) => Lines.Add("CollisionStay:" + c.SceneObject.Name);
    protected internal override void OnCollisionExit(Collision c) => Lines.Add("CollisionExit:" + c.SceneObject.Name);

    /// <summary>The lines with runs of the same line folded into one ("TriggerStay:X" once for many steps).</summary>
    public List<string> Folded()
    {
        var folded = new List<string>();
        foreach (var l in Lines)
            if (folded.Count == 0 || folded[^1] != l) folded.Add(l);
        return folded;
    }
}
