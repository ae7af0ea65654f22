/*
 * Checks the asset index, the library context built on it, the registered default content and the
 * twist bone component. The index tests cover lookup by name and hash, the tables by race and
 * slot, reading during writes, and a world's index standing on a frozen shared one. The context
 * tests cover making slots and overlays, and which context counts as current in a world. Most
 * tests fill a small index by hand or through the fixture; the default content test registers the
 * real set.
 */
using System.Numerics;
using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Content;
using Kelo.AvatarLayer.Context;
using Kelo.AvatarLayer.Races;
using Kelo.AvatarLayer.Skeletons;
using Kelo.Engine.Math;
using Kelo.Engine.Scene;

namespace Kelo.AvatarLayer.Tests;

public class ContextAndContentTests
{
    [Fact]
    public void The_index_finds_assets_by_name_and_hash_and_groups_recipes_by_race_and_slot()
    {
        var f = new AvatarFixture();
        var ix = f.Index;
        Assert.Same(f.Man, ix.Get<RaceData>(AssetKind.Race, "Man"));
        // The hash of a name must lead to the same object as the name itself.
        Assert.Same(f.Man, ix.Get<RaceData>(AssetKind.Race, BoneHash.Of("Man")));
        Assert.True(ix.Has(AssetKind.WardrobeRecipe, "Boots"));
        // Names are kept apart by kind, so a recipe called "Boots" is not found as a collection.
        Assert.False(ix.Has(AssetKind.WardrobeCollection, "Boots"));
        Assert.Equal(new[] { "ShirtMale" }, ix.GetRecipeNamesForRaceSlot("Man", "Chest"));
        Assert.Equal(new[] { "Chest", "Feet" }, ix.GetRecipes("Woman").Keys.OrderBy(k => k));

        // A recipe added later shows in the tables; a collection is listed under its own slot.
        var hat = new WardrobeRecipe("Hat", "Chest", "Man");
        ix.AddAsset(AssetKind.WardrobeRecipe, "Hat", "", hat);
        ix.AddAsset(AssetKind.WardrobeCollection, "Outfit", "", new WardrobeCollection("Outfit", new[] { hat }, "Man"));
        // Names come in the order they were added, so the later Hat follows ShirtMale.
        Assert.Equal(new[] { "ShirtMale", "Hat" }, ix.GetRecipeNamesForRaceSlot("Man", "Chest"));
        Assert.Equal(new[] { "Outfit" }, ix.GetRecipeNamesForRaceSlot("Man", WardrobeCollection.SlotName));
        ix.Rebuild();
        // A rebuild must neither lose nor double entries: the two are ShirtMale and Hat. Outfit is
        // of another kind and is not counted.
        Assert.Equal(2, ix.GetAll<WardrobeRecipe>(AssetKind.WardrobeRecipe).Count(r => r.compatibleRaces.Contains("Man")));
    }

    [Fact]
    public async Task The_index_stays_whole_when_one_thread_adds_while_others_read()
    {
        // A scene may be built on a worker while the world's frame reads its index.
        var ix = new AssetIndex();
        var writer = Task.Run(() =>
        {
            for (int i = 0; i < 4000; i++) ix.AddAsset(AssetKind.SlotAsset, "Slot" + i, "", new SlotAsset("Slot" + i));
        });
        // The readers loop until the writer is done, so lookups and listings overlap with adding.
        var readers = Enumerable.Range(0, 3).Select(r => Task.Run(() =>
        {
            while (!writer.IsCompleted)
            {
                // The results are ignored, since these slots may not have been added yet. What
                // matters is that no call throws while the index grows.
                ix.Has(AssetKind.SlotAsset, "Slot7");
                ix.Get<SlotAsset>(AssetKind.SlotAsset, BoneHash.Of("Slot11"));
                ix.GetAll<SlotAsset>(AssetKind.SlotAsset);
            }
        })).ToArray();
        // Awaiting all the tasks brings an exception from the writer or from any reader into the
        // test.
        await Task.WhenAll([writer, .. readers]);
        // All 4000 have to be there, so no entry was lost to the reads going on beside the
        // writing.
        Assert.Equal(4000, ix.GetAll<SlotAsset>(AssetKind.SlotAsset).Count);
        Assert.NotNull(ix.Get<SlotAsset>(AssetKind.SlotAsset, "Slot3999"));
    }

