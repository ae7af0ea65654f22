/*
 * Checks how DefinitionSerializer treats a stream as a whole: a false element count, bytes after
 * the record, and too great a length. The first two run on a MemoryStream and on a
 * ForwardOnlyStream, because a reader cannot ask the latter for its length and has to find the end
 * by reading.
 */
using Kelo.Avatar;
using Kelo.Fuzz;

namespace Kelo.Tests.Avatar;

public class BinaryStreamTests
{
    static readonly DefinitionSerializer Serializer = new();

    // The empty DNA array is the last field written, so its count is the last byte.
    static byte[] ClaimingDnaEntries(byte[] count)
    {
        var bytes = BinaryDefinition.ToBinary(Serializer, new AvatarDefinition { RaceName = "Elf", Dna = [] });
        // Guards the assumption that the last byte is the count; if the field order changed, the
        // forged count would land in another field.
        Assert.Equal(0, bytes[^1]);
        return [.. bytes[..^1], .. count];
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_forged_count_on_a_stream_that_cannot_tell_its_length_allocates_no_more_than_the_bytes_hold(bool forwardOnly)
    {
        // Each byte carries seven bits, lowest first, and the high bit means that more follow: 8
        // shifted left by 21 is 16,777,216.
        var bytes = ClaimingDnaEntries([0x80, 0x80, 0x80, 0x08]); // 16,777,216 entries
        Stream stream = forwardOnly ? new ForwardOnlyStream(bytes) : new MemoryStream(bytes);

        // Counts this thread's allocations only, so tests running in parallel do not disturb the
        // figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<SerializedRecordException>(() => Serializer.Deserialize(stream));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The limit is 1 MiB; an array made for the claimed count would pass it even at one byte
        // an entry.
        Assert.True(allocated < 1 << 20, $"{allocated} bytes allocated for a {bytes.Length}-byte input");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Bytes_after_the_top_level_record_are_refused(bool forwardOnly)
    {
        var bytes = BinaryDefinition.ToBinary(Serializer, AvatarSamples.Elf());
        byte[] longer = [.. bytes, 0];

        // The same bytes without the extra one must read, so the refusal below is due to that byte
        // alone.
        Assert.Equal(AvatarSamples.Elf(), ((BinaryDefinition)Serializer.Deserialize(forwardOnly ? new ForwardOnlyStream(bytes) : new MemoryStream(bytes))!).adf);
        var e = Assert.Throws<SerializedRecordException>(() => Serializer.Deserialize(forwardOnly ? new ForwardOnlyStream(longer) : new MemoryStream(longer)));
        Assert.Contains("follow", e.Message);
    }

    [Fact]
    public void A_stream_longer_than_the_limit_is_refused()
    {
        // One byte over the limit. The zeros are no valid record either, so the message is checked
        // to show that length was the reason.
        var e = Assert.Throws<SerializedRecordException>(() => Serializer.Deserialize(new ForwardOnlyStream(new byte[DefinitionSerializer.MaxStreamBytes + 1])));
        Assert.Contains("more than", e.Message);
    }
}
