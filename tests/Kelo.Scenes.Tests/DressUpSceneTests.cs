/*
 * Drives the dress-up scene through its own buttons and compares the panels with what the avatar
 * wears and how it is drawn. The nested Scene loads the world, finds buttons by their text and
 * reads the panel rows back as strings. Most tests click buttons directly, one goes through the
 * mouse, and the view test runs a SceneDriver script instead. A click takes effect as frames run,
 * so each action is followed by a step before anything is checked.
 */
using System.Numerics;
using Kelo.App.Scripting;
using Kelo.AvatarLayer.Components;
using Kelo.Engine.Input;
using Kelo.Engine.Math;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;
using Kelo.SceneBehaviours;
using Kelo.Scenes.DressUp;

namespace Kelo.Scenes.Tests;

/// <summary>The real dress-up scene, with the generated bodies (cached on disk after the first run).</summary>
public class DressUpSceneTests
{
    sealed class Scene
    {
        public readonly World World = new();
        public readonly InputFrame Input = new() { ScreenWidth = 1280, ScreenHeight = 720 };
        public readonly AvatarComponent Avatar;
        public readonly DressUpCategories Categories;
        public readonly WidgetFinder Finder;

        public Scene()
        {
            SceneRegistry.Load(World, "dress-up");
            Avatar = World.FindFirst<AvatarComponent>()!;
            Categories = World.FindFirst<DressUpCategories>()!;
            Finder = new WidgetFinder(World);
            // Two frames run before any test looks at the scene, so tests start from a scene
            // already stepped and not from the bare result of loading.
            Step();
            Step();
        }

        public void Step() => World.Step(1 / 60f, Input.Clone());

        /// <summary>Clicks the buttons showing these texts (swatches by their names, "Skin 3"), one a frame, then lets the last rebuild happen.</summary>
        public void Click(params string[] steps)
        {
            // Each button is looked up only when its turn comes, because an earlier click may be
            // what puts it on screen: "LegsColor 3" can be found once "LegsColor" has opened its
            // category. The order of the arguments therefore matters.
            foreach (var step in steps)
            {
                var button = Find(step);
                button.Click();
                Step();
            }
            Step();
        }

        /// <summary>
        /// Something clickable that is not a ButtonWidget is treated like no match: the cast gives
        /// null and the exception names the missing label.
        /// </summary>
        public ButtonWidget Find(string label) =>
            Finder.Clickable(label, out _) as ButtonWidget ?? throw new InvalidOperationException($"No button shows '{label}'.");

        /// <summary>
        /// One string for each row, in child order. Rows waiting to be destroyed are skipped, since
        /// a refilled panel can still hold its old rows as children and they would be counted
        /// twice.
        /// </summary>
        public List<string> Texts(SceneObject panel) => panel.Transform.Children.Select(t => t.SceneObject)
            .Where(o => !o.IsPendingDestroy).Select(o => o.GetComponentInChildren<TextWidget>(true)!.Text).ToList();

        /// <summary>
        /// The colour actually on the material, not the one stored on the avatar. It takes the
        /// first renderer whose name starts with the text and throws when no such piece is worn.
        /// </summary>
        public ColorF Drawn(string pieceStart) => Avatar.Renderers.First(r => r.SceneObject.Name.StartsWith(pieceStart, StringComparison.Ordinal)).Material!.Color;
    }

    [Fact]
    public void The_orbit_camera_watches_the_dressed_man_and_the_bars_offer_every_slot_collections_and_colour()
    {
        var s = new Scene();
        Assert.Same(s.Avatar.Transform, s.World.MainCamera!.SceneObject.GetComponent<MouseOrbitImproved>()!.target);
        Assert.Equal(DressUpScene.StartingWardrobe.Count, s.Avatar.GetWornRecipes().Count);
        // The arrays are compared in order, so moving a slot or colour in the scene breaks these
        // checks as surely as removing one.
        Assert.Equal(new[] { "Helmet", "Chest", "Legs", "Hands", "Feet", "Hairstyle", "Back", "WardrobeCollection" }, s.Categories.SlotHandlers.Select(h => h.SlotName));
        Assert.Equal(new[] { "Skin", "Hair", "Eyes", "HelmColor", "TorsoColor", "LegsColor", "GlovesColor", "BootsColor", "CapeColor" }, s.Categories.ColorHandlers.Select(h => h.ColorName));
        Assert.All(s.Categories.ColorHandlers, h => Assert.NotNull(h.Colors));
        // The bar keeps its label first and the race switch last.
        var bar = s.Categories.WardrobeBar!.Transform.Children.Select(t => t.Name).ToList();
        Assert.Equal("Wardrobe", bar[0]);
        Assert.Equal(new[] { "Male", "Female" }, bar.TakeLast(2));
        // Chest and Skin are open from the start.
        Assert.Equal(new[] { "Chest", "Remove", "Torso 1a", "Torso 1b", "Torso 2a", "Torso 2b", "Torso 3a", "Torso 3b" }, s.Texts(s.Categories.WardrobePanel!));
        // Seven rows are the heading, the <default> button and five swatches.
        Assert.Equal(7, s.Texts(s.Categories.ColorPanel!).Count);
        // An open category is recognised by its button's image having the Active colour. Slots are
        // listed before colours, which is why Chest must come before Skin.
        var open = s.Categories.SlotHandlers.Concat<Behaviour>(s.Categories.ColorHandlers)
            .Where(h => h.GetComponent<ImageWidget>()!.Color == DressUpCategories.Active).Select(h => h.SceneObject.Name);
        Assert.Equal(new[] { "Chest", "Skin" }, open);
    }

