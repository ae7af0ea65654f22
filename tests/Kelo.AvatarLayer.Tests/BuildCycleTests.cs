/*
 * Follows an avatar through its build: what queues one, what runs in which order, and what a race
 * change, DNA edit or preset leaves behind. AvatarFixture supplies the world, index and races;
 * requests made on the avatar wait until f.Step() or the build system's Run carries them out.
 * Avatar() has already built once when it returns, while Avatar(step: false) leaves time to add
 * listeners or presets before the first build. Event counters and BuildCount show how many builds
 * really ran.
 */
using System.Numerics;
using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Building;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Dna;
using Kelo.Engine.Core;
using Kelo.Engine.Scene;

namespace Kelo.AvatarLayer.Tests;

public class BuildCycleTests
{
    /// <summary>Writes its stage into a shared log in update and late update.</summary>
    sealed class StageRecorder : Behaviour
    {
        /// <summary>
        /// Must be set before the world first steps, because both stages write to it without a null
        /// check.
        /// </summary>
        public List<string> Log = null!;
        protected override void Update() => Log.Add("update");
        protected override void LateUpdate() => Log.Add("late update");
    }

    [Fact]
    public void A_build_resets_runs_converters_then_slot_scripts_then_events_inside_the_avatar_stage()
    {
        var f = new AvatarFixture();
        var log = new List<string>();
        var slot = new SlotAsset("Body");
        slot.DnaAppliedScripts.Add(new TestSlotScript(d =>
            log.Add($"slot script sees head scale {d.skeleton!.GetBoneTransform(AvatarFixture.Head)!.LocalScale.X}")));
        // The slot is reached by name: the index holds the asset under "Body" and the race's
        // BaseSlots asks for that name, so both entries are needed for the script to run.
        f.Index.AddAsset(Context.AssetKind.SlotAsset, "Body", "", slot);
        f.Man.BaseSlots.Add("Body");
        // Logs the scale before changing it, which shows whether the skeleton was put back to
        // rest. The starting headSize of 0.5 gives the 1.5 that the slot script sees next.
        f.Man.dnaConverterList.Add(new TestConverter((d, s) =>
        {
            log.Add($"converter sees head scale {s.GetBoneTransform(AvatarFixture.Head)!.LocalScale.X}");
            s.SetScale(AvatarFixture.Head, new Vector3(1 + d.GetDna<HumanoidDna>()!.headSize));
        }));
        f.World.CreateObject("Recorder").AddComponent<StageRecorder>().Log = log;
        // Not stepped yet, so the listeners below are in place for the first build and catch the
        // created event.
        var avatar = f.Avatar(step: false);
        avatar.DnaApplied.AddListener(_ => log.Add("dna applied"));
        avatar.CharacterCreated.AddListener(_ => log.Add("created"));
        avatar.CharacterUpdated.AddListener(_ => log.Add("updated"));
        avatar.RecipeUpdated.AddListener(_ => log.Add("recipe updated"));

        f.Step();
        Assert.Equal(new[]
        {
            "update", "converter sees head scale 1", "slot script sees head scale 1.5", "dna applied",
            "created", "updated", "recipe updated", "late update",
        }, log);

        // A second build starts from rest again, not from the converter's last result; no created, no recipe change.
        log.Clear();
        // A headSize of 1 gives a scale of 1 + 1 = 2. Setting it queues nothing, so the DNA-only
        // request on the next line is what brings the build.
        avatar.GetDnaSetters()["headSize"].Set(1f);
        avatar.ForceUpdate(true, false, false);
        f.Step();
        Assert.Equal(new[]
        {
            "update", "converter sees head scale 1", "slot script sees head scale 2", "dna applied", "updated", "late update",
        }, log);
    }

