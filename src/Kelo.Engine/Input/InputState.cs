using System.Numerics;
using Kelo.Engine.Core;

namespace Kelo.Engine.Input;

/// <summary>Where a touch is in its life.</summary>
public enum TouchPhase
{
    /// <summary>The finger came down this frame.</summary>
    Began,
    /// <summary>The finger moved since the last frame.</summary>
    Moved,
    /// <summary>The finger is down and did not move.</summary>
    Stationary,
}

/// <summary>A finger as behaviours see it: id, position, movement since the last frame and phase.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>
/// The input of the current frame as behaviours read it: keys and buttons held, pressed and released this frame,
/// the mouse, touches, the screen size and the named axes. A press and release inside one frame (a click or a key
/// tap shorter than a frame) reads as pressed and released this frame, though not held; a release and a new press
/// of something held reads as released and pressed this frame, and held.
/// Axes: "Mouse X" and "Mouse Y" are the mouse movement in pixels times <see cref="MouseSensitivity"/>, "Mouse Y"
/// positive upwards; "Mouse ScrollWheel" is the wheel notches times 0.1; "Horizontal" and "Vertical" are -1, 0 or 1
/// from the arrow keys and WASD (no smoothing).
/// </summary>
public sealed class InputState
{
    readonly bool[] _buttons = new bool[3];
    readonly bool[] _previousButtons = new bool[3];
    readonly bool[] _buttonsDown = new bool[3];
    readonly bool[] _buttonsUp = new bool[3];
    readonly HashSet<Key> _keys = new();
    readonly HashSet<Key> _previousKeys = new();
    readonly HashSet<Key> _keysDown = new();
    readonly HashSet<Key> _keysUp = new();
    readonly List<Touch> _touches = new();
    readonly Dictionary<int, Vector2> _previousTouches = new();
    bool _hasPreviousMouse;

    /// <summary>Axis units per pixel of mouse movement.</summary>
    public float MouseSensitivity { get; set; } = 0.1f;

    /// <summary>Mouse position in pixels from the top-left corner.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>
    /// Mouse position in pixels with y measured upwards from the bottom edge: the direction of the "Mouse Y" axis.
    /// Rules written for a screen whose y grows upwards read this, so that every camera moves the same way for the
    /// same gesture.
    /// </summary>
    public Vector2 MousePositionUpwards => new(MousePosition.X, ScreenHeight - MousePosition.Y);

    /// <summary>Mouse movement since the last frame, in pixels (y downwards).</summary>
    public Vector2 MouseDelta { get; private set; }

    /// <summary>Wheel notches this frame (zero once a widget has taken them).</summary>
    public float Scroll { get; private set; }

    /// <summary>
    /// Marks this frame's wheel as taken by a widget (a list or an open drop-down scrolled under the pointer), so
    /// behaviours that read the wheel later in the frame, such as a camera's zoom, see none.
    /// </summary>
    public void ConsumeScroll() => Scroll = 0;

    /// <summary>Characters typed this frame.</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>Screen width in pixels.</summary>
    public int ScreenWidth { get; private set; } = 1280;

    /// <summary>Screen height in pixels.</summary>
    public int ScreenHeight { get; private set; } = 720;

    /// <summary>How many fingers are down.</summary>
    public int TouchCount => _touches.Count;

    /// <summary>The touch at an index of this frame's touches.</summary>
    public Touch GetTouch(int index) => _touches[index];

    /// <summary>Whether a mouse button (0 left, 1 right, 2 middle) is held.</summary>
    public bool GetMouseButton(int button) => (uint)button < 3 && _buttons[button];

    /// <summary>Whether a mouse button went down this frame (also when it came up again within the frame).</summary>
    public bool GetMouseButtonDown(int button) => (uint)button < 3 && _buttonsDown[button];

    /// <summary>Whether a mouse button went up this frame (also when it went down within the frame).</summary>
    public bool GetMouseButtonUp(int button) => (uint)button < 3 && _buttonsUp[button];

    /// <summary>Whether a key is held.</summary>
    public bool GetKey(Key key) => _keys.Contains(key);

    /// <summary>Whether a key went down this frame (also when it came up again within the frame).</summary>
    public bool GetKeyDown(Key key) => _keysDown.Contains(key);

