/*
 * Checks how a wind panel turns three slider values into the external acceleration of a cloth
 * found under an avatar. Each test builds a fresh avatar world, wires a panel to it with the
 * helpers, adds cloths and then triggers the update, by a direct call or through a slider's change
 * event. The outcome is read from the panel's found cloth and the cloths' accelerations, and in
 * the last test from the simulated sheets themselves.
 */
using System.Numerics;
using Kelo.Engine.Physics;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;
using Kelo.Motion;

namespace Kelo.Tests.Motion;

public class ClothAccelerationPanelTests
{
    /// <summary>
    /// The range of -20 to 20 holds every value the tests use. The value is set before a test can
    /// attach a listener, so building a slider triggers no panel update.
    /// </summary>
    static SliderWidget Slider(World world, string name, float value)
    {
        var slider = world.CreateObject(name).AddComponent<SliderWidget>();
        slider.MinValue = -20f;
        slider.MaxValue = 20f;
        slider.Value = value;
        return slider;
    }

    static ClothAccelerationPanelScript Panel(TinyAvatarWorld w, Kelo.AvatarLayer.Components.AvatarComponent avatar)
    {
        var panel = w.World.CreateObject("Wind Panel").AddComponent<ClothAccelerationPanelScript>();
        panel.avatar = avatar;
        // The three starting values differ, so an update that mixed up two axes would fail the
        // comparison with (4, -1, 2.5).
        panel.xSlider = Slider(w.World, "X", 4f);
        panel.ySlider = Slider(w.World, "Y", -1f);
        panel.zSlider = Slider(w.World, "Z", 2.5f);
        return panel;
    }

    static Cloth AddCloth(SceneObject under, string name)
    {
        var o = under.World!.CreateObject(name, under.Transform);
        return o.AddComponent<Cloth>();
    }

    [Fact]
    public void A_call_before_the_character_has_a_cloth_does_nothing_and_a_later_call_finds_it()
    {
        var w = new TinyAvatarWorld();
        var avatar = w.Avatar();
        var panel = Panel(w, avatar);

        panel.UpdateClothAcceleration();
        Assert.Null(panel.FoundCloth);

        // A cloth deep below the avatar's root (on a bone) is found.
        var hips = avatar.AvatarData.skeleton!.Root.FindDescendant("Hips")!;
        var cape = AddCloth(hips.SceneObject, "Cape");
        panel.UpdateClothAcceleration();

        Assert.Same(cape, panel.FoundCloth);
        Assert.Equal(new Vector3(4f, -1f, 2.5f), cape.ExternalAcceleration);
    }

    [Fact]
    public void The_found_cloth_is_kept_and_every_call_reads_all_three_sliders()
    {
        var w = new TinyAvatarWorld();
        var avatar = w.Avatar();
        var panel = Panel(w, avatar);
        var first = AddCloth(avatar.SceneObject, "First");
        panel.xSlider!.ValueChanged.AddListener(panel.UpdateClothAcceleration);
        panel.zSlider!.ValueChanged.AddListener(panel.UpdateClothAcceleration);

        // Setting X raises its event and runs the update while First is the only cloth, so First
        // is the one found.
        panel.xSlider.Value = -3f;
        var second = AddCloth(avatar.SceneObject, "Second");
        // Y changes without an event, so its 6 reaches the cloth only because the Z event that
        // follows makes the panel read all three sliders again.
        panel.ySlider!.SetValueWithoutNotify(6f);
        panel.zSlider.Value = 1f;

        Assert.Same(first, panel.FoundCloth);
        Assert.Equal(new Vector3(-3f, 6f, 1f), first.ExternalAcceleration);
        Assert.Equal(Vector3.Zero, second.ExternalAcceleration);
    }

    [Fact]
    public void A_found_cloth_that_was_destroyed_gives_way_to_the_one_made_in_its_place()
    {
        var w = new TinyAvatarWorld();
        var avatar = w.Avatar();
        var panel = Panel(w, avatar);
        var old = AddCloth(avatar.SceneObject, "Old cape");
        panel.UpdateClothAcceleration();
        Assert.Same(old, panel.FoundCloth);

        w.World.Destroy(old.SceneObject);
        // A frame passes before the replacement is made, so the next update starts from a panel
        // whose found cloth is already destroyed.
        w.Step(1);
        var made = AddCloth(avatar.SceneObject, "New cape");
        panel.UpdateClothAcceleration();

        Assert.Same(made, panel.FoundCloth);
        Assert.Equal(new Vector3(4f, -1f, 2.5f), made.ExternalAcceleration);
    }

    [Fact]
    public void Without_the_avatar_or_any_slider_nothing_is_set()
    {
        var w = new TinyAvatarWorld();
        var avatar = w.Avatar();
        var cloth = AddCloth(avatar.SceneObject, "Cape");
        var panel = Panel(w, avatar);
        // Each of the two calls lacks one reference: first the Y slider, then the avatar with a Y
        // slider back in place. The cloth is there both times, so the null result comes from the
        // missing reference.
        panel.ySlider = null;
        panel.UpdateClothAcceleration();
        panel.ySlider = Slider(w.World, "Y again", 1f);
        panel.avatar = null;
        panel.UpdateClothAcceleration();

        Assert.Null(panel.FoundCloth);
        Assert.Equal(Vector3.Zero, cloth.ExternalAcceleration);
    }

    [Fact]
    public void Wind_set_from_the_sliders_blows_the_free_edge_of_the_cloth_downwind()
    {
        var w = new TinyAvatarWorld();
        var avatar = w.Avatar();
        var calm = AddCloth(avatar.SceneObject, "Calm");
        var panel = Panel(w, avatar);
        panel.UpdateClothAcceleration();
        var blown = panel.FoundCloth!;
        // The second sheet, beside the first, is never set: it shows what the same steps do without wind.
        Assert.Same(calm, blown);
        var still = AddCloth(w.World.CreateObject("Elsewhere"), "Still");
        w.Step(120);

        // The sheet hangs in its XY plane, so the wind's z part is the one that lifts it: atan(2.5 / 10.8) is
        // about 13 degrees, some 0.2 m at the bottom of a one-metre sheet.
        float BottomZ(Cloth c) => c.Positions[c.ParticleIndex(c.Columns / 2, c.Rows - 1)].Z - c.Transform.Position.Z;
        Assert.InRange(BottomZ(still), -0.02f, 0.02f);
        // The Y slider's -1 adds to gravity, which gives the 10.8 above. The limit of 0.15 sits
        // under the estimated 0.2 and well over the 0.02 allowed for the still sheet.
        Assert.True(BottomZ(blown) > 0.15f, $"bottom middle moved {BottomZ(blown)} along the wind");
    }
}
