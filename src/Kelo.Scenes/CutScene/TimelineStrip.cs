using System.Globalization;
using Kelo.AvatarLayer.Components;
using Kelo.Engine.Input;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;
using Kelo.Engine.Sequencing;
using Kelo.Scenes.Shared;

namespace Kelo.Scenes.CutScene;

/// <summary>
/// The strip along the bottom of the cut-scene: one row per track in the track's colour, its clips as boxes
/// with the current weight as a bar and a number, the play head, the time and the avatar's race and DNA.
/// Space pauses and resumes, the arrow keys scrub (held: three seconds a second), dragging on the rows scrubs,
/// R restarts from a new graph. It reads the director's current graph, so it shows what is being evaluated.
/// Texts are made once or when their number changes, so a frame draws without making new strings.
/// </summary>
public sealed class TimelineStrip : Behaviour
{
    /// <summary>The director shown and controlled.</summary>
    public Director? director;
    /// <summary>The avatar whose race and DNA the header shows.</summary>
    public AvatarComponent? avatar;
    /// <summary>Seconds of sequence time per second an arrow key is held.</summary>
    public float scrubSpeed = 3f;

    const float RowHeight = 30f, LabelWidth = 170f, HeaderHeight = 28f, RulerHeight = 18f, Margin = 10f;
    static readonly string[] Percent = Enumerable.Range(0, 101).Select(p => p.ToString(CultureInfo.InvariantCulture) + "%").ToArray();
    static readonly string[] Seconds = Enumerable.Range(0, 61).Select(s => s.ToString(CultureInfo.InvariantCulture)).ToArray();
    readonly CachedText _time = new("{0:0.0} s / {1:0} s"), _head = new("head {0:0.00}"), _belly = new("belly {0:0.00}");
    bool _dragging;

    /// <summary>The strip's rectangle on a screen of the given size.</summary>
    public static ScreenRect Area(float width, float height, int rows) =>
        new(Margin, height - Margin - (HeaderHeight + RulerHeight + rows * RowHeight + 10f), width - 2 * Margin, HeaderHeight + RulerHeight + rows * RowHeight + 10f);

    /// <summary>Keys: Space pauses or resumes, arrows scrub, R restarts.</summary>
    protected override void Update()
    {
        var d = director;
        if (d?.Sequence == null) return;
        var input = World!.Input;
        if (input.GetKeyDown(Key.Space))
        {
            if (d.State == DirectorState.Playing) d.Pause();
            else if (d.State == DirectorState.Paused) d.Resume();
            else d.Play();
        }
        if (input.GetKeyDown(Key.R)) d.Play();
        float scrub = (input.GetKey(Key.RightArrow) ? 1f : 0f) - (input.GetKey(Key.LeftArrow) ? 1f : 0f);
        if (scrub != 0f) d.Time += scrub * scrubSpeed * World.Time.DeltaTime;
    }

