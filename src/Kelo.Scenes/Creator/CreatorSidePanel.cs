using Kelo.Customisation;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;
using Kelo.Scenes.Shared;

namespace Kelo.Scenes.Creator;

/// <summary>
/// The widgets of the creator screen on a canvas: a side panel with the title, the race and the Male / Female
/// switch, Undo / Redo, then collapsible groups, one open at a time so every group's header fits a 1280x720
/// window: Body and Face (the thirteen DNA sliders, 0 to 1, each with a number that takes a typed value), Wardrobe
/// (thirty buttons by slot), Colours, Random, Camera, Jiggle, Files and Export. Every control has a tooltip.
/// </summary>
public static class CreatorSidePanel
{
    /// <summary>The slider labels, in the order of <see cref="CharacterCreator.SliderDnaNames"/>.</summary>
    public static readonly IReadOnlyList<string> SliderLabels = new[]
    {
        "Head size", "Belly", "Breast size", "Arm width", "Forearm width", "Gluteus size", "Head width",
        "Leg separation", "Lower muscle", "Lower weight", "Upper muscle", "Upper weight", "Waist",
    };

    /// <summary>What each slider changes, in the order of <see cref="SliderLabels"/>.</summary>
    static readonly string[] SliderTips =
    {
        "How big the head is", "How round the belly is", "How full the chest is", "How thick the upper arms are",
        "How thick the forearms are", "How full the buttocks are", "How wide the head is",
        "How far apart the legs stand", "Muscle of the hips and legs", "Weight of the hips and legs",
        "Muscle of the chest, back and arms", "Weight of the chest, back and arms", "How narrow the waist is",
    };

    /// <summary>The face group's sliders (indices into <see cref="SliderLabels"/>); the others are the body's.</summary>
    static readonly int[] FaceSliders = { 0, 6 };

    /// <summary>The groups, in panel order.</summary>
    public static readonly IReadOnlyList<string> GroupNames = ["Body", "Face", "Wardrobe", "Colours", "Random", "Camera", "Jiggle", "Files", "Export"];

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
        var avatar = creator.avatar;

        var title = PanelRows.Row(world, panel, 26);
        PanelRows.Label(world, title, "Character Creator", 180).FontSize = 20;
        var race = PanelRows.Label(world, title, "", 0);
        race.FontSize = 13;
        race.Alignment = Kelo.Engine.Rendering.TextAlign.Right;
        var row = PanelRows.Row(world, panel, 28);
        Tooltips.Set(PanelRows.Button(world, row, "Male", () => creator.SwitchGender(true)), "Switch to the male race (DNA starts from its own)");
        Tooltips.Set(PanelRows.Button(world, row, "Female", () => creator.SwitchGender(false)), "Switch to the female race (DNA starts from its own)");
        if (avatar != null)
        {
            avatar.CharacterUpdated.AddListener(_ => race.Text = avatar.ActiveRaceName);
            EditHistoryControls.AddButtons(row, avatar);
        }
        var status = PanelRows.Text(world, panel, "", 13, 18);
        status.SceneObject.Name = "Edit Status";

        var groups = new PanelGroups(panel);
        var sliders = new SliderWidget[SliderLabels.Count];
        groups.Begin("Body", "The body's shape: thirteen DNA values");
        for (int i = 0; i < sliders.Length; i++)
            if (!FaceSliders.Contains(i)) sliders[i] = Slider(world, panel, i, status);
        groups.Begin("Face", "The head's shape");
        foreach (int i in FaceSliders) sliders[i] = Slider(world, panel, i, status);
        AssignSliders(creator, sliders);

        groups.Begin("Wardrobe", "What the avatar wears, slot by slot");
        string? slot = null;
        SceneObject? buttons = null;
        foreach (var entry in CreatorWardrobeButtons.All)
        {
            if (entry.Slot != slot)
            {
                slot = entry.Slot;
                PanelRows.Text(world, panel, slot, 14, 18);
                buttons = PanelRows.Row(world, panel, 26);
            }
            var handler = entry.Handler;
            var button = PanelRows.Button(world, buttons!, entry.Label, () => handler(creator, null));
            button.SceneObject.Name = $"{entry.Slot} {entry.Label}";
            Tooltips.Set(button, $"Wear {entry.Slot.ToLowerInvariant()} {entry.Label}");
        }

