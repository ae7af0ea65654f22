/*
 * Runs one frame of the scene menu as a single call: Frame reads the input, settles the selection
 * and scroll offset, hit-tests the mouse, draws, and returns the scene picked or null. The
 * selection and the first shown row live in fields, so both carry over between frames. RowRect
 * serves hit-testing and drawing alike, so a row is clicked where it is seen; it relies on Frame
 * having already set the width and scroll offset.
 */
using System.Numerics;
using Kelo.Desktop.Rendering;
using Kelo.Scenes;
using Raylib_cs;

namespace Kelo.Desktop.Host;

/// <summary>
/// The list of every registered scene: hover or arrows pick one, a click or Enter opens it. When the list is
/// taller than the window it scrolls: the wheel moves it, and the arrows keep the picked row in view.
/// </summary>
public sealed class StartScreen(TextRenderer text)
{
    const float RowHeight = 56, Top = 130, MaxWidth = 1100, Bottom = 24;
    int _selected, _first;
    float _width = MaxWidth;

    /// <summary>The scene chosen this frame, or null. Updates from the mouse and keys, then draws.</summary>
    public SceneDefinition? Frame(int screenWidth, int screenHeight, InputBridge input)
    {
        var scenes = SceneRegistry.All;
        _width = MathF.Min(MaxWidth, screenWidth - 80f);
        float left = (screenWidth - _width) * 0.5f;
        var mouse = Raylib.GetMousePosition();
        SceneDefinition? chosen = null;
        int visible = StartScreenScroll.VisibleRows(screenHeight - Top - Bottom, RowHeight);

        if (input.WasPressed(KeyboardKey.Down)) _selected = (_selected + 1) % scenes.Count;
        // Adding Count - 1 instead of subtracting 1 keeps the remainder from going negative: with
        // 5 scenes, row 0 gives (0 + 4) % 5 = 4, the last row.
        if (input.WasPressed(KeyboardKey.Up)) _selected = (_selected + scenes.Count - 1) % scenes.Count;
        bool keyed = input.WasPressed(KeyboardKey.Down) || input.WasPressed(KeyboardKey.Up);
        float wheel = Raylib.GetMouseWheelMove();
        // Only an arrow press pulls the selection into view; doing so every frame would undo wheel
        // scrolling. With 10 visible rows, moving to row 12 from first row 0 gives 12 - 10 + 1 =
        // 3.
        _first = keyed
            ? StartScreenScroll.KeepInView(_first, _selected, visible, scenes.Count)
            : StartScreenScroll.Clamp(_first - (int)MathF.Round(wheel), visible, scenes.Count);
        for (int i = _first; i < Math.Min(scenes.Count, _first + visible); i++)
        {
            var row = RowRect(left, i);
            if (!Raylib.CheckCollisionPointRec(mouse, row)) continue;
            // A resting mouse must not take the selection back from the arrow keys, so hovering
            // counts only when the pointer or the list moved.
            if (Raylib.GetMouseDelta() != Vector2.Zero || wheel != 0) _selected = i;
            if (input.WasPressed(MouseButton.Left)) chosen = scenes[i];
        }
        if (input.WasPressed(KeyboardKey.Enter) || input.WasPressed(KeyboardKey.KpEnter)) chosen = scenes[_selected];

        Raylib.ClearBackground(new Color(22, 25, 33, 255));
        text.Draw("Kelo", new Vector2(left, 36), 48, new Color(240, 240, 245, 255));
        text.Draw("Choose a scene: click it, or use the arrow keys and Enter. Escape quits.", new Vector2(left, 94), 18, new Color(160, 168, 185, 255));
        for (int i = _first; i < Math.Min(scenes.Count, _first + visible); i++)
        {
            var row = RowRect(left, i);
            bool on = i == _selected;
            Raylib.DrawRectangleRec(row, on ? new Color(52, 84, 140, 255) : new Color(36, 40, 52, 255));
            text.Draw(scenes[i].Name, new Vector2(row.X + 16, row.Y + 4), 22, Color.White);
            text.Draw(scenes[i].Description, new Vector2(row.X + 16, row.Y + 28), 16, new Color(190, 198, 215, 255));
        }
        DrawScrollBar(left + _width + 10, screenHeight, visible, scenes.Count);
        return chosen;
    }

    Rectangle RowRect(float left, int index) => new(left, Top + (index - _first) * RowHeight, _width, RowHeight - 6);

    void DrawScrollBar(float x, int screenHeight, int visible, int count)
    {
        if (count <= visible) return;
        float track = screenHeight - Top - Bottom;
        Raylib.DrawRectangleRec(new Rectangle(x, Top, 6, track), new Color(36, 40, 52, 255));
        // With 10 of 20 rows visible the thumb is half the track; at the last offset, 10, it ends
        // exactly at the track's bottom.
        float thumb = track * visible / count, y = Top + track * _first / count;
        Raylib.DrawRectangleRec(new Rectangle(x, y, 6, thumb), new Color(110, 130, 170, 255));
    }
}
