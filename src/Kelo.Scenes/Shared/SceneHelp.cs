using System.Numerics;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;
using Kelo.SceneBehaviours;

namespace Kelo.Scenes.Shared;

/// <summary>
/// A help panel that F1 shows and hides, in one call: a title and rows of keys and what they do, in the top-right
/// corner above the scene's own panels, with a last row for F1 itself. The panel is a widget tree of its own
/// (canvas "Help Canvas"); the <see cref="HelpScreen"/> sits on the canvas, not on the panel it hides.
/// </summary>
public static class SceneHelp
{
    /// <summary>Width of the panel, pixels.</summary>
    public const float Width = 380f;
    /// <summary>Height of one row, pixels.</summary>
    public const float RowHeight = 22f;
    /// <summary>Width of the keys column, pixels.</summary>
    public const float KeysWidth = 130f;
    /// <summary>The canvas order: help draws over the scene's panels.</summary>
    public const int SortOrder = 50;

    const float Padding = 10f, Spacing = 2f, TitleHeight = 30f;

    /// <summary>
    /// Adds the help panel to the scene: <paramref name="title"/> over one row per entry (keys, then what they do),
    /// then "F1" and "show or hide this help". Shown from the start unless <paramref name="showOnStart"/> is false.
    /// </summary>
    public static HelpScreen Add(World world, string title, IReadOnlyList<(string Keys, string Action)> entries, bool showOnStart = true)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(entries);

        var canvas = world.CreateObject("Help Canvas");
        canvas.AddComponent<Canvas>().SortOrder = SortOrder;
        if (!showOnStart) AddHint(world, canvas);
        var panel = world.CreateObject("Help Panel", canvas.Transform);
        int rows = entries.Count + 1;
        float height = Padding * 2 + TitleHeight + rows * (RowHeight + Spacing);
        panel.AddComponent<RectLayout>().Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-12, 12), new Vector2(Width, height));
        panel.AddComponent<ImageWidget>();
        var list = panel.AddComponent<ScrollList>();
        list.Padding = Padding;
        list.Spacing = Spacing;
        list.RowHeight = RowHeight;

        var heading = PanelRows.Text(world, panel, title, 20, TitleHeight);
        heading.SceneObject.Name = "Help Title";
        foreach (var (keys, action) in entries) Row(world, panel, keys, action);
        Row(world, panel, "F1", "show or hide this help");

        var help = canvas.AddComponent<HelpScreen>();
        help.helpPanel = panel;
        help.showHelpOnStart = showOnStart;
        // Hidden until the help starts, so a panel meant to start hidden never shows for a frame.
        panel.SetActive(showOnStart);
        return help;
    }

    // A small "F1 help" in the bottom-right corner, so a panel hidden at first can still be found; made before
    // the panel, so the panel draws over it when shown.
    static void AddHint(World world, SceneObject canvas)
    {
        var hint = world.CreateObject("Help Hint", canvas.Transform);
        hint.AddComponent<RectLayout>().Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-12, -4), new Vector2(160, 18));
        var text = hint.AddComponent<TextWidget>();
        text.Text = HintText;
        text.FontSize = 13;
        text.Alignment = TextAlign.Right;
        text.Color = new ColorF(1f, 1f, 1f, 0.75f);
    }

    /// <summary>The corner hint of a help panel that starts hidden.</summary>
    public const string HintText = "F1 help";

    static void Row(World world, SceneObject panel, string keys, string action)
    {
        var row = PanelRows.Row(world, panel, RowHeight);
        row.Name = keys;
        var k = PanelRows.Label(world, row, keys, KeysWidth);
        k.Color = new ColorF(1f, 0.85f, 0.45f);
        PanelRows.Label(world, row, action, 0);
    }
}
