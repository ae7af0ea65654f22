/*
 * Runs the avatar context against the asset index of the world it lives in: which context is
 * current, how races, recipes, slots and overlays are looked up, and what a failed look-up returns
 * or throws. A test makes a new world, lets Started add a context and step the world, fills the
 * index through the context or directly through IndexOf, then queries the context. The tests share
 * no state, and names built by Unique keep a look-up for a missing asset from hitting a registered
 * one.
 */
using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Context;
using Kelo.AvatarLayer.Races;
using Kelo.AvatarLayer.Skeletons;
using Kelo.Context;
using Kelo.Engine.Math;
using Kelo.Engine.Scene;

namespace Kelo.Tests.Context;

/// <summary>The context answers from its world's index; each test has a world of its own.</summary>
public class KeloGlobalContextTests
{
    /// <summary>
    /// Appends the 32 hex digits of a new GUID, so two calls with the same word give different
    /// names. That is why Unique("Missing") can stand for a name nobody registered.
    /// </summary>
    static string Unique(string what) => $"{what}-{Guid.NewGuid():N}";

    /// <summary>
    /// Reaches the index the context answers from, so a test can register or inspect an entry under
    /// a chosen kind. The context must already belong to a world.
    /// </summary>
    static AssetIndex IndexOf(KeloGlobalContext context) => AvatarServices.Of(context.World!).Index;

    /// <summary>
    /// Adds the context and steps the world by one frame before returning it, because a context
    /// becomes current when it starts and not when it is added. Calling this twice on one world
    /// therefore makes the second context the current one.
    /// </summary>
    static KeloGlobalContext Started(World world, string name = "Context")
    {
        var context = world.CreateObject(name).AddComponent<KeloGlobalContext>();
        world.Step(1 / 60f);
        return context;
    }

    [Fact]
    public void The_context_that_started_last_answers_and_stays_current_after_it_is_disabled()
    {
        var world = new World();
        var first = Started(world, "First");
        Assert.Same(first, AvatarContextBase.CurrentIn(world));
        var second = Started(world, "Second");
        Assert.Same(second, AvatarContextBase.CurrentIn(world));
        // Disabling and then destroying the second context must not hand the place back to the
        // first, which is still alive. The step gives the destruction a frame to take effect
        // before the check.
        second.Enabled = false;
        world.Destroy(second.SceneObject);
        world.Step(1 / 60f);
        Assert.Same(second, AvatarContextBase.CurrentIn(world));
    }

    [Fact]
    public void Races_are_found_by_name_and_registered_under_their_name_with_an_empty_path()
    {
        var context = Started(new World());
        var race = new RaceData(Unique("Race"));
        context.AddRace(race);
        // HasRace returns the race itself and not a bool, so the checks compare references; for an
        // unknown name it gives null, as GetRace does.
        Assert.Same(race, context.HasRace(race.raceName));
        Assert.Same(race, context.GetRace(race.raceName));
        Assert.Contains(race, context.GetAllRaces());
        // A race added in code has no file behind it, so its entry carries an empty path and not
        // null.
        Assert.Equal("", IndexOf(context).GetEntry(AssetKind.Race, race.raceName)!.Path);
        Assert.Null(context.HasRace(Unique("Missing")));
        Assert.Null(context.GetRace(Unique("Missing")));
    }

    [Fact]
    public void Race_look_ups_by_hash_are_refused_with_their_messages()
    {
        var context = Started(new World());
        // The overload by hash throws with the framework's default message. Comparing with a new
        // exception's message keeps the check independent of the language the runtime reports in.
        Assert.Equal(new NotImplementedException().Message, Assert.Throws<NotImplementedException>(() => context.HasRace(12)).Message);
        Assert.Equal("GetRace(int nameHash)", Assert.Throws<NotImplementedException>(() => context.GetRace(12)).Message);
        Assert.Equal("KeloGlobalContext.GetRaceWithUpdate", Assert.Throws<NotImplementedException>(() => context.GetRaceWithUpdate(12, true)).Message);
    }

    [Fact]
    public void A_wardrobe_recipe_wins_over_a_collection_of_the_same_name_and_collections_do_not_count_as_available()
    {
        var context = Started(new World());
        string shared = Unique("Outfit"), onlyCollection = Unique("Set");
        var recipe = new WardrobeRecipe(shared, "Chest");
        // Two assets go in under one name but different kinds. The index keeps both, so the
        // look-up has to choose between them.
        IndexOf(context).AddAsset(AssetKind.WardrobeRecipe, shared, "", recipe);
        IndexOf(context).AddAsset(AssetKind.WardrobeCollection, shared, "", new WardrobeCollection(shared, new[] { recipe }));
        var collection = new WardrobeCollection(onlyCollection, new[] { recipe });
        IndexOf(context).AddAsset(AssetKind.WardrobeCollection, onlyCollection, "", collection);

        Assert.Same(recipe, context.GetRecipe(shared, false));
        Assert.Same(recipe, context.GetBaseRecipe(shared, true));
        // With no recipe of that name, GetRecipe falls back to the collection. HasRecipe counts
        // the collection too, while CheckRecipeAvailability does not, so the two answers differ
        // for the same name.
        Assert.Same(collection, context.GetRecipe(onlyCollection, false));
        Assert.True(context.HasRecipe(onlyCollection));
        Assert.False(context.CheckRecipeAvailability(onlyCollection));
        Assert.True(context.CheckRecipeAvailability(shared));
        Assert.Null(context.GetRecipe(Unique("Missing"), true));
    }

