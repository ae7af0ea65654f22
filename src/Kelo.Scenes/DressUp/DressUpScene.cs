using System.Numerics;
using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Content;
using Kelo.AvatarLayer.Context;
using Kelo.Context;
using Kelo.Customisation;
using Kelo.Engine.Core;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;
using Kelo.SceneBehaviours;
using Kelo.Scenes.Shared;

namespace Kelo.Scenes.DressUp;

/// <summary>
/// The "dress-up" scene: an avatar in the middle under the orbit camera, two bars of category buttons along the
/// top (the wardrobe slots of its race with "WardrobeCollection" and the Male / Female switch; the shared
/// colours), the wardrobe panel on the left and the colour panel on the right, which the category buttons' slot
/// and colour handlers fill with wardrobe buttons and colour swatches. The skin, hair and eye tables offer their
/// own presets; every garment colour, the cape's included, offers the clothing palette.
/// A "View" drop-down under him turns the camera to his front, his back (where the cape and the ponytail hang) or
/// his left side.
/// </summary>
public static class DressUpScene
{
    /// <summary>
    /// The colour categories in bar order, with the name of the colour table each offers: skin, hair (which the
    /// ponytail wears too), eyes, the creator garments' colours and the cape's.
    /// </summary>
    public static IReadOnlyList<(string ColorName, string Table)> ColorCategories { get; } =
        new[] { ("Skin", "SkinColors"), ("Hair", "HairColors"), ("Eyes", "EyeColors") }
            .Concat(DefaultContent.GarmentKinds.Select(g => (g.ColorName, "ClothingColors")))
            .Append((ChainGarmentContent.CapeColor.Name, "ClothingColors")).ToArray();

    /// <summary>The views of the "View" drop-down, with the orbit camera's yaw for each: in front, behind, at his left.</summary>
    public static readonly IReadOnlyList<(string Name, float Yaw)> Views = [("Front", 180f), ("Back", 0f), ("Side", 90f)];

    /// <summary>What the man wears when the scene opens.</summary>
    public static readonly IReadOnlyList<string> StartingWardrobe = new[] { "TorsoMalePack1Type2a_Recipe", "LegsMalePack1Type1a_Recipe", "BootsMalePack1Type1a_Recipe" };

    /// <summary>Width of the wardrobe panel, pixels.</summary>
    public const float WardrobePanelWidth = 230f;
    /// <summary>Width of the colour panel, pixels.</summary>
    public const float ColorPanelWidth = 190f;
    const float BarHeight = 38f, Margin = 10f;

    /// <summary>Builds the scene into the world.</summary>
    public static void Build(World world)
    {
        KeloContent.EnsureRegistered(world);
        DressUpOutfits.Register(AvatarServices.Of(world).Index);
        SceneStage.Sky(world, 1, SceneStage.SkinAmbient);
        SceneStage.Floor(world);
        SceneStage.Sun(world, 35, 220, 0.85f);
        world.CreateObject("Global Context").AddComponent<KeloGlobalContext>();

        var avatarObject = world.CreateObject("Avatar");
        var avatar = avatarObject.AddComponent<AvatarComponent>();
        avatar.RacePreset = CharacterCreator.MaleRace;
        AvatarDetail.OnScreen(avatarObject);
        foreach (var name in StartingWardrobe)
            if (AvatarServices.Of(world).Index.Get<WardrobeRecipe>(AssetKind.WardrobeRecipe, name) is { } recipe) avatar.preloadWardrobeRecipes.Add(recipe);

        var orbit = OrbitCamera(world, avatarObject.Transform);
        ViewChooser(world, Panels(world, avatar), orbit);
    }

    static MouseOrbitImproved OrbitCamera(World world, Transform target)
    {
        var camera = SceneStage.MainCamera(world, 40f);
        // The body faces +Z; a yaw of 180 puts the camera in front of it, 0 behind it (where the cape and the
        // ponytail are), looking slightly down. The orbit takes its first yaw and pitch from this rotation.
        camera.Transform.Rotation = Conventions.FromEuler(6, Views[0].Yaw, 0);
        camera.Transform.Position = new Vector3(0, 1.2f, 3f);
        var orbit = camera.SceneObject.AddComponent<MouseOrbitImproved>();
        orbit.target = target;
        orbit.TargetBone = targetOpts.Spine;
        orbit.distance = 3.9f;
        orbit.distanceMin = 0.8f;
        orbit.distanceMax = 8f;
        orbit.Offset = new Vector3(0, -0.12f, 0);
        return orbit;
    }

