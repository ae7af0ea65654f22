/*
 * Checks that an LOD conversion set survives ToJson and FromJson with its group stored as an
 * integer, and that JSON without conversions gives an empty array and not null.
 */
using Kelo.Context;

namespace Kelo.Tests.Context;

public class KeloLODConversionSetTests
{
    [Fact]
    public void A_set_round_trips_through_json_keeping_the_group_as_its_integer()
    {
        var set = new KeloLODConversionSet
        {
            Conversions = new[]
            {
                new KeloLODConversionEntry { SourcePieceName = "MaleTorso", DestinationPieceName = "MaleTorso_LOD1", LODLevel = 1, group = ConversionGroup.SlotData },
                new KeloLODConversionEntry { SourcePieceName = "HumanMaleDCS", DestinationPieceName = "HumanMaleLow", LODLevel = 3, group = ConversionGroup.RaceData },
            },
        };
        string json = set.ToJson();
        // The file holds the number under groupInt and no group key, so renumbering
        // ConversionGroup would change the meaning of saved sets.
        Assert.Contains("\"groupInt\":2", json);
        Assert.DoesNotContain("\"group\"", json);
        var back = KeloLODConversionSet.FromJson(json);
        Assert.Equal(2, back.Conversions.Length);
        Assert.Equal("MaleTorso_LOD1", back.Conversions[0].DestinationPieceName);
        Assert.Equal(3, back.Conversions[1].LODLevel);
        Assert.Equal(ConversionGroup.RaceData, back.Conversions[1].group);
        // Setting groupInt alone is enough, since group is read from it: 1 gives OverlayData.
        Assert.Equal(ConversionGroup.OverlayData, new KeloLODConversionEntry { groupInt = 1 }.group);
    }

    [Fact]
    public void A_new_set_is_empty_and_so_is_one_read_from_json_null()
    {
        Assert.Empty(new KeloLODConversionSet().Conversions);
        Assert.Equal("{\"Conversions\":[]}", new KeloLODConversionSet().ToJson());
        // Both a JSON null and an object without the key give an array that can be looped over,
        // while cut-off text still throws.
        Assert.Empty(KeloLODConversionSet.FromJson("null").Conversions);
        Assert.Empty(KeloLODConversionSet.FromJson("{}").Conversions);
        Assert.Throws<System.Text.Json.JsonException>(() => KeloLODConversionSet.FromJson("{"));
    }
}
