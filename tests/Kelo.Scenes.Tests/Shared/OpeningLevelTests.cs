using Kelo.AvatarLayer.Components;

namespace Kelo.Scenes.Tests.Shared;

/// <summary>The level of detail the avatars of a scene draw in its opening view, in a window 720 pixels tall.</summary>
public class OpeningLevelTests
{
    [Theory]
    [InlineData("creator", 2)]          // the whole figure, some 350 pixels: the whole-figure level
    [InlineData("orbit-two", 1, 2)]     // one near a threshold keeps the middle level it came in at
    [InlineData("walk", 2)]
    [InlineData("sway", 3)]             // two walkers 200 to 260 pixels tall: the coarse level
    [InlineData("twist-bones", 1)]      // its subject is the hands: the middle level has the finest level's hands
    [InlineData("studio", 0)]           // pictures of the avatar: always the finest
    [InlineData("cut-scene", 2)]        // the wide shot
    public void Every_avatar_draws_the_level_its_opening_view_asks_for(string scene, params int[] levels)
    {
        var s = new SceneDriver(scene);
        s.Step(30);
        var avatars = s.World.FindAll<AvatarComponent>();
        Assert.NotEmpty(avatars);
        // One level for every avatar, or the levels of all of them, finest first.
        Assert.Equal(levels.Length == 1 ? avatars.Select(_ => levels[0]) : levels, avatars.Select(a => a.LevelOfDetail).Order());
    }
}
