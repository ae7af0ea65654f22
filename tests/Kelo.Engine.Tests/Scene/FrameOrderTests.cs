/*
 * Fixes the order of the stages inside World.Step by having small behaviours and one system write
 * to a shared Journal, whose entries are compared with the full expected list. The arm bone serves
 * as a second witness: the build stage resets it and animation poses it, so its state tells which
 * of the two ran last. A second test follows a behaviour added in the middle of a frame and
 * records the frame number of its callbacks.
 */
using System.Collections;
using Kelo.Engine.Animation;
using Kelo.Engine.Math;
using Kelo.Engine.Scene;

namespace Kelo.Engine.Tests.Scene;

public class FrameOrderTests
{
    /// <summary>Writes one entry per callback it overrides into a shared journal.</summary>
    sealed class Journal
    {
        public readonly List<string> Entries = new();
        public Transform? Bone;
        /// <summary>
        /// The clip turns the bone by 90 degrees, so a threshold of 1 degree separates the two
        /// states without being upset by rounding. A missing bone counts as at rest.
        /// </summary>
        public string BoneState => Bone != null && Conventions.Angle(Bone.LocalRotation, System.Numerics.Quaternion.Identity) > 1f ? "posed" : "rest";
    }

    sealed class OnPhysicsStep : Behaviour
    {
        /// <summary>
        /// Must be set before the first step, as the callback uses it unchecked. The same holds for
        /// the other behaviours that write to the journal.
        /// </summary>
        public Journal J = null!;
        protected internal override void PhysicsStep() => J.Entries.Add("physics step");
    }

    sealed class OnStart : Behaviour
    {
        public Journal J = null!;
        protected internal override void Start() => J.Entries.Add("start");
    }

    sealed class OnUpdate : Behaviour
    {
        public Journal J = null!;
        protected internal override void Update() => J.Entries.Add("update");
    }

    sealed class WithRoutine : Behaviour
    {
        public Journal J = null!;
        /// <summary>
        /// StartRoutine runs the loop up to its first yield at once, so the first entry appears
        /// during the start stage. Later entries come after update.
        /// </summary>
        protected internal override void Start() => StartRoutine(Loop());

        IEnumerator Loop()
        {
            while (true)
            {
                J.Entries.Add("routine");
                yield return null;
            }
        }
    }

    sealed class OnLateUpdate : Behaviour
    {
        public Journal J = null!;
        protected internal override void LateUpdate() => J.Entries.Add("late update: bone " + J.BoneState);
    }

    sealed class OnGuiPass : Behaviour
    {
        public Journal J = null!;
        protected internal override void OnGui() => J.Entries.Add("GUI");
    }

    sealed class DestroysInUpdate : Behaviour
    {
        public Journal J = null!;
        public SceneObject? Victim;
        protected internal override void Update()
        {
            // Does nothing until a victim is given, and asks only once: a request for an object
            // already destroyed would throw.
            if (Victim == null || Victim.IsPendingDestroy || Victim.IsDestroyed) return;
            World!.Destroy(Victim);
            J.Entries.Add("destroy requested");
        }
    }

    sealed class OnDestroyed : Behaviour
    {
        public Journal J = null!;
        protected internal override void OnDestroy() => J.Entries.Add("destroyed");
    }

    /// <summary>Stands for the avatar layer: puts the bone back to rest, as a build does, before animation.</summary>
    sealed class AvatarBuilds(Journal j) : IWorldSystem
    {
        public void Run(World world)
        {
            // Written before the reset, so it shows what the previous frame's animation left: rest
            // in the first frame, posed in the second.
            j.Entries.Add("avatar builds: bone " + j.BoneState);
            j.Bone!.LocalRotation = System.Numerics.Quaternion.Identity;
        }
    }

