/*
 * Checks what World.Instantiate does with a tree of scene objects: which data the copy gets for
 * itself, which references are redirected into the copy and which stay shared. Template builds a
 * detached tree wired with references inside and outside itself, and Wiring records its lifecycle
 * callbacks, so tests can compare template and copy field by field and see when callbacks run.
 * Further tests cover placement with and without a parent, copying by way of a component, and the
 * exceptions for bad arguments. Every test makes its own World, so no state passes between them.
 */
using System.Numerics;
using Kelo.Engine.Animation;
using Kelo.Engine.Core;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;

namespace Kelo.Engine.Tests.Scene;

public class InstantiateTests
{
    /// <summary>A behaviour with every kind of field the copy treats differently, and a record of its callbacks.</summary>
    public sealed class Wiring : Behaviour
    {
        public int Count = 1;
        public string Label = "";
        public Vector3 Offset;
        public SceneObject? Target;
        public Transform? Bone;
        public Wiring? Partner;
        public Transform[] Bones = Array.Empty<Transform>();
        public List<Component> Watched = new();
        public List<float> Numbers = new();
        public Material? Shared;
        public Transform? Outside;
        /// <summary>
        /// Entries are added in the order the callbacks run, so a test can tell those that ran
        /// inside Instantiate from those that waited for a Step.
        /// </summary>
        public List<string> Calls { get; } = new();
        /// <summary>
        /// The initialiser matters: a copy is expected to read 7 again whatever the template holds,
        /// since private fields are not carried over.
        /// </summary>
        int _private = 7;

        public int Private => _private;
        public void SetPrivate(int v) => _private = v;
        protected internal override void Awake() => Calls.Add("awake");
        protected internal override void OnEnable() => Calls.Add("enable");
        protected internal override void Start() => Calls.Add("start");
    }

    public sealed class NoDefaultConstructor : Component
    {
        /// <summary>
        /// With an argument required, no instance can be made through a parameterless constructor;
        /// Misuse_throws_at_the_call relies on that.
        /// </summary>
        public NoDefaultConstructor(int _) { }
    }

    /// <summary>Root "Enemy" (tag, layer) with children "Body" (inactive) and "Hand", and a wired behaviour.</summary>
    static (SceneObject Root, Wiring Wiring) Template(Transform outside)
    {
        // The tree is built outside any World, so no callback runs while it is being wired.
        var root = new SceneObject("Enemy") { Tag = "Foe", Layer = 8 };
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        root.Transform.LocalRotation = Conventions.FromEuler(0, 90, 0);
        root.Transform.LocalScale = new Vector3(2, 2, 2);
        var body = new SceneObject("Body");
        body.SetActive(false);
        // The order of parenting fixes the indices the tests use: Body becomes GetChild(0) and
        // Hand GetChild(1).
        body.Transform.SetParent(root.Transform, false);
        var hand = new SceneObject("Hand");
        hand.Transform.SetParent(root.Transform, false);
        hand.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        var renderer = hand.AddComponent<MeshRenderer>();
        renderer.Mesh = new Mesh();
        renderer.Enabled = false;

        var w = root.AddComponent<Wiring>();
        var partner = hand.AddComponent<Wiring>();
        w.Count = 5;
        w.Label = "boss";
        w.Offset = new Vector3(0, 1, 0);
        w.Target = body;
        w.Bone = hand.Transform;
        w.Partner = partner;
        // Inside, outside, inside: the mix shows that remapping is decided for each element and
        // not for the array as a whole.
        w.Bones = new[] { hand.Transform, outside, body.Transform };
        w.Watched = new List<Component> { renderer, partner };
        w.Numbers = new List<float> { 1, 2 };
        w.Shared = new Material();
        w.Outside = outside;
        // 99 differs from the initialiser's 7, so the copy's value tells whether the private field
        // was copied.
        w.SetPrivate(99);
        // This closes a cycle between the two behaviours, so neither copy can be fully wired
        // before both exist.
        partner.Partner = w;
        return (root, w);
    }

