/*
 * Checks that the sliders, colour buttons and option toggles of the editors scene reach the
 * avatar. The slider and inventory tests use Load to get a stepped world and its avatar, while the
 * click test runs a SceneDriver script. Changes are made on the widgets and then read back from
 * the avatar's DNA, skeleton, colours and wardrobe.
 */
using Kelo.AvatarLayer.Components;
using Kelo.Customisation;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;
using Kelo.Scenes.Editors;

namespace Kelo.Scenes.Tests.Editors;

/// <summary>The real editors scene, with the generated bodies (cached on disk after the first run).</summary>
public class EditorsSceneTests
{
    static (World World, AvatarComponent Avatar) Load()
    {
        var world = new World();
        SceneRegistry.Load(world, "editors");
        for (int i = 0; i < 3; i++) world.Step(1 / 60f);
        return (world, world.FindFirst<AvatarComponent>()!);
    }

    /// <summary>
    /// A slider is identified by the name of its parent object. Single throws when a label is
    /// missing or used twice, so labels must stay unique in the scene.
    /// </summary>
    static SliderWidget Slider(World world, string label) => world.FindAll<SliderWidget>().Single(s => s.Transform.Parent!.Name == label);

    [Theory]
    [InlineData("Head size", "headSize")]
    [InlineData("Belly", "belly")]
    [InlineData("Waist", "waist")]
    [InlineData("Arm width", "armWidth")]
    [InlineData("Height", "height")]
    public void Every_slider_drives_its_dna_value_and_the_avatar_is_rebuilt(string label, string dna)
    {
        var (world, avatar) = Load();
        // ToArray takes the scales now. A lazy query would be evaluated after the rebuild and
        // compare the new bones with themselves.
        var before = avatar.AvatarData.skeleton!.Bones.Select(b => b.LocalScale).ToArray();
        int builds = avatar.BuildCount;
        Slider(world, label).Value = 0.95f;
        world.Step(1 / 60f);
        Assert.Equal(0.95f, avatar.GetDnaValue(dna));
        // Exactly one build for one changed value: two would mean repeated work, none that the DNA
        // was stored but never applied.
        Assert.Equal(builds + 1, avatar.BuildCount);
        Assert.NotEqual(before, avatar.AvatarData.skeleton!.Bones.Select(b => b.LocalScale).ToArray());
    }

    [Fact]
    public void The_scene_has_each_kind_of_editor_on_its_widget()
    {
        var (world, avatar) = Load();
        // The expected number comes from the scene's own list, so adding a slider there needs no
        // change here.
        Assert.Equal(EditorsScene.ControllerSliders.Count, world.FindAll<SliderController>().Count);
        Assert.Contains(world.FindAll<SliderController>(), c => c.Avatar == null && c.SearchMe != null); // finds the avatar at its first change
        Assert.All(world.FindAll<DnaGUI>(), g => Assert.NotNull(g.DNA));
        Assert.Equal(8, world.FindAll<ColorPickerGUI>().Count);
        Assert.All(world.FindAll<OptionsGUI>(), o => Assert.NotNull(o.wardrobeRecipe));
        Assert.Single(world.FindAll<KeloDnaTweaker>());
    }

    [Fact]
    public void Colour_buttons_and_option_toggles_change_the_avatar()
    {
        var driver = new SceneDriver("editors");
        // Boots is clicked twice and Helmet once: the toggle puts the boots on and takes them off
        // again, so Feet ends empty while the helmet stays.
        driver.Run("""
            click "Skin 4"
            click "Hair 2"
            click Helmet
            click Boots
            click Boots
            """);
        var (world, avatar) = (driver.World, driver.World.FindFirst<AvatarComponent>()!);
        // The expected colour is read from the button's own image, so the test holds whatever
        // colour the swatch has.
        var skin4 = world.FindAll<ButtonWidget>().Single(b => b.SceneObject.Name == "Skin 4").GetComponent<ImageWidget>()!.Color;
        Assert.Equal(skin4, avatar.GetColor("Skin")!.Color);
        // At least one drawn piece must have the colour, which shows that it got past the avatar's
        // stored value to a material.
        Assert.Contains(avatar.Renderers, r => r.Material!.Color == skin4);
        Assert.NotNull(avatar.GetWardrobeItem("Helmet"));
        Assert.Null(avatar.GetWardrobeItem("Feet"));
    }
}
