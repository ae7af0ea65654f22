using System.Globalization;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;

namespace Kelo.Scenes.Shared;

/// <summary>Rows of widgets for a column panel: a label, a slider with its value, toggles, buttons, a choice.</summary>
public static class PanelRows
{
    /// <summary>
    /// A canvas named <paramref name="canvasName"/> with a scrolling column "Side Panel" docked on the left (or the
    /// <paramref name="edge"/> of <see cref="RectLayout.Dock"/>), <paramref name="width"/> pixels wide; returns the
    /// panel, the parent for the rows.
    /// </summary>
    public static SceneObject SidePanel(World world, string canvasName, float width, int edge = 0)
    {
        var canvas = world.CreateObject(canvasName);
        canvas.AddComponent<Canvas>();
        var panel = world.CreateObject("Side Panel", canvas.Transform);
        panel.AddComponent<RectLayout>().Dock(edge, width, 10);
        panel.AddComponent<ImageWidget>();
        var list = panel.AddComponent<ScrollList>();
        list.RowHeight = 26f;
        list.Spacing = 3f;
        list.Padding = 10f;
        return panel;
    }

    /// <summary>A line of text.</summary>
    public static TextWidget Text(World world, SceneObject parent, string text, float size, float height)
    {
        var o = world.CreateObject(text.Length > 0 ? text : "Text", parent.Transform);
        o.AddComponent<RectLayout>().PreferredHeight = height;
        var t = o.AddComponent<TextWidget>();
        t.Text = text;
        t.FontSize = size;
        return t;
    }

    /// <summary>A row that lays its children side by side.</summary>
    public static SceneObject Row(World world, SceneObject parent, float height)
    {
        var o = world.CreateObject("Row", parent.Transform);
        o.AddComponent<RectLayout>().PreferredHeight = height;
        o.AddComponent<RowLayout>().Spacing = 4f;
        return o;
    }

    /// <summary>A fixed-width label in a row.</summary>
    public static TextWidget Label(World world, SceneObject row, string text, float width)
    {
        var o = world.CreateObject(text, row.Transform);
        o.AddComponent<RectLayout>().PreferredWidth = width;
        var t = o.AddComponent<TextWidget>();
        t.Text = text;
        t.FontSize = 14;
        return t;
    }

    /// <summary>A button in a row.</summary>
    public static ButtonWidget Button(World world, SceneObject row, string label, Action click)
    {
        var o = world.CreateObject(label, row.Transform);
        o.AddComponent<RectLayout>();
        var b = o.AddComponent<ButtonWidget>();
        b.Label = label;
        b.FontSize = 14;
        b.Clicked.AddListener(click);
        return b;
    }

    /// <summary>A labelled toggle in a row.</summary>
    public static ToggleWidget Toggle(World world, SceneObject row, string label, bool on)
    {
        var o = world.CreateObject(label, row.Transform);
        o.AddComponent<RectLayout>();
        var t = o.AddComponent<ToggleWidget>();
        t.Label = label;
        t.SetIsOnWithoutNotify(on);
        return t;
    }

    /// <summary>A drop-down in a row.</summary>
    public static DropdownWidget Dropdown(World world, SceneObject row, IEnumerable<string> options)
    {
        var o = world.CreateObject("Choice", row.Transform);
        o.AddComponent<RectLayout>();
        var d = o.AddComponent<DropdownWidget>();
        d.AddOptions(options);
        d.FontSize = 14;
        return d;
    }

    /// <summary>A row: the label, the slider, and the value it shows (kept in step by the slider's own event).</summary>
    public static SliderWidget Slider(World world, SceneObject parent, string label, float min, float max)
    {
        var row = Row(world, parent, 26);
        row.Name = label;
        Label(world, row, label, 118);
        var so = world.CreateObject("Slider", row.Transform);
        so.AddComponent<RectLayout>();
        var slider = so.AddComponent<SliderWidget>();
        slider.MinValue = min;
        slider.MaxValue = max;
        var vo = world.CreateObject("Value", row.Transform);
        vo.AddComponent<RectLayout>().PreferredWidth = 40;
        var value = vo.AddComponent<TextWidget>();
        value.FontSize = 13;
        value.Alignment = TextAlign.Right;
        slider.ValueChanged.AddListener(v => value.Text = Format(v));
        value.Text = Format(slider.Value);
        return slider;
    }

    /// <summary>Writes a value into the value text of a slider row made by <see cref="Slider"/>.</summary>
    public static void ShowValue(SliderWidget slider, float value)
    {
        var text = slider.Transform.Parent?.Find("Value")?.SceneObject.GetComponent<TextWidget>();
        if (text != null) text.Text = Format(value);
    }

    static string Format(float v) => v.ToString("0.00", CultureInfo.InvariantCulture);
}
