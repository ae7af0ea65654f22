/*
 * Runs CrowdGenerator in small worlds and checks which crowd it makes, in what order and at what
 * pace. AddContent and RaceSet supply races and clothes, Scene and Dressed build a world with a
 * configured generator, and StepUntilMade drives frames until the crowd is complete. Making starts
 * only as the world steps, so tests set the generator's fields between building the scene and the
 * first step. Crowds are compared through the text from Describe, which must not depend on timing.
 * The last tests cover CrowdFrameTrace, which records the making frame by frame.
 */
using System.Numerics;
using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Bodies;
using Kelo.AvatarLayer.Context;
using Kelo.AvatarLayer.Races;
using Kelo.Context;
using Kelo.Crowd;
using Kelo.Engine.Core;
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
            // The mesh is as small as a body can be here, but it still needs one bind pose for
            // each of the two bones and a normal and weight entry for each of the three vertices.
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

    /// <summary>
    /// Three elements give each member three slot picks: a fixed body, a shirt or a coat, and a
    /// last pick with two candidates. The cloth's random colour makes members differ even when
    /// their slots agree, so a comparison of crowds also catches a change in the draws.
    /// </summary>
    static KeloCrowdRandomSet RaceSet(string race, string prefix)
    {
        var cloth = new CrowdOverlayData { overlayID = prefix + "Cloth", overlayType = OverlayType.Random, maxRGB = ColorF.White };
        var data = Set(Element(Slot(prefix + "Body")), Element(Slot(prefix + "Shirt", cloth), Slot(prefix + "Coat", cloth)), Element(Slot(prefix + "Hat"), Slot("")));
        // Replaces the builder's "Test" with the race the generator is to give the avatar.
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
        // The man's set is listed twice, so a uniform pick over the sets gives about two men for
        // each woman.
        generator.randomSets = new() { RaceSet(prefix + "Man", prefix), RaceSet(prefix + "Man", prefix), RaceSet(prefix + "Woman", prefix) };
        return (world, generator);
    }

    /// <summary>
    /// Sorts by name before joining, because the order in which members are made may vary with
    /// pacing and camera while the crowd itself may not. Position, race, slot names and first
    /// overlay colours all enter the text, and a null slot or overlay simply adds nothing.
    /// </summary>
    static string Describe(CrowdGenerator g) => string.Join("|", g.Avatars.OrderBy(a => a.SceneObject.Name, StringComparer.Ordinal).Select(a =>
        a.SceneObject.Name + "@" + a.Transform.LocalPosition + ":" + a.ActiveRaceName + ":"
        + string.Join(",", a.AvatarData.recipe.slotDataList.Select(s => s?.slotName + s?.GetOverlay(0)?.color))));

    /// <summary>
    /// Builds a new index and a new context on every call, so two crowds under comparison share no
    /// state and can only agree through their seed. The context lives in a world of its own, apart
    /// from the one being stepped.
    /// </summary>
    static (World World, CrowdGenerator Generator) Dressed(int seed, int count)
    {
        var f = new CrowdFixture();
        AddContent(f.Index, "");
        var context = new World().CreateObject("Context").AddComponent<LibraryContext>();
        context.Index = f.Index;
        return Scene(context, "", seed, count);
    }

    /// <summary>
    /// Steps at least once, since a generator that has not yet run a frame may not report that it
    /// is generating. Returns the number of frames taken.
    /// </summary>
    static int StepUntilMade(World world, CrowdGenerator generator)
    {
        int frames = 0;
        // Frames that find no plan ready make nothing and cost next to nothing; the cap only stops a hang.
        do { world.Step(1 / 60f); frames++; } while (generator.IsGenerating && frames < 1_000_000);
        Assert.False(generator.IsGenerating);
        return frames;
    }

    [Theory]
    // Workers, members a frame, whether a frame waits for a plan: the crowd is the same however the plans and
    // the frames interleave.
    [InlineData(1, 1, true)]
    [InlineData(8, 7, false)]
    [InlineData(3, 40, false)]
    public void The_same_seed_makes_the_same_crowd_whatever_the_workers_and_another_seed_another(int workers, int perFrame, bool wait)
    {
        // Makes a crowd of 30 from scratch with the given pacing and returns its description,
        // after checking that the count is right and each avatar is fully created.
        string Crowd(int seed, int workerCount, int each, bool waits)
        {
            var (world, generator) = Dressed(seed, 30);
            generator.workers = workerCount;
            generator.avatarsPerFrame = each;
            generator.waitForPlans = waits;
            StepUntilMade(world, generator);
            Assert.Equal(30, generator.Avatars.Count);
            Assert.All(generator.Avatars, a => Assert.True(a.IsCreated));
            return Describe(generator);
        }

        // The reference uses one worker and makes all 30 in a single waiting frame, the simplest
        // interleaving there is.
        var reference = Crowd(7, 1, 30, true);
        Assert.Equal(reference, Crowd(7, workers, perFrame, wait));
        Assert.NotEqual(reference, Crowd(8, workers, perFrame, wait));
    }

    /// <summary>
    /// With a frame budget set, the generator first makes trial avatars outside the visible world.
    /// They must neither alter the crowd nor remain in its world.
    /// </summary>
    [Fact]
    public void A_paced_crowd_warms_its_making_up_in_a_world_of_its_own_and_is_the_same_crowd()
    {
        var (referenceWorld, reference) = Dressed(7, 30);
        reference.waitForPlans = true;
        StepUntilMade(referenceWorld, reference);
        var (world, generator) = Dressed(7, 30);
        generator.frameBudgetMs = 8f;
        var doubles = new System.Collections.Concurrent.ConcurrentBag<World?>();
        // Spawned is also raised for the trial avatars, and their world tells them apart from real
        // members. The bag accepts additions from any thread.
        generator.Spawned = (avatar, _) => { if (avatar.World != world) doubles.Add(avatar.World); };

        StepUntilMade(world, generator);

        Assert.Equal(Describe(reference), Describe(generator));
        Assert.Equal(30, world.FindAll<Kelo.AvatarLayer.Components.AvatarComponent>().Count());
        // Made once, at every level and two past the last, in one world of their own; a second crowd in the same
        // world warms nothing up.
        int levels = generator.levelDistances.Length + 2;
        Assert.Equal(levels, doubles.Count);
        Assert.Single(doubles.Distinct());
        // The second crowd replaces the first in the same world, so an unchanged count shows that
        // the warm-up ran only once.
        generator.Generate();
        StepUntilMade(world, generator);
        Assert.Equal(levels, doubles.Count);
    }

    /// <summary>
    /// Replaces real time with a counter that only the Spawned callback advances, so the split of
    /// members over frames is exact and does not depend on the machine.
    /// </summary>
    [Fact]
    public void Under_a_budget_each_frame_makes_what_fits_counted_in_work_and_the_bar_fills_to_one()
    {
        var (world, generator) = Dressed(3, 25);
        double work = 0;
        generator.workClock = () => work;
        generator.frameBudgetMs = 8f;
        // Without waiting, a frame could find no plan ready and do no work, which would break the
        // lower bound of 3 and the exact sequence below.
        generator.waitForPlans = true;
        // Every member costs 3 ms of counted work, except the first, which costs 7.
        generator.Spawned = (_, _) => work += generator.Avatars.Count == 1 ? 7 : 3;
        var perFrame = new List<double>();
        var progress = new List<float>();
        // The count check keeps the loop going before the first member exists, when IsGenerating
        // alone may still be false.
        while (generator.IsGenerating || generator.Avatars.Count == 0)
        {
            double before = work;
            world.Step(1 / 60f);
            perFrame.Add(work - before);
            progress.Add(generator.Progress);
            Assert.True(perFrame.Count < 100, "the crowd never finished");
        }

        Assert.Equal(25, generator.Avatars.Count);
        // The lower bound means each frame makes at least one member, and the upper bound that
        // none goes over the 8 ms budget. At 3 ms each, two members cost 6 and a third would reach
        // 9.
        Assert.All(perFrame, w => Assert.InRange(w, 3, 8));
        // The dear first member alone; then an estimate that eases down to two members a frame.
        Assert.Equal(new double[] { 7, 3, 6, 6 }, perFrame.Take(4));
        // Comparing the values with their sorted copy shows that progress never goes backwards.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.Equal(1f, progress[^1]);
        Assert.True(generator.LastLongestHandInMs <= 8);
    }

    [Fact]
    public void Regenerating_while_a_crowd_is_being_made_drops_the_old_crowd_and_its_plans_cleanly()
    {
        var (world, generator) = Dressed(5, 40);
        generator.avatarsPerFrame = 3;
        generator.waitForPlans = true;
        using var log = Log.Capture();
        // Four frames of three members make at most 12 of the 40, so the crowd is certainly
        // unfinished when it is replaced.
        for (int i = 0; i < 4; i++) world.Step(1 / 60f);
        var old = generator.Avatars.ToArray();
        Assert.InRange(old.Length, 1, 39);

        generator.seed = 6;
        generator.crowdCount = 10;
        // The new seed and count are set first, so that this call makes its crowd from them.
        generator.Generate();
        StepUntilMade(world, generator);
        world.Step(1 / 60f);

        Assert.All(old, a => Assert.True(a.IsDestroyed));
        Assert.Equal(10, generator.Avatars.Count);
        Assert.Equal(10, world.FindAll<Kelo.AvatarLayer.Components.AvatarComponent>().Count());
        // A generator that never had an earlier crowd serves as the reference: any leftover plan
        // or draw from seed 5 would make the two descriptions differ.
        var (fresh, freshGenerator) = Dressed(6, 10);
        fresh.Step(1 / 60f);
        StepUntilMade(fresh, freshGenerator);
        Assert.Equal(Describe(freshGenerator), Describe(generator));
        Assert.Empty(log.Texts(LogLevel.Error));
        Assert.Empty(log.Texts(LogLevel.Warning));
    }

    /// <summary>
    /// One member a frame makes the order of Avatars the order of making. Twenty members in five
    /// columns form four rows, and the camera stands nearest the last of them, index 19.
    /// </summary>
    [Fact]
    public void The_members_nearest_the_camera_are_made_first()
    {
        var (world, generator) = Dressed(1, 20);
        generator.columns = 5;
        generator.avatarsPerFrame = 1;
        generator.waitForPlans = true;
        var camera = world.CreateObject("Camera");
        // The tag marks this as the camera from which the generator measures, so it is set before
        // the first step.
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>();
        // Behind the last row's right end: the crowd comes in from the back corner.
        camera.Transform.Position = new Vector3(4f, 2f, -8f);
        StepUntilMade(world, generator);

        var distances = generator.Avatars.Select(a => (a.Transform.Position - camera.Transform.Position).Length()).ToArray();
        Assert.Equal(distances.OrderBy(d => d), distances);
        Assert.Equal("Crowd Avatar 019", generator.Avatars[0].SceneObject.Name);
    }

    /// <summary>
    /// While waitFor returns false the generator counts as generating with progress 0, so a caller
    /// can already show a loading bar. Once it returns true, eight members at four a frame need two
    /// frames, which three steps cover.
    /// </summary>
    [Fact]
    public void A_generator_told_to_wait_spawns_nothing_until_it_may_and_then_the_whole_crowd()
    {
        var (world, generator) = Dressed(2, 8);
        generator.waitForPlans = true;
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

        StepUntilMade(world, generator);

        double men = generator.Avatars.Count(a => a.ActiveRaceName == "Man") / 300.0;
        // Two of the three sets are the man's, so the expected share is 0.667. Over 300 members
        // the standard deviation is about 0.027, which puts the limits roughly three deviations
        // away, and the fixed seed keeps the outcome repeatable.
        Assert.InRange(men, 0.58, 0.75);
        Assert.All(generator.Avatars, a => Assert.Equal(3, a.AvatarData.recipe.slotDataList.Length));
    }

    [Fact]
    public void Under_the_global_context_the_generator_dresses_through_libraries_over_the_same_index()
    {
        const string prefix = "GeneratorTests.";
        // The scene is built without a context because its world must exist before the world's
        // index can be filled. The context is added before the first step, and the prefix keeps
        // these names distinct from others in that index.
        var (world, generator) = Scene(null, prefix, 1, 3);
        AddContent(AvatarServices.Of(world).Index, prefix);
        generator.context = world.CreateObject("Global").AddComponent<KeloGlobalContext>();

        StepUntilMade(world, generator);

        Assert.Equal(3, generator.Avatars.Count);
        Assert.All(generator.Avatars, a => Assert.Equal(prefix + "Body", a.AvatarData.recipe.slotDataList[0]?.slotName));
    }

    [Fact]
    public void A_traced_crowd_records_each_frame_s_making_and_reports_once_on_its_last_frame()
    {
        var (world, generator) = Dressed(5, 10);
        generator.waitForPlans = true;
        var trace = new CrowdFrameTrace();
        // The generator is never handed the trace directly: it reaches it through the world's
        // services, so it must be registered before stepping.
        world.Services.Set(trace);
        var reports = new List<string>();
        int frames = 0;
        do
        {
            world.Step(1 / 60f);
            // EndFrame closes the frame just stepped and returns a report only on the frame that
            // completes the crowd, otherwise null.
            if (trace.EndFrame(20, 5) is { } report) reports.Add(report);
            Assert.True(++frames < 1000, "the crowd never finished");
        } while (generator.IsGenerating);

        Assert.Single(reports);
        Assert.False(trace.Recording);
        Assert.Null(trace.EndFrame(20, 5));
        int made = 0;
        foreach (var f in trace.Frames)
        {
            // A member is counted either as whole or as light, so the two together must add up to
            // the ten members.
            made += f.MadeWhole + f.MadeLight;
            Assert.InRange(f.MadeWhole, 0, generator.avatarsPerFrame);
            // The drawing time is the first argument of EndFrame less the second: 20 - 5 = 15.
            Assert.Equal(15, f.DrawMs);
        }
        Assert.Equal(10, made);
        Assert.Equal(frames, trace.Frames.Length);
        Assert.StartsWith($"Crowd trace: {frames} frames", reports[0]);
    }

    [Fact]
    public void A_trace_allocates_nothing_a_frame_and_past_its_capacity_only_counts()
    {
        var trace = new CrowdFrameTrace();
        trace.Begin();
        // Closes one frame before measuring, so that one-time costs of the first call stay out of
        // the allocation count.
        trace.EndFrame(1, 1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Adds Capacity + 9 frames to the one already closed, so ten find no room. The frame
        // closed after Finish is dropped as well, which makes the 11 in the report.
        for (int i = 1; i < CrowdFrameTrace.Capacity + 10; i++)
        {
            trace.CountMade(light: i % 2 == 0);
            trace.CountPicture();
            trace.EndFrame(i, 1);
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Equal(CrowdFrameTrace.Capacity, trace.Frames.Length);
        // Finish does not return the report itself; the next EndFrame does.
        trace.Finish();
        var report = trace.EndFrame(99, 1);
        Assert.NotNull(report);
        Assert.Contains("(+11 not kept)", report);
        // The longest kept frame, not the dropped one.
        Assert.Contains($"longest {CrowdFrameTrace.Capacity - 1} ms", report);
    }
}

