using System.Numerics;
using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Bodies;
using Kelo.AvatarLayer.Context;
using Kelo.AvatarLayer.Races;
using Kelo.Context;
using Kelo.Crowd;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;
using static Kelo.Crowd.KeloCrowdRandomSet;
using static Kelo.Tests.Crowd.CrowdFixture;

namespace Kelo.Tests.Crowd;

public class GeneratorTests
{
    // Two races on a two-bone skeleton with a one-triangle body, their slots and overlays, in an index.
    static void AddContent(AssetIndex index, string prefix)
    {
        foreach (var name in new[] { "Man", "Woman" })
        {
            var bones = new[]
            {
                new BoneDefinition("Root", null, Vector3.Zero, Quaternion.Identity),
                new BoneDefinition("Head", "Root", new Vector3(0, 1.6f, 0), Quaternion.Identity),
            };
            var mesh = new Mesh
            {
                Positions = new[] { Vector3.Zero, Vector3.UnitX, new Vector3(0f, 1f, 0f) }, Normals = new Vector3[3], Indices = new[] { 0, 1, 2 },
                BoneWeights = new BoneWeight4[3], BindPoses = new[] { Matrix4x4.Identity, Matrix4x4.Identity },
            };
            var race = new RaceData(prefix + name)
            {
                SkeletonOverride = new SkeletonDefinition("Two", bones),
                PiecesOverride = new[] { new BodyPiece("Body", "Skin", new[] { mesh }) },
            };
            index.AddAsset(AssetKind.Race, race.raceName, "", race);
        }
        foreach (var s in new[] { "Body", "Hair", "Hat", "Shirt", "Coat" }) index.AddAsset(AssetKind.SlotAsset, prefix + s, "", new SlotAsset(prefix + s));
        index.AddAsset(AssetKind.OverlayAsset, prefix + "Cloth", "", new OverlayAsset(prefix + "Cloth"));
    }

    static KeloCrowdRandomSet RaceSet(string race, string prefix)
    {
        var cloth = new CrowdOverlayData { overlayID = prefix + "Cloth", overlayType = OverlayType.Random, maxRGB = ColorF.White };
        var data = Set(Element(Slot(prefix + "Body")), Element(Slot(prefix + "Shirt", cloth), Slot(prefix + "Coat", cloth)), Element(Slot(prefix + "Hat"), Slot("")));
        data.raceID = race;
        return new KeloCrowdRandomSet { data = data };
    }

    static (World World, CrowdGenerator Generator) Scene(AvatarContextBase? context, string prefix, int seed, int count)
    {
        var world = new World();
        var generator = world.CreateObject("Generator").AddComponent<CrowdGenerator>();
        generator.context = context;
        generator.seed = seed;
        generator.crowdCount = count;
        generator.avatarsPerFrame = 4;
        generator.mapBodySlotsToColors = false;
        generator.randomSets = new() { RaceSet(prefix + "Man", prefix), RaceSet(prefix + "Man", prefix), RaceSet(prefix + "Woman", prefix) };
        return (world, generator);
    }

    static string Describe(CrowdGenerator g) => string.Join("|", g.Avatars.Select(a =>
        a.ActiveRaceName + ":" + string.Join(",", a.AvatarData.recipe.slotDataList.Select(s => s?.slotName + s?.GetOverlay(0)?.color))));

    [Fact]
    public void The_same_seed_spawns_the_same_crowd_over_several_frames_and_another_seed_another()
    {
        string Crowd(int seed, out List<float> progress)
        {
            var f = new CrowdFixture();
            AddContent(f.Index, "");
            var context = new World().CreateObject("Context").AddComponent<LibraryContext>();
            context.Index = f.Index;
            var (world, generator) = Scene(context, "", seed, 10);
            progress = new List<float>();
            for (int i = 0; i < 5; i++)
            {
                world.Step(1 / 60f);
                progress.Add(generator.Progress);
            }
            Assert.False(generator.IsGenerating);
            Assert.All(generator.Avatars, a => Assert.True(a.IsCreated));
            return Describe(generator);
        }

        var first = Crowd(7, out var progress);
        Assert.Equal(first, Crowd(7, out _));
        Assert.NotEqual(first, Crowd(8, out _));
        Assert.Equal(new[] { 0.4f, 0.8f, 1f }, progress.Take(3));
    }

