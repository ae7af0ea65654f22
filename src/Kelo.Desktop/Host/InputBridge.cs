using System.Numerics;
using Kelo.Engine.Core;
using Kelo.Engine.Input;
using Raylib_cs;

namespace Kelo.Desktop.Host;

/// <summary>
/// Fills the engine's input frame from raylib once per frame: mouse position, buttons held and their presses and
/// releases since the last frame, wheel, keys held, pressed and released, typed characters, touches and the screen
/// size. Raylib's own edges compare the state at two frames, so a key or a button pressed and released between them
/// shows in neither. For keys its queue of pressed keys keeps every press, and a queued key that is up again was
/// tapped; for buttons a <see cref="MouseButtonHook"/> sees every press and release. The host's own keys and the
/// start screen's click (F2, F12, ...) read the same edges through <see cref="WasPressed(KeyboardKey)"/>, so they
/// never miss a short tap either. Create it once the window is open; dispose it before the window closes.
/// </summary>
public sealed class InputBridge : IInputSource, IDisposable
{
    static readonly (Key Engine, KeyboardKey Raylib)[] Keys = BuildKeyMap();
    static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];
    readonly System.Text.StringBuilder _typed = new();
    readonly HashSet<KeyboardKey> _queued = new();
    readonly MouseButtonHook? _buttonHook;
    readonly bool[] _pressed = new bool[3], _released = new bool[3];

    /// <summary>Hooks the open window's mouse buttons; where that cannot be done, says so once and uses raylib's edges.</summary>
    public InputBridge()
    {
        _buttonHook = MouseButtonHook.TryInstall(out var problem);
        if (_buttonHook == null) Log.Warning($"Clicks shorter than a frame may be missed: {problem}.");
    }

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

    /// <summary>
    /// How much bigger the world's panels are drawn than they are laid out: the world sees a window this much
    /// smaller and the pointer in the same units, so its widgets lay out and hit-test as at scale 1.
    /// </summary>
    public float UiScale { get; set; } = 1f;

    /// <summary>Whether keys go to the world; the host turns this off while its own screens have the keyboard.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>
    /// Takes the presses and releases since the last frame (raylib's queue of pressed keys, the hook's buttons); call
    /// once a frame before anything reads <see cref="WasPressed(KeyboardKey)"/> or the world polls. Raylib empties
    /// its queue at its next frame whether read or not.
    /// </summary>
    public void Capture()
    {
        _queued.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) _queued.Add((KeyboardKey)k);
        if (_buttonHook != null) _buttonHook.Take(_pressed, _released);
        else { Array.Clear(_pressed); Array.Clear(_released); }
        for (int b = 0; b < Buttons.Length; b++)
        {
            _pressed[b] |= Raylib.IsMouseButtonPressed(Buttons[b]);
            _released[b] |= Raylib.IsMouseButtonReleased(Buttons[b]);
        }
    }

    /// <summary>Whether a key went down since the last frame, however briefly (for the host's own keys).</summary>
    public bool WasPressed(KeyboardKey key) => _queued.Contains(key) || Raylib.IsKeyPressed(key);

    /// <summary>Whether a mouse button went down since the last frame, however briefly (for the start screen).</summary>
    public bool WasPressed(MouseButton button) => Array.IndexOf(Buttons, button) is int b and >= 0 && _pressed[b];

    /// <inheritdoc />
    public void Dispose() => _buttonHook?.Dispose();

    /// <inheritdoc />
    public void Poll(InputFrame frame)
    {
        frame.ScreenWidth = Scaled(Raylib.GetScreenWidth());
        frame.ScreenHeight = Scaled(Raylib.GetScreenHeight());
        if (!Enabled) return;
        frame.MousePosition = Raylib.GetMousePosition() / UiScale;
        for (int b = 0; b < Buttons.Length; b++)
        {
            frame.MouseButtons[b] = Raylib.IsMouseButtonDown(Buttons[b]);
            frame.MouseButtonsPressed[b] = _pressed[b];
            frame.MouseButtonsReleased[b] = _released[b];
        }
        frame.Scroll = Raylib.GetMouseWheelMove();
        foreach (var (engine, raylib) in Keys)
        {
            bool held = Raylib.IsKeyDown(raylib);
            if (held) frame.KeysHeld.Add(engine);
            if (WasPressed(raylib)) frame.KeysPressed.Add(engine);
            if (Raylib.IsKeyReleased(raylib) || (_queued.Contains(raylib) && !held)) frame.KeysReleased.Add(engine);
        }

        int ch = Raylib.GetCharPressed();
        if (ch != 0)
        {
            _typed.Clear();
            for (; ch != 0; ch = Raylib.GetCharPressed()) _typed.Append(char.ConvertFromUtf32(ch));
            frame.TypedText = _typed.ToString();
        }

        // On a desktop raylib reports the held left button as one touch at the mouse; that is the mouse, not a finger.
        int touches = Raylib.GetTouchPointCount();
        bool mouseEcho = touches == 1 && frame.MouseButtons[0] && Vector2.Distance(Raylib.GetTouchPosition(0) / UiScale, frame.MousePosition) < 1f;
        if (!mouseEcho)
            for (int i = 0; i < touches; i++)
                frame.Touches.Add(new TouchPoint(Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i) / UiScale));
    }

    /// <summary>A window length in pixels as the world sees it under <see cref="UiScale"/>.</summary>
    public int Scaled(int pixels) => Math.Max(1, (int)MathF.Round(pixels / UiScale));
}
