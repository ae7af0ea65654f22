/*
 * Tests that the creator's state outlives its world through a session file. GalleryWorld supplies
 * the folder, the driver and the avatar; Open with session: true starts a world that uses the
 * session, and CloseWorld ends it. The tests cover a restart, saving while the world still runs,
 * damaged files and a world without a session.
 */
using Kelo.Customisation;
using Kelo.SceneBehaviours;
using Kelo.Scenes.Creator;
using Kelo.Scenes.Tests.Gallery;

namespace Kelo.Scenes.Tests;

public sealed class CreatorSessionTests
{
    [Fact]
    public void A_restart_reopens_the_same_avatar_race_and_camera()
    {
        using var g = new GalleryWorld(pictures: false);
        g.Open(session: true);
        string first = Path.Combine(g.Folder, "first.code"), second = Path.Combine(g.Folder, "second.code");
        // The raw string drops the indentation shared with its closing quotes, so each script line
        // starts at its command. The code step stands last so that it records all the edits.
        g.Driver.Run($"""
            click Female
            set Belly 0.9
            click Face
            set "Head size" 0.2
            drag right 120 -30
            code "{first}"
            """);
        // The angles are copied out before CloseWorld, so the later comparison does not lean on
        // the closed world.
        var orbit = g.World.MainCamera!.SceneObject.GetComponent<MouseOrbitImproved>()!;
        (float yaw, float pitch) = (orbit.x, orbit.y);
        g.CloseWorld();

        g.Open(session: true);
        g.Driver.Run($"code \"{second}\"");

        Assert.Equal(File.ReadAllText(first), File.ReadAllText(second));
        Assert.Equal(CharacterCreator.FemaleRace, g.Avatar.ActiveRaceName);
        var reopened = g.World.MainCamera!.SceneObject.GetComponent<MouseOrbitImproved>()!;
        Assert.Equal(yaw, reopened.x, 3);
        Assert.Equal(pitch, reopened.y, 3);
        Assert.Equal(1280, g.World.FindFirst<CreatorSessionKeeper>()!.OpenedWith!.WindowWidth);
    }

    [Fact]
    public void Edits_reach_the_session_file_within_two_seconds_without_closing()
    {
        using var g = new GalleryWorld(pictures: false);
        g.Open(session: true);
        g.Driver.Run("set Waist 0.05\nwait 2s");
        // Waits for the write to finish; without this, Load could read the file too early. The
        // world stays open, so closing it cannot be what saved the edit.
        g.World.FindFirst<CreatorSessionKeeper>()!.WaitForWrite();
        var kept = new SessionStore(g.SessionFolder).Load();
        Assert.NotNull(kept);
        Assert.Equal(Kelo.Avatar.AvatarCode.Of(g.Avatar), kept!.Code);
    }

    /// <summary>
    /// The first text cannot be parsed at all. The second is valid JSON with unusable values: an
    /// unknown race, a negative distance and a position of two numbers.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"Code\": \"AA*|R:Nobody|\", \"OrbitDistance\": -4, \"CameraPosition\": [1, 2]}")]
    public void A_damaged_session_is_skipped_and_the_creator_opens_as_new(string text)
    {
        using var g = new GalleryWorld(pictures: false);
        string fresh = Kelo.Avatar.AvatarCode.Of(g.Avatar);
        Directory.CreateDirectory(g.SessionFolder);
        // The damaged file has to be in place before Open, which is when a session is taken up.
        File.WriteAllText(Path.Combine(g.SessionFolder, SessionStore.FileName), text);
        g.Open(session: true);
        g.Driver.Step(3);
        Assert.Equal(fresh, Kelo.Avatar.AvatarCode.Of(g.Avatar));
    }

    [Fact]
    public void A_world_without_a_session_store_keeps_nothing()
    {
        using var g = new GalleryWorld(pictures: false);
        g.Driver.Run("set Waist 0.05\nwait 2s");
        g.CloseWorld();
        // Even the folder must be missing, after both an edit with time to save and a close.
        Assert.False(Directory.Exists(g.SessionFolder));
    }
}
