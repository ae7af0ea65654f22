using System.Numerics;
using Kelo.Engine.Input;

namespace Kelo.Engine.UI;

/// <summary>
/// Follows one pointer at a time through the frames: the left mouse button, or the first finger that comes down.
/// While it is held, other fingers and the mouse are ignored. A finger that leaves the screen releases at its last
/// position. A mouse click inside one frame goes down and up in that frame. A held button released and pressed
/// again inside one frame is let go this frame and goes down again in the next, so that every user of the pointer
/// sees one press at a time, in order.
/// </summary>
internal struct PointerTracker
{
    bool _active, _pressAgain;

    /// <summary>-1 for the mouse, otherwise the finger id of the pointer held (or last held).</summary>
    public int PointerId;
    /// <summary>The pointer went down this frame.</summary>
    public bool Down;
    /// <summary>The pointer is held (also on the frame it went down).</summary>
    public bool Held;
    /// <summary>The pointer was released this frame.</summary>
    public bool Up;
    /// <summary>Where the pointer is (the mouse when nothing is held).</summary>
    public Vector2 Position;

    public void Update(InputState input)
    {
        Down = Up = false;
        if (_active)
        {
            if (PointerId < 0)
            {
                Position = input.MousePosition;
                Held = input.GetMouseButton(0) && !input.GetMouseButtonUp(0);
                _pressAgain = input.GetMouseButtonDown(0);
            }
            else
            {
                Held = false;
                for (int i = 0; i < input.TouchCount; i++)
                {
                    var t = input.GetTouch(i);
                    if (t.FingerId != PointerId) continue;
                    Position = t.Position;
                    Held = true;
                    break;
                }
            }
            if (!Held)
            {
                Up = true;
                _active = false;
            }
            return;
        }

        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.Phase != TouchPhase.Began) continue;
            Begin(t.FingerId, t.Position);
            return;
        }
        if (input.GetMouseButtonDown(0) || _pressAgain)
        {
            _pressAgain = false;
            Begin(-1, input.MousePosition);
            if (!input.GetMouseButton(0))
            {
                Held = false;
                Up = true;
                _active = false;
            }
            return;
        }
        Held = false;
        Position = input.TouchCount > 0 ? input.GetTouch(0).Position : input.MousePosition;
    }

    void Begin(int id, Vector2 position)
    {
        _active = true;
        PointerId = id;
        Position = position;
        Down = Held = true;
    }
}
