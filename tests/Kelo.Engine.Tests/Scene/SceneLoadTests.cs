/*
 * Checks what World.LoadScene destroys, what it keeps and when it takes effect. Tracker counts its
 * updates and notes its destruction, which tells survivors from dropped objects. Called between
 * frames, a load is complete when the call returns; Loader calls it from inside Update, where the
 * switch waits until the frame is over.
 */
using Kelo.Engine.Scene;

namespace Kelo.Engine.Tests.Scene;

public class SceneLoadTests
{
    sealed class Tracker : Behaviour
    {
        public int Updates;
        public bool Destroyed;
        protected internal override void Update() => Updates++;
        protected internal override void OnDestroy() => Destroyed = true;
    }

    sealed class Loader : Behaviour
    {
        public bool LoadNow;
        public string? SceneDuringLoadCall;
        protected internal override void Update()
        {
            if (!LoadNow) return;
            // Clearing the flag first limits this to one request, although Loader is kept and
            // would ask again in later frames.
            LoadNow = false;
            World!.LoadScene("Next", w => w.CreateObject("Fresh"));
            // Read straight after the call: the old scene's name here shows that the load was only
            // queued.
            SceneDuringLoadCall = World.Scene.Name;
        }
    }

    [Fact]
    public void Kept_objects_survive_a_scene_load_with_their_children_and_keep_running()
    {
        var world = new World(sceneName: "First");
        var keptRoot = world.CreateObject("Music");
        var keptChild = world.CreateObject("Speaker", keptRoot.Transform).AddComponent<Tracker>();
        var dropped = world.CreateObject("Level").AddComponent<Tracker>();
        world.KeepAcrossLoads(keptChild.SceneObject); // keeps its whole tree, from the root
        world.Step(0.02f);

        world.LoadScene("Second", w => w.CreateObject("Floor"));
        Assert.Equal("Second", world.Scene.Name);
        Assert.True(dropped.Destroyed && dropped.SceneObject.IsDestroyed);
        Assert.False(keptChild.Destroyed);
        Assert.Same(keptRoot, world.Find("Music"));
        Assert.Same(keptChild.SceneObject, world.Find("Speaker"));
        // Kept objects can still be found by name, but they are listed in KeptObjects and not
        // among the new scene's roots.
        Assert.Equal(new[] { "Floor" }, world.Scene.RootObjects.Select(o => o.Name));
        Assert.Contains(keptRoot, world.KeptObjects);

        world.Step(0.02f);
        // One update comes from the step before the load and one from the step after it, so the
        // same instance went on running.
        Assert.Equal(2, keptChild.Updates);

        // Kept twice, still once in the list; loaded again, still there.
        world.KeepAcrossLoads(keptRoot);
        world.LoadScene("Third", _ => { });
        Assert.Single(world.KeptObjects);
        Assert.False(keptRoot.IsDestroyed);
    }

    [Fact]
    public void A_load_asked_for_inside_a_frame_happens_after_the_frame()
    {
        var world = new World(sceneName: "First");
        var loader = world.CreateObject("Loader").AddComponent<Loader>();
        world.KeepAcrossLoads(loader.SceneObject);
        var old = world.CreateObject("Old").AddComponent<Tracker>();
        world.Step(0.02f);

        loader.LoadNow = true;
        world.Step(0.02f);
        Assert.Equal("First", loader.SceneDuringLoadCall);
        Assert.Equal(2, old.Updates); // the old scene finished its frame
        Assert.True(old.Destroyed);
        Assert.Equal("Next", world.Scene.Name);
        Assert.NotNull(world.Find("Fresh"));
    }
}
