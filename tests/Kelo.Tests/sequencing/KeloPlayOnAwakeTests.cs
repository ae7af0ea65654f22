/*
 * Confirms that a director starts when its avatar's character is created, or at once if the avatar
 * already exists. GraphVersion counts the graphs built and PlayCount the starts, so a repeated
 * start shows up in both.
 */
using Kelo.Engine.Sequencing;
using Kelo.Sequencing;

namespace Kelo.Tests.Sequencing;

public class KeloPlayOnAwakeTests
{
    [Fact]
    public void The_sequence_plays_once_per_character_created_event()
    {
        var f = new SequencingFixture(buildAvatar: false);
        f.Use(new KeloDnaTrack(), duration: 5f);
        var play = f.Avatar.SceneObject.AddComponent<KeloPlayOnAwake>();
        // The director is assigned while the avatar is still inactive, so it is in place when
        // activation and the first step raise the event.
        play.playableDirector = f.Director;
        f.Avatar.SceneObject.SetActive(true);

        f.Step();   // starts, then the first build raises character created

        Assert.Same(f.Avatar, play.avatar);
        Assert.Equal(DirectorState.Playing, f.Director.State);
        Assert.Equal(1, f.Director.GraphVersion);
        f.Steps(5);
        Assert.Equal(1, f.Director.GraphVersion);   // later builds are not creations

        // Raising the event by hand stands for a second creation: playback restarts at 0 on a new
        // graph.
        f.Avatar.CharacterCreated.Invoke(f.Avatar.AvatarData);
        Assert.Equal(2, f.Director.GraphVersion);
        Assert.Equal(0f, f.Director.Time);
        Assert.Equal(2, play.PlayCount);
    }

    [Fact]
    public void Added_to_an_avatar_that_already_exists_it_plays_at_once()
    {
        var f = new SequencingFixture();
        f.Use(new KeloDnaTrack(), duration: 5f);
        var play = f.Avatar.SceneObject.AddComponent<KeloPlayOnAwake>();
        play.playableDirector = f.Director;

        f.Step();

        Assert.Equal(DirectorState.Playing, f.Director.State);
        Assert.Equal(1, play.PlayCount);
    }
}
