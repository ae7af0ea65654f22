using System.Numerics;

namespace Kelo.Engine.Input;

/// <summary>One finger on a touch screen as a source reports it: its id and its screen position.</summary>
public readonly record struct TouchPoint(int FingerId, Vector2 Position);

/// <summary>
/// The raw input of one frame, as the desktop window or a test script reports it. Screen coordinates are pixels
/// from the top-left corner, y growing downwards. A source reports what is held now and, where it knows them, the
/// presses and releases since the last frame: a click or a key tap shorter than a frame shows only there, since the
/// button is up again at both ends. <see cref="InputState"/> derives the rest (movement, edges of what is held)
/// from consecutive frames. The edges belong to one frame: a source that passes the same frame again clicks again.
/// </summary>
public sealed class InputFrame
{
    /// <summary>Mouse position in pixels.</summary>
    public Vector2 MousePosition;
    /// <summary>Left, right and middle mouse buttons held.</summary>
    public readonly bool[] MouseButtons = new bool[3];
    /// <summary>Left, right and middle mouse buttons that went down since the last frame, held now or not.</summary>
    public readonly bool[] MouseButtonsPressed = new bool[3];
    /// <summary>Left, right and middle mouse buttons that went up since the last frame, held now or not.</summary>
    public readonly bool[] MouseButtonsReleased = new bool[3];
    /// <summary>Wheel notches turned this frame; positive away from the user.</summary>
    public float Scroll;
    /// <summary>Keys held now.</summary>
    public readonly HashSet<Key> KeysHeld = new();
    /// <summary>Keys that went down since the last frame, held now or not.</summary>
    public readonly HashSet<Key> KeysPressed = new();
    /// <summary>Keys that went up since the last frame, held now or not.</summary>
    public readonly HashSet<Key> KeysReleased = new();
    /// <summary>Fingers on the screen now.</summary>
    public readonly List<TouchPoint> Touches = new();
    /// <summary>Characters typed this frame.</summary>
    public string TypedText = "";
    /// <summary>Screen width in pixels.</summary>
    public int ScreenWidth = 1280;
    /// <summary>Screen height in pixels.</summary>
    public int ScreenHeight = 720;

    /// <summary>Holds or releases a key (for scripts).</summary>
    public InputFrame Hold(Key key, bool held = true)
    {
        if (held) KeysHeld.Add(key); else KeysHeld.Remove(key);
        return this;
    }

    /// <summary>A click of a mouse button (0 left) inside this frame: pressed and released, not held at its end.</summary>
    public InputFrame Click(int button = 0)
    {
        MouseButtons[button] = false;
        MouseButtonsPressed[button] = MouseButtonsReleased[button] = true;
        return this;
    }

    /// <summary>A key pressed and released inside this frame (for scripts).</summary>
    public InputFrame Tap(Key key)
    {
        KeysHeld.Remove(key);
        KeysPressed.Add(key);
        KeysReleased.Add(key);
        return this;
    }

    /// <summary>Forgets this frame's presses and releases, keeping what is held (for a script that reuses a frame).</summary>
    public void ClearEdges()
    {
        Array.Clear(MouseButtonsPressed);
        Array.Clear(MouseButtonsReleased);
        KeysPressed.Clear();
        KeysReleased.Clear();
    }

    /// <summary>Clears the per-frame parts before a source fills the frame again; held state is refilled by the source.</summary>
    public void ResetForPoll()
    {
        Scroll = 0;
        TypedText = "";
        KeysHeld.Clear();
        Touches.Clear();
        Array.Clear(MouseButtons);
        ClearEdges();
    }

    /// <summary>A copy, so a script can keep a frame and change the next one.</summary>
    public InputFrame Clone()
    {
        var f = new InputFrame
        {
            MousePosition = MousePosition, Scroll = Scroll, TypedText = TypedText,
            ScreenWidth = ScreenWidth, ScreenHeight = ScreenHeight,
        };
        Array.Copy(MouseButtons, f.MouseButtons, 3);
        Array.Copy(MouseButtonsPressed, f.MouseButtonsPressed, 3);
        Array.Copy(MouseButtonsReleased, f.MouseButtonsReleased, 3);
        f.KeysHeld.UnionWith(KeysHeld);
        f.KeysPressed.UnionWith(KeysPressed);
        f.KeysReleased.UnionWith(KeysReleased);
        f.Touches.AddRange(Touches);
        return f;
    }
}

/// <summary>Something that reports the input of each frame (the desktop window).</summary>
public interface IInputSource
{
    /// <summary>Fills the frame with what is held now and the presses and releases since the last poll; the frame was reset just before.</summary>
    void Poll(InputFrame frame);
}
