using System.Globalization;
using Kelo.Customisation;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;
using Kelo.Scenes.Shared;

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
        var panel = PanelRows.SidePanel(world, "Creator Canvas", Width);
        var canvas = panel.Transform.Parent!.SceneObject;

        PanelRows.Text(world, panel, "Character Creator", 22, 32);
        var race = PanelRows.Text(world, panel, "", 14, 20);
        var row = PanelRows.Row(world, panel, 32);
        PanelRows.Button(world, row, "Male", () => creator.SwitchGender(true));
        PanelRows.Button(world, row, "Female", () => creator.SwitchGender(false));
        if (world.MainCamera is { } cam && creator.avatar != null)
        {
            Orbit.OrbitCameraControls.Add(panel, cam.SceneObject, creator.avatar.Transform);
            CreatorViewChooser.Add(world, panel, cam, creator.avatar);
        }
        if (creator.avatar != null)
        {
            var avatar = creator.avatar;
            avatar.CharacterUpdated.AddListener(_ => race.Text = "Race: " + avatar.ActiveRaceName);
        }

        PanelRows.Text(world, panel, "Body", 17, 26);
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
                PanelRows.Text(world, panel, group, 15, 22);
                buttons = PanelRows.Row(world, panel, 28);
            }
            var handler = entry.Handler;
            PanelRows.Button(world, buttons!, entry.Label, () => handler(creator, null)).SceneObject.Name = $"{entry.Slot} {entry.Label}";
        }
        if (creator.avatar != null) Gallery.SaveGallery.Add(world, Samples.AvatarFileControls.AddTo(panel.Transform, creator.avatar));
        if (creator.avatar != null) Shared.ExportControls.AddTo(panel.Transform, creator.avatar);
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

    // A row: the label, the slider, and the value it shows (kept in step by the slider's own event).
    static SliderWidget Slider(World world, SceneObject parent, string label)
    {
        var row = PanelRows.Row(world, parent, 26);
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
