using System.Numerics;

namespace Kelo.App.Scripting;

// The pointer and the keys as such: a press, keys held, drags and the wheel over the 3D view, waiting.
public sealed partial class ScriptRunner
{
    // Over the point for a frame (so it lights up as under a real mouse), then the left button down and up.
    IEnumerable<bool> PressAt(Vector2 p, int button = 0)
    {
        _input.MousePosition = p;
        yield return true;
        _input.MouseButtons[button] = true;
        yield return true;
        _input.MouseButtons[button] = false;
        yield return true;
    }

    IEnumerable<bool> Keys(KeyStep step)
    {
        _input.KeysHeld.UnionWith(step.Keys);
        for (int i = 0; i < step.Frames; i++) yield return true;
        _input.KeysHeld.ExceptWith(step.Keys);
        yield return true;
    }

    IEnumerable<bool> Drag(DragStep step)
    {
        var p = ViewPoint();
        _input.MousePosition = p;
        yield return true;
        _input.MouseButtons[step.Button] = true;
        yield return true;
        var d = new Vector2(step.Dx, step.Dy);
        for (int i = 1; i <= DragFrames; i++)
        {
            _input.MousePosition = p + d * i / DragFrames;
            yield return true;
        }
        _input.MouseButtons[step.Button] = false;
        yield return true;
    }

    IEnumerable<bool> Wheel(float notches)
    {
        _input.MousePosition = ViewPoint();
        yield return true;
        _input.Scroll = notches;
        yield return true;
    }

    static IEnumerable<bool> Wait(int frames)
    {
        for (int i = 0; i < frames; i++) yield return true;
    }


    // A point of the 3D view: the middle of the screen, or the free point nearest it when a panel covers it.
    Vector2 ViewPoint()
    {
        float w = _world.Input.ScreenWidth, h = _world.Input.ScreenHeight;
        var middle = new Vector2(w / 2, h / 2);
        Vector2? best = null;
        for (int i = 0; i <= 16; i++)
            for (int j = 0; j <= 16; j++)
            {
                var p = new Vector2(w * (i + 0.5f) / 17.5f, h * (j + 0.5f) / 17.5f);
                if (i == 8 && j == 8) p = middle;
                if (_world.EventSystem.WidgetAt(p) != null) continue;
                if (best == null || Vector2.Distance(p, middle) < Vector2.Distance(best.Value, middle)) best = p;
            }
        return best ?? throw new StepFailedException("panels cover the whole screen; there is no 3D view to use the mouse in.");
    }
}
