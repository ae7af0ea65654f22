/*
 * Tests the "creator" scene from its first frame to a dressed, reshaped and saved avatar. Two
 * tests take a world from Creator, set sliders or click widgets directly and then step the world
 * themselves, because the avatar is checked only after a frame has run. The other two give script
 * lines to a SceneDriver and check the avatar, camera and files afterwards. The results are read
 * from the avatar (DNA, wardrobe names, race, build count) as well as from the widgets, so a
 * control that moves without reaching the avatar fails.
 */
using System.Numerics;
using Kelo.Avatar;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Context;
using Kelo.Context;
using Kelo.Customisation;
using Kelo.Engine.Input;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;
using Kelo.SceneBehaviours;
using Kelo.Scenes.Creator;

namespace Kelo.Scenes.Tests;

/// <summary>The real creator scene, with the generated bodies (cached on disk after the first run).</summary>
public class CharacterCreatorSceneTests
{
    /// <summary>
    /// Gives each test its own world, stepped once with a 1280 by 720 screen.
    /// </summary>
    static World Creator()
    {
        var world = new World();
        SceneRegistry.Load(world, "creator");
        world.Step(1 / 60f, new InputFrame { ScreenWidth = 1280, ScreenHeight = 720 });
        return world;
    }

    [Fact]
    public void The_scene_has_the_global_context_an_avatar_of_the_male_race_and_the_panel_bound_to_the_creator()
    {
        var world = Creator();
        // Same compares references, so the lookup must return the very context object in this
        // world and not an equal one.
        Assert.Same(world.FindFirst<KeloGlobalContext>(), AvatarContextBase.CurrentIn(world));
        var avatar = world.FindFirst<AvatarComponent>()!;
        Assert.Equal(CharacterCreator.MaleRace, avatar.ActiveRaceName);
        Assert.True(avatar.RendererCount >= 1);

        var creator = world.FindFirst<CharacterCreator>()!;
        Assert.Same(avatar, creator.avatar);
        var sliders = creator.Sliders();
        // Distinct counts a slider listed twice only once, so thirteen different sliders have to
        // be bound.
        Assert.Equal(13, sliders.Distinct().Count());
        Assert.All(sliders, s => Assert.True(s!.MinValue == 0f && s.MaxValue == 1f && s.Value == 0.5f));
        var labels = new List<TextWidget>();
        // Inactive widgets are included so that the check does not depend on which group of the
        // panel is open.
        world.FindAll(labels, includeInactive: true);
        Assert.All(CreatorSidePanel.SliderLabels, l => Assert.Contains(labels, t => t.Text == l));
        var buttons = new List<ButtonWidget>();
        world.FindAll(buttons, includeInactive: true);
        // Male, Female and the thirty wardrobe buttons, beside the camera, file and jiggle controls.
        Assert.Contains(buttons, b => b.Label == "Male");
        Assert.Contains(buttons, b => b.Label == "Female");
        // Each of the six labels must occur five times, which gives the thirty; a label alone
        // therefore does not identify a wardrobe button.
        foreach (var kind in new[] { "1a", "1b", "2a", "2b", "3a", "3b" })
            Assert.Equal(5, buttons.Count(b => b.Label == kind));
    }

