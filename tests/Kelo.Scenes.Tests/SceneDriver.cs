using System.Numerics;
using Kelo.App.Scripting;
using Kelo.Engine.Input;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;

namespace Kelo.Scenes.Tests;

/// <summary>
/// A registered scene loaded into a world of its own, driven frame by frame with a scripted input: the wheel
/// counts for one frame, buttons and the mouse stay as the test leaves them. <see cref="Run"/> drives it with a
/// scene script instead, through the app's script runner and its widget finder.
/// </summary>
public class SceneDriver
{
    /// <summary>The world the scene is loaded into.</summary>
    public readonly World World;
    /// <summary>The input every step hands the world (a copy of it).</summary>
    public readonly InputFrame Input = new();
    readonly ScriptedInput _scripted = new();

    /// <summary>Loads the scene of this name.</summary>
    public SceneDriver(string scene)
    {
        World = new World();
        SceneRegistry.Load(World, scene);
    }

    /// <summary>Drives a world a test has built its own way.</summary>
    public SceneDriver(World world) => World = world;

    /// <summary>Finds widgets by the text they show, as scripts do.</summary>
    public WidgetFinder Finder => field ??= new WidgetFinder(World);

    /// <summary>Steps the world by sixtieths of a second.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step(1 / 60f, Input.Clone());
            Input.Scroll = 0;
        }
    }

    /// <summary>
    /// Runs a scene script (one step a line) to its end; a failed step fails the test with its line and reason.
    /// The pointer and keys are the script's while it runs and are let go at its end.
    /// </summary>
    public void Run(string script, int patience = 240)
    {
        var failure = TryRun(script, patience);
        if (failure != null) Assert.Fail(failure.Message);
    }

    /// <summary>Runs a scene script; returns its failure, or null when it ran to its end.</summary>
    public ScriptException? TryRun(string script, int patience = 240)
    {
        _scripted.MousePosition = Input.MousePosition;
        (_scripted.ScreenWidth, _scripted.ScreenHeight) = (Input.ScreenWidth, Input.ScreenHeight);
        World.InputSource = _scripted;
        try
        {
            var runner = new ScriptRunner("test.kelo", ScriptParser.Parse(script, "test.kelo"), World, _scripted, new WindowlessHost()) { Patience = patience };
            while (true)
            {
                World.Step(1 / 60f);
                if (!runner.AfterFrame()) return runner.Failure;
            }
        }
        finally
        {
            World.InputSource = null;
            Input.MousePosition = _scripted.MousePosition;
        }
    }

    /// <summary>Moves onto the widget, presses and releases the left button: three frames; the mouse stays there.</summary>
    public void Click(Widget w)
    {
        Input.MousePosition = new Vector2(w.Rect.X + w.Rect.Width / 2, w.Rect.Y + w.Rect.Height / 2);
        Step();
        Input.MouseButtons[0] = true;
        Step();
        Input.MouseButtons[0] = false;
        Step();
    }
}
