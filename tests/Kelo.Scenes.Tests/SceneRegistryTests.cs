/*
 * Checks that scenes can be found by name, loaded, run and loaded again. SceneNames takes its
 * names from SceneRegistry.All, so a newly registered scene goes through the full run without a
 * change here.
 */
using Kelo.Engine.Core;
using Kelo.Engine.Input;
using Kelo.Engine.Scene;

namespace Kelo.Scenes.Tests;

public class SceneRegistryTests
{
    public static TheoryData<string> SceneNames()
    {
        var data = new TheoryData<string>();
        foreach (var s in SceneRegistry.All) data.Add(s.Name);
        return data;
    }

    [Fact]
    public void TheDefaultSceneIsRegisteredAndNamesAreFoundIgnoringCase()
    {
        Assert.NotNull(SceneRegistry.Find(SceneRegistry.DefaultSceneName));
        Assert.Same(SceneRegistry.Find("creator"), SceneRegistry.Find("CREATOR"));
        Assert.Null(SceneRegistry.Find("no-such-scene"));
        // Find answers an unknown name with null, while Load throws.
        Assert.Throws<ArgumentException>(() => SceneRegistry.Load(new World(), "no-such-scene"));
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void EverySceneBuildsAndRunsWithoutErrorsAndHasAMainCamera(string name)
    {
        // Capturing starts before the load, so that errors logged while the scene is being built
        // count too.
        using var log = Log.Capture();
        var world = new World();
        SceneRegistry.Load(world, name);
        var input = new InputFrame();
        for (int i = 0; i < 30; i++) world.Step(1 / 60f, input);

        Assert.Empty(log.Texts(LogLevel.Error));
        Assert.Equal(name, world.Scene.Name);
        Assert.NotNull(world.MainCamera);
        Assert.False(string.IsNullOrWhiteSpace(SceneRegistry.Find(name)!.Description));

        // Every scene has one F1 help panel, its own or the registry's, and F1 flips it.
        var help = Assert.Single(world.FindAll<Kelo.SceneBehaviours.HelpScreen>());
        // A scene may open with its help shown or hidden, so the test compares with the starting
        // state. F1 was not held in the thirty frames before, which makes the next step a fresh
        // press.
        bool shown = help.helpPanel!.ActiveSelf;
        input.KeysHeld.Add(Key.F1);
        world.Step(1 / 60f, input);
        Assert.NotEqual(shown, help.helpPanel.ActiveSelf);
    }

    [Fact]
    public void LoadingASceneAgainReplacesTheOldObjects()
    {
        var world = new World();
        SceneRegistry.Load(world, "creator");
        world.Step(1 / 60f, new InputFrame());
        // Both counts are taken one step after a load; objects left over from the first load would
        // make the second count higher.
        int before = world.FindAll<Kelo.Engine.Rendering.Renderer>().Count;
        SceneRegistry.Load(world, "creator");
        world.Step(1 / 60f, new InputFrame());
        Assert.Equal(before, world.FindAll<Kelo.Engine.Rendering.Renderer>().Count);
    }
}