    /// <summary>Whether a key went up this frame (also when it went down within the frame).</summary>
    public bool GetKeyUp(Key key) => _keysUp.Contains(key);

    /// <summary>Whether any key went down this frame.</summary>
    public bool AnyKeyDown => _keysDown.Count > 0;

    /// <summary>The value of a named axis; an unknown name is misuse and throws.</summary>
    public float GetAxis(string name) => name switch
    {
        "Mouse X" => MouseDelta.X * MouseSensitivity,
        "Mouse Y" => -MouseDelta.Y * MouseSensitivity,
        "Mouse ScrollWheel" => Scroll * 0.1f,
        "Horizontal" => Direction(Key.RightArrow, Key.D) - Direction(Key.LeftArrow, Key.A),
        "Vertical" => Direction(Key.UpArrow, Key.W) - Direction(Key.DownArrow, Key.S),
        _ => throw new EngineUsageException($"Input axis '{name}' is not set up."),
    };

    void AddKeyEdges(Key k, InputFrame frame)
    {
        var (down, up) = Edges(_previousKeys.Contains(k), _keys.Contains(k), frame.KeysPressed.Contains(k), frame.KeysReleased.Contains(k));
        if (down) _keysDown.Add(k);
        if (up) _keysUp.Add(k);
    }

    /// <summary>
    /// Whether a button or key went down and up this frame, from what was held at the end of the last frame, what is
    /// held now and the presses and releases the source saw in between. A source that reports no edges (a script
    /// that only holds) still gets the edges of what is held. A press reported without its release, of something
    /// not held now, was a press shorter than the poll: a click. A press of something held before and held now with
    /// no release between is a source's slip and changes nothing.
    /// </summary>
    static (bool Down, bool Up) Edges(bool before, bool now, bool pressed, bool released)
    {
        if (before)
        {
            bool up = !now || released;
            return (now && up, up);
        }
        return (now || pressed, !now && pressed);
    }

    float Direction(Key a, Key b) => GetKey(a) || GetKey(b) ? 1f : 0f;

    /// <summary>Takes the next frame's raw input; null means nothing is held.</summary>
    internal void Advance(InputFrame? frame)
    {
        Array.Copy(_buttons, _previousButtons, 3);
        _previousKeys.Clear();
        _previousKeys.UnionWith(_keys);
        _previousTouches.Clear();
        foreach (var t in _touches) _previousTouches[t.FingerId] = t.Position;
        _touches.Clear();
        _keys.Clear();
        _keysDown.Clear();
        _keysUp.Clear();

        if (frame == null)
        {
            for (int b = 0; b < 3; b++) (_buttonsDown[b], _buttonsUp[b]) = (false, _previousButtons[b]);
            foreach (var k in _previousKeys) _keysUp.Add(k);
            Array.Clear(_buttons);
            MouseDelta = Vector2.Zero;
            Scroll = 0;
            TypedText = "";
            return;
        }

        Array.Copy(frame.MouseButtons, _buttons, 3);
        for (int b = 0; b < 3; b++)
            (_buttonsDown[b], _buttonsUp[b]) = Edges(_previousButtons[b], _buttons[b], frame.MouseButtonsPressed[b], frame.MouseButtonsReleased[b]);
        _keys.UnionWith(frame.KeysHeld);
        foreach (var k in _keys) AddKeyEdges(k, frame);
        foreach (var k in frame.KeysPressed) if (!_keys.Contains(k)) AddKeyEdges(k, frame);
        foreach (var k in _previousKeys) if (!_keys.Contains(k)) AddKeyEdges(k, frame);
        MouseDelta = _hasPreviousMouse ? frame.MousePosition - MousePosition : Vector2.Zero;
        MousePosition = frame.MousePosition;
        _hasPreviousMouse = true;
        Scroll = frame.Scroll;
        TypedText = frame.TypedText;
        ScreenWidth = frame.ScreenWidth;
        ScreenHeight = frame.ScreenHeight;
        foreach (var p in frame.Touches)
        {
            if (_previousTouches.TryGetValue(p.FingerId, out var before))
            {
                var d = p.Position - before;
                _touches.Add(new Touch(p.FingerId, p.Position, d, d == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            }
            else
            {
                _touches.Add(new Touch(p.FingerId, p.Position, Vector2.Zero, TouchPhase.Began));
            }
        }
    }
}
