using System.Numerics;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;
using Kelo.SceneBehaviours;
using Kelo.Scenes.Shared;

namespace Kelo.Scenes.Walk;

/// <summary>
/// The walk scene's widget panels: the environment presets with the notes switch (bottom right), the notes they
/// switch (above it), and the loading notice (top middle).
/// </summary>
public static class WalkPanels
{
    /// <summary>Width of the right-hand panels, pixels.</summary>
    public const float Width = SceneHelp.Width;

    /// <summary>
    /// An environment preset of the scene: its button label, its sky number, its ambient intensity and the sun's
    /// intensity (the preset behaviour leaves the sun alone, so the button sets it).
    /// </summary>
    public readonly record struct Preset(string Name, int Sky, float Ambient, float Sun);

    /// <summary>The presets, in button order.</summary>
    public static readonly Preset[] Presets =
    [
        new("Day", 1, 1f, 1.05f),
        new("Dusk", 2, 0.75f, 0.7f),
        new("Night", 3, 0.45f, 0.4f),
        new("Storm", 7, 0.8f, 0.55f),
    ];

    /// <summary>What the scene keeps of the panels.</summary>
    public sealed record Controls(EnvPreset[] Presets, ButtonWidget[] PresetButtons, ToggleWidget NotesToggle, DemoTextHelper Notes, Light? Sun);