    [Fact]
    public void A_detached_template_is_copied_deeply_with_references_into_the_tree_remapped()
    {
        var world = new World();
        var outside = world.CreateObject("Outside").Transform;
        var (template, w) = Template(outside);

        var copy = world.Instantiate(template);
        var cw = copy.GetComponent<Wiring>()!;
        var body = copy.Transform.GetChild(0);
        var hand = copy.Transform.GetChild(1);
        var partner = hand.SceneObject.GetComponent<Wiring>()!;
        var renderer = hand.SceneObject.GetComponent<MeshRenderer>()!;

        // The tree: names, tags, layers, active flags, child order, local transforms.
        Assert.NotSame(template, copy);
        Assert.Equal(("Enemy", "Foe", 8), (copy.Name, copy.Tag, copy.Layer));
        Assert.Equal(new[] { "Body", "Hand" }, copy.Transform.Children.Select(c => c.Name));
        Assert.False(body.SceneObject.ActiveSelf);
        Assert.Equal(template.Transform.LocalPosition, copy.Transform.LocalPosition);
        Assert.Equal(new Vector3(0.5f, 0, 0), hand.LocalPosition);
        Assert.Equal(template.Transform.Rotation, copy.Transform.Rotation);
        Assert.Equal(new Vector3(2, 2, 2), copy.Transform.LocalScale);

        // Values are copied; references into the tree point into the copy, outside references stay.
        Assert.Equal((5, "boss", new Vector3(0, 1, 0)), (cw.Count, cw.Label, cw.Offset));
        Assert.Same(body.SceneObject, cw.Target);
        Assert.Same(hand, cw.Bone);
        Assert.Same(partner, cw.Partner);
        Assert.Same(cw, partner.Partner);
        Assert.Same(outside, cw.Outside);
        Assert.Equal(new[] { hand, outside, body }, cw.Bones);
        Assert.NotSame(w.Bones, cw.Bones);
        Assert.Equal(new Component[] { renderer, partner }, cw.Watched);
        Assert.NotSame(w.Watched, cw.Watched);
        // The template's count stays at 2 only if the copy owns a separate list.
        cw.Numbers.Add(3);
        Assert.Equal(2, w.Numbers.Count);
        // Other references are shared by design; private state is not copied.
        Assert.Same(w.Shared, cw.Shared);
        Assert.Same(template.Transform.GetChild(1).SceneObject.GetComponent<MeshRenderer>()!.Mesh, renderer.Mesh);
        Assert.False(renderer.Enabled);
        Assert.Equal(7, cw.Private);

        // The template stays detached and untouched.
        Assert.Null(template.World);
        Assert.Same(template.Transform.GetChild(1), w.Bone);
    }

    /// <summary>
    /// Awake and OnEnable run before Instantiate returns, while Start waits for the next Step. The
    /// Step before the copy takes the world past its first frame, so the result does not depend on
    /// that frame being special.
    /// </summary>
    [Fact]
    public void The_copy_joins_the_world_as_new_objects_do()
    {
        var world = new World();
        var (template, _) = Template(world.CreateObject("Outside").Transform);
        world.Step(1 / 60f);

        var copy = world.Instantiate(template);
        var cw = copy.GetComponent<Wiring>()!;
        Assert.Same(world, copy.World);
        Assert.Same(world, copy.Transform.GetChild(1).SceneObject.World);
        Assert.Contains(copy, world.Scene.RootObjects);
        Assert.Equal(new[] { "awake", "enable" }, cw.Calls);
        world.Step(1 / 60f);
        Assert.Equal(new[] { "awake", "enable", "start" }, cw.Calls);
        // The template was never in a world, so it got no callbacks; its empty list also shows
        // that the copy records into a list of its own.
        Assert.Empty(template.GetComponent<Wiring>()!.Calls);
    }

    [Fact]
    public void A_live_object_copied_under_a_parent_keeps_its_local_values_and_inactive_parts_sleep()
    {
        var world = new World();
        var holder = world.CreateObject("Holder");
        holder.Transform.LocalPosition = new Vector3(10, 0, 0);
        var (detached, _) = Template(world.CreateObject("Outside").Transform);
        var live = world.Add(detached);
        // Body is inactive, so a behaviour added to it gets no callbacks even in a live world, and
        // its copy has to start out the same way.
        var sleeper = live.Transform.GetChild(0).SceneObject.AddComponent<Wiring>();

        var copy = world.Instantiate(live, holder.Transform);
        Assert.Same(holder.Transform, copy.Transform.Parent);
        Assert.Equal(live.Transform.LocalPosition, copy.Transform.LocalPosition);
        // Holder has only a position set, so the local (1, 2, 3) is simply shifted by 10 along X.
        Assert.Equal(new Vector3(11, 2, 3), copy.Transform.Position);
        Assert.DoesNotContain(copy, world.Scene.RootObjects);
        var copiedSleeper = copy.Transform.GetChild(0).SceneObject.GetComponent<Wiring>()!;
        Assert.Empty(copiedSleeper.Calls);
        Assert.Empty(sleeper.Calls);
        // Activation runs the outstanding Awake and OnEnable at once, with no Step in between.
        copy.Transform.GetChild(0).SceneObject.SetActive(true);
        Assert.Equal(new[] { "awake", "enable" }, copiedSleeper.Calls);
    }

