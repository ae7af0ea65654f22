using System.Numerics;
using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Context;
using Kelo.AvatarLayer.Samples;
using Kelo.Context;
using Kelo.Customisation;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;
using Kelo.Scenes.Shared;

namespace Kelo.Scenes.Editors;

/// <summary>
/// The "editors" scene: one avatar of race "HumanMaleDCS" and a side panel of single-purpose editors, each wired
/// to one widget: sliders with a <see cref="SliderController"/> (one finds the avatar through its search object)
/// and sliders carrying a <see cref="DnaGUI"/>, colour buttons with a <see cref="ColorPickerGUI"/> for "Skin" and
/// "Hair", toggles with an <see cref="OptionsGUI"/> for a helmet, gloves and boots, and a height slider whose
/// <see cref="KeloDnaTweaker"/> goes through the sample customizer. The sample customizer only writes the DNA, so
/// the scene binds the same slider to a DNA-only update of the avatar as well.
/// The colour buttons show only their colour; they are named "Skin 1" to "Skin 4" and "Hair 1" to "Hair 4".
/// </summary>
public static class EditorsScene
{
    /// <summary>The DNA names of the slider-controller sliders, with their labels.</summary>
    public static readonly IReadOnlyList<(string Label, string Dna)> ControllerSliders = new[] { ("Head size", "headSize"), ("Belly", "belly"), ("Upper weight", "upperWeight") };

    /// <summary>The DNA names of the DNA sliders, with their labels.</summary>
    public static readonly IReadOnlyList<(string Label, string Dna)> DnaSliders = new[] { ("Waist", "waist"), ("Arm width", "armWidth"), ("Neck thickness", "neckThickness") };

    /// <summary>The recipes of the option toggles, with their labels.</summary>
    public static readonly IReadOnlyList<(string Label, string Recipe)> Options = new[]
    {
        ("Helmet", "HelmMalePack1Type1a_Recipe"), ("Gloves", "GlovesMalePack1Type2a_Recipe"), ("Boots", "BootsMalePack1Type1a_Recipe"),
    };

    /// <summary>Builds the scene into the world.</summary>
    public static void Build(World world)
    {
        KeloContent.EnsureRegistered(world);
        SceneStage.Sky(world, 4, SceneStage.SkinAmbient);
        SceneStage.Floor(world);
        SceneStage.Sun(world, 35, 220, 0.85f);
        // Far enough back that the tallest setting of the height slider still stands in the frame.
        SceneStage.MainCamera(world, new Vector3(0.4f, 1.2f, 5.2f), new Vector3(0.4f, 1.05f, 0f), 40f);
        world.CreateObject("Global Context").AddComponent<KeloGlobalContext>();

        var holder = world.CreateObject("Avatar Holder");
        var avatarObject = world.CreateObject("Avatar", holder.Transform);
        var avatar = avatarObject.AddComponent<AvatarComponent>();
        avatar.RacePreset = CharacterCreator.MaleRace;
        foreach (var name in new[] { "TorsoMalePack1Type1b_Recipe", "LegsMalePack1Type1a_Recipe" })
            if (AvatarServices.Of(world).Index.Get<WardrobeRecipe>(AssetKind.WardrobeRecipe, name) is { } recipe) avatar.preloadWardrobeRecipes.Add(recipe);
        AvatarDetail.OnScreen(avatarObject);

        var customizer = world.CreateObject("Sample Customizer").AddComponent<SampleCustomizer>();
        customizer.Avatar = avatar;

        var panel = PanelRows.SidePanel(world, "Editors Canvas", 340f);
        PanelRows.Text(world, panel, "Editors", 22, 32);

        PanelRows.Text(world, panel, "Slider controllers", 16, 24);
        for (int i = 0; i < ControllerSliders.Count; i++)
        {
            var (label, dna) = ControllerSliders[i];
            var slider = DnaSlider(world, panel, label);
            var controller = slider.SceneObject.AddComponent<SliderController>();
            // The first one finds the avatar by searching from its holder, and drives the default, headSize.
            if (i == 0) controller.SearchMe = holder;
            else
            {
                controller.Avatar = avatar;
                controller.DnaName = dna;
            }
            slider.ValueChanged.AddListener(controller.SetDNA);
        }

        PanelRows.Text(world, panel, "DNA sliders", 16, 24);
        foreach (var (label, dna) in DnaSliders)
        {
            var slider = DnaSlider(world, panel, label);
            var gui = slider.SceneObject.AddComponent<DnaGUI>();
            gui.avatar = avatar;
            gui.dnaName = dna;
            // The behaviour shows the avatar's value on the slider without raising its event; the value text follows here.
            avatar.CharacterUpdated.AddListener(_ => PanelRows.ShowValue(slider, slider.Value));
        }

        PanelRows.Text(world, panel, "Colour pickers", 16, 24);
        ColorButtons(world, panel, avatar, "Skin", "SkinColors");
        ColorButtons(world, panel, avatar, "Hair", "HairColors");

        PanelRows.Text(world, panel, "Options", 16, 24);
        var row = PanelRows.Row(world, panel, 28);
        foreach (var (label, recipeName) in Options)
        {
            var toggle = PanelRows.Toggle(world, row, label, false);
            var option = toggle.SceneObject.AddComponent<OptionsGUI>();
            option.avatar = avatar;
            option.wardrobeRecipe = AvatarServices.Of(world).Index.Get<WardrobeRecipe>(AssetKind.WardrobeRecipe, recipeName);
        }

        PanelRows.Text(world, panel, "DNA tweaker", 16, 24);
        var height = DnaSlider(world, panel, "Height");
        var tweaker = height.SceneObject.AddComponent<KeloDnaTweaker>();
        tweaker.dnaToTweak = "height";
        tweaker.customizer = customizer;
        height.ValueChanged.AddListener(tweaker.TweakDNA);
        height.ValueChanged.AddListener(_ => avatar.ForceUpdate(dnaDirty: true, textureDirty: false, meshDirty: false));
    }

    // A labelled slider from 0 to 1 starting at the neutral 0.5.
    static SliderWidget DnaSlider(World world, SceneObject panel, string label)
    {
        var slider = PanelRows.Slider(world, panel, label, 0f, 1f);
        slider.SetValueWithoutNotify(0.5f);
        PanelRows.ShowValue(slider, 0.5f);
        return slider;
    }

    static void ColorButtons(World world, SceneObject panel, AvatarComponent avatar, string colorName, string tableName)
    {
        var row = PanelRows.Row(world, panel, 30);
        PanelRows.Label(world, row, colorName, 50);
        var table = AvatarServices.Of(world).Index.Get<SharedColorTable>(AssetKind.SharedColorTable, tableName);
        if (table == null) return;
        for (int i = 0; i < Math.Min(4, table.colors.Count); i++)
        {
            var button = PanelRows.Button(world, row, "", () => { });
            button.SceneObject.Name = $"{colorName} {i + 1}";
            button.SceneObject.AddComponent<ImageWidget>().Color = table.colors[i].DisplayColor;
            var picker = button.SceneObject.AddComponent<ColorPickerGUI>();
            picker.avatar = avatar;
            picker.sharedColorName = colorName;
        }
    }
}
