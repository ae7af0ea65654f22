using System.Numerics;
using Kelo.Engine.Input;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;

namespace Kelo.Engine.Tests.UI;

/// <summary>A world with one canvas and a scripted pointer: each call steps one frame.</summary>
internal sealed class UiFixture
{
    public readonly World World = new();
    public readonly SceneObject Canvas;
    public int Width = 1280, Height = 720;

    public UiFixture()
    {
        Canvas = World.CreateObject("Canvas");
        Canvas.AddComponent<Canvas>();
    }

    public EventSystem Events => World.EventSystem;

    /// <summary>Adds an object with a widget at a fixed rectangle of its parent (the canvas by default).</summary>
    public T Add<T>(string name, float x, float y, float w, float h, SceneObject? parent = null) where T : Widget, new()
    {
        var o = World.CreateObject(name, (parent ?? Canvas).Transform);
        o.AddComponent<RectLayout>().Place(x, y, w, h);
        return o.AddComponent<T>();
    }

    /// <summary>One frame with the mouse at a point, the left button held or not.</summary>
    public void Mouse(float x, float y, bool held = false, float scroll = 0)
    {
        var f = Frame();
        f.MousePosition = new Vector2(x, y);
        f.MouseButtons[0] = held;
        f.Scroll = scroll;
        World.Step(1 / 60f, f);
    }

    /// <summary>Moves there, presses, releases: three frames.</summary>
    public void Click(float x, float y)
    {
        Mouse(x, y);
        Mouse(x, y, held: true);
        Mouse(x, y);
    }

    /// <summary>One frame in which the mouse moves there and the left button goes down and up again (a short click).</summary>
    public void QuickClick(float x, float y)
    {
        var f = Frame().Click();
        f.MousePosition = new Vector2(x, y);
        World.Step(1 / 60f, f);
    }

    /// <summary>One frame with these fingers down (the mouse far away).</summary>
    public void Touches(params TouchPoint[] touches)
    {
        var f = Frame();
        f.MousePosition = new Vector2(-100, -100);
        f.Touches.AddRange(touches);
        World.Step(1 / 60f, f);
    }

    InputFrame Frame() => new() { ScreenWidth = Width, ScreenHeight = Height };
}