    // A small row above the hint: "View" and a drop-down of the views; a pick turns the orbit round to it.
    static void ViewChooser(World world, SceneObject canvas, MouseOrbitImproved orbit)
    {
        var row = world.CreateObject("View Row", canvas.Transform);
        row.AddComponent<RectLayout>().Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -Margin - 30), new Vector2(200, 28));
        row.AddComponent<RowLayout>().Spacing = 6f;
        PanelRows.Label(world, row, "View", 44);
        var chooser = PanelRows.Dropdown(world, row, Views.Select(v => v.Name));
        chooser.ValueChanged.AddListener(i => orbit.x = Views[i].Yaw);
    }

    static SceneObject Panels(World world, AvatarComponent avatar)
    {
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        float top = Margin + 2 * (BarHeight + 6);

        // Set up inactive, so the bars subscribe to the avatar with their fields in place.
        var holder = world.CreateObject("Dress Up");
        holder.SetActive(false);
        var categories = holder.AddComponent<DressUpCategories>();
        categories.Avatar = avatar;
        categories.LabelTemplate = DressUpTemplates.Label();
        categories.WardrobeButtonTemplate = DressUpTemplates.WardrobeButton();
        categories.ColorButtonTemplate = DressUpTemplates.ColorButton();
        categories.WardrobeBar = Bar(world, canvas, "Wardrobe Bar", "Wardrobe", Margin);
        categories.ColorBar = Bar(world, canvas, "Colour Bar", "Colours", Margin + BarHeight + 6);
        categories.MaleButton = SwitchButton(world, categories, "Male", CharacterCreator.MaleRace);
        categories.FemaleButton = SwitchButton(world, categories, "Female", CharacterCreator.FemaleRace);
        // The wardrobe panel hangs down the left edge below the bars, the colour panel down the right edge.
        categories.WardrobePanel = Panel(world, canvas, "Wardrobe Panel", 0, new(Margin, top), new(Margin + WardrobePanelWidth, -Margin));
        categories.ColorPanel = Panel(world, canvas, "Colour Panel", 1, new(-Margin - ColorPanelWidth, top), new(-Margin, -Margin));
        foreach (var (colorName, tableName) in ColorCategories)
        {
            if (AvatarServices.Of(world).Index.Get<SharedColorTable>(AssetKind.SharedColorTable, tableName) is { } table) categories.AddColor(colorName, table);
            else Log.Warning($"Dress-up: there is no colour table '{tableName}'; '{colorName}' gets no category button.");
        }
        Hint(world, canvas);
        holder.SetActive(true);
        return canvas;
    }

    static SceneObject Bar(World world, SceneObject canvas, string name, string title, float y)
    {
        var bar = world.CreateObject(name, canvas.Transform);
        var layout = bar.AddComponent<RectLayout>();
        layout.AnchorMin = new(0, 0);
        layout.AnchorMax = new(1, 0);
        layout.OffsetMin = new(Margin, y);
        layout.OffsetMax = new(-Margin, y + BarHeight);
        bar.AddComponent<ImageWidget>();
        var row = bar.AddComponent<RowLayout>();
        row.Padding = 4;
        row.Spacing = 4;
        var label = world.CreateObject(title, bar.Transform);
        label.AddComponent<RectLayout>().PreferredWidth = 84;
        var text = label.AddComponent<TextWidget>();
        text.Text = title;
        text.FontSize = 17;
        text.Color = UiTheme.Accent;
        return bar;
    }

    static ButtonWidget SwitchButton(World world, DressUpCategories categories, string label, string race)
    {
        var o = world.CreateObject(label, categories.WardrobeBar!.Transform);
        o.AddComponent<RectLayout>().PreferredWidth = 84;
        o.AddComponent<ImageWidget>().Color = UiTheme.Control;
        var button = o.AddComponent<ButtonWidget>();
        button.Label = label;
        button.FontSize = 15;
        button.Clicked.AddListener(() => categories.SwitchRace(race));
        return button;
    }

    static SceneObject Panel(World world, SceneObject canvas, string name, float edge, Vector2 offsetMin, Vector2 offsetMax)
    {
        var panel = world.CreateObject(name, canvas.Transform);
        var layout = panel.AddComponent<RectLayout>();
        layout.AnchorMin = new(edge, 0);
        layout.AnchorMax = new(edge, 1);
        layout.OffsetMin = offsetMin;
        layout.OffsetMax = offsetMax;
        panel.AddComponent<ImageWidget>();
        var list = panel.AddComponent<ScrollList>();
        list.RowHeight = DressUpTemplates.RowHeight;
        list.Spacing = 4;
        list.Padding = 8;
        return panel;
    }

    static void Hint(World world, SceneObject canvas)
    {
        var o = world.CreateObject("Hint", canvas.Transform);
        o.AddComponent<RectLayout>().Dock(3, 24, Margin);
        var text = o.AddComponent<TextWidget>();
        text.Text = "Right drag: orbit   Wheel: zoom";
        text.FontSize = 14;
        text.Alignment = TextAlign.Center;
        text.Color = new ColorF(0.85f, 0.87f, 0.9f);
    }
}
