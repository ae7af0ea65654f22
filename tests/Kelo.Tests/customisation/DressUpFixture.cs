using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Context;
using Kelo.AvatarLayer.Samples;
using Kelo.Customisation;
using Kelo.Engine.Math;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;
using Kelo.Testing;

namespace Kelo.Tests.Customisation;

/// <summary>
/// A tiny dressing room: races "Man" and "Woman" (slots "Chest" and "Feet", no recipe for feet), the man's
/// chest recipes "Vest" (shown "Plain vest"), "Coat" (no display name) and a woman's "Blouse", one collection
/// for the man, a wardrobe and a colour panel, the three templates, and an avatar of the man, built.
/// </summary>
sealed class DressUpFixture
{
    public static readonly ColorF ManSkin = new(0.8f, 0.6f, 0.5f);
    public static readonly ColorF Red = new(0.9f, 0.1f, 0.1f);
    public static readonly ColorF Blue = new(0.1f, 0.2f, 0.9f);

    public readonly World World = new();
    public readonly AssetIndex Index = new();
    public readonly AvatarComponent Avatar;
    public readonly SceneObject WardrobePanel;
    public readonly SceneObject ColorPanel;
    public readonly SceneObject WardrobeButtonTemplate = Template<WardrobeButton>("Wardrobe Button");
    public readonly SceneObject ColorButtonTemplate = Template<ColorButton>("Color Button");
    public readonly SceneObject LabelTemplate;
    public readonly SharedColorTable Palette;

    public DressUpFixture()
    {
        Index.AddAsset(AssetKind.Race, "Man", "", TinyAvatars.Race("Man", "ManSkeleton", "ManBody", ManSkin));
        Index.AddAsset(AssetKind.Race, "Woman", "", TinyAvatars.Race("Woman", "WomanSkeleton", "WomanBody", new ColorF(0.9f, 0.7f, 0.6f)));
        var vest = Recipe("Vest", "Man", "Plain vest");
        Recipe("Coat", "Man", "");
        Recipe("Blouse", "Woman", "Blouse");
        var boots = new WardrobeRecipe("Boots", "Feet", "Woman") { Piece = TinyAvatars.TrianglePiece("Boots", "BootsColor") };
        Index.AddAsset(AssetKind.WardrobeRecipe, boots.name, "", boots);
        var outfit = new WardrobeCollection("Outfit", new[] { vest }, "Man") { DisplayValue = "Work outfit" };
        Index.AddAsset(AssetKind.WardrobeCollection, outfit.name, "", outfit);
        // Presets named after another colour: the handler's colour name is what they set.
        Palette = new SharedColorTable("Palette", "TorsoColor", new[] { new SharedColorValue("TorsoColor", Red), new SharedColorValue("TorsoColor", Blue) });

        var canvas = World.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        WardrobePanel = World.CreateObject("Wardrobe Panel", canvas.Transform);
        WardrobePanel.AddComponent<ScrollList>();
        ColorPanel = World.CreateObject("Color Panel", canvas.Transform);
        ColorPanel.AddComponent<ScrollList>();

        LabelTemplate = new SceneObject("Label");
        LabelTemplate.AddComponent<TextWidget>();

        Avatar = TinyAvatars.Spawn(World, TinyAvatars.DetachedContext(Index), "Man");
    }

    WardrobeRecipe Recipe(string name, string race, string display)
    {
        var r = new WardrobeRecipe(name, "Chest", race) { DisplayValue = display, Piece = TinyAvatars.TrianglePiece(name, "TorsoColor") };
        Index.AddAsset(AssetKind.WardrobeRecipe, name, "", r);
        return r;
    }

    // A button face with a text child, as the scenes make them.
    static SceneObject Template<T>(string name) where T : Behaviour, new()
    {
        var o = new SceneObject(name);
        o.AddComponent<ButtonWidget>();
        o.AddComponent<ImageWidget>();
        o.AddComponent<T>();
        var text = new SceneObject("Text");
        text.AddComponent<TextWidget>();
        text.Transform.SetParent(o.Transform, worldPositionStays: false);
        return o;
    }

    public SlotHandler SlotHandler(string slotName)
    {
        var h = World.CreateObject("Category " + slotName).AddComponent<SlotHandler>();
        h.Setup(Avatar, slotName, WardrobePanel);
        h.WardrobeButtonTemplate = WardrobeButtonTemplate;
        h.LabelTemplate = LabelTemplate;
        return h;
    }

    public AvailableColorsHandler ColorsHandler(string colorName, SharedColorTable? table = null)
    {
        var h = World.CreateObject("Category " + colorName).AddComponent<AvailableColorsHandler>();
        h.Setup(Avatar, colorName, ColorPanel, table ?? Palette);
        h.ColorButtonTemplate = ColorButtonTemplate;
        h.LabelTemplate = LabelTemplate;
        return h;
    }

    public void Step() => World.Step(1 / 60f);

    /// <summary>The panel's rows that stay after this frame, in order.</summary>
    public static List<SceneObject> Rows(SceneObject panel) =>
        panel.Transform.Children.Select(t => t.SceneObject).Where(o => !o.IsPendingDestroy && !o.IsDestroyed).ToList();

    /// <summary>The text each row shows.</summary>
    public static List<string> Texts(SceneObject panel) =>
        Rows(panel).Select(o => o.GetComponentInChildren<TextWidget>(true)!.Text).ToList();

    /// <summary>The row showing a text, clicked as a user would.</summary>
    public static void Click(SceneObject panel, string text) =>
        Rows(panel).Single(o => o.GetComponentInChildren<TextWidget>(true)!.Text == text).GetComponent<ButtonWidget>()!.Click();

    /// <summary>The colour of the avatar's first renderer tinted by a shared colour.</summary>
    public ColorF DrawnColor(string pieceName) =>
        Avatar.Renderers.Single(r => r.SceneObject.Name == pieceName).Material!.Color;
}
