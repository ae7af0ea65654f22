using System.Numerics;
using Kelo.Engine.Input;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;

namespace Kelo.Tests.SceneBehaviours;

/// <summary>
/// A world for the scene helpers: a main camera "Main Camera" and a scripted input kept from frame to frame
/// (keys held, mouse, buttons); each <see cref="Step"/> is one frame.
/// </summary>
sealed class HelperFixture
{
    public readonly World World = new();
    public readonly InputFrame Input = new();
    public readonly Camera Camera;

    public HelperFixture()
    {
        var cam = World.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        Camera = cam.AddComponent<Camera>();
        Input.MousePosition = new Vector2(640, 360);
    }

    /// <summary>One frame of <paramref name="dt"/> seconds with the scripted input; the wheel is cleared afterwards.</summary>
    public void Step(float dt = 1 / 60f)
    {
        World.Step(dt, Input.Clone());
        Input.Scroll = 0;
    }

    /// <summary>Frames of <paramref name="dt"/> seconds.</summary>
    public void Steps(int frames, float dt = 1 / 60f)
    {
        for (int i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Holds a key for one frame, then lets it go for one.</summary>
    public void Press(Key key)
    {
        Input.Hold(key);
        Step();
        Input.Hold(key, false);
        Step();
    }

    /// <summary>Moves the mouse there, presses and releases the left button: three frames.</summary>
    public void Click(Vector2 at)
    {
        Input.MousePosition = at;
        Step();
        Input.MouseButtons[0] = true;
        Step();
        Input.MouseButtons[0] = false;
        Step();
    }

    /// <summary>A new object with one behaviour of a type.</summary>
    public T Add<T>(string name = "Object") where T : Component, new() => World.CreateObject(name).AddComponent<T>();
}