    [Fact]
    public void One_frame_runs_physics_start_update_routines_builds_animation_late_update_gui_then_destruction()
    {
        var world = new World();
        var j = new Journal();
        var avatar = world.CreateObject("Avatar");
        j.Bone = world.CreateObject("Arm", avatar.Transform).Transform;
        // The key must name the bone object, "Arm". A single key at time 0 holds the pose however
        // far the clip has played.
        var clip = new PoseClip("Raise", 1f).AddRotationKey("Arm", 0f, Conventions.FromEuler(90, 0, 0));
        var controller = new AnimatorController("Raise");
        controller.AddLayer("Base").AddState("Raise", clip);
        avatar.AddComponent<Animator>().Controller = controller;
        world.AddSystem(FrameStage.AvatarBuilds, new AvatarBuilds(j));

        var o = world.CreateObject("Callbacks");
        o.AddComponent<OnPhysicsStep>().J = j;
        o.AddComponent<OnStart>().J = j;
        o.AddComponent<OnUpdate>().J = j;
        // Added after OnStart, so within the start stage its routine entry follows "start".
        o.AddComponent<WithRoutine>().J = j;
        o.AddComponent<OnLateUpdate>().J = j;
        o.AddComponent<OnGuiPass>().J = j;
        var victim = world.CreateObject("Victim");
        victim.AddComponent<OnDestroyed>().J = j;
        // Added last to the same object, so its request is logged after the "update" entry of the
        // same stage.
        var destroyer = o.AddComponent<DestroysInUpdate>();
        destroyer.J = j;

        // First frame: nothing has started, so physics steps (none yet: 1/60 s < 1/50 s) reach no behaviour.
        world.Step(1 / 60f);
        Assert.Equal(new[]
        {
            "start", "routine", // a routine's first step runs when it is started
            "update",
            "avatar builds: bone rest",
            "late update: bone posed",
            "GUI",
        }, j.Entries);

        // Second frame: 1/60 + 0.05 s of frame time give three fixed steps of 0.02 s, before everything else.
        j.Entries.Clear();
        // Given only now, so the first frame's list stays free of destruction.
        destroyer.Victim = victim;
        // 1/60 + 0.05 is about 0.067 s: three steps of 0.02 s, with about 0.007 s carried over.
        world.Step(0.05f);
        Assert.Equal(new[]
        {
            "physics step", "physics step", "physics step",
            "update", "destroy requested",
            "routine",
            "avatar builds: bone posed",
            "late update: bone posed",
            "GUI",
            "destroyed",
        }, j.Entries);
        Assert.True(victim.IsDestroyed);
    }

    sealed class Spawner : Behaviour
    {
        public Spawned? Child;
        protected internal override void Update()
        {
            // The null check keeps it to a single child, added to the spawner's own object while
            // the update stage is being walked.
            if (Child == null) Child = SceneObject.AddComponent<Spawned>();
        }
    }

    sealed class Spawned : Behaviour
    {
        /// <summary>
        /// Created by its initialiser, so it is ready when Awake and OnEnable run inside
        /// AddComponent.
        /// </summary>
        public readonly List<string> Calls = new();
        /// <summary>
        /// FrameCount is still 0 during the first step and goes up once that step is over, so the
        /// number tells which frame a call belongs to.
        /// </summary>
        protected internal override void Awake() => Calls.Add($"awake {World!.Time.FrameCount}");
        protected internal override void OnEnable() => Calls.Add($"enable {World!.Time.FrameCount}");
        protected internal override void Start() => Calls.Add($"start {World!.Time.FrameCount}");
        protected internal override void Update() => Calls.Add($"update {World!.Time.FrameCount}");
        protected internal override void LateUpdate() => Calls.Add($"late update {World!.Time.FrameCount}");
        protected internal override void OnGui() => Calls.Add($"GUI {World!.Time.FrameCount}");
        protected internal override void PhysicsStep() => Calls.Add($"physics step {World!.Time.FrameCount}");
    }

    [Fact]
    public void A_behaviour_added_mid_frame_wakes_at_once_and_gets_no_callback_before_its_start_next_frame()
    {
        var world = new World();
        var spawner = world.CreateObject("Spawner").AddComponent<Spawner>();
        world.Step(1 / 60f); // frame 0: the spawner starts and adds its child in update
        world.Step(0.02f);   // frame 1: a physics step runs first, before the child has started
        // Frame 0 shows no late update or GUI, though both stages came after the child was added.
        // Frame 1 shows no physics step, because that stage ran before the child's start.
        Assert.Equal(new[] { "awake 0", "enable 0", "start 1", "update 1", "late update 1", "GUI 1" }, spawner.Child!.Calls);
    }
}