    [Fact]
    public void A_world_index_stands_on_a_frozen_shared_one_and_its_own_entries_hide_the_shared_ones()
    {
        var shared = new AssetIndex();
        var sharedBoots = new WardrobeRecipe("Boots", "Feet", "Man");
        shared.AddAsset(AssetKind.Race, "Man", "", new RaceData("Man"));
        shared.AddAsset(AssetKind.WardrobeRecipe, "Boots", "", sharedBoots);
        shared.AddAsset(AssetKind.WardrobeRecipe, "Shirt", "", new WardrobeRecipe("Shirt", "Chest", "Man"));
        var world = new AssetIndex();
        Assert.Throws<ArgumentException>(() => world.Shared = shared); // only a frozen index is shared
        // Freezing closes the index to further adding, as the next check shows, and makes it
        // acceptable as a shared one.
        world.Shared = shared.Freeze();
        Assert.Throws<NotSupportedException>(() => shared.AddAsset(AssetKind.WardrobeRecipe, "Hat", "", new WardrobeRecipe("Hat", "Helmet", "Man")));

        var ownBoots = new WardrobeRecipe("Boots", "Feet", "Man");
        world.AddAsset(AssetKind.WardrobeRecipe, "Boots", "", ownBoots);
        world.AddAsset(AssetKind.WardrobeRecipe, "Hat", "", new WardrobeRecipe("Hat", "Helmet", "Man"));

        Assert.Same(ownBoots, world.Get<WardrobeRecipe>(AssetKind.WardrobeRecipe, "Boots"));
        Assert.Same(ownBoots, world.Get<WardrobeRecipe>(AssetKind.WardrobeRecipe, BoneHash.Of("Boots")));
        // Hiding works only from the world's side: the shared index still gives its own boots.
        Assert.Same(sharedBoots, shared.Get<WardrobeRecipe>(AssetKind.WardrobeRecipe, "Boots"));
        Assert.True(world.Has(AssetKind.Race, BoneHash.Of("Man")));
        // Shared entries come first, without those the world hides, then the world's own in the
        // order added. The shared Boots drop out and the world's Boots follow Shirt.
        Assert.Equal(new[] { "Shirt", "Boots", "Hat" }, world.GetAll<WardrobeRecipe>(AssetKind.WardrobeRecipe).Select(r => r.name));
        // The race of the shared index wears what either index holds; the shared index never sees the world's.
        Assert.Same(ownBoots, world.GetRecipesForRaceSlot("Man", "Feet").Single());
        Assert.Equal(new[] { "Hat" }, world.GetRecipeNamesForRaceSlot("Man", "Helmet"));
        Assert.Empty(shared.GetRecipeNamesForRaceSlot("Man", "Helmet"));
    }

    [Fact]
    public void The_library_context_makes_slots_and_overlays_and_reports_missing_ones()
    {
        var f = new AvatarFixture();
        f.Index.AddAsset(AssetKind.SlotAsset, "Torso", "", new SlotAsset("Torso"));
        f.Index.AddAsset(AssetKind.OverlayAsset, "Tattoo", "", new OverlayAsset("Tattoo"));
        var ctx = f.Context;
        var shared = new List<OverlayInstance>();
        // The slot keeps the caller's list itself and not a copy, so several slots can share one
        // list of overlays.
        Assert.Same(shared, ctx.slotLibrary.InstantiateSlot("Torso", shared).OverlayList);
        var overlay = ctx.overlayLibrary.InstantiateOverlay("Tattoo", new ColorF(0, 0, 0, 1));
        Assert.Equal(new ColorF(0, 0, 0, 1), overlay.color);
        // Bytes become fractions on the way in: 255 turns into 1, so channel 1 reads back as
        // ColorF.Red.
        overlay.SetColor(1, new Color32(255, 0, 0, 255));
        Assert.Equal(ColorF.Red, overlay.colorData.channelMask[1]);
        Assert.Equal(3, overlay.colorComponentAdditiveMask.Length);
        // The message is compared in full, so rewording it breaks this test. A missing asset is
        // reported by name here and by hash below.
        Assert.Equal("Unable to find SlotDataAsset: Nope", Assert.Throws<ResourceNotFoundException>(() => ctx.InstantiateSlot("Nope")).Message);
        Assert.Throws<ResourceNotFoundException>(() => ctx.InstantiateOverlay(BoneHash.Of("Nope")));
    }