    [Theory]
    // Budget (ms) -> avatars spawned in each of the first frames: a budget no frame meets keeps the count at its
    // floor; one every frame meets lets it double (and one) from frame to frame.
    [InlineData(1e-6f, new[] { 4, 4, 4, 4 })]
    [InlineData(1e6f, new[] { 4, 9, 19, 8 })]
    public void A_frame_budget_paces_the_spawns_by_the_frame_times_and_keeps_the_crowd_the_same(float budget, int[] perFrame)
    {
        string Crowd(float budgetMs, out List<int> spawned)
        {
            var f = new CrowdFixture();
            AddContent(f.Index, "");
            var context = new World().CreateObject("Context").AddComponent<LibraryContext>();
            context.Index = f.Index;
            var (world, generator) = Scene(context, "", 3, 40);
            generator.frameBudgetMs = budgetMs;
            spawned = new List<int>();
            int before = 0;
            while (spawned.Count < 40 && generator.Avatars.Count < 40)
            {
                world.Step(1 / 60f);
                spawned.Add(generator.Avatars.Count - before);
                before = generator.Avatars.Count;
            }
            while (generator.IsGenerating) world.Step(1 / 60f);
            return Describe(generator);
        }

        var paced = Crowd(budget, out var spawned);
        Assert.Equal(perFrame, spawned.Take(perFrame.Length));
        Assert.Equal(Crowd(0f, out _), paced);
    }

    [Fact]
    public void A_generator_told_to_wait_spawns_nothing_until_it_may_and_then_the_whole_crowd()
    {
        var f = new CrowdFixture();
        AddContent(f.Index, "");
        var context = new World().CreateObject("Context").AddComponent<LibraryContext>();
        context.Index = f.Index;
        var (world, generator) = Scene(context, "", 2, 8);
        bool ready = false;
        generator.waitFor = () => ready;
        for (int i = 0; i < 3; i++) world.Step(1 / 60f);
        Assert.Empty(generator.Avatars);
        Assert.True(generator.IsGenerating);
        Assert.Equal(0f, generator.Progress);
        ready = true;
        for (int i = 0; i < 3; i++) world.Step(1 / 60f);
        Assert.Equal(8, generator.Avatars.Count);
        Assert.False(generator.IsGenerating);
    }

    [Fact]
    public void Sets_are_picked_uniformly_and_give_the_avatar_the_race_of_their_raceID()
    {
        var f = new CrowdFixture();
        AddContent(f.Index, "");
        var context = new World().CreateObject("Context").AddComponent<LibraryContext>();
        context.Index = f.Index;
        var (world, generator) = Scene(context, "", 3, 300);
        generator.avatarsPerFrame = 300;

        world.Step(1 / 60f);

        double men = generator.Avatars.Count(a => a.ActiveRaceName == "Man") / 300.0;
        Assert.InRange(men, 0.58, 0.75);
        Assert.All(generator.Avatars, a => Assert.Equal(3, a.AvatarData.recipe.slotDataList.Length));
    }

    [Fact]
    public void Under_the_global_context_the_generator_dresses_through_libraries_over_the_same_index()
    {
        const string prefix = "GeneratorTests.";
        var (world, generator) = Scene(null, prefix, 1, 3);
        AddContent(AvatarServices.Of(world).Index, prefix);
        generator.context = world.CreateObject("Global").AddComponent<KeloGlobalContext>();

        world.Step(1 / 60f);

        Assert.Equal(3, generator.Avatars.Count);
        Assert.All(generator.Avatars, a => Assert.Equal(prefix + "Body", a.AvatarData.recipe.slotDataList[0]?.slotName));
    }
}

