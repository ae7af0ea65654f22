/*
 * Builds one sequence with a colour, a DNA, a race and a wardrobe track, writes it to JSON and
 * reads it back through a world whose asset index holds the recipes. The text must come out
 * identical when the result is serialized again, and chosen fields are then checked one by one.
 */
using Kelo.Engine.Math;
using Kelo.Engine.Sequencing;
using Kelo.Sequencing;

namespace Kelo.Tests.Sequencing;

public class SequenceStorageTests
{
    [Fact]
    public void A_sequence_of_all_four_track_kinds_round_trips_with_recipes_stored_by_name()
    {
        // The fixture's constructor also calls KeloSequenceTypes.Register, so that runs before
        // anything is serialized here.
        var f = new SequencingFixture();
        var sequence = new Sequence { Name = "cut", Duration = 20f };
        var color = sequence.AddTrack(new KeloColorTrack { Name = "skin", timeStep = 0.3f });
        color.AddClip(SequencingFixture.ColorClip(1f, 2f, new ColorF(0.1f, 0.2f, 0.3f, 0.4f)));
        sequence.AddTrack(new KeloDnaTrack()).AddClip(SequencingFixture.DnaClip(0f, 3f, false, ("headSize", 0.9f)));
        sequence.AddTrack(new KeloRaceTrack()).AddClip(new KeloRaceClip { raceToChangeTo = "Woman" });
        var wardrobe = new KeloWardrobeClip();
        wardrobe.template.recipesToAdd!.AddRange(new[] { f.ShirtA, f.Boots });
        wardrobe.template.slotsToClear!.Add("Feet");
        wardrobe.template.wardrobeOption = WardrobeOptions.ClearSlots;
        sequence.AddTrack(new KeloWardrobeTrack()).AddClip(wardrobe);

        // This world is separate from the fixture's and has its own index, so both recipes are
        // added to it under their names before ReadSequence looks them up.
        var world = new Kelo.Engine.Scene.World();
        var index = Kelo.AvatarLayer.Context.AvatarServices.Of(world).Index;
        index.AddAsset(Kelo.AvatarLayer.Context.AssetKind.WardrobeRecipe, "ShirtA", "", f.ShirtA);
        index.AddAsset(Kelo.AvatarLayer.Context.AssetKind.WardrobeRecipe, "Boots", "", f.Boots);
        var json = SequenceJson.Serialize(sequence);
        var back = WardrobeRecipeListConverter.ReadSequence(json, world);

        // Equal text can't reveal a value the writer leaves out both times, which is why the
        // checks below read the objects themselves.
        Assert.Equal(json, SequenceJson.Serialize(back));
        Assert.Contains("\"ShirtA\"", json);
        Assert.Contains("\"template\"", json);   // each clip stores its record under the field's own name
        // Tracks come back in the order they were added: 0 colour, 1 DNA, 2 race, 3 wardrobe. The
        // indexes and casts below rely on it.
        var c = Assert.IsType<KeloColorClip>(Assert.IsType<KeloColorTrack>(back.Tracks[0]).Clips[0]);
        Assert.Equal(0.3f, ((KeloColorTrack)back.Tracks[0]).timeStep);
        Assert.Equal(new ColorF(0.1f, 0.2f, 0.3f, 0.4f), c.template.color);
        Assert.Equal(0.9f, ((KeloDnaClip)back.Tracks[1].Clips[0]).template.dnaValues[0].Value);
        Assert.Equal("Woman", ((KeloRaceClip)back.Tracks[2].Clips[0]).raceToChangeTo);
        var w = ((KeloWardrobeClip)back.Tracks[3].Clips[0]).template;
        Assert.Equal(new[] { "ShirtA", "Boots" }, w.recipesToAdd!.Select(r => r.name));
        Assert.Equal(WardrobeOptions.ClearSlots, w.wardrobeOption);
        Assert.DoesNotContain("isAdded", json);
        // Without a world there is nothing to find the recipes in: the plain reader refuses rather than drop them.
        Assert.Throws<NotSupportedException>(() => SequenceJson.Deserialize(json));
    }
}
