/*
 * Checks the binary form of an avatar definition, written by BinaryDefinition.ToBinary and read by
 * FromBinary through one DefinitionSerializer. Some tests write and read definitions and expect
 * equality; the others change valid bytes, by renaming, cutting or random edits, and expect a
 * refusal. SerializedRecordException stands for bytes that cannot be read, while a readable record
 * of the wrong kind ends in InvalidCastException and a null one in NullReferenceException.
 */
using System.Text;
using CsCheck;
using Kelo.Avatar;

namespace Kelo.Tests.Avatar;

public class BinaryDefinitionTests
{
    static readonly DefinitionSerializer Serializer = new();

    [Fact]
    public void RoundTripKeepsAbsentFieldsEmptyArraysAndColoursWithoutRecords()
    {
        // The binary form keeps differences that the compressed text loses: null against empty
        // fields, a null recipe, and a colour without channel records.
        var definitions = new[]
        {
            new AvatarDefinition(),
            new AvatarDefinition { RaceName = "", Wardrobe = [], Colors = [], Dna = [] },
            new AvatarDefinition { Wardrobe = [null, "a"], Colors = [new SharedColorDef("Skin", 3), new SharedColorDef { name = null, channels = null }] },
            AvatarSamples.Elf(),
        };
        foreach (var definition in definitions)
            Assert.Equal(definition, BinaryDefinition.FromBinary(BinaryDefinition.ToBinary(Serializer, definition), Serializer));
    }

    [Fact]
    public void RandomDefinitionsRoundTripExactly()
    {
        DefinitionGenerators.Definition.Sample(definition =>
            Assert.Equal(definition, BinaryDefinition.FromBinary(BinaryDefinition.ToBinary(Serializer, definition), Serializer)),
            iter: 500);
    }

    [Fact]
    public void BytesNameTheTypesAndFields()
    {
        // Decoding the whole binary as UTF-8 garbles the bytes that are not text, but the ASCII
        // names come through unchanged and can be searched for.
        string bytes = Encoding.UTF8.GetString(BinaryDefinition.ToBinary(Serializer, AvatarSamples.Elf()));
        foreach (var name in new[] { "Kelo.Avatar.BinaryDefinition", "adf", "Kelo.Avatar.AvatarDefinition", "RaceName", "Wardrobe",
                     "Kelo.Avatar.SharedColorDef", "channels", "Kelo.Avatar.ColorDef", "mCol", "Kelo.Avatar.DnaDef", "val" })
            Assert.Contains(name, bytes);
    }

    [Theory]
    [InlineData("Kelo.Avatar.BinaryDefinition", "System.Diagnostics.Process")]
    [InlineData("Kelo.Avatar.AvatarDefinition", "System.IO.FileInfo")]
    [InlineData("RaceName", "StartInfo")]
    public void BytesNamingAForeignTypeOrFieldAreRefused(string genuine, string foreign)
    {
        var bytes = BinaryDefinition.ToBinary(Serializer, AvatarSamples.Elf());
        var forged = Replace(bytes, genuine, foreign);

        var error = Assert.Throws<SerializedRecordException>(() => BinaryDefinition.FromBinary(forged, Serializer));
        // The message must contain the foreign name, which shows that the refusal came from that
        // name and not from some other damage done by the replacement.
        Assert.Contains(foreign, error.Message);
    }

    [Fact]
    public void EveryTruncationIsRefused()
    {
        var bytes = BinaryDefinition.ToBinary(Serializer, AvatarSamples.Elf());
        // Runs from no bytes at all to one byte short, so the complete input is the only length
        // left out.
        for (int length = 0; length < bytes.Length; length++)
            Assert.Throws<SerializedRecordException>(() => BinaryDefinition.FromBinary(bytes[..length], Serializer));
    }

    [Fact]
    public void RandomlyDamagedBytesReadOrAreRefused()
    {
        var bytes = BinaryDefinition.ToBinary(Serializer, AvatarSamples.Elf());
        // Each sample is one to four pairs of position and new byte value; positions stop at the
        // last index, so an edit changes a byte but not the length.
        Gen.Select(Gen.Int[0, bytes.Length - 1], Gen.Byte).Array[1, 4].Sample(edits =>
        {
            // Edits go into a copy, so each sample starts again from undamaged bytes.
            var damaged = bytes.ToArray();
            foreach (var (at, value) in edits) damaged[at] = value;
            try
            {
                // The result is dropped because an edit may well leave readable bytes; the test
                // fails only on an exception other than the three caught below.
                BinaryDefinition.FromBinary(damaged, Serializer);
            }
            catch (SerializedRecordException)
            {
            }
            catch (InvalidCastException)
            {
                // A damaged tag can turn the top value into another record: not a wrapper.
            }
            catch (NullReferenceException)
            {
                // ... or into null.
            }
        }, iter: 3000);
    }

    [Fact]
    public void ForeignObjectsAreNotWrittenAndOtherRecordsAreNotAWrapper()
    {
        using var stream = new MemoryStream();
        Assert.Throws<SerializedRecordException>(() => Serializer.Serialize(stream, new Uri("http://localhost/")));

        // Empties the stream, which also moves its position back to 0, so nothing written before
        // the refusal precedes the next record.
        stream.SetLength(0);
        Serializer.Serialize(stream, new DnaDef("height", 5000));
        // A DnaDef is a valid record that the serializer reads, so the failure comes from the cast
        // to the wrapper.
        Assert.Throws<InvalidCastException>(() => BinaryDefinition.FromBinary(stream.ToArray(), Serializer));
    }

    [Fact]
    public void BytesOfANullObjectAreANullReferenceError()
    {
        byte[] nullObject = [.. "KREC"u8, 1, 0];
        Assert.Null(Serializer.Deserialize(new MemoryStream(nullObject)));
        // The serializer itself accepts these bytes and returns null; the error arises only when
        // FromBinary uses that null as a wrapper.
        Assert.Throws<NullReferenceException>(() => BinaryDefinition.FromBinary(nullObject, Serializer));
    }

    /// <summary>
    /// Swaps the first occurrence of a name together with its length prefix, so the forged bytes
    /// stay well formed and only the name is wrong. "RaceName" to "StartInfo" changes the prefix
    /// from 8 to 9 and makes the array one byte longer.
    /// </summary>
    static byte[] Replace(byte[] bytes, string genuine, string foreign)
    {
        // Names are length-prefixed; both names here are under 128 bytes, so the prefix is one byte.
        byte[] from = [(byte)genuine.Length, .. Encoding.UTF8.GetBytes(genuine)];
        byte[] to = [(byte)foreign.Length, .. Encoding.UTF8.GetBytes(foreign)];
        int at = bytes.AsSpan().IndexOf(from);
        // Without this a misspelt genuine name would surface as a slicing error instead of a clear
        // failure.
        Assert.True(at >= 0);
        return [.. bytes.AsSpan(0, at), .. to, .. bytes.AsSpan(at + from.Length)];
    }
}