    [Fact]
    public void Missing_slots_and_overlays_raise_resource_not_found_with_the_exact_messages()
    {
        var context = Started(new World());
        string name = Unique("Slot");
        Assert.Equal("KeloGlobalContext: Unable to find SlotDataAsset: " + name,
            Assert.Throws<ResourceNotFoundException>(() => context.InstantiateSlot(name)).Message);
        // Keeps -1 unless an overlay already has that hash, and otherwise hashes random names
        // until a free negative value turns up. The sign matters below, where the StartsWith check
        // expects a minus right after the colon.
        int hash = -1;
        while (hash >= 0 || IndexOf(context).Has(AssetKind.OverlayAsset, hash)) hash = BoneHash.Of(Unique("Overlay"));
        Assert.Equal("KeloGlobalContext: Unable to find OverlayDataAsset: " + hash,
            Assert.Throws<ResourceNotFoundException>(() => context.InstantiateOverlay(hash)).Message);
        Assert.StartsWith("KeloGlobalContext: Unable to find OverlayDataAsset: -", Assert.Throws<ResourceNotFoundException>(() => context.InstantiateOverlay(hash, ColorF.White)).Message);
        // A look-up by hash has no name to report, so the message ends in the decimal hash. A new
        // world's index is expected to hold no slot with hash 7.
        Assert.Equal("KeloGlobalContext: Unable to find SlotDataAsset: 7", Assert.Throws<ResourceNotFoundException>(() => context.InstantiateSlot(7)).Message);
    }

    [Fact]
    public void Slots_and_overlays_are_made_from_registered_assets_with_the_given_list_and_colour()
    {
        var context = Started(new World());
        var slotAsset = new SlotAsset(Unique("Torso"));
        var overlayAsset = new OverlayAsset(Unique("Skin"));
        context.AddSlotAsset(slotAsset);
        context.AddOverlayAsset(overlayAsset);
        Assert.True(context.HasSlot(slotAsset.slotName));
        Assert.True(context.HasSlot(slotAsset.NameHash));
        Assert.True(context.HasOverlay(overlayAsset.overlayName));
        Assert.True(context.HasOverlay(overlayAsset.NameHash));

        // The slot must take over this very list and not a copy, whether it is found by name or by
        // hash, so overlays added to the list later also show on the slot.
        var list = new List<OverlayInstance>();
        var slot = context.InstantiateSlot(slotAsset.slotName, list);
        Assert.Same(slotAsset, slot.Asset);
        Assert.Same(list, slot.OverlayList);
        Assert.Same(list, context.InstantiateSlot(slotAsset.NameHash, list).OverlayList);
        var red = new ColorF(1, 0, 0);
        Assert.Equal(red, context.InstantiateOverlay(overlayAsset.overlayName, red).color);
        Assert.Equal(red, context.InstantiateOverlay(overlayAsset.NameHash, red).color);
        // Two calls for one asset give two instances, so a colour set on one overlay does not
        // reach the other.
        Assert.NotSame(context.InstantiateOverlay(overlayAsset.overlayName), context.InstantiateOverlay(overlayAsset.overlayName));
    }

    [Fact]
    public void Recipe_files_are_always_a_fresh_empty_list_and_a_character_recipe_is_empty()
    {
        var context = Started(new World());
        var files = context.GetRecipeFiles();
        Assert.Empty(files);
        // Changes the returned list to prove that the next call does not hand out the same one.
        files.Add("x");
        Assert.Empty(context.GetRecipeFiles());
        Assert.Equal("", context.GetCharacterRecipe("anything"));
    }

    [Fact]
    public void Added_recipes_are_text_recipes_under_their_own_name_and_race_slot_queries_pass_through()
    {
        var context = Started(new World());
        string race = Unique("Race");
        context.AddRace(new RaceData(race));
        var recipe = new WardrobeRecipe(Unique("Hat"), "Helmet", race);
        context.AddRecipe(recipe);
        // AddRecipe files the object under the TextRecipe kind even though it is a WardrobeRecipe.
        Assert.Same(recipe, IndexOf(context).Get<TextRecipe>(AssetKind.TextRecipe, recipe.name));
        // Registers the same object again as a wardrobe recipe, before the dictionaries are
        // validated and the race slot queries run.
        IndexOf(context).AddAsset(AssetKind.WardrobeRecipe, recipe.name, "", recipe);
        context.ValidateDictionaries();
        Assert.Equal(new[] { recipe.name }, context.GetRecipeNamesForRaceSlot(race, "Helmet"));
        Assert.Same(recipe, context.GetRecipesForRaceSlot(race, "Helmet").Single());
        // GetRecipes groups a race's recipes by wardrobe slot, so the hat is found under "Helmet",
        // the slot it was constructed with.
        Assert.Same(recipe, context.GetRecipes(race)["Helmet"].Single());
    }
}
