/*
 * Covers the two components that create an avatar at run time: one builds it from scratch, the
 * other copies a template object. Both are configured through fields before the world steps, then
 * create the avatar over the following steps and expose it as Avatar. Each can start from a race
 * name or from saved text, a definition for the first and a recipe for the second. SavesFixture
 * provides the world, context and snapshots used for comparison.
 */
using System.Numerics;
using Kelo.AvatarLayer.Components;
using Kelo.Customisation;
using Kelo.Engine.Core;
using Kelo.Engine.Math;

namespace Kelo.Tests.Customisation;

public class ConstructTests
{
    [Fact]
    public void From_scratch_logs_is_created_once_the_new_avatar_is_built()
    {
        var f = new SavesFixture();
        var builder = f.World.CreateObject("Builder").AddComponent<ConstructDCAFromScratch>();
        builder.context = f.Context;
        builder.raceName = "Woman";
        builder.wardrobeItems.Add((Kelo.AvatarLayer.Assets.WardrobeRecipe)f.Context.GetRecipe("Boots", false)!);
        using var log = Log.Capture();

        // After one step the avatar is not yet reported as created, so the message must wait for
        // the build and then appear exactly once.
        f.Step();
        Assert.DoesNotContain("Is Created!", log.Texts(LogLevel.Info));
        f.Step(3);

        Assert.Single(log.Texts(LogLevel.Info), t => t == "Is Created!");
        var avatar = builder.Avatar!;
        Assert.True(avatar.IsCreated);
        Assert.Equal("Woman", avatar.ActiveRaceName);
        Assert.Equal(0.9f, avatar.GetDnaValue("headSize"));
        Assert.Equal(new ColorF(1, 0, 0, 1), avatar.GetColor("Hair")!.Color);
        // Preloaded recipes take the place of the race's default wardrobe.
        Assert.Equal(new[] { "Boots" }, avatar.GetWornRecipes().Select(r => r.name));
        Assert.Equal(new Vector3(0, 0.5f, 0), avatar.Transform.Position);
    }

    [Fact]
    public void From_scratch_builds_from_a_saved_definition_when_asked()
    {
        var f = new SavesFixture();
        var builder = f.World.CreateObject("Builder").AddComponent<ConstructDCAFromScratch>();
        builder.context = f.Context;
        builder.LoadFromAvatarDef = true;
        // The D value is hexadecimal: 2328 is 9000, which is read back as 0.9. The colour FF00FF00
        // comes back as opaque green.
        builder.AvatarDef = "AA*\nR:Man\nW:Shirt,\nC:Hair,3=0,FF00FF00;\nD:height=2328;\n";

        f.Step(2);

        var avatar = builder.Avatar!;
        Assert.Equal("Man", avatar.ActiveRaceName);
        Assert.Equal(new[] { "Shirt" }, avatar.GetWornRecipes().Select(r => r.name));
        Assert.Equal(new ColorF(0, 1, 0, 1), avatar.GetColor("Hair")!.Color);
        Assert.Equal(0.9f, avatar.GetDnaValue("height"));
    }

    [Fact]
    public void From_a_template_copies_the_template_and_sets_it_up_or_loads_a_recipe_text()
    {
        var f = new SavesFixture();
        var template = new Kelo.Engine.Scene.SceneObject("Template");
        template.AddComponent<AvatarComponent>().Context = f.Context;
        // The template is inactive and is not added to the world here. Its copy must be switched
        // on, while the template itself must stay off for the next use.
        template.SetActive(false);
        var plain = f.World.CreateObject("Plain").AddComponent<ConstructDCAFromATemplate>();
        plain.avatarTemplate = template;
        plain.raceName = "Man";
        var source = f.Avatar("Woman");
        source.SetSlot("Sandals");
        // Steps the source once before its recipe text is taken, so the text comes from an avatar
        // whose sandals have had a frame to be built.
        f.Step();
        var fromText = f.World.CreateObject("FromText").AddComponent<ConstructDCAFromATemplate>();
        fromText.avatarTemplate = template;
        fromText.CharacterString = source.GetCurrentRecipe();

        f.Step(3);

        Assert.Equal("Man", plain.Avatar!.ActiveRaceName);
        Assert.Equal(0.9f, plain.Avatar.GetDnaValue("headSize"));
        Assert.Equal(new ColorF(1, 0, 0, 1), plain.Avatar.GetColor("Hair")!.Color);
        Assert.True(plain.Avatar.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(0, 0.5f, 0), plain.Avatar.Transform.Position);
        // The copy has no race name set, so its match with the source must come from the recipe
        // text.
        Assert.Equal(SavesFixture.Snapshot(source), SavesFixture.Snapshot(fromText.Avatar!));
        Assert.False(template.ActiveSelf);
    }
}
