using System.Numerics;

namespace Kelo.Engine.Input;

/// <summary>One finger on a touch screen as a source reports it: its id and its screen position.</summary>
public readonly record struct TouchPoint(int FingerId, Vector2 Position);

/// <summary>
/// The raw input of one frame, as the desktop window or a test script reports it. Screen coordinates are pixels
/// from the top-left corner, y growing downwards. Edges (pressed this frame, movement) are derived by
/// <see cref="InputState"/> from consecutive frames, so a source only reports what is held now.
/// </summary>
public sealed class InputFrame
{
    /// <summary>Mouse position in pixels.</summary>
    public Vector2 MousePosition;
    /// <summary>Left, right and middle mouse buttons held.</summary>
    public readonly bool[] MouseButtons = new bool[3];
    /// <summary>Wheel notches turned this frame; positive away from the user.</summary>
    public float Scroll;
    /// <summary>Keys held now.</summary>
    public readonly HashSet<Key> KeysHeld = new();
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

    /// <summary>Clears the per-frame parts before a source fills the frame again; held state is refilled by the source.</summary>
    public void ResetForPoll()
    {
        Scroll = 0;
        TypedText = "";
        KeysHeld.Clear();
        Touches.Clear();
        Array.Clear(MouseButtons);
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
        f.KeysHeld.UnionWith(KeysHeld);
        f.Touches.AddRange(Touches);
        return f;
    }
}

/// <summary>Something that reports the input of each frame (the desktop window).</summary>
public interface IInputSource
{
    /// <summary>Fills the frame with what is held now; the frame was reset just before.</summary>
    void Poll(InputFrame frame);
}
