using System.Globalization;
using Kelo.Customisation;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;

namespace Kelo.Scenes.Creator;

/// <summary>
/// The widgets of the creator screen on a canvas: a scrolling side panel with the title, the Male / Female switch,
/// the thirteen labelled body sliders (0 to 1) and the thirty wardrobe buttons grouped by slot, each bound to its
/// handler of the <see cref="CharacterCreator"/>.
/// </summary>
public static class CreatorSidePanel
{
    /// <summary>The slider labels, in the order of <see cref="CharacterCreator.SliderDnaNames"/>.</summary>
    public static readonly IReadOnlyList<string> SliderLabels = new[]
    {
        "Head size", "Belly", "Breast size", "Arm width", "Forearm width", "Gluteus size", "Head width",
        "Leg separation", "Lower muscle", "Lower weight", "Upper muscle", "Upper weight", "Waist",
    };

    /// <summary>Panel width in pixels.</summary>
    public const float Width = 340f;

    /// <summary>
    /// Builds the canvas and panel, puts the thirteen sliders into the creator's fields and binds the switch and
    /// the buttons; returns the canvas object.
    /// </summary>
    public static SceneObject Build(World world, CharacterCreator creator)
    {
        var canvas = world.CreateObject("Creator Canvas");
        canvas.AddComponent<Canvas>();
        var panel = world.CreateObject("Side Panel", canvas.Transform);
        panel.AddComponent<RectLayout>().Dock(0, Width, 10);
        panel.AddComponent<ImageWidget>();
        var list = panel.AddComponent<ScrollList>();
        list.RowHeight = 26f;
        list.Spacing = 3f;
        list.Padding = 10f;

        Text(world, panel, "Character Creator", 22, 32);
        var race = Text(world, panel, "", 14, 20);
        var row = Row(world, panel, 32);
        Button(world, row, "Male", () => creator.SwitchGender(true));
        Button(world, row, "Female", () => creator.SwitchGender(false));
        if (creator.avatar != null)
        {
            var avatar = creator.avatar;
            avatar.CharacterUpdated.AddListener(_ => race.Text = "Race: " + avatar.ActiveRaceName);
        }

        Text(world, panel, "Body", 17, 26);
        var sliders = new SliderWidget[SliderLabels.Count];
        for (int i = 0; i < sliders.Length; i++) sliders[i] = Slider(world, panel, SliderLabels[i]);
        AssignSliders(creator, sliders);

        string? group = null;
        SceneObject? buttons = null;
        foreach (var entry in CreatorWardrobeButtons.All)
        {
            if (entry.Slot != group)
            {
                group = entry.Slot;
                Text(world, panel, group, 15, 22);
                buttons = Row(world, panel, 28);
            }
            var handler = entry.Handler;
            Button(world, buttons!, entry.Label, () => handler(creator, null)).SceneObject.Name = $"{entry.Slot} {entry.Label}";
        }
        return canvas;
    }

    // The creator's fields are its scene data, one per slider.
    static void AssignSliders(CharacterCreator c, SliderWidget[] s)
    {
        c.headSizeSlider = s[0];
        c.bellySlider = s[1];
        c.breastSizeSlider = s[2];
        c.armWidthSlider = s[3];
        c.forearmWidthSlider = s[4];
        c.gluteusSizeSlider = s[5];
        c.headWidthSlider = s[6];
        c.legSeparationSlider = s[7];
        c.lowerMuscleSlider = s[8];
        c.lowerWeightSlider = s[9];
        c.upperMuscleSlider = s[10];
        c.upperWeightSlider = s[11];
        c.waistSlider = s[12];
    }

    static TextWidget Text(World world, SceneObject parent, string text, float size, float height)
    {
        var o = world.CreateObject(text.Length > 0 ? text : "Text", parent.Transform);
        o.AddComponent<RectLayout>().PreferredHeight = height;
        var t = o.AddComponent<TextWidget>();
        t.Text = text;
        t.FontSize = size;
        return t;
    }

    static SceneObject Row(World world, SceneObject parent, float height)
    {
        var o = world.CreateObject("Row", parent.Transform);
        o.AddComponent<RectLayout>().PreferredHeight = height;
        o.AddComponent<RowLayout>().Spacing = 4f;
        return o;
    }

    static ButtonWidget Button(World world, SceneObject row, string label, Action click)
    {
        var o = world.CreateObject(label, row.Transform);
        o.AddComponent<RectLayout>();
        var b = o.AddComponent<ButtonWidget>();
        b.Label = label;
        b.FontSize = 14;
        b.Clicked.AddListener(click);
        return b;
    }

    // A row: the label, the slider, and the value it shows (kept in step by the slider's own event).
    static SliderWidget Slider(World world, SceneObject parent, string label)
    {
        var row = Row(world, parent, 26);
        row.Name = label;
        var name = world.CreateObject("Label", row.Transform);
        name.AddComponent<RectLayout>().PreferredWidth = 118;
        var text = name.AddComponent<TextWidget>();
        text.Text = label;
        text.FontSize = 14;
        var so = world.CreateObject("Slider", row.Transform);
        so.AddComponent<RectLayout>();
        var slider = so.AddComponent<SliderWidget>();
        var vo = world.CreateObject("Value", row.Transform);
        vo.AddComponent<RectLayout>().PreferredWidth = 38;
        var value = vo.AddComponent<TextWidget>();
        value.FontSize = 13;
        value.Alignment = Kelo.Engine.Rendering.TextAlign.Right;
        value.Text = "0.00";
        slider.ValueChanged.AddListener(v => value.Text = v.ToString("0.00", CultureInfo.InvariantCulture));
        return slider;
    }
}
