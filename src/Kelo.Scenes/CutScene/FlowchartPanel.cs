/*
 * Copies each command's texts and colour into parallel arrays once, then draws from those arrays
 * on every GUI pass. Index i stands for the same command in the arrays and in the flowchart's
 * list, so the flowchart must be assigned and filled before the panel starts and its commands kept
 * in place afterwards. Only the running command is read live.
 */
using Kelo.Engine.Flowchart;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;
using Kelo.Scenes.Shared;
using Kelo.Sequencing;
using FlowchartBehaviour = Kelo.Engine.Flowchart.Flowchart;

namespace Kelo.Scenes.CutScene;

/// <summary>
/// A small panel listing a flowchart's commands: each with its button colour, its listed name and its summary,
/// and the one running now highlighted. The rows are written once when the panel starts.
/// </summary>
public sealed class FlowchartPanel : Behaviour
{
    /// <summary>The flowchart shown.</summary>
    public FlowchartBehaviour? flowchart;

    const float RowHeight = 24f, Width = 380f;
    string[] _names = Array.Empty<string>(), _summaries = Array.Empty<string>();
    ColorF[] _buttons = Array.Empty<ColorF>();

    /// <inheritdoc />
    protected override void Start()
    {
        // With no flowchart the list is empty, so the arrays get length zero.
        var commands = flowchart?.Commands ?? new List<Command>();
        _names = new string[commands.Count];
        _summaries = new string[commands.Count];
        _buttons = new ColorF[commands.Count];
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            _names[i] = $"{i + 1}. {c.Info?.Name ?? c.GetType().Name}";
            // A move adds its timing to its summary: 2.5 seconds with waiting on ends in "2.5 s,
            // waits".
            _summaries[i] = c is MoveToView3D m
                ? $"{m.GetSummary()}, {m.duration:0.#} s, {(m.waitUntilFinished ? "waits" : "goes on")}"
                : c.GetSummary();
            _buttons[i] = c.GetButtonColor();
        }
    }

    /// <inheritdoc />
    protected override void OnGui()
    {
        if (flowchart == null) return;
        var ui = World!.Ui;
        // Nine commands give a height of 36 + 9 * 24 = 252; the last row ends at 248, leaving 4
        // pixels below it.
        var area = new ScreenRect(12, 12, Width, 36 + _names.Length * RowHeight);
        ui.FillRect(area, PanelDrawing.Background);
        ui.Text(new ScreenRect(area.X + 12, area.Y + 6, Width - 24, 24), "Camera flowchart", PanelDrawing.TextColor, 18);
        var running = flowchart.CurrentCommand;
        for (int i = 0; i < _names.Length; i++)
        {
            var row = new ScreenRect(area.X + 8, area.Y + 34 + i * RowHeight, Width - 16, RowHeight - 2);
            // Compares instances, so of two waits with equal durations only the running one lights
            // up.
            bool isRunning = running != null && ReferenceEquals(running, flowchart.Commands[i]);
            if (isRunning) ui.FillRect(row, new ColorF(0.32f, 0.5f, 0.8f, 0.75f));
            ui.FillRect(new ScreenRect(row.X + 2, row.Y + 4, 12, row.Height - 8), _buttons[i]);
            ui.Text(new ScreenRect(row.X + 22, row.Y, 150, row.Height), _names[i], isRunning ? PanelDrawing.TextColor : PanelDrawing.DimText, 14);
            ui.Text(new ScreenRect(row.X + 160, row.Y, row.Width - 164, row.Height), _summaries[i], isRunning ? PanelDrawing.TextColor : PanelDrawing.DimText, 13);
        }
    }
}
