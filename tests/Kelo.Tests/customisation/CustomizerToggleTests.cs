/*
 * Checks which panel the customizer shows after each toggle and where it points the orbit camera.
 * Every test builds its own fixture, in which the four panels start hidden, so the first call of a
 * toggle shows and the second hides. Panels are numbered 0 to 3 in the order of the fixture's
 * Shown, and Toggle turns such a number into the controller call.
 */
using Kelo.Customisation;
using Kelo.SceneBehaviours;

namespace Kelo.Tests.Customisation;

public class CustomizerToggleTests
{
    /// <summary>
    /// The numbering must stay in step with the array Shown returns: wardrobe, colours, face, body.
    /// Whatever is not 0, 1 or 2 falls to the body toggle.
    /// </summary>
    static Action<StTestCustomizerDD> Toggle(int panel) => panel switch
    {
        0 => c => c.ShowHideWardrobeDropdowns(),
        1 => c => c.ShowHideColorDropdowns(),
        2 => c => c.ShowHideFaceDNA(),
        _ => c => c.ShowHideBodyDNA(),
    };

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(0, false)]
    [InlineData(3, false)]
    public void Showing_a_panel_hides_the_other_three_and_the_same_toggle_hides_it_again(int panel, bool withOrbit)
    {
        var f = new CustomizerFixture(withOrbit);
        var toggle = Toggle(panel);
        toggle(f.Customizer);
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i == panel), f.Shown());
        toggle(f.Customizer);
        Assert.All(f.Shown(), Assert.False);
        // Another panel's toggle replaces it.
        toggle(f.Customizer);
        // The modulo wraps at the end: for panel 3 the next is 0, so the wardrobe replaces the
        // body panel.
        Toggle((panel + 1) % 4)(f.Customizer);
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i == (panel + 1) % 4), f.Shown());
    }

    [Fact]
    public void The_face_turns_the_camera_to_the_head_and_hiding_it_turns_back_to_the_body()
    {
        var f = new CustomizerFixture();
        // Two distances that differ from each other and from the 3 expected elsewhere, so a
        // mixed-up or ignored setting fails the test.
        f.Customizer.faceDistance = 0.8f;
        f.Customizer.bodyDistance = 2.5f;
        f.Customizer.ShowHideFaceDNA();
        Assert.Equal((targetOpts.Head, 0.8f), (f.Orbit.TargetBone, f.Orbit.distance));
        f.Customizer.ShowHideFaceDNA();
        Assert.Equal((targetOpts.Chest, 2.5f), (f.Orbit.TargetBone, f.Orbit.distance));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void Wardrobe_colours_and_body_turn_the_camera_to_the_chest(int panel)
    {
        var f = new CustomizerFixture();
        Toggle(panel)(f.Customizer);
        // No distance is set in this test, so 3 is what the customizer uses by itself.
        Assert.Equal((targetOpts.Chest, 3f), (f.Orbit.TargetBone, f.Orbit.distance));
    }

    [Fact]
    public void Hiding_the_body_panel_leaves_the_camera_where_it_is()
    {
        var f = new CustomizerFixture();
        f.Customizer.ShowHideBodyDNA();
        // Showing the body has just aimed at the chest from 3. Moving the camera to a bone and
        // distance no toggle picks makes any write during hiding visible.
        f.Orbit.TargetBone = targetOpts.LeftHand;
        f.Orbit.distance = 7f;
        f.Customizer.ShowHideBodyDNA();
        Assert.False(f.BodyFrame.ActiveSelf);
        Assert.Equal((targetOpts.LeftHand, 7f), (f.Orbit.TargetBone, f.Orbit.distance));
    }

    [Fact]
    public void Without_an_orbit_camera_every_toggle_works_and_no_camera_is_touched()
    {
        var f = new CustomizerFixture(withOrbit: false);
        // The camera component is in the world but not bound to the customizer, so these values
        // must survive the toggles and the two direct target calls below.
        f.Orbit.TargetBone = targetOpts.Spine;
        f.Orbit.distance = 4.5f;
        for (int panel = 0; panel < 4; panel++)
        {
            Toggle(panel)(f.Customizer);
            Assert.True(f.Shown()[panel]);
            Toggle(panel)(f.Customizer);
        }
        f.Customizer.TargetFace();
        f.Customizer.TargetBody();
        Assert.Equal((targetOpts.Spine, 4.5f), (f.Orbit.TargetBone, f.Orbit.distance));
    }
}
