/*
 * Tests the PNG reader against files built in memory, so no picture files are needed. Pixels makes
 * the bytes, Png filters, compresses and wraps them in chunks, and PngImage.Read must give the
 * same pixels back as RGBA. The refusal tests use the same builder with a changed header, a cut
 * end or replaced picture data. Png and Paeth must follow the PNG format exactly, since a mistake
 * there would look like a fault of the reader.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Kelo.App.Tests;

public class PngImageTests
{
    const int W = 7, H = 5;

    // A picture whose neighbouring bytes differ unevenly, so each filter's arithmetic (and its wrap past 255) shows.
    static byte[] Pixels(int channels)
    {
        var p = new byte[W * H * channels];
        // The cast keeps the low eight bits: for i = 2 the sum is 74 + 0 + 400 = 474, stored as
        // 218.
        for (int i = 0; i < p.Length; i++) p[i] = (byte)(i * 37 + (i / 5) * 101 + (i % 3) * 200);
        return p;
    }

    /// <summary>A PNG of the pixels, every row stored with <paramref name="filter"/> (or each row its own, for 5).</summary>
    static byte[] Png(byte[] pixels, int channels, int filter, byte depth = 8, byte? color = null, byte interlace = 0)
    {
        // Depth, color and interlace change only the header; the rows are always written as 8-bit
        // samples with the given number of channels.
        int stride = W * channels;
        var raw = new MemoryStream();
        for (int y = 0; y < H; y++)
        {
            // With five rows, filter 5 uses each of the filters 0 to 4 once.
            int f = filter == 5 ? y % 5 : filter;
            raw.WriteByte((byte)f);
            for (int i = 0; i < stride; i++)
            {
                int x = pixels[y * stride + i];
                // The neighbours are the same channel's byte in the pixel to the left (a), in the
                // row above (b) and above left (c). Outside the picture they count as 0, as the
                // format demands.
                int a = i >= channels ? pixels[y * stride + i - channels] : 0;
                int b = y > 0 ? pixels[(y - 1) * stride + i] : 0;
                int c = i >= channels && y > 0 ? pixels[(y - 1) * stride + i - channels] : 0;
                int predicted = f switch { 1 => a, 2 => b, 3 => (a + b) / 2, 4 => Paeth(a, b, c), _ => 0 };
                // The difference wraps to a byte: 10 with a prediction of 20 is stored as 246, and
                // the reader gets 246 + 20 = 266, which wraps back to 10.
                raw.WriteByte((byte)(x - predicted));
            }
        }
        var z = new MemoryStream();
        // The compressor must be disposed before z is read, as that writes the last block and the
        // checksum; leaveOpen keeps z usable afterwards.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) zs.Write(raw.ToArray());

        var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, W);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), H);
        header[8] = depth;
        // Color type 6 is RGB with alpha and 2 is plain RGB. Bytes 10 and 11, the compression and
        // filter methods, stay 0, the only value the format defines.
        header[9] = color ?? (byte)(channels == 4 ? 6 : 2);
        header[12] = interlace;
        Chunk(png, "IHDR", header);
        Chunk(png, "tEXt", Encoding.ASCII.GetBytes("Comment\0skipped"));
        // Split in two, as encoders do with long data.
        var data = z.ToArray();
        // Both parts belong to one zlib stream, so a reader must join them before it can
        // decompress.
        Chunk(png, "IDAT", data[..(data.Length / 2)]);
        Chunk(png, "IDAT", data[(data.Length / 2)..]);
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b, then c. For a = 10,
    /// b = 40, c = 20 the estimate is 30 and the distances are 20, 10 and 10, so b wins. The reader
    /// must break ties the same way to restore the bytes.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> n = stackalloc byte[4];
        // The length is big-endian and counts the data alone, not the type or the check, so a
        // chunk takes 12 bytes more than its data.
        BinaryPrimitives.WriteUInt32BigEndian(n, (uint)data.Length);
        s.Write(n);
        s.Write(Encoding.ASCII.GetBytes(type));
        s.Write(data);
        s.Write([0, 0, 0, 0]); // the reader leaves the check to zlib's own
    }

    [Theory]
    [InlineData(3, 0)] [InlineData(3, 1)] [InlineData(3, 2)] [InlineData(3, 3)] [InlineData(3, 4)] [InlineData(3, 5)]
    [InlineData(4, 0)] [InlineData(4, 1)] [InlineData(4, 2)] [InlineData(4, 3)] [InlineData(4, 4)] [InlineData(4, 5)]
    public void Every_filter_gives_back_the_pixels(int channels, int filter)
    {
        var pixels = Pixels(channels);
        var image = PngImage.Read(new MemoryStream(Png(pixels, channels, filter)));

        Assert.Equal((W, H), (image.Width, image.Height));
        for (int p = 0; p < W * H; p++)
        {
            // The source advances by its own channel count but the result always by 4. A picture
            // without alpha must come back fully opaque.
            Assert.Equal(pixels.AsSpan(p * channels, 3).ToArray(), image.Rgba.AsSpan(p * 4, 3).ToArray());
            Assert.Equal(channels == 4 ? pixels[p * 4 + 3] : 255, image.Rgba[p * 4 + 3]);
        }
    }

    [Theory]
    [InlineData(8, 3, 0, "palette")]
    [InlineData(8, 0, 0, "grey")]
    [InlineData(16, 6, 0, "16 bits")]
    [InlineData(8, 6, 1, "interlaced")]
    public void Other_forms_are_refused_by_name(byte depth, byte color, byte interlace, string named)
    {
        var png = Png(Pixels(4), 4, 0, depth, color, interlace);
        var e = Assert.Throws<InvalidDataException>(() => PngImage.Read(new MemoryStream(png)));
        Assert.Contains(named, e.Message);
    }

    [Fact]
    public void A_file_that_is_not_a_whole_png_is_refused()
    {
        var png = Png(Pixels(3), 3, 4);
        Assert.Contains("not a PNG", Assert.Throws<InvalidDataException>(() => PngImage.Read(new MemoryStream(Encoding.ASCII.GetBytes("AA*|R:HumanMaleDCS|")))).Message);
        // The cut removes the 12 bytes of IEND, the 4 check bytes of the last IDAT and 14 bytes
        // before them, so that chunk ends too early.
        Assert.Throws<InvalidDataException>(() => PngImage.Read(new MemoryStream(png[..(png.Length - 30)])));
        var badFilter = Png(Pixels(3), 3, 0);
        var raw = new MemoryStream();
        // One row is a filter byte followed by 7 * 3 = 21 bytes; 9 lies outside the valid filters
        // 0 to 4.
        raw.WriteByte(9);
        raw.Write(new byte[W * 3]);
        // A row filter the format does not have.
        Assert.Throws<InvalidDataException>(() => PngImage.Read(new MemoryStream(WithData(badFilter, raw.ToArray()))));
    }

    // The same PNG with its picture data replaced (one row is enough to reach the filter check).
    static byte[] WithData(byte[] png, byte[] raw)
    {
        var z = new MemoryStream();
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) zs.Write(raw);
        var s = new MemoryStream();
        // Keeps the signature (8 bytes) and the whole IHDR chunk (12 + 13), so the size and color
        // type still come from the given PNG.
        s.Write(png.AsSpan(0, 8 + 12 + 13));
        Chunk(s, "IDAT", z.ToArray());
        Chunk(s, "IEND", []);
        return s.ToArray();
    }
}
