/*
 * Exercises what an avatar wears, how its shared colours reach the materials and which level of
 * detail its meshes are drawn at. Slot and colour changes are only recorded when set:
 * BuildCharacter followed by a step turns slots into renderers, and UpdateColors pushes colours
 * into the materials of the renderers already there. The tests therefore check state both before
 * and after those calls. Warnings are read through a log capture, whose debugBuild flag decides
 * whether refusals over availability are reported.
 */
using Kelo.AvatarLayer.Assets;
using Kelo.Engine.Core;
using Kelo.Engine.Math;

namespace Kelo.AvatarLayer.Tests;

public class WardrobeAndColorTests
{
    [Theory]
    [InlineData("Man", "Chest", "ShirtMale", true)]
    [InlineData("Man", "Chest", "Shirt", false)]
    [InlineData("Woman", "Chest", "Shirt", true)]
    [InlineData("Woman", "Chest", "ShirtMale", false)]
    [InlineData("Woman", "Feet", "Boots", true)]   // no compatible races listed: every race
    [InlineData("Man", "Chest", "Boots", false)]   // a recipe of another slot
    public void A_slot_takes_only_a_recipe_available_to_the_race_there(string race, string slot, string recipe, bool worn)
    {
        var f = new AvatarFixture();
        var avatar = f.Avatar(race);
        // A refusal over availability is logged only in debug builds, so the count below needs
        // this flag.
        using var capture = Log.Capture(debugBuild: true);
        Assert.Equal(worn, avatar.SetSlot(slot, recipe));
        // An empty slot reads as an empty string, not null.
        Assert.Equal(worn ? recipe : "", avatar.GetWardrobeItemName(slot));
        Assert.Equal(worn ? 0 : 1, capture.Texts(LogLevel.Warning).Count);
    }

    [Fact]
    public void The_availability_warning_is_for_debug_builds_only_and_unknown_slots_always_warn()
    {
        var f = new AvatarFixture();
        var avatar = f.Avatar();
        using (var release = Log.Capture(debugBuild: false))
        {
            Assert.False(avatar.SetSlot("Chest", "Shirt"));
            Assert.Empty(release.Texts(LogLevel.Warning));
            Assert.False(avatar.SetSlot("Tail", "ShirtMale"));
            // With a single name the slot comes from the recipe, so a name that matches no recipe
            // leaves nothing to look up and must warn.
            Assert.False(avatar.SetSlot("NoSuchRecipe"));
            // Two warnings for three refusals: the unavailable shirt stayed silent, the unknown
            // slot and the unknown recipe did not.
            Assert.Equal(2, release.Texts(LogLevel.Warning).Count);
        }
        Assert.Empty(avatar.Wardrobe);
    }

    [Fact]
    public void Available_recipes_list_every_slot_of_the_race_with_what_it_may_wear()
    {
        var f = new AvatarFixture();
        var avatar = f.Avatar("Woman");
        var table = avatar.AvailableRecipes;
        // ShirtMale is a Chest recipe too, but it is missing here because the Woman race may not
        // wear it.
        Assert.Equal(new[] { "Shirt" }, table["Chest"].Select(r => r.name));
        Assert.Equal(new[] { "Boots" }, table["Feet"].Select(r => r.name));
    }

    [Fact]
    public void Wearing_and_clearing_slots_rebuilds_the_renderers_and_raises_recipe_updated()
    {
        var f = new AvatarFixture();
        var avatar = f.Avatar();
        int recipeUpdates = 0;
        avatar.RecipeUpdated.AddListener(_ => recipeUpdates++);
        // No slot is given: the recipe brings its own, Chest, which is the slot cleared further
        // down.
        avatar.SetSlot("ShirtMale");
        avatar.SetSlot(f.Index.Get<WardrobeRecipe>(Context.AssetKind.WardrobeRecipe, "Boots")!);
        avatar.BuildCharacter();
        f.Step();
        // The order matters too: the race's body comes first, then the worn pieces.
        Assert.Equal(new[] { "ManBody", "ShirtMalePiece", "BootsPiece" }, avatar.Renderers.Select(r => r.SceneObject.Name));
        // Two slot changes before one build raise the event once, not once per change.
        Assert.Equal(1, recipeUpdates);

        avatar.ClearSlot("Chest");
        avatar.BuildCharacter();
        f.Step();
        Assert.Equal(new[] { "ManBody", "BootsPiece" }, avatar.Renderers.Select(r => r.SceneObject.Name));
        avatar.ClearSlots();
        avatar.BuildCharacter();
        f.Step();
        Assert.Single(avatar.Renderers);
        // One for dressing, one for clearing the chest and one for clearing the rest.
        Assert.Equal(3, recipeUpdates);

        avatar.BuildCharacter();
        f.Step();
        Assert.Equal(3, recipeUpdates); // nothing about the recipe changed
    }

