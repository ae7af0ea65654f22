/*
 * Steps a World holding behaviours with different sets of callbacks and compares their call
 * counters, to catch a type missing from a stage it has work in. The search tests add, destroy and
 * switch off components between calls to FindAll and check content and order. The last test
 * measures that frames and searches stop allocating once the lists have settled.
 */
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;

namespace Kelo.Engine.Tests.Scene;

// Each stage walks only the behaviours whose type has work at it, and searches walk lists of one type kept as
// components come and go: these check that nothing with work is left out and that the lists follow the world.
public class FrameWorkListsTests
{
    /// <summary>
    /// Left unsealed so that one subclass can inherit its Update and another can hide it.
    /// </summary>
    class Walker : Behaviour
    {
        public int Updates, Starts;
        protected internal override void Start() => Starts++;
        protected internal override void Update() => Updates++;
    }

    // Inherits the override: it must still be updated.
    sealed class Runner : Walker { }

    // Declares a method of the callback's name that hides rather than overrides it.
    sealed class Hider : Walker
    {
        public int Hidden;
        /// <summary>
        /// The new keyword makes a separate method. A call through Behaviour still reaches the
        /// override in Walker, so Hidden stays 0.
        /// </summary>
        public new void Update() => Hidden++;
    }

    /// <summary>
    /// Overrides Start alone, so it has to be started although no per-frame stage needs it.
    /// </summary>
    sealed class Quiet : Behaviour
    {
        public int Starts;
        protected internal override void Start() => Starts++;
    }

    interface IMarked { }
    /// <summary>
    /// A plain component found through its interface: searches must match interfaces and not only
    /// concrete classes.
    /// </summary>
    sealed class Marked : Component, IMarked { }

    [Fact]
    public void Inherited_callbacks_run_and_a_hiding_method_of_the_same_name_is_not_called_for_the_stage()
    {
        var world = new World();
        var runner = world.CreateObject("R").AddComponent<Runner>();
        var hider = world.CreateObject("H").AddComponent<Hider>();
        var quiet = world.CreateObject("Q").AddComponent<Quiet>();

        for (int i = 0; i < 3; i++) world.Step(0.02f);

        // Start and the first update fall in the same step, so three steps give three updates.
        Assert.Equal((1, 3), (runner.Starts, runner.Updates));
        Assert.Equal((3, 0), (hider.Updates, hider.Hidden)); // the stage calls the override it inherits
        Assert.Equal(1, quiet.Starts);                      // no per-frame work, yet started
    }

    [Fact]
    public void A_behaviour_disabled_or_inactive_at_first_starts_and_updates_once_it_is_turned_on()
    {
        var world = new World();
        var disabled = world.CreateObject("D").AddComponent<Walker>();
        disabled.Enabled = false;
        var hiddenObject = world.CreateObject("I");
        // Switched off before the component is added, so this one has never been active, unlike
        // the disabled one above.
        hiddenObject.SetActive(false);
        var inactive = hiddenObject.AddComponent<Walker>();
        world.CreateObject("Other").AddComponent<Walker>(); // others start meanwhile, emptying the waiting list around them
        world.Step(0.02f);
        world.Step(0.02f);
        // Two frames pass without a start. Both must stay waiting, or turning them on later would
        // have no effect.
        Assert.Equal((0, 0, 0, 0), (disabled.Starts, disabled.Updates, inactive.Starts, inactive.Updates));

        disabled.Enabled = true;
        hiddenObject.SetActive(true);
        world.Step(0.02f);
        world.Step(0.02f);

        // The start comes in the first step after being turned on, together with an update, which
        // makes two updates in two steps.
        Assert.Equal((1, 2, 1, 2), (disabled.Starts, disabled.Updates, inactive.Starts, inactive.Updates));
    }

    [Fact]
    public void A_destroyed_behaviour_leaves_every_stage_and_one_added_mid_frame_waits_for_its_start()
    {
        var world = new World();
        var doomed = world.CreateObject("Doomed").AddComponent<Walker>();
        world.Step(0.02f);
        // Between steps this takes effect at once, so the walker keeps the single update it
        // already had.
        world.Destroy(doomed.SceneObject);
        // Added between two steps, so it starts in the next one and is updated in both that
        // follow.
        var late = world.CreateObject("Late").AddComponent<Walker>();
        world.Step(0.02f);
        world.Step(0.02f);

        Assert.Equal(1, doomed.Updates);
        Assert.Equal((1, 2), (late.Starts, late.Updates));
    }

    [Fact]
    public void Searches_follow_components_added_and_destroyed_after_the_first_search_in_the_order_they_came()
    {
        var world = new World();
        var a = world.CreateObject("A").AddComponent<Marked>();
        Assert.Equal(new IMarked[] { a }, world.FindAll<IMarked>()); // the first search of a type builds its list
        // These arrive after the list for IMarked was built, so they must be appended to it and
        // not wait for a new build.
        var b = world.CreateObject("B").AddComponent<Marked>();
        var c = world.CreateObject("C").AddComponent<Marked>();
        var lightObject = world.CreateObject("L");
        var light = lightObject.AddComponent<Light>();
        lightObject.SetActive(false);
        Assert.Equal(new IMarked[] { a, b, c }, world.FindAll<IMarked>());

        // Takes out the middle entry, which would expose a removal that moves the last entry into
        // the gap if there were more behind it.
        world.Destroy(b.SceneObject);

        Assert.Equal(new IMarked[] { a, c }, world.FindAll<IMarked>());
        // The first search for the concrete type comes after the destruction, so its new list must
        // leave b out as well.
        Assert.Equal(new Marked[] { a, c }, world.FindAll<Marked>());
        // Inactive objects are left out unless asked for, yet the light stays listed and is found
        // again once its object is active.
        Assert.Empty(world.FindAll<Light>());
        Assert.Equal(new[] { light }, world.FindAll<Light>(includeInactive: true));
        Assert.Null(world.FindFirst<Light>());
        lightObject.SetActive(true);
        Assert.Same(light, world.FindFirst<Light>());
    }

    [Fact]
    public void A_steady_frame_over_many_idle_behaviours_allocates_nothing()
    {
        var world = new World();
        for (int i = 0; i < 200; i++)
        {
            var o = world.CreateObject("M" + i);
            o.AddComponent<Quiet>();
            o.AddComponent<Walker>();
            o.AddComponent<Light>();
        }
        var found = new List<Light>();
        // Three rounds of warm-up start the behaviours and let the lists grow. Clear keeps the
        // capacity of found, so refilling it needs no new memory.
        for (int i = 0; i < 3; i++) { world.Step(0.02f); found.Clear(); world.FindAll(found); }

        // Counts allocations of the current thread only, so nothing but the measured loop may
        // stand between the two readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) { world.Step(0.02f); found.Clear(); world.FindAll(found); }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // One light per object shows that the measured searches really returned results.
        Assert.Equal(200, found.Count);
    }
}