    /// <summary>Draws the strip and handles dragging the play head.</summary>
    protected override void OnGui()
    {
        var d = director;
        if (d?.Sequence == null) return;
        var world = World!;
        var ui = world.Ui;
        var input = world.Input;
        var nodes = d.Nodes;
        int rows = d.HasGraph ? nodes.Count : d.Sequence.Tracks.Count;
        var area = Area(input.ScreenWidth, input.ScreenHeight, rows);
        float duration = MathF.Max(d.Duration, 0.001f);
        float x0 = area.X + LabelWidth, width = area.Width - LabelWidth - 12f;
        float rowsTop = area.Y + HeaderHeight + RulerHeight;

        // Update: drag on the rows or the ruler to set the time.
        var scrubArea = new ScreenRect(x0, area.Y + HeaderHeight, width, RulerHeight + rows * RowHeight);
        if (input.GetMouseButtonDown(0) && scrubArea.Contains(input.MousePosition)) _dragging = true;
        if (!input.GetMouseButton(0)) _dragging = false;
        if (_dragging) d.Time = MathUtil.Clamp01((input.MousePosition.X - x0) / width) * duration;

        // Draw.
        ui.FillRect(area, PanelDrawing.Background);
        var header = new ScreenRect(area.X + 10, area.Y + 4, area.Width - 20, HeaderHeight - 6);
        ui.Text(header, StateLabel(d.State), PanelDrawing.TextColor, 16);
        ui.Text(new ScreenRect(header.X + 90, header.Y, 140, header.Height), _time.For(MathF.Round(d.Time * 10f) / 10f, d.Duration), PanelDrawing.TextColor, 16);
        ui.Text(new ScreenRect(header.X + 230, header.Y, 420, header.Height), "Space pause   Left/Right scrub   R restart", PanelDrawing.DimText, 14);
        if (avatar != null)
        {
            var right = new ScreenRect(header.X, header.Y, header.Width, header.Height);
            ui.Text(right, avatar.ActiveRaceName, PanelDrawing.TextColor, 15, TextAlign.Right);
            ui.Text(new ScreenRect(header.X, header.Y, header.Width - 150, header.Height), _belly.For(Hundredths(avatar.GetDnaValue("belly"))), PanelDrawing.DimText, 15, TextAlign.Right);
            ui.Text(new ScreenRect(header.X, header.Y, header.Width - 245, header.Height), _head.For(Hundredths(avatar.GetDnaValue("headSize"))), PanelDrawing.DimText, 15, TextAlign.Right);
            var skin = avatar.GetEffectiveColor("Skin");
            if (skin != null)
            {
                var swatch = new ScreenRect(header.Right - 140, header.Y + 2, 16, header.Height - 4);
                ui.FillRect(swatch, skin.Color);
                ui.OutlineRect(swatch, PanelDrawing.DimText);
            }
        }

        // Ruler: a tick and a number every second.
        for (int s = 0; s <= (int)duration && s < Seconds.Length; s++)
        {
            float x = x0 + s / duration * width;
            ui.FillRect(new ScreenRect(x, area.Y + HeaderHeight + 12, 1, 6), PanelDrawing.DimText);
            if (s % 2 == 0) ui.Text(new ScreenRect(x - 10, area.Y + HeaderHeight, 20, 12), Seconds[s], PanelDrawing.DimText, 11, TextAlign.Center);
        }

        for (int r = 0; r < rows; r++)
        {
            var track = d.HasGraph ? nodes[r].Track : d.Sequence.Tracks[r];
            var row = new ScreenRect(area.X + 6, rowsTop + r * RowHeight, area.Width - 12, RowHeight - 4);
            var color = track.DisplayColor;
            ui.FillRect(row, Mix(color, 0.35f, 0.45f));
            ui.FillRect(new ScreenRect(row.X, row.Y, 6, row.Height), Lighten(color, 0.35f));
            ui.Text(new ScreenRect(row.X + 12, row.Y, LabelWidth - 20, row.Height), track.Name, PanelDrawing.TextColor, 15);
            if (d.HasGraph) DrawClips(ui, nodes[r], row, x0, width, duration, color);
        }

        // Play head.
        float head = x0 + MathUtil.Clamp01(d.Time / duration) * width;
        ui.FillRect(new ScreenRect(head - 1, area.Y + HeaderHeight, 2, RulerHeight + rows * RowHeight), new ColorF(1f, 0.85f, 0.3f, 1f));
    }

    static void DrawClips(UiDrawList ui, TrackNode node, ScreenRect row, float x0, float width, float duration, ColorF color)
    {
        var face = Lighten(color, 0.3f);
        var bright = Lighten(color, 0.6f);
        for (int i = 0; i < node.InputCount; i++)
        {
            var clip = node.GetClip(i);
            float a = x0 + clip.Start / duration * width, b = x0 + MathF.Min(clip.End, duration) / duration * width;
            var box = new ScreenRect(a, row.Y + 2, MathF.Max(3f, b - a), row.Height - 4);
            float w = node.GetWeight(i);
            bool active = node.IsActive(i);
            ui.FillRect(box, active ? face : Mix(face, 0.8f, 0.85f));
            if (w > 0f) ui.FillRect(new ScreenRect(box.X, box.Bottom - 4, box.Width * w, 4), bright);
            ui.OutlineRect(box, active ? new ColorF(1f, 0.9f, 0.5f, 1f) : new ColorF(1, 1, 1, 0.3f), active ? 2f : 1f);
            ui.PushClip(box);
            // A short active clip shows its weight instead of its name, so the two never overlap.
            bool wide = box.Width >= 90f;
            if (wide || !active) ui.Text(new ScreenRect(box.X + 4, box.Y, box.Width - 8, box.Height - 4), clip.DisplayName, PanelDrawing.TextColor, 12);
            if (active) ui.Text(new ScreenRect(box.X + 4, box.Y, box.Width - 8, box.Height - 4), Percent[(int)MathF.Round(w * 100f)], new ColorF(1f, 0.95f, 0.7f, 1f), 12, TextAlign.Right);
            ui.PopClip();
        }
    }

    static float Hundredths(float? value) => MathF.Round((value ?? 0f) * 100f) / 100f;

    static string StateLabel(DirectorState state) => state switch
    {
        DirectorState.Playing => "Playing",
        DirectorState.Paused => "Paused",
        _ => "Stopped",
    };

    // Track colours are dark by design; the strip lightens them so clips and text stay readable.
    static ColorF Lighten(ColorF c, float t) => new(c.R + (1 - c.R) * t, c.G + (1 - c.G) * t, c.B + (1 - c.B) * t, 1f);

    static ColorF Mix(ColorF c, float keep, float alpha) => new(c.R * keep, c.G * keep, c.B * keep, alpha);

    /// <summary>A formatted pair of numbers, formatted again only when a number changes.</summary>
    sealed class CachedText(string format)
    {
        float _a = float.NaN, _b = float.NaN;
        string _text = "";

        public string For(float a, float b = 0f)
        {
            if (a != _a || b != _b) { _a = a; _b = b; _text = string.Format(CultureInfo.InvariantCulture, format, a, b); }
            return _text;
        }
    }
}
