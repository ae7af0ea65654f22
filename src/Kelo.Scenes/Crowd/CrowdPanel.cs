using System.Globalization;
using Kelo.Crowd;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;

namespace Kelo.Scenes.Crowd;

/// <summary>
/// The crowd scene's widgets: count and seed sliders (the crowd follows once a slider stands still), buttons
/// for the usual crowd sizes, the "Regenerate" button, one toggle per keyword (a change regenerates at once) and the progress bar.
/// </summary>
public static class CrowdPanel
{
    /// <summary>Panel width in pixels.</summary>
    public const float Width = 280f;

    /// <summary>Panel height in pixels: its eight rows and nothing more, so it hides no more of the plaza than it must.</summary>
    public const float Height = 272f;

    /// <summary>The count slider's top.</summary>
    public const int MaxCount = 2000;

    /// <summary>The crowd sizes a button sets at once.</summary>
    public static readonly int[] Presets = { 20, 200, 1000 };

    /// <summary>Builds the canvas and binds the widgets to the generator; returns the canvas object.</summary>
    public static SceneObject Build(World world, CrowdGenerator generator)
    {
        var canvas = world.CreateObject("Crowd Canvas");
        canvas.AddComponent<Canvas>();
        var panel = world.CreateObject("Crowd Panel", canvas.Transform);
        panel.AddComponent<RectLayout>().Place(10, 10, Width, Height);
        panel.AddComponent<ImageWidget>();
        var list = panel.AddComponent<ScrollList>();
        list.RowHeight = 26f;
        list.Spacing = 4f;
        list.Padding = 10f;

        var settle = canvas.AddComponent<CrowdRegenerateOnSettle>();
        settle.generator = generator;
        Text(world, panel, "Crowd", 22, 30);
        var count = Slider(world, panel, "Count", 20, MaxCount, generator.crowdCount);
        count.ValueChanged.AddListener(v =>
        {
            generator.crowdCount = (int)v;
            generator.columns = CrowdScene.ColumnsFor(generator.crowdCount);
            settle.Changed();
        });
        var seed = Slider(world, panel, "Seed", 0, 999, generator.seed);
        seed.ValueChanged.AddListener(v =>
        {
            generator.seed = (int)v;
            settle.Changed();
        });
        var presets = world.CreateObject("Presets", panel.Transform);
        presets.AddComponent<RectLayout>().PreferredHeight = 26;
        presets.AddComponent<RowLayout>().Spacing = 4f;
        foreach (int size in Presets)
        {
            var preset = Widget<ButtonWidget>(world, presets, size.ToString(CultureInfo.InvariantCulture), 26);
            preset.Label = size.ToString(CultureInfo.InvariantCulture);
            // Through the slider, so its number follows; a click is no drag, so the crowd starts at once.
            preset.Clicked.AddListener(() =>
            {
                count.Value = size;
                settle.RegenerateNow();
            });
        }
        var button = Widget<ButtonWidget>(world, panel, "Regenerate", 30);
        button.Label = "Regenerate";
        button.Clicked.AddListener(generator.Generate);
        foreach (var keyword in new[] { CrowdSets.NoHelmets, CrowdSets.Winter })
        {
            var toggle = Widget<ToggleWidget>(world, panel, keyword, 26);
            toggle.Label = keyword;
            toggle.SetIsOnWithoutNotify(generator.keywords.Contains(keyword));
            toggle.ValueChanged.AddListener(on =>
            {
                if (on) generator.keywords.Add(keyword);
                else generator.keywords.Remove(keyword);
                generator.Generate();
            });
        }
        var bar = Widget<CrowdProgressBar>(world, panel, "Progress", 24);
        bar.generator = generator;
        return canvas;
    }

    static T Widget<T>(World world, SceneObject parent, string name, float height) where T : Kelo.Engine.UI.Widget, new()
    {
        var o = world.CreateObject(name, parent.Transform);
        o.AddComponent<RectLayout>().PreferredHeight = height;
        return o.AddComponent<T>();
    }

    static TextWidget Text(World world, SceneObject parent, string text, float size, float height)
    {
        var t = Widget<TextWidget>(world, parent, text, height);
        t.Text = text;
        t.FontSize = size;
        return t;
    }

    // A row: the label, a whole-number slider, and the value it shows.
    static SliderWidget Slider(World world, SceneObject parent, string label, float min, float max, float value)
    {
        var row = world.CreateObject(label, parent.Transform);
        row.AddComponent<RectLayout>().PreferredHeight = 26;
        row.AddComponent<RowLayout>().Spacing = 4f;
        var name = world.CreateObject("Label", row.Transform);
        name.AddComponent<RectLayout>().PreferredWidth = 56;
        var text = name.AddComponent<TextWidget>();
        text.Text = label;
        text.FontSize = 14;
        var so = world.CreateObject("Slider", row.Transform);
        so.AddComponent<RectLayout>();
        var slider = so.AddComponent<SliderWidget>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = true;
        slider.SetValueWithoutNotify(value);
        var vo = world.CreateObject("Value", row.Transform);
        vo.AddComponent<RectLayout>().PreferredWidth = 38;
        var shown = vo.AddComponent<TextWidget>();
        shown.FontSize = 13;
        shown.Alignment = Kelo.Engine.Rendering.TextAlign.Right;
        shown.Text = value.ToString("0", CultureInfo.InvariantCulture);
        slider.ValueChanged.AddListener(v => shown.Text = v.ToString("0", CultureInfo.InvariantCulture));
        return slider;
    }
}
