/*
 * Checks that an avatar definition survives a trip through JSON, and that one parser takes both
 * the compressed text and the JSON form.
 */
using Kelo.Avatar;

namespace Kelo.Tests.Avatar;

public class DefinitionJsonTests
{
    [Fact]
    public void JsonUsesTheRecordFieldNamesAndKeepsAbsentApartFromEmpty()
    {
        // Wardrobe is empty and Colors is left null, so the expected text must show [] for one and
        // null for the other.
        var definition = new AvatarDefinition { RaceName = "ElfFemale", Wardrobe = [], Dna = [new DnaDef("height", 5000)] };
        string json = AvatarDefinitionJson.ToJson(definition);

        Assert.Equal("""{"RaceName":"ElfFemale","Wardrobe":[],"Colors":null,"Dna":[{"Name":"height","val":5000}]}""", json);
        Assert.Equal(definition, AvatarDefinitionJson.FromJson(json));
        Assert.Equal(AvatarSamples.Elf(), AvatarDefinitionJson.FromJson(AvatarDefinitionJson.ToJson(AvatarSamples.Elf())));
    }

    [Fact]
    public void SavedTextIsReadByItsLeadingMark()
    {
        Assert.Equal(AvatarSamples.Elf(), AvatarCode.Parse(AvatarSamples.ElfText));
        Assert.Equal(AvatarSamples.Elf(), AvatarCode.Parse(AvatarDefinitionJson.ToJson(AvatarSamples.Elf())));
        // Four refusals end in the same exception type: no leading mark, a non-hexadecimal DNA
        // value, a JSON null, and a string where val needs a number.
        Assert.Throws<CompressedTextException>(() => AvatarCode.Parse("R:ElfFemale"));
        Assert.Throws<CompressedTextException>(() => AvatarCode.Parse("AA*\nD:a=zz;"));
        Assert.Throws<CompressedTextException>(() => AvatarCode.Parse("null"));
        Assert.Throws<CompressedTextException>(() => AvatarCode.Parse("""{"Dna":[{"val":"x"}]}"""));
    }
}
