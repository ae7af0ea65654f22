using Kelo.Scenes;
using Kelo.App;
using Kelo.Avatars.Components;

using Kelo.Engine.Scene;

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
}
