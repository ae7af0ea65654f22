/*
 * Installs the jiggle on a world that already holds one built avatar, edits the installer's
 * template settings, then lets a second avatar and a robot be built afterwards. The regions found
 * on each avatar are compared with the edited templates, so the test covers both the avatar that
 * was there first and the one that came later.
 */
using Kelo.AvatarLayer.Components;
using Kelo.Motion;

namespace Kelo.Tests.Motion;

public class JiggleInstallerTests
{
    [Fact]
    public void Avatars_of_known_races_get_three_set_up_regions_with_the_template_settings_and_others_get_none()
    {
        var f = new JiggleFixture();
        var early = f.Avatar("HumanMaleDCS");
        var installer = JiggleInstaller.Install(f.World);
        installer.Breasts._breastStiffness = 0.3f;
        installer.Belly._bellyDamping = 0.4f;

        // Made at run time and built later: the regions arrive with the first build.
        var late = f.World.CreateObject("Late").AddComponent<AvatarComponent>();
        late.Context = f.Context;
        late.RacePreset = "HumanFemaleDCS";
        var robot = f.Avatar("Robot");
        f.Step(2);

        foreach (var avatar in new[] { early, late })
        {
            var (breasts, butt, belly) = JiggleRegions.Of(avatar);
            Assert.True(breasts!.IsInitialized && butt!.IsInitialized && belly!.IsInitialized, avatar.SceneObject.Name);
            Assert.Equal(0.3f, breasts._breastStiffness);
            Assert.All(breasts._jigglers, e => Assert.Equal(0.3f, e.Stiffness));
            Assert.Equal(0.4f, belly._bellyDamping);
        }
        Assert.Equal((null, null, null), JiggleRegions.Of(robot));
        // Installing twice on one world must hand back the first installer, with its edited
        // templates.
        Assert.Same(installer, JiggleInstaller.Install(f.World));
    }
}
