using System.Numerics;
using Kelo.Avatars.Components;
using Kelo.Avatars.Context;
using Kelo.Context;
using Kelo.Customisation;
using Kelo.Engine.Input;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;
using Kelo.Scenes.Creator;

namespace Kelo.Scenes.Tests;

/// <summary>The real creator scene, with the generated bodies (cached on disk after the first run).</summary>
public class CharacterCreatorSceneTests
{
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
        Assert.Same(world.FindFirst<KeloGlobalContext>(), AvatarContextBase.CurrentIn(world));
        var avatar = world.FindFirst<AvatarComponent>()!;
        Assert.Equal(CharacterCreator.MaleRace, avatar.ActiveRaceName);
        Assert.True(avatar.RendererCount >= 1);

        var creator = world.FindFirst<CharacterCreator>()!;
        Assert.Same(avatar, creator.avatar);
        var sliders = creator.Sliders();
        Assert.Equal(13, sliders.Distinct().Count());
        Assert.All(sliders, s => Assert.True(s!.MinValue == 0f && s.MaxValue == 1f && s.Value == 0.5f));
        var labels = new List<TextWidget>();
        world.FindAll(labels);
        Assert.All(CreatorSidePanel.SliderLabels, l => Assert.Contains(labels, t => t.Text == l));
        var buttons = new List<ButtonWidget>();
        world.FindAll(buttons);
        // Male, Female and the thirty wardrobe buttons, beside the camera, file and jiggle controls.
        Assert.Contains(buttons, b => b.Label == "Male");
        Assert.Contains(buttons, b => b.Label == "Female");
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
        Assert.Equal(builds + 1, avatar.BuildCount);
        Assert.Equal(new Vector3(2f), avatar.AvatarData.skeleton!.GetBoneTransform(Kelo.Avatars.Skeletons.BoneHash.Of("Head"))!.LocalScale);

        var buttons = new List<ButtonWidget>();
        world.FindAll(buttons);
        buttons.Single(b => b.SceneObject.Name == "Chest 2a").Click();
        world.Step(1 / 60f, new InputFrame());
        Assert.Equal("TorsoMalePack1Type2a_Recipe", avatar.GetWardrobeItemName("Chest"));
        int renderers = avatar.RendererCount;

        buttons.Single(b => b.Label == "Female").Click();
        world.Step(1 / 60f, new InputFrame());
        Assert.Equal(CharacterCreator.FemaleRace, avatar.ActiveRaceName);
        Assert.Equal(0.5f, creator.headSizeSlider.Value);
        buttons.Single(b => b.SceneObject.Name == "Chest 2a").Click();
        world.Step(1 / 60f, new InputFrame());
        Assert.Equal("TorsoPack1Type2a_Recipe", avatar.GetWardrobeItemName("Chest"));
        Assert.Equal(renderers, avatar.RendererCount);
    }
    [Fact]
    public void With_the_mouse_a_drag_reshapes_the_waist_and_the_race_and_wardrobe_buttons_answer_clicks()
    {
        var s = new SceneDriver("creator");
        s.Step(2);
        var avatar = s.World.FindFirst<AvatarComponent>()!;
        var creator = s.World.FindFirst<CharacterCreator>()!;
        var waist = creator.waistSlider!;
        var handle = waist.HandleRect;
        s.Input.MousePosition = new Vector2(handle.X + handle.Width / 2, handle.Y + handle.Height / 2);
        s.Step();
        s.Input.MouseButtons[0] = true;
        s.Step();
        for (int i = 1; i <= 5; i++)
        {
            s.Input.MousePosition = new Vector2(waist.Rect.X + waist.Rect.Width * (0.5f + 0.1f * i), s.Input.MousePosition.Y);
            s.Step();
        }
        s.Input.MouseButtons[0] = false;
        s.Step(2);
        Assert.True(avatar.GetDnaValue("waist") > 0.9f, $"waist is {avatar.GetDnaValue("waist")}");
        Assert.Equal(avatar.GetDnaValue("waist"), waist.Value);

        var buttons = new List<ButtonWidget>();
        s.World.FindAll(buttons);
        s.Click(buttons.Single(b => b.Label == "Female"));
        s.Step();
        Assert.Equal(CharacterCreator.FemaleRace, avatar.ActiveRaceName);
        Assert.Equal(0.5f, waist.Value);
        var helmet = buttons.Single(b => b.SceneObject.Name == "Helmet 2b");
        s.Click(helmet);
        s.Step();
        Assert.Equal("HelmPack1Type2b_Recipe", avatar.GetWardrobeItemName("Helmet"));
    }
}
