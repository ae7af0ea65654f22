using Kelo.AvatarLayer.Components;

namespace Kelo.Scenes.Tests.Shared;

/// <summary>The level of detail every avatar of a scene draws in its opening view, in a window 720 pixels tall.</summary>
public class OpeningLevelTests
{
    [Theory]
    [InlineData("creator", 1)]          // the whole figure, some 350 pixels: the middle level
    [InlineData("orbit-two", 1)]
    [InlineData("walk", 1)]
    [InlineData("sway", 2)]             // two walkers 200 to 260 pixels tall
    [InlineData("twist-bones", 1)]      // its subject is the hands: the middle level has the finest level's hands
    [InlineData("studio", 0)]           // pictures of the avatar: always the finest
    [InlineData("cut-scene", 1)]        // the wide shot
    public void Every_avatar_draws_the_level_its_opening_view_asks_for(string scene, int level)
    {
        var s = new SceneDriver(scene);
        s.Step(30);
        var avatars = s.World.FindAll<AvatarComponent>();
        Assert.NotEmpty(avatars);
        Assert.All(avatars, a => Assert.Equal(level, a.LevelOfDetail));
    }
}