    [Fact]
    public void Every_category_button_fills_its_panel_under_its_own_heading()
    {
        var s = new Scene();
        // The names are copied into a list before the first click, so the loop does not depend on
        // SlotHandlers staying unchanged while buttons are clicked.
        foreach (var name in s.Categories.SlotHandlers.Select(h => h.SlotName).ToList())
        {
            s.Click(name);
            var rows = s.Texts(s.Categories.WardrobePanel!);
            Assert.Equal(name, rows[0]);
            // The first row is the heading, so three rows mean at least two buttons to choose
            // from.
            Assert.True(rows.Count >= 3, $"{name} lists {rows.Count - 1} buttons");
        }
        foreach (var name in s.Categories.ColorHandlers.Select(h => h.ColorName))
        {
            s.Click(name);
            Assert.Equal(new[] { name, "<default>" }, s.Texts(s.Categories.ColorPanel!).Take(2));
        }
    }

    [Fact]
    public void A_mouse_click_on_a_recipe_dresses_the_avatar_and_a_swatch_recolours_it_until_default()
    {
        var s = new Scene();
        var legs = s.Find("Legs");
        s.Input.MousePosition = new Vector2(legs.Rect.X + legs.Rect.Width / 2, legs.Rect.Y + legs.Rect.Height / 2);
        // The pointer rests on the button for a frame before the press, and press and release get
        // a frame each, as with a real mouse.
        s.Step();
        s.Input.MouseButtons[0] = true;
        s.Step();
        s.Input.MouseButtons[0] = false;
        s.Step();
        Assert.Equal("Legs", s.Texts(s.Categories.WardrobePanel!)[0]);
        Assert.Null(s.World.EventSystem.CurrentSelected); // the wheel still zooms after a click

        s.Click("Legs 2b", "LegsColor", "LegsColor 3");
        Assert.Equal("LegsMalePack1Type2b_Recipe", s.Avatar.GetWardrobeItemName("Legs"));
        // Swatches are numbered from 1 but the colour list from 0, so "LegsColor 3" is colors[2].
        var legsColor = s.Categories.ColorHandlers.Single(h => h.ColorName == "LegsColor").Colors!.colors[2].DisplayColor;
        Assert.Equal(legsColor, s.Drawn("Legs"));

        // The colour panel is still open on LegsColor, so <default> clears the leg colour. Chest
        // must be opened before Remove, which acts on the slot whose list is showing.
        s.Click("<default>", "Chest", "Remove");
        Assert.Equal(s.Avatar.ActiveRace!.GetDefaultColor("LegsColor")!.DisplayColor, s.Drawn("Legs"));
        Assert.Equal("", s.Avatar.GetWardrobeItemName("Chest"));
    }

    [Fact]
    public void The_cape_and_the_ponytail_are_worn_from_their_slots_and_coloured_from_the_cape_and_hair_categories()
    {
        var s = new Scene();
        // Wardrobe and colour categories open in separate panels. In each pair the first click
        // opens the category and the second picks from it.
        s.Click("Back", "Cape", "Hairstyle", "Ponytail", "CapeColor", "CapeColor 4", "Hair", "Hair 3");
        Assert.Equal("CapeMale_Recipe", s.Avatar.GetWardrobeItemName("Back"));
        Assert.Equal("PonytailMale_Recipe", s.Avatar.GetWardrobeItemName("Hairstyle"));
        // Turns the number on the swatch into a list index: Preset("CapeColor", 4) reads
        // colors[3].
        ColorF Preset(string colorName, int n) => s.Categories.ColorHandlers.Single(h => h.ColorName == colorName).Colors!.colors[n - 1].DisplayColor;
        Assert.Equal(Preset("CapeColor", 4), s.Drawn("Cape"));
        Assert.Equal(Preset("Hair", 3), s.Drawn("Ponytail"));

        // Both come along to the woman, under the same names, and keep their colours.
        s.Click("Female");
        Assert.Equal("Cape_Recipe", s.Avatar.GetWardrobeItemName("Back"));
        Assert.Equal(Preset("CapeColor", 4), s.Drawn("Cape"));
    }

    [Theory]
    [InlineData("Back", 0f)]
    [InlineData("Side", 90f)]
    public void The_view_drop_down_turns_the_camera_round_him(string view, float yaw)
    {
        var d = new SceneDriver("dress-up");
        var orbit = d.World.MainCamera!.SceneObject.GetComponent<MouseOrbitImproved>()!;
        // The script first makes sure that Front is showing, so a pass means the view really
        // changed.
        d.Run($"expect Front\nset View {view}");
        Assert.Equal(yaw, orbit.x);
    }

    [Fact]
    public void The_race_switch_keeps_the_open_category_lists_the_new_race_recipes_and_wears_their_namesakes()
    {
        var s = new Scene();
        s.Click("Skin", "Skin 5", "Female");
        Assert.Equal("HumanFemaleDCS", s.Avatar.ActiveRaceName);
        Assert.Equal("Chest", s.Categories.OpenSlot);
        // Eight rows are the heading, Remove and six torsos, as many as the man's list has.
        Assert.Equal(8, s.Texts(s.Categories.WardrobePanel!).Count);
        Assert.Equal("TorsoPack1Type2a_Recipe", s.Avatar.GetWardrobeItemName("Chest"));
        // Only the presence of a Skin colour is checked after the switch, not which swatch it came
        // from.
        Assert.NotNull(s.Avatar.GetColor("Skin"));

        s.Click("WardrobeCollection", "Armour");
        Assert.Equal("HelmPack1Type1a_Recipe", s.Avatar.GetWardrobeItemName("Helmet"));
        // The switch must not leave a second WardrobeCollection category beside the first.
        Assert.Equal(1, s.Categories.SlotHandlers.Count(h => h.SlotName == "WardrobeCollection"));
    }
}