    [Fact]
    public void A_slider_reshapes_the_body_the_switch_changes_race_and_a_button_dresses_it()
    {
        var world = Creator();
        var avatar = world.FindFirst<AvatarComponent>()!;
        var creator = world.FindFirst<CharacterCreator>()!;
        int builds = avatar.BuildCount;
        creator.headSizeSlider!.Value = 1f;
        world.Step(1 / 60f, new InputFrame());
        world.Step(1 / 60f, new InputFrame());
        // Two frames ran after the change but just one build is allowed, so the second frame must
        // not rebuild an avatar that is already up to date.
        Assert.Equal(builds + 1, avatar.BuildCount);
        // A head size of 1, the slider's maximum, must scale the Head bone to 2 on all three axes.
        Assert.Equal(new Vector3(2f), avatar.AvatarData.skeleton!.GetBoneTransform(Kelo.AvatarLayer.Skeletons.BoneHash.Of("Head"))!.LocalScale);

        var buttons = new List<ButtonWidget>();
        world.FindAll(buttons, includeInactive: true);
        buttons.Single(b => b.Label == "Wardrobe").Click();
        // Found by object name, because the label "2a" is shared by five buttons and Single would
        // throw.
        buttons.Single(b => b.SceneObject.Name == "Chest 2a").Click();
        world.Step(1 / 60f, new InputFrame());
        Assert.Equal("TorsoMalePack1Type2a_Recipe", avatar.GetWardrobeItemName("Chest"));
        int renderers = avatar.RendererCount;

        buttons.Single(b => b.Label == "Female").Click();
        world.Step(1 / 60f, new InputFrame());
        Assert.Equal(CharacterCreator.FemaleRace, avatar.ActiveRaceName);
        // The slider stood at 1 before the switch, so 0.5 shows that changing race puts it back to
        // its starting value.
        Assert.Equal(0.5f, creator.headSizeSlider.Value);
        // The same button must pick the recipe of the current race: TorsoMalePack1Type2a_Recipe
        // before the switch, TorsoPack1Type2a_Recipe now. The renderer count must match the one
        // taken when the male wore his.
        buttons.Single(b => b.SceneObject.Name == "Chest 2a").Click();
        world.Step(1 / 60f, new InputFrame());
        Assert.Equal("TorsoPack1Type2a_Recipe", avatar.GetWardrobeItemName("Chest"));
        Assert.Equal(renderers, avatar.RendererCount);
    }
    [Fact]
    public void A_script_drags_the_waist_and_the_race_and_wardrobe_buttons_answer_its_clicks()
    {
        var s = new SceneDriver("creator");
        var avatar = s.World.FindFirst<AvatarComponent>()!;
        // The slider is fetched once and read again after the race switch, so the scene has to
        // keep this object and not make a new one.
        var waist = s.World.FindFirst<CharacterCreator>()!.waistSlider!;
        s.Run("set Waist 0.95");
        Assert.Equal(0.95f, avatar.GetDnaValue("waist")!.Value, 1e-5f);
        // No tolerance here: slider and DNA must hold the identical float, while the check above
        // allows for 0.95 being rounded on its way.
        Assert.Equal(avatar.GetDnaValue("waist"), waist.Value);

        s.Run("click Female");
        Assert.Equal(CharacterCreator.FemaleRace, avatar.ActiveRaceName);
        Assert.Equal(0.5f, waist.Value);
        // "2b" shows under every slot's heading; the heading names the one meant.
        s.Run("click Wardrobe\nclick \"Helmet 2b\"");
        Assert.Equal("HelmPack1Type2b_Recipe", avatar.GetWardrobeItemName("Helmet"));
    }

    [Fact]
    public void The_view_and_detail_drop_downs_hold_the_camera_and_the_level_and_code_writes_the_avatar_as_copied()
    {
        var s = new SceneDriver("creator");
        var avatar = s.World.FindFirst<AvatarComponent>()!;
        var camera = s.World.MainCamera!;
        var orbit = camera.SceneObject.GetComponent<MouseOrbitImproved>()!;
        var automatic = avatar.GetComponent<AvatarLevelOfDetail>()!;
        // The Guid keeps runs at the same time from writing to one another's file.
        var file = Path.Combine(Path.GetTempPath(), $"kelo-creator-{Guid.NewGuid():N}.code");
        try
        {
            s.Run($"click Camera\nset View Face\nset Detail 0\nwait 5\ncode \"{file}\"");
            // A fixed view and a fixed level each switch off the component that otherwise drives
            // them; "Orbit" and "Auto" below must switch both on again.
            Assert.False(orbit.Enabled);
            Assert.True(Vector3.Distance(CreatorViewChooser.Views[2].Eye, camera.Transform.Position) < 1e-4f);
            Assert.False(automatic.Enabled);
            Assert.Equal(0, avatar.LevelOfDetail);
            Assert.Equal(AvatarCode.Of(avatar), File.ReadAllText(file));

            s.Run("set View Orbit\nset Detail Auto");
            Assert.True(orbit.Enabled);
            Assert.True(automatic.Enabled);
        }
        finally
        {
            // File.Delete does nothing when the file is missing, so this also works if the script
            // failed before writing it.
            File.Delete(file);
        }
    }
}
