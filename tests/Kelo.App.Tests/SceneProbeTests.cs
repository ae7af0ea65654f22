using Kelo.AvatarLayer.Components;
using Kelo.Engine.Scene;
using Kelo.Scenes;

namespace Kelo.App.Tests;

public class SceneProbeTests
{
    [Fact]
    public void TheScenesOfAvatarsAreFoundByBuildingThem()
    {
        Assert.True(SceneProbe.CreatesAvatars(SceneRegistry.Find("bodies")!));
        Assert.True(SceneProbe.CreatesAvatars(SceneRegistry.Find("creator")!));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void AnAvatarCountsEvenWhenItsObjectIsInactive(bool withAvatar, bool expected)
    {
        var scene = new SceneDefinition("probe", "", world =>
        {
            world.CreateObject("Camera");
            if (!withAvatar) return;
            var o = world.CreateObject("Avatar");
            o.SetActive(false);
            o.AddComponent<AvatarComponent>();
        });
        Assert.Equal(expected, SceneProbe.CreatesAvatars(scene));
    }

    [Fact]
    public void The_button_middle_it_reports_is_where_a_click_works_the_button()
    {
        var creator = SceneRegistry.Find("creator")!;
        var at = SceneProbe.ButtonCentre(creator, "Female", 1280, 720);
        Assert.NotNull(at);
        Assert.Null(SceneProbe.ButtonCentre(creator, "No such button", 1280, 720));

        var world = new World();
        world.LoadScene(creator.Name, creator.Build);
        world.Step(1f / 60f, new Kelo.Engine.Input.InputFrame());
        var avatar = world.FindAll<AvatarComponent>()[0];
        Assert.Equal("HumanMaleDCS", avatar.ActiveRaceName);
        world.Step(1f / 60f, new Kelo.Engine.Input.InputFrame { MousePosition = at.Value }.Click());
        Assert.Equal("HumanFemaleDCS", avatar.ActiveRaceName);
    }
}