    [Fact]
    public void Several_requests_in_one_frame_make_one_build()
    {
        var f = new AvatarFixture();
        var avatar = f.Avatar();
        int updates = 0;
        avatar.CharacterUpdated.AddListener(_ => updates++);
        // The avatar has been built once already, so the count is compared with this value and not
        // with zero.
        int before = avatar.BuildCount;
        avatar.BuildCharacter();
        avatar.ForceUpdate(true, false, false);
        avatar.UpdateColors(true);
        avatar.SetSlot("Chest", "ShirtMale");
        avatar.BuildCharacter();
        f.Step();
        Assert.Equal(before + 1, avatar.BuildCount);
        Assert.Equal(1, updates);
        Assert.Equal(2, avatar.RendererCount); // the merged request still rebuilt the renderers for the shirt
        // A step with no new request shows that the merged requests left nothing queued behind
        // them.
        f.Step();
        Assert.Equal(before + 1, avatar.BuildCount);
    }

    [Fact]
    public void The_first_build_makes_skeleton_renderers_and_character_values_from_the_race()
    {
        var f = new AvatarFixture();
        var avatar = f.Avatar();
        var data = avatar.AvatarData;
        Assert.True(avatar.IsCreated);
        Assert.Same(f.Man, data.recipe.raceData);
        Assert.NotNull(data.skeleton);
        Assert.Equal(1.8f, data.characterHeight);
        Assert.NotNull(data.animator);
        var renderer = Assert.Single(avatar.Renderers);
        Assert.Same(data.skeleton!.Bones, renderer.Bones);
        Assert.Equal(5, renderer.BoneMatrices!.Length);
        // The renderer's matrices are the bones' own world matrices, in the skeleton's bone order.
        Assert.Equal(data.skeleton.GetBone(3).LocalToWorldMatrix, renderer.BoneMatrices[3]);
        Assert.Equal(new[] { "Skin" }, data.recipe.sharedColors.Select(c => c.Name));
    }

    [Fact]
    public void A_race_change_replaces_skeleton_renderers_and_dna_and_an_unknown_race_changes_nothing()
    {
        var f = new AvatarFixture();
        var avatar = f.Avatar();
        // The old skeleton and renderer are held here because the avatar gives out the new ones
        // after the change, and their destruction is checked below.
        var oldSkeleton = avatar.AvatarData.skeleton;
        var oldRenderer = avatar.Renderers.Single();

        using (var capture = Log.Capture())
        {
            // A refused race returns false, logs a warning and leaves both the active race and the
            // build queue as they were.
            Assert.False(avatar.ChangeRace("Elf"));
            Assert.Contains(capture.Texts(LogLevel.Warning), t => t.Contains("unknown race 'Elf'"));
        }
        Assert.Equal("Man", avatar.ActiveRaceName);
        Assert.False(avatar.IsBuildQueued);

        Assert.True(avatar.ChangeRace("Woman"));
        f.Step();
        Assert.Equal("Woman", avatar.ActiveRaceName);
        Assert.NotSame(oldSkeleton, avatar.AvatarData.skeleton);
        Assert.True(oldRenderer.SceneObject.IsDestroyed);
        Assert.Equal("WomanBody", avatar.Renderers.Single().SceneObject.Name);
        Assert.Equal(0.4f, avatar.GetDnaValue("height"));
        Assert.True(oldSkeleton!.Root.SceneObject.IsDestroyed);
        // The new skeleton has its own "Root", so finding just one shows that the old one was also
        // detached from the avatar.
        Assert.Single(avatar.Transform.Children, c => c.Name == "Root");
    }