    /// <summary>
    /// The parent's yaw of 90 turns the child's local (0, 0, 1) towards world +X, so the child
    /// stands at (1, 5, 0). A copy that kept the local values would land at (0, 0, 1) instead. The
    /// comparisons use tolerances because composing rotations rounds.
    /// </summary>
    [Fact]
    public void A_child_copied_without_a_parent_becomes_a_root_where_the_child_was()
    {
        var world = new World();
        var parent = world.CreateObject("Parent");
        parent.Transform.LocalPosition = new Vector3(0, 5, 0);
        parent.Transform.LocalRotation = Conventions.FromEuler(0, 90, 0);
        var child = world.CreateObject("Child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        var copy = world.Instantiate(child);
        Assert.Null(copy.Transform.Parent);
        Assert.True(Vector3.Distance(child.Transform.Position, copy.Transform.Position) < 1e-5f);
        Assert.True(Conventions.Angle(child.Transform.Rotation, copy.Transform.Rotation) < 1e-3f);
    }

    [Fact]
    public void Copying_a_component_returns_the_copy_s_matching_component()
    {
        var world = new World();
        var avatar = new SceneObject("Avatar");
        var arm = new SceneObject("Arm");
        arm.Transform.SetParent(avatar.Transform, false);
        var animator = avatar.AddComponent<Animator>();
        animator.Controller = new AnimatorController("C");
        animator.Root = arm.Transform;
        animator.Speed = 2f;
        var renderer = arm.AddComponent<SkinnedRenderer>();
        renderer.Bones = new[] { arm.Transform };

        // The result has the type of the argument and sits on the copied Arm; Bones[0] pointed at
        // the old Arm, which is inside the copied part, so it follows to the new one.
        var copyRenderer = world.Instantiate(renderer);
        Assert.NotSame(renderer, copyRenderer);
        Assert.Equal("Arm", copyRenderer.SceneObject.Name);
        Assert.Same(copyRenderer.Transform, copyRenderer.Bones[0]);

        // The animator sits on Avatar, so the child Arm is copied with it and Root can be
        // remapped, while the controller is no part of the tree and stays shared.
        var copyAnimator = world.Instantiate(animator);
        Assert.Same(animator.Controller, copyAnimator.Controller);
        Assert.Same(copyAnimator.SceneObject.FindChild("Arm")!.Transform, copyAnimator.Root);
        Assert.Equal(2f, copyAnimator.Speed);
    }

    [Fact]
    public void Misuse_throws_at_the_call()
    {
        var world = new World();
        var gone = world.CreateObject("Gone");
        // Outside a frame the destruction already counts for the next call, with no Step needed.
        world.Destroy(gone);
        Assert.Throws<ObjectDestroyedException>(() => world.Instantiate(gone));

        var odd = new SceneObject("Odd");
        // Attach takes a finished instance, which is how a component without a parameterless
        // constructor gets onto an object here.
        odd.Attach(new NoDefaultConstructor(1));
        Assert.Throws<EngineUsageException>(() => world.Instantiate(odd));
        // Gone has left the scene, and the refused copy of Odd left no half-built root behind.
        Assert.Empty(world.Scene.RootObjects);

        // The source may be detached or live in the copying world, but not in another one.
        var elsewhere = new World().CreateObject("Elsewhere");
        Assert.Throws<EngineUsageException>(() => world.Instantiate(elsewhere));
        // The parent has to be in the copying world already; a detached one is refused.
        Assert.Throws<EngineUsageException>(() => world.Instantiate(new SceneObject("X"), new SceneObject("Detached").Transform));
    }
}