    [Fact]
    public void Default_content_has_the_races_and_sixty_creator_recipes_each_for_one_human_race()
    {
        var ix = new AssetIndex();
        DefaultContent.Register(ix); // registering must not ask the body library for anything
        foreach (var race in new[] { "HumanMaleDCS", "HumanFemaleDCS", "HumanMale", "HumanFemale", "HumanFemale2", "HumanMaleHighPoly", "HumanFemaleHighPoly", "qev Male", "qev Female" })
            Assert.NotNull(ix.Get<RaceData>(AssetKind.Race, race));
        // The items with bones of their own (ponytails, capes) have tests of their own.
        var recipes = ix.GetAll<WardrobeRecipe>(AssetKind.WardrobeRecipe).Where(r => r.Chain == null).ToList();
        Assert.Equal(60, recipes.Count);
        // The test is case-sensitive: "Female" holds only a lower-case "male", so it does not
        // count as "Male". Names with neither word, such as BootsPack1Type1a_Recipe, belong to the
        // female race.
        foreach (var r in recipes)
            Assert.Equal(new[] { r.name.Contains("Male") ? "HumanMaleDCS" : "HumanFemaleDCS" }, r.compatibleRaces);
        var helm = recipes.Single(r => r.name == "HelmMalePack1Type2b_Recipe");
        // The recipe's name and its style must agree: Type2b gives type 2 and variant 'b', here
        // for the head region.
        Assert.Equal(("Helmet", new global::Kelo.AvatarLayer.Bodies.ClothingStyle(global::Kelo.AvatarLayer.Bodies.ClothingRegion.Head, 2, 'b')), (helm.wardrobeSlot, helm.Style!.Value));
        Assert.Equal(new[] { "BootsPack1Type1a_Recipe", "BootsPack1Type1b_Recipe", "BootsPack1Type2a_Recipe", "BootsPack1Type2b_Recipe", "BootsPack1Type3a_Recipe", "BootsPack1Type3b_Recipe" },
            ix.GetRecipeNamesForRaceSlot("HumanFemaleDCS", "Feet"));
        var male = ix.Get<RaceData>(AssetKind.Race, "HumanMaleDCS")!;
        Assert.Equal(18, male.HumanoidBones.Count);
        Assert.Equal("Spine1", male.MapHumanoidBone("Chest"));
        Assert.Equal("hand_L", ix.Get<RaceData>(AssetKind.Race, "qev Female")!.MapHumanoidBone("LeftHand"));
        Assert.NotNull(male.GetDefaultColor("Hair"));
        Assert.NotNull(ix.Get<AnimatorControllerAsset>(AssetKind.AnimatorController, "Locomotion"));
    }

    [Fact]
    public void The_twist_component_gives_each_twist_bone_its_share_of_the_reference_roll()
    {
        var world = new World();
        var reference = world.CreateObject("Upperarm_L");
        var twist = world.CreateObject("UpperarmAdjustTwist_L", reference.Transform);
        // A rest turn other than identity, so the result shows whether the share is added to the
        // rest pose or replaces it.
        var restTwist = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        twist.Transform.LocalRotation = restTwist;
        var component = reference.AddComponent<TwistBones>();
        component.twistValue = -0.5f;
        component.twistBone = new[] { twist.Transform };
        component.refBone = new[] { reference.Transform };
        // The component gets ready in this step, while both bones are still at rest. Turning the
        // reference earlier would change the pose it starts from.
        world.Step(1 / 60f);
        Assert.True(component.IsReady);

        // The second factor turns by 0 and changes nothing, so the reference rolls 1 radian about
        // X.
        reference.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.0f) * Quaternion.CreateFromAxisAngle(new Vector3(0f, 1f, 0f), 0f);
        world.Step(1 / 60f);
        // The share is 1.0 times the twistValue of -0.5, a turn of -0.5 radians about X. It stands
        // to the right of the rest turn, so it acts about the twist bone's own axis.
        var expected = restTwist * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.5f);
        // The absolute value is taken because a quaternion and its negative are the same rotation;
        // a dot product of 1 means equal.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, twist.Transform.LocalRotation)) > 0.99999f);

        // Counts this thread's allocations over a hundred direct steps. The component has already
        // run in the world, so its setup is not included, and stepping must allocate nothing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) component.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

public class CurrentContextTests
{
    [Fact]
    public void The_last_context_to_start_is_current()
    {
        var world = new World();
        var a = world.CreateObject("A").AddComponent<LibraryContext>();
        // A context becomes current when it starts, which takes a step of the world after it is
        // added.
        world.Step(1 / 60f);
        Assert.Same(a, AvatarContextBase.CurrentIn(world));
        var b = world.CreateObject("B").AddComponent<LibraryContext>();
        world.Step(1 / 60f);
        // The first context is still in the world, so the later start alone decides.
        Assert.Same(b, AvatarContextBase.CurrentIn(world));
    }
}