    [Fact]
    public void Dna_setters_write_without_a_build_and_the_table_is_replaced_with_the_sets()
    {
        var f = new AvatarFixture();
        var avatar = f.Avatar();
        int builds = avatar.BuildCount;
        var table = avatar.GetDnaSetters();
        Assert.Equal(HumanoidDna.ValueCount, table.Count);
        // The setter writes straight into the avatar's current DNA set, so the value reads back at
        // once although no build has been queued.
        table["belly"].Set(0.9f);
        Assert.Equal(0.9f, table["belly"].Get());
        Assert.Equal(0.9f, avatar.AvatarData.GetDna<HumanoidDna>()!.belly);
        Assert.False(avatar.IsBuildQueued);
        f.Step();
        Assert.Equal(builds, avatar.BuildCount);

        // No step follows, so the DNA sets are replaced within the call itself. Belly is back at
        // 0.5, so the 0.9 written above was not carried over to the new race.
        avatar.ChangeRace("Woman");
        var fresh = avatar.GetDnaSetters();
        Assert.NotSame(table, fresh);
        Assert.Equal(0.5f, fresh["belly"].Get());
        Assert.Equal(0.4f, fresh["height"].Get());
        table["belly"].Set(0.1f); // an old setter writes into the old set only
        Assert.Equal(0.5f, avatar.GetDnaValue("belly"));
    }

    [Fact]
    public void Predefined_dna_and_preloaded_wardrobe_are_taken_at_the_first_build()
    {
        var f = new AvatarFixture();
        var avatar = f.Avatar(step: false);
        avatar.predefinedDNA = new PredefinedDna();
        avatar.predefinedDNA.AddDna("headSize", 0.9f);
        avatar.preloadWardrobeRecipes.Add(f.Index.Get<WardrobeRecipe>(Context.AssetKind.WardrobeRecipe, "Boots")!);
        AvatarData? created = null;
        avatar.CharacterCreated = new AvatarEvent();
        avatar.CharacterCreated.AddListener(d => created = d);
        f.Step();
        Assert.Same(avatar.AvatarData, created);
        Assert.Equal(0.9f, avatar.GetDnaValue("headSize"));
        Assert.Equal("Boots", avatar.GetWardrobeItemName("Feet"));
        // One renderer for the body and one for the boots.
        Assert.Equal(2, avatar.RendererCount);
    }

    [Fact]
    public void A_dna_only_build_with_a_do_nothing_converter_allocates_nothing()
    {
        var f = new AvatarFixture();
        // Keeps the converter stage in the measured path without adding allocations of its own.
        f.Man.dnaConverterList.Add(new TestConverter((_, _) => { }));
        var avatar = f.Avatar();
        int events = 0;
        avatar.CharacterUpdated.AddListener(_ => events++);
        var system = f.World.GetSystem<AvatarBuildSystem>()!;
        // Warm-up builds, so one-time costs such as first-use setup fall outside the measurement.
        // The system is run directly, which keeps the rest of the world's step out of the figure.
        for (int i = 0; i < 3; i++) { avatar.ForceUpdate(true, false, false); system.Run(f.World); }

        // The counter covers the current thread only, so allocations made by tests running on
        // other threads don't disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) { avatar.ForceUpdate(true, false, false); system.Run(f.World); }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Three warm-up builds and 100 measured ones: proof that the loop did build and was not
        // free merely because it did nothing. The fixture's own first build came before the
        // listener.
        Assert.Equal(103, events);
    }

    [Fact]
    public void A_template_set_up_before_it_joins_the_world_builds_when_it_starts()
    {
        var f = new AvatarFixture();
        var template = new SceneObject("Template");
        var avatar = template.AddComponent<AvatarComponent>();
        avatar.Context = f.Context;
        avatar.RacePreset = "Woman";
        avatar.SetColor("Skin", new Kelo.Engine.Math.ColorF(1, 0, 0), Kelo.Engine.Math.ColorF.Clear, 0, false);
        avatar.BuildCharacter(); // nothing to queue on yet: remembered until the avatar is in a world
        Assert.False(avatar.IsBuildQueued);

        // Joining the world lets the avatar start on the next step. The remembered request and the
        // start come to a single build, which also picks up the race and colour set beforehand.
        f.World.Add(template);
        f.Step();
        Assert.True(avatar.IsCreated);
        Assert.Equal(1, avatar.BuildCount);
        Assert.Equal(Kelo.Engine.Math.ColorF.Red, avatar.Renderers.Single().Material!.Color);
    }
}
