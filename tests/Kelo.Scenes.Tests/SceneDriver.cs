using System.Numerics;
using Kelo.Engine.Input;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;

namespace Kelo.Scenes.Tests;

/// <summary>
/// A registered scene loaded into a world of its own, driven frame by frame with a scripted input: the wheel
/// counts for one frame, buttons and the mouse stay as the test leaves them.
/// </summary>
public class SceneDriver
{
    /// <summary>The world the scene is loaded into.</summary>
    public readonly World World = new();
    /// <summary>The input every step hands the world (a copy of it).</summary>
    public readonly InputFrame Input = new();

    /// <summary>Loads the scene of this name.</summary>
    public SceneDriver(string scene) => SceneRegistry.Load(World, scene);

    /// <summary>Steps the world by sixtieths of a second.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step(1 / 60f, Input.Clone());
            Input.Scroll = 0;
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
