/*
 * Covers the race and wardrobe tracks, whose clips act as switches on an avatar instead of
 * blending. A race clip compares the avatar's race with its own while it is active, whereas a
 * wardrobe clip applies once in the life of a graph. Tests play the director, step frames and
 * compare build counts with a baseline taken after Play. Changed slots become visible as renderers
 * only after a build, which is why some tests check the wardrobe and the renderers separately.
 */
using Kelo.AvatarLayer.Assets;
using Kelo.Engine.Core;
using Kelo.Sequencing;

namespace Kelo.Tests.Sequencing;

public class RaceAndWardrobeTrackTests
{
    /// <summary>
    /// The recipes and slots are appended to the template's existing lists in the given order. A
    /// null argument leaves the list as it is, which differs from a null list on the template.
    /// </summary>
    static KeloWardrobeClip Wardrobe(float start, float duration, bool rebuild, WardrobeOptions option = WardrobeOptions.AddRecipes,
        WardrobeRecipe[]? add = null, string[]? clear = null)
    {
        var clip = new KeloWardrobeClip { Start = start, Duration = duration };
        clip.template.wardrobeOption = option;
        clip.template.rebuildImmediately = rebuild;
        if (add != null) clip.template.recipesToAdd!.AddRange(add);
        if (clear != null) clip.template.slotsToClear!.AddRange(clear);
        return clip;
    }

    [Fact]
    public void A_race_clip_of_the_current_race_never_asks_for_a_change()
    {
        var f = new SequencingFixture();
        // The fixture's avatar already has this race, so the comparison finds nothing to change.
        f.Use(new KeloRaceTrack()).AddClip(new KeloRaceClip { Start = 0f, Duration = 1f, raceToChangeTo = "Man" });
        f.Director.Play();
        int builds = f.Avatar.BuildCount;

        f.Steps(30);

        Assert.Equal(builds, f.Avatar.BuildCount);
        Assert.Equal("Man", f.Avatar.ActiveRaceName);
    }

    [Fact]
    public void A_race_clip_switches_on_its_first_frame_and_holds_its_race_while_active_but_not_after()
    {
        var f = new SequencingFixture();
        f.Use(new KeloRaceTrack()).AddClip(new KeloRaceClip { Start = 0f, Duration = 1f, raceToChangeTo = "Woman" });
        f.Director.Play();

        f.Step();
        Assert.Equal("Woman", f.Avatar.ActiveRaceName);
        int builds = f.Avatar.BuildCount;
        f.Steps(10);
        Assert.Equal(builds, f.Avatar.BuildCount);   // no further change while the race matches

        // A change made from outside while the clip is active lasts until the next frame, when the
        // clip sees the mismatch and switches back.
        f.Avatar.ChangeRace("Man");
        f.Step();
        Assert.Equal("Woman", f.Avatar.ActiveRaceName);

        f.Steps(60);                                  // past the clip's end
        // The same outside change now stays, because the clip is no longer active to undo it.
        f.Avatar.ChangeRace("Man");
        f.Steps(5);
        Assert.Equal("Man", f.Avatar.ActiveRaceName);
    }

    [Fact]
    public void A_wardrobe_clip_applies_once_per_graph_with_the_later_recipe_of_a_slot_winning()
    {
        var f = new SequencingFixture();
        f.Use(new KeloWardrobeTrack()).AddClip(Wardrobe(0f, 2f, rebuild: true, add: new[] { f.ShirtA, f.ShirtB }));
        f.Director.Play();
        int builds = f.Avatar.BuildCount;

        f.Steps(100);

        // Both shirts go to the Chest slot, so the second replaces the first, and the two together
        // cost one build.
        Assert.Same(f.ShirtB, f.Avatar.GetWardrobeItem("Chest"));
        Assert.Equal(builds + 1, f.Avatar.BuildCount);

        // Scrubbing back within the graph does not apply it again; a new graph does.
        f.Avatar.ClearSlots();
        // The record of having applied belongs to the graph, not to the time. Moving back into the
        // clip finds it already used, while RebuildGraph makes fresh behaviours that apply again.
        f.Director.Time = 0.5f;
        f.Step();
        Assert.Null(f.Avatar.GetWardrobeItem("Chest"));
        f.Director.RebuildGraph();
        f.Step();
        Assert.Same(f.ShirtB, f.Avatar.GetWardrobeItem("Chest"));
    }

