/*
 * Shows that state belongs to a world and not to the process. A theory takes pairs of a change and
 * an observer from Changes, applies the change to one world and compares what the observer reads
 * in that world, in one that already existed and in one made afterwards. A second test builds two
 * worlds with a race of the same name and checks which one each avatar finds.
 */
using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Context;
using Kelo.Context;
using Kelo.Engine.Scene;
using Kelo.Motion;
using Kelo.Testing;

namespace Kelo.Tests.Context;

/// <summary>Two worlds in one process: what one world changes, the other never sees.</summary>
public class WorldStateTests
{
    /// <summary>
    /// One frame, enough for components added just before to start and for an avatar to find its
    /// race.
    /// </summary>
    static void Step(World w) => w.Step(1 / 60f);

    /// <summary>
    /// A row holds a label for the failure message, a change and an observer that turns the state
    /// into a string. The observer must also work on an untouched world, hence fallbacks such as
    /// "none" and the empty list, and its string must differ once the change is made.
    /// </summary>
    public static TheoryData<string, Action<World>, Func<World, string>> Changes => new()
    {
        {
            "current context",
            w => { w.CreateObject("Mine").AddComponent<KeloGlobalContext>(); Step(w); },
            w => AvatarContextBase.CurrentIn(w)?.SceneObject.Name ?? "none"
        },
        {
            "physics layer table",
            w =>
            {
                // The layer gets its name before the fixer is added and stepped, so the name is in
                // the table when the fixer starts. The observer prints the masks as eight hex
                // digits, which shows a change in any single bit.
                w.Physics.Layers.SetName(12, CollisionMatrixFixer.RagdollLayerName);
                w.CreateObject("Fixer").AddComponent<CollisionMatrixFixer>();
                Step(w);
            },
            w => $"{w.Physics.Layers.NameOf(12)} {w.Physics.Layers.CollisionMask(12):X8} {w.Physics.Layers.CollisionMask(10):X8}"
        },
        {
            "clipboard",
            w => w.Clipboard.SetText("AA*|R:Man|"),
            w => w.Clipboard.GetText()
        },
        {
            "asset index",
            w => AvatarServices.Of(w).Index.AddAsset(AssetKind.WardrobeRecipe, "Cape", "", new WardrobeRecipe("Cape", "Back")),
            w => AvatarServices.Of(w).Index.Has(AssetKind.WardrobeRecipe, "Cape") ? "has the cape" : "no cape"
        },
        {
            "services",
            w => w.Services.Set(new List<string> { "kept" }),
            w => string.Join(",", w.Services.TryGet<List<string>>() ?? new List<string>())
        },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void What_one_world_changes_the_other_does_not_see(string what, Action<World> change, Func<World, string> observe)
    {
        var mine = new World();
        var other = new World();
        Step(other);
        string untouched = observe(other);

        change(mine);

        // Guards the two checks below: a change that did nothing would pass them without proving
        // anything.
        Assert.True(observe(mine) != untouched, $"{what}: the change did not take");
        Assert.Equal(untouched, observe(other));
        // A world made after the change would show state that leaks through statics into new
        // worlds.
        Assert.Equal(untouched, observe(new World()));
    }

    [Fact]
    public void Avatars_of_two_worlds_find_their_races_through_the_context_current_in_their_own_world()
    {
        // Both worlds have a race of the same name: each avatar must get its own world's.
        static World WorldWith(out AvatarComponent avatar)
        {
            var world = new World();
            var race = TinyAvatars.Race("Man", "Three", "Body", TinyAvatars.Skin);
            AvatarServices.Of(world).Index.AddAsset(AssetKind.Race, "Man", "", race);
            world.CreateObject("Context").AddComponent<KeloGlobalContext>();
            avatar = world.CreateObject("Avatar").AddComponent<AvatarComponent>();
            avatar.RacePreset = "Man";
            return world;
        }
        var pale = WorldWith(out var paleAvatar);
        var dark = WorldWith(out var darkAvatar);
        // Both worlds are complete before either is stepped, so a race or context held
        // process-wide would be shared by the two avatars and fail the checks.
        Step(pale);
        Step(dark);

        Assert.Same(AvatarServices.Of(pale).Index.Get<Kelo.AvatarLayer.Races.RaceData>(AssetKind.Race, "Man"), paleAvatar.ActiveRace);
        Assert.Same(AvatarServices.Of(dark).Index.Get<Kelo.AvatarLayer.Races.RaceData>(AssetKind.Race, "Man"), darkAvatar.ActiveRace);
        Assert.NotSame(paleAvatar.ActiveRace, darkAvatar.ActiveRace);
        Assert.NotSame(AvatarContextBase.CurrentIn(pale), AvatarContextBase.CurrentIn(dark));
    }
}