    [Fact]
    public void A_set_colour_tints_its_pieces_and_clearing_it_brings_back_the_race_default()
    {
        var f = new AvatarFixture();
        var avatar = f.Avatar();
        // Body and mesh are held on to so that the checks below can tell an update in place from a
        // rebuild that merely looks the same.
        var body = avatar.Renderers.Single();
        var mesh = body.Mesh;
        Assert.Equal(new ColorF(0.8f, 0.6f, 0.5f), body.Material!.Color);

        avatar.SetColor("Skin", new ColorF(0.3f, 0.2f, 0.1f), ColorF.Clear, 0.4f, updateTexture: false);
        Assert.Equal(new ColorF(0.8f, 0.6f, 0.5f), body.Material.Color); // not until colours are updated
        avatar.UpdateColors(true);
        f.Step();
        Assert.Equal(new ColorF(0.3f, 0.2f, 0.1f), body.Material.Color);
        Assert.Equal(0.4f, body.Material.GetFloat("_Glossiness"));
        Assert.Same(body, avatar.Renderers.Single()); // a colour-only update keeps the renderers
        Assert.Same(mesh, body.Mesh);
        Assert.Equal("Skin", Assert.Single(avatar.CurrentSharedColors).Name);

        // With updateTexture true the material changes within the call, so no step is needed
        // before the check.
        avatar.ClearColor("Skin", updateTexture: true);
        Assert.Equal(new ColorF(0.8f, 0.6f, 0.5f), body.Material.Color);
        Assert.Empty(avatar.CurrentSharedColors);
        Assert.Null(avatar.GetColor("Skin"));
    }

    [Fact]
    public void The_level_of_detail_follows_the_distance_to_the_main_camera()
    {
        var f = new AvatarFixture();
        var avatar = f.Avatar();
        var lod = avatar.SceneObject.AddComponent<Components.AvatarLevelOfDetail>();
        // One threshold makes two levels: 0 nearer than 5 m and 1 beyond it.
        lod.Distances = new[] { 5f };
        var camera = f.World.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.AddComponent<Kelo.Engine.Rendering.Camera>();
        camera.Transform.Position = new System.Numerics.Vector3(0, 0, 2);
        f.Step();
        var body = avatar.Renderers.Single();
        Assert.Equal(0, lod.CurrentLevel);
        Assert.EndsWith("LOD0", body.Mesh!.Name);

        camera.Transform.Position = new System.Numerics.Vector3(0, 0, 20);
        f.Step();
        Assert.Equal(1, lod.CurrentLevel);
        Assert.EndsWith("LOD1", body.Mesh!.Name);

        lod.LevelOffset = 3;
        f.Step();
        // The offset is added to the level found by distance, 1 + 3 = 4, and CurrentLevel reports
        // the sum unclamped even though the mesh stops at LOD1.
        Assert.Equal(4, lod.CurrentLevel);
        Assert.EndsWith("LOD1", body.Mesh!.Name); // clamped to the coarsest level the piece has

        // Measured up the body, a camera 4 m above the head and 2.5 m in front counts as 4.7 m away, not 6.2.
        lod.LevelOffset = 0;
        camera.Transform.Position = new System.Numerics.Vector3(0, 5.7f, 2.5f);
        f.Step();
        Assert.Equal(1, lod.CurrentLevel);
        // Distance now runs to the nearest point up to 1.7 m: 5.7 - 1.7 = 4 m up and 2.5 m out
        // give 4.7, under the threshold of 5, where 6.2 from the feet was over it.
        lod.MeasureHeight = 1.7f;
        f.Step();
        Assert.Equal(0, lod.CurrentLevel);
    }
}