    [Fact]
    public void Clips_that_do_not_rebuild_accumulate_until_one_that_does_builds_once()
    {
        var f = new SequencingFixture();
        var track = f.Use(new KeloWardrobeTrack());
        track.AddClip(Wardrobe(0f, 1f, rebuild: false, add: new[] { f.ShirtA }));
        track.AddClip(Wardrobe(0f, 1f, rebuild: false, add: new[] { f.Boots }));
        // The empty slot list clears nothing, so this clip's one effect is to trigger the build
        // for the two before it.
        track.AddClip(Wardrobe(1f, 1f, rebuild: true, WardrobeOptions.ClearSlots, clear: Array.Empty<string>()));
        f.Director.Play();
        int builds = f.Avatar.BuildCount, renderers = f.Avatar.RendererCount;

        f.Steps(30);
        // Halfway through the first second both items are in the wardrobe, yet no build has run
        // and the renderers are unchanged.
        Assert.Equal(builds, f.Avatar.BuildCount);
        Assert.Equal(2, f.Avatar.Wardrobe.Count);
        Assert.Equal(renderers, f.Avatar.RendererCount);

        f.Steps(60);
        Assert.Equal(builds + 1, f.Avatar.BuildCount);
        // The one build adds a renderer for the shirt and one for the boots.
        Assert.Equal(renderers + 2, f.Avatar.RendererCount);
    }

    [Theory]
    [InlineData(WardrobeOptions.ClearSlots, "Boots")]
    [InlineData(WardrobeOptions.ClearAllSlots, "")]
    public void Clearing_clips_empty_the_named_slots_or_all(WardrobeOptions option, string feetAfter)
    {
        var f = new SequencingFixture();
        f.Avatar.SetSlot(f.ShirtA);
        f.Avatar.SetSlot(f.Boots);
        // The unknown slot name must pass without an error and without keeping Chest from being
        // cleared. ClearAllSlots ignores the list and empties Feet as well.
        f.Use(new KeloWardrobeTrack()).AddClip(Wardrobe(0f, 1f, rebuild: true, option, clear: new[] { "Chest", "NoSuchSlot" }));
        f.Director.Play();

        f.Step();

        // An empty slot reports an empty name, not null.
        Assert.Equal("", f.Avatar.GetWardrobeItemName("Chest"));
        Assert.Equal(feetAfter, f.Avatar.GetWardrobeItemName("Feet"));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_missing_recipe_list_warns_in_debug_builds_only_and_still_rebuilds(bool debugBuild, int warnings)
    {
        var f = new SequencingFixture();
        var clip = Wardrobe(0f, 1f, rebuild: true);
        // Set to null after the helper ran, since an empty list would not count as missing.
        clip.template.recipesToAdd = null;
        f.Use(new KeloWardrobeTrack()).AddClip(clip);
        f.Director.Play();
        int builds = f.Avatar.BuildCount;

        using var log = Log.Capture(debugBuild: debugBuild);
        f.Steps(5);

        // One warning over five frames shows that the failed application still uses up the clip's
        // single turn, and its build runs once too.
        Assert.Equal(warnings, log.Texts(LogLevel.Warning).Count(t => t == "Wardrobe recipes not set!"));
        Assert.Equal(builds + 1, f.Avatar.BuildCount);
    }

    [Fact]
    public void Without_a_binding_the_wardrobe_clip_waits_and_applies_once_one_is_set()
    {
        var f = new SequencingFixture();
        var track = f.Use(new KeloWardrobeTrack(), bindAvatar: false);
        track.AddClip(Wardrobe(0f, 2f, rebuild: true, add: new[] { f.ShirtA }));
        f.Director.Play();

        // Ten active frames without an avatar must not use up the clip's one application, or the
        // later binding would have no effect.
        f.Steps(10);
        Assert.Null(f.Avatar.GetWardrobeItem("Chest"));

        // The clip is still active here, and the test binds the avatar without rebuilding the
        // graph itself.
        f.Director.SetBinding(track, f.Avatar);
        f.Steps(2);
        Assert.Same(f.ShirtA, f.Avatar.GetWardrobeItem("Chest"));
    }
}