        groups.Begin("Colours", "Skin, hair and eye colours");
        if (avatar != null) CreatorColours.AddTo(panel, avatar);
        groups.Begin("Random", "A random avatar from a seed you can see and type again");
        if (avatar != null) RandomiseControls.AddTo(panel, avatar, Customizer.CustomizerScene.IsFace);
        groups.Begin("Camera", "Where the camera looks from");
        Orbit.OrbitCameraControls? orbit = null;
        if (world.MainCamera is { } cam && avatar != null)
        {
            orbit = Orbit.OrbitCameraControls.Add(panel, cam.SceneObject, avatar.Transform);
            Tooltips.Set(orbit.TargetChooser!, "The bone the camera circles around");
            Tooltips.Set(orbit.FaceButton!, "Aim the camera at the face (F)");
            Tooltips.Set(orbit.BodyButton!, "Aim the camera at the whole body (B)");
            CreatorViewChooser.Add(world, panel, cam, avatar);
        }
        groups.Begin("Jiggle", "Soft parts: on, off and tuned");
        if (avatar != null) JiggleTooltips(Motion.JiggleControls.Add(world, panel, avatar));
        groups.Begin("Files", "Save, load, copy and paste the avatar");
        Samples.AvatarFileControls? files = null;
        if (avatar != null) Gallery.SaveGallery.Add(world, files = Samples.AvatarFileControls.AddTo(panel.Transform, avatar));
        groups.Begin("Export", "Write the avatar out as a model file");
        if (avatar != null) ExportControls.AddTo(panel.Transform, avatar);
        groups.End();
        groups.Show("Body");
        canvas.AddComponent<CreatorShortcuts>().Set(groups, files, orbit);
        TooltipLayer.AddTo(world);
        return canvas;
    }

    static readonly string[] JiggleSettingTips =
    {
        "How hard the part springs back", "How heavy the part swings", "How soon the swing dies down",
        "How much the part sags", "How far it stretches forward and back", "How far it stretches sideways",
    };

    static void JiggleTooltips(Motion.JiggleControls jiggle)
    {
        for (int i = 0; i < jiggle.RegionSwitches.Length; i++)
            Tooltips.Set(jiggle.RegionSwitches[i], $"Let the {Motion.JiggleControls.RegionNames[i].ToLowerInvariant()} move softly");
        Tooltips.Set(jiggle.RegionChoice, "Which soft part the sliders below tune");
        for (int i = 0; i < jiggle.SettingSliders.Length; i++) Tooltips.Set(jiggle.SettingSliders[i], JiggleSettingTips[i]);
        Tooltips.Set(jiggle.SquashAndStretch, "Let the part squash and stretch as it swings");
        Tooltips.Set(jiggle.IdleButton, "Stand still");
        Tooltips.Set(jiggle.WalkButton, "Walk on the spot, to see the parts move");
        Tooltips.Set(jiggle.HopButton, "A short jump, to see the parts move");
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

    // A row: the label, the slider, and its number, which shows the value and takes a typed one.
    static SliderWidget Slider(World world, SceneObject parent, int index, TextWidget status)
    {
        string label = SliderLabels[index];
        var row = PanelRows.Row(world, parent, 24);
        row.Name = label;
        var name = PanelRows.Label(world, row, label, 118);
        Tooltips.Set(name, SliderTips[index]);
        var so = world.CreateObject("Slider", row.Transform);
        so.AddComponent<RectLayout>();
        var slider = so.AddComponent<SliderWidget>();
        slider.SetValueWithoutNotify(0.5f);
        Tooltips.Set(slider, SliderTips[index] + "; arrows nudge it, double-click resets it");
        // Named for scripts, which click it as "Waist value".
        var vo = world.CreateObject(label + " value", row.Transform);
        vo.AddComponent<RectLayout>().PreferredWidth = 44;
        var value = vo.AddComponent<SliderValueField>();
        value.Slider = slider;
        value.Status = status;
        Tooltips.Set(value, "Click to type an exact value; Enter applies, Escape cancels");
        return slider;
    }
}
