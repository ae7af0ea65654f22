using System.Numerics;
using Kelo.Engine.Input;
using Raylib_cs;

namespace Kelo.Desktop.Host;

/// <summary>
/// Fills the engine's input frame from raylib once per frame: mouse position and buttons, wheel, held keys,
/// typed characters, touches and the screen size. The engine derives presses, releases and axes from it.
/// </summary>
public sealed class InputBridge : IInputSource
{
    static readonly (Key Engine, KeyboardKey Raylib)[] Keys = BuildKeyMap();
    readonly System.Text.StringBuilder _typed = new();

    static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        map.AddRange([
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.Insert, KeyboardKey.Insert), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.LeftArrow, KeyboardKey.Left), (Key.RightArrow, KeyboardKey.Right), (Key.UpArrow, KeyboardKey.Up), (Key.DownArrow, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma),
            (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash),
        ]);
        return map.ToArray();
    }

    /// <summary>Whether keys go to the world; the host turns this off while its own screens have the keyboard.</summary>
    public bool Enabled { get; set; } = true;

    /// <inheritdoc />
    public void Poll(InputFrame frame)
    {
        frame.ScreenWidth = Raylib.GetScreenWidth();
        frame.ScreenHeight = Raylib.GetScreenHeight();
        if (!Enabled) return;
        frame.MousePosition = Raylib.GetMousePosition();
        frame.MouseButtons[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        frame.MouseButtons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        frame.MouseButtons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        frame.Scroll = Raylib.GetMouseWheelMove();
        foreach (var (engine, raylib) in Keys)
            if (Raylib.IsKeyDown(raylib)) frame.KeysHeld.Add(engine);

        int ch = Raylib.GetCharPressed();
        if (ch != 0)
        {
            _typed.Clear();
            for (; ch != 0; ch = Raylib.GetCharPressed()) _typed.Append(char.ConvertFromUtf32(ch));
            frame.TypedText = _typed.ToString();
        }

        // On a desktop raylib reports the held left button as one touch at the mouse; that is the mouse, not a finger.
        int touches = Raylib.GetTouchPointCount();
        bool mouseEcho = touches == 1 && frame.MouseButtons[0] && Vector2.Distance(Raylib.GetTouchPosition(0), frame.MousePosition) < 1f;
        if (!mouseEcho)
            for (int i = 0; i < touches; i++)
                frame.Touches.Add(new TouchPoint(Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i)));
    }
}
