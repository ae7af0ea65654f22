using System.Numerics;
using Kelo.Desktop.Rendering;
using Kelo.Scenes;
using Raylib_cs;

namespace Kelo.Desktop.Host;

/// <summary>The list of every registered scene: hover or arrows pick one, a click or Enter opens it.</summary>
public sealed class StartScreen(TextRenderer text)
{
    const float RowHeight = 64, Top = 150, Width = 720;
    int _selected;

    /// <summary>The scene chosen this frame, or null. Updates from the mouse and keys, then draws.</summary>
    public SceneDefinition? Frame(int screenWidth, int screenHeight)
    {
        var scenes = SceneRegistry.All;
        float left = (screenWidth - Width) * 0.5f;
        var mouse = Raylib.GetMousePosition();
        SceneDefinition? chosen = null;

        if (Raylib.IsKeyPressed(KeyboardKey.Down)) _selected = (_selected + 1) % scenes.Count;
        if (Raylib.IsKeyPressed(KeyboardKey.Up)) _selected = (_selected + scenes.Count - 1) % scenes.Count;
        for (int i = 0; i < scenes.Count; i++)
        {
            var row = new Rectangle(left, Top + i * RowHeight, Width, RowHeight - 8);
            if (!Raylib.CheckCollisionPointRec(mouse, row)) continue;
            if (Raylib.GetMouseDelta() != Vector2.Zero) _selected = i;
            if (Raylib.IsMouseButtonPressed(MouseButton.Left)) chosen = scenes[i];
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) chosen = scenes[_selected];

        Raylib.ClearBackground(new Color(22, 25, 33, 255));
        text.Draw("Kelo", new Vector2(left, 50), 48, new Color(240, 240, 245, 255));
        text.Draw("Choose a scene: click it, or use the arrow keys and Enter. Escape quits.", new Vector2(left, 108), 18, new Color(160, 168, 185, 255));
        for (int i = 0; i < scenes.Count; i++)
        {
            var row = new Rectangle(left, Top + i * RowHeight, Width, RowHeight - 8);
            bool on = i == _selected;
            Raylib.DrawRectangleRec(row, on ? new Color(52, 84, 140, 255) : new Color(36, 40, 52, 255));
            text.Draw(scenes[i].Name, new Vector2(row.X + 16, row.Y + 6), 24, Color.White);
            text.Draw(scenes[i].Description, new Vector2(row.X + 16, row.Y + 33), 16, new Color(190, 198, 215, 255));
        }
        return chosen;
    }
}
