using Kelo.Avatar;
using Kelo.Fuzz;

namespace Kelo.Tests.Avatar;

/// <summary>
/// The exact text and bytes of one awkward avatar, as the forms have always written them, so a faster writer
/// or reader cannot drift from what earlier builds wrote and read.
/// </summary>
public class FormatStabilityTests
{
    // Absent and empty parts, a non-ASCII recipe, channels with and without an additive colour, DNA names out
    // of the humanoid order, repeated, unknown, over 42 characters (a two-byte length) and absent.
    static AvatarDefinition Awkward() => new()
    {
        RaceName = "HumanMale",
        Wardrobe = [null, "Hair", "Umhang-Größe"],
        Colors =
        [
            new SharedColorDef("Skin", 3) { channels = [new ColorDef(0, 0xFFC68C6B, 0), new ColorDef(2, 0x80FFFFFF, 0x01020304)] },
            new SharedColorDef { name = null, channels = null },
        ],
        Dna =
        [
            new DnaDef("height", 5000), new DnaDef("headSize", -1000),
            new DnaDef("aVeryLongDnaNameThatTakesMoreThanFortyTwoCharacters", 7), new DnaDef { Name = null, val = 3 },
            new DnaDef("height", 1),
        ],
    };

    const string Bytes =
        "4B5245430104001C4B656C6F2E4176617461722E42696E617279446566696E6974696F6E010361646604011C4B656C6F2E4176617461722E" +
        "417661746172446566696E6974696F6E0408526163654E616D650857617264726F626506436F6C6F727303446E61010948756D616E4D616C65" +
        "05020D53797374656D2E537472696E67000300010448616972010E556D68616E672D4772C3B6C39F6505031A4B656C6F2E4176617461722E53" +
        "6861726564436F6C6F7244656603046E616D6505636F756E74086368616E6E656C730204030104536B696E02030000000504144B656C6F2E41" +
        "76617461722E436F6C6F7244656603046368616E046D436F6C0461436F6C0204040200000000036B8CC6FF0300000000040402020000000" +
        "3FFFFFF8003040302010403000200000000000505124B656C6F2E4176617461722E446E6144656602044E616D650376616C05040501066865" +
        "696768740288130000040501086865616453697A650218FCFFFF0405013361566572794C6F6E67446E614E616D655468617454616B65734D6F" +
        "72655468616E466F72747954776F4368617261637465727302070000000405000203000000040501066865696768740201000000";

    const string Code =
        "AA*|R:HumanMale|W:,Hair,Umhang-Größe,|C:Skin,3=0,FFC68C6B;2,80FFFFFF,1020304;|C:,0=|" +
        "D:height=1388;headSize=FFFFFC18;aVeryLongDnaNameThatTakesMoreThanFortyTwoCharacters=7;=3;height=1;|";

    static readonly DefinitionSerializer Serializer = new();

    [Fact]
    public void The_binary_form_writes_and_reads_the_same_bytes_as_ever()
    {
        Assert.Equal(Bytes, Convert.ToHexString(BinaryDefinition.ToBinary(Serializer, Awkward())));
        Assert.Equal(Awkward(), BinaryDefinition.FromBinary(Convert.FromHexString(Bytes), Serializer));
    }

    [Fact]
    public void The_compressed_text_writes_and_reads_the_same_code_as_ever()
    {
        Assert.Equal(Code, Awkward().ToCompressedString("|"));
        // What the form cannot hold is dropped on reading: the absent recipe, the colour with no channel, and the
        // absent DNA name (written "=3").
        var read = AvatarDefinition.FromCompressedString(Code, '|');
        Assert.Equal(new string?[] { "Hair", "Umhang-Größe" }, read.Wardrobe);
        Assert.Equal([Awkward().Colors![0]], read.Colors!);
        Assert.Equal(["height", "headSize", "aVeryLongDnaNameThatTakesMoreThanFortyTwoCharacters", "height"], read.Dna!.Select(e => e.Name));
        Assert.Equal([5000, -1000, 7, 1], read.Dna!.Select(e => e.val));
    }

    public static TheoryData<string> Streams => ["array", "written", "after other bytes", "forward only"];

    [Theory]
    [MemberData(nameof(Streams))]
    public void Every_kind_of_stream_reads_from_its_position_to_its_end(string kind)
    {
        var bytes = Convert.FromHexString(Bytes);
        Stream stream;
        switch (kind)
        {
            case "array": stream = new MemoryStream(bytes); break;
            case "forward only": stream = new ForwardOnlyStream(bytes); break;
            default:
                var written = new MemoryStream();
                if (kind == "after other bytes") written.Write([1, 2, 3]);
                long start = written.Position;
                Serializer.Serialize(written, new BinaryDefinition(Awkward()));
                written.Position = start;
                stream = written;
                break;
        }

        Assert.Equal(Awkward(), Assert.IsType<BinaryDefinition>(Serializer.Deserialize(stream)).adf);
        if (stream.CanSeek) Assert.Equal(stream.Length, stream.Position);
    }
}
