/*
 * Builds a female avatar with a jiggle panel and works the panel's widgets from code. Scene sets
 * up the world, the canvas and the controls, then steps until the jiggle regions are ready. The
 * tests set slider values or click buttons and read the effect from the region components, the
 * animator or the avatar's transform.
 */
using System.Numerics;
using Kelo.AvatarLayer.Components;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;
using Kelo.Motion;
using Kelo.Scenes.Motion;

namespace Kelo.Scenes.Tests.Motion;

public class JiggleControlsTests
{
    static (World World, AvatarComponent Avatar, JiggleControls Controls) Scene()
    {
        var world = new World();
        Kelo.KeloContent.EnsureRegistered(world);
        var avatar = world.CreateObject("Avatar").AddComponent<AvatarComponent>();
        avatar.RacePreset = "HumanFemaleDCS";
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = world.CreateObject("Panel", canvas.Transform);
        panel.AddComponent<RectLayout>().Dock(0, 320);
        panel.AddComponent<ScrollList>();
        var controls = JiggleControls.Add(world, canvas, avatar);
        // The regions are read straight after this, so the avatar must have been built within
        // these three steps.
        for (int i = 0; i < 3; i++) world.Step(1 / 60f);
        return (world, avatar, controls);
    }

    [Fact]
    public void The_sliders_tune_the_chosen_region_at_once_and_the_switches_turn_regions_off()
    {
        var (world, avatar, controls) = Scene();
        var (breasts, butt, belly) = JiggleRegions.Of(avatar);
        Assert.True(breasts!.IsInitialized && butt!.IsInitialized && belly!.IsInitialized);
        for (int i = 0; i < 60; i++) world.Step(1 / 60f);
        var point = breasts._jigglers[0].DynamicPosition;

        // No step follows, so the new value must reach the region and its running jigglers from
        // the setter itself.
        controls.SettingSliders[0].Value = 0.1f;
        Assert.Equal(0.1f, breasts._breastStiffness);
        Assert.All(breasts._jigglers, e => Assert.Equal(0.1f, e.Stiffness));
        Assert.Equal(point, breasts._jigglers[0].DynamicPosition); // tuning does not restart the motion
        // Only the chosen region is tuned. This one keeps its 0.15.
        Assert.Equal(0.15f, butt._buttStiffness);

        controls.RegionChoice.Value = 2;
        // Choosing a region loads its own values into the sliders: 0.15 here, not the 0.1 just set
        // for the first region.
        Assert.Equal(0.15f, controls.SettingSliders[0].Value);
        controls.SettingSliders[3].Value = 1.5f;
        Assert.Equal(1.5f, belly._bellyGravity);

        controls.RegionSwitches[1].IsOn = false;
        Assert.False(butt.Enabled);
    }

    [Fact]
    public void Walk_raises_the_speed_and_hop_lifts_the_body_and_puts_it_back()
    {
        var (world, avatar, controls) = Scene();
        controls.WalkButton.Click();
        for (int i = 0; i < 90; i++) world.Step(1 / 60f);
        Assert.True(avatar.AvatarData.animator!.GetFloat("Speed") > 0.9f);

        var start = avatar.Transform.Position;
        controls.HopButton.Click();
        float highest = 0f;
        // 70 steps are about 1.17 s, enough for the whole hop. The equality after the loop is
        // exact, so the start position must be restored, not merely approached.
        for (int i = 0; i < 70; i++)
        {
            world.Step(1 / 60f);
            highest = MathF.Max(highest, avatar.Transform.Position.Y - start.Y);
        }
        Assert.InRange(highest, 0.2f, 0.3f);
        Assert.Equal(start, avatar.Transform.Position);
        Assert.Equal(Quaternion.Identity, avatar.Transform.Rotation);
    }

    [Fact]
    public void Every_mix_the_sliders_allow_settles_with_the_flesh_in_shape()
    {
        var (_, _, controls) = Scene();
        var s = controls.SettingSliders;
        // The sliders go by index, so their order in the panel must stay stiffness, mass, damping,
        // gravity, front stretch, side stretch.
        SpringRanges.AssertEveryCornerSettles(s[0], s[1], s[2], s[3], s[4], s[5]);
    }
}