    /// <summary>
    /// The presets (disabled <see cref="EnvPreset"/>s, one object each), their buttons, and the notes switch with
    /// its panel. A preset button switches its preset off and on, which applies it, hands its sky to
    /// <paramref name="chooser"/> so the rotation slider turns the sky on show, and sets <paramref name="sun"/>.
    /// </summary>
    public static Controls Build(World world, examplescene chooser, Light? sun)
    {
        var presets = new EnvPreset[Presets.Length];
        for (int i = 0; i < Presets.Length; i++)
        {
            // Made detached and disabled: a preset enabled in a world applies at once, before its fields are set.
            var o = new SceneObject("Preset " + Presets[i].Name);
            var preset = o.AddComponent<EnvPreset>();
            preset.skyboxMaterial = world.Resources.Load<Material>(SkyLibrary.PathOf(Presets[i].Sky));
            preset.ambientIntensity = Presets[i].Ambient;
            preset.Enabled = false;
            presets[i] = preset;
            world.Add(o);
        }

        var canvas = world.CreateObject("Scene Canvas");
        canvas.AddComponent<Canvas>();
        var panel = world.CreateObject("Scene Panel", canvas.Transform);
        panel.AddComponent<RectLayout>().Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-12, -12), new Vector2(Width, 128));
        panel.AddComponent<ImageWidget>();
        var list = panel.AddComponent<ScrollList>();
        list.Padding = 10;
        list.RowHeight = 30;
        PanelRows.Text(world, panel, "Environment", 18, 26);
        var row = PanelRows.Row(world, panel, 30);
        var buttons = new ButtonWidget[Presets.Length];
        for (int i = 0; i < Presets.Length; i++)
        {
            int index = i;
            buttons[i] = PanelRows.Button(world, row, Presets[i].Name, () => Apply(index, presets, chooser, sun));
        }
        var toggleRow = PanelRows.Row(world, panel, 28);
        var toggle = PanelRows.Toggle(world, toggleRow, "Show notes", false);

        var notesPanel = Notes(world, canvas);
        var helper = panel.AddComponent<DemoTextHelper>();
        helper.Panel = notesPanel;
        toggle.ValueChanged.AddListener(helper.Activate);
        return new Controls(presets, buttons, toggle, helper, sun);
    }

    /// <summary>Applies preset <paramref name="index"/> again (off and on), lets the sky chooser turn its sky and sets the sun.</summary>
    public static void Apply(int index, EnvPreset[] presets, examplescene? chooser, Light? sun)
    {
        var preset = presets[index];
        preset.Enabled = false;
        preset.Enabled = true;
        if (chooser != null && preset.skyboxMaterial != null) chooser.current = preset.skyboxMaterial;
        if (sun != null) sun.Intensity = Presets[index].Sun;
    }

    static readonly string[] NoteLines =
    [
        "Walk to the double door: a trigger in front of it",
        "swings both leaves open as you come near.",
        "The signs turn to face you and stay upright; the",
        "cube and the plate spin by frame, the globe over",
        "the wall turns three degrees a second.",
        "Zoom out with the wheel to see the label over the",
        "avatar change its level of detail.",
    ];

    static SceneObject Notes(World world, SceneObject canvas)
    {
        var panel = world.CreateObject("Notes Panel", canvas.Transform);
        panel.AddComponent<RectLayout>().Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-12, -148), new Vector2(Width, 30 + NoteLines.Length * 20 + 20));
        panel.AddComponent<ImageWidget>();
        var list = panel.AddComponent<ScrollList>();
        list.Padding = 10;
        list.Spacing = 0;
        PanelRows.Text(world, panel, "About the plaza", 18, 28);
        foreach (var line in NoteLines) PanelRows.Text(world, panel, line, 14, 20);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// A dark band behind the sky chooser's rotation slider and its two labels at the bottom left, so their white
    /// text reads over the pale floor; it takes no pointer.
    /// </summary>
    public static void ChooserBackdrop(World world)
    {
        var canvas = world.CreateObject("Chooser Backdrop");
        canvas.AddComponent<Canvas>().SortOrder = -10;
        var band = world.CreateObject("Backdrop", canvas.Transform);
        band.AddComponent<RectLayout>().Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(40, -10), new Vector2(775, 135));
        band.AddComponent<ImageWidget>().BlocksPointer = false;
    }

    /// <summary>What the scene keeps of the loading notice.</summary>
    public sealed record Loading(SceneObject Panel, SliderWidget Bar, TextWidget Title, Preloader Preloader);

    /// <summary>The loading notice: a title, a bar (the <see cref="Preloader"/>'s slider) and the notice text under it.</summary>
    public static Loading LoadingNotice(World world)
    {
        var canvas = world.CreateObject("Loading Canvas");
        canvas.AddComponent<Canvas>().SortOrder = SceneHelp.SortOrder + 10;
        var panel = world.CreateObject("Loading Panel", canvas.Transform);
        panel.AddComponent<RectLayout>().Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(470, 100));
        panel.AddComponent<ImageWidget>();

        var titleObject = world.CreateObject("Loading Title", panel.Transform);
        titleObject.AddComponent<RectLayout>().Place(14, 8, 440, 26);
        var title = titleObject.AddComponent<TextWidget>();
        title.Text = "Loading the plaza...";
        title.FontSize = 18;

        var barObject = world.CreateObject("Loading Slider", panel.Transform);
        barObject.AddComponent<RectLayout>().Place(14, 40, 440, 18);
        var bar = barObject.AddComponent<SliderWidget>();
        bar.Interactable = false;
        bar.SetValueWithoutNotify(0.1f);
        var noticeObject = world.CreateObject("Loading Notice", barObject.Transform);
        var layout = noticeObject.AddComponent<RectLayout>();
        layout.AnchorMin = new Vector2(0, 1);
        layout.AnchorMax = new Vector2(1, 1);
        layout.OffsetMin = new Vector2(0, 8);
        layout.OffsetMax = new Vector2(0, 28);
        var notice = noticeObject.AddComponent<TextWidget>();
        notice.FontSize = 14;
        notice.Color = new ColorF(0.75f, 0.78f, 0.84f);

        var preloader = panel.AddComponent<Preloader>();
        preloader.Labels = ["Avatar", "Plaza", "Skies"];
        preloader.LoadingSlider = bar;
        return new Loading(panel, bar, title, preloader);
    }
}
