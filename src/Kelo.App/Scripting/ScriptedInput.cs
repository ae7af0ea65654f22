using System.Numerics;
using Kelo.Engine.Input;

namespace Kelo.App.Scripting;

/// <summary>
/// The input a script holds, reported to the world each frame like the mouse and keyboard: a pointer, three
/// buttons, held keys, and the wheel and typed text, which count for one frame. The host keeps the screen size current.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    /// <summary>Where the pointer is, in pixels from the top-left corner.</summary>
    public Vector2 MousePosition;
    /// <summary>Left, right and middle buttons held.</summary>
    public readonly bool[] MouseButtons = new bool[3];
    /// <summary>Keys held.</summary>
    public readonly HashSet<Key> KeysHeld = new();
    /// <summary>Wheel notches for the next frame only.</summary>
    public float Scroll;
    /// <summary>Characters typed, for the next frame only.</summary>
    public string TypedText = "";
    /// <summary>The screen size reported.</summary>
    public int ScreenWidth = 1280, ScreenHeight = 720;

    /// <inheritdoc />
    public void Poll(InputFrame frame)
    {
        frame.ScreenWidth = ScreenWidth;
        frame.ScreenHeight = ScreenHeight;
        frame.MousePosition = MousePosition;
        Array.Copy(MouseButtons, frame.MouseButtons, 3);
        frame.KeysHeld.UnionWith(KeysHeld);
        frame.Scroll = Scroll;
        Scroll = 0;
        frame.TypedText = TypedText;
        TypedText = "";
    }
}
