/*
 * Turns a PNG stream into plain RGBA bytes in two stages. Read walks the chunks, has Header check
 * the size and form, and gathers the image data into one buffer; Decode then inflates that buffer
 * and rebuilds the picture row by row. A stored row holds differences from its left and upper
 * neighbours, so Unfilter needs the finished row above and rows must be decoded in order. Content
 * that does not fit is reported as InvalidDataException, to which the path overload adds the
 * file's name.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Kelo.App;

/// <summary>
/// A picture read from a PNG file as RGBA bytes, row by row from the top. Only the forms the app's screenshots
/// take are read: 8 bits a channel, RGB or RGBA, not interlaced; any other form is refused with a message that
/// names it rather than misread.
/// </summary>
public sealed class PngImage
{
    /// <summary>The widest and tallest picture read, in pixels; larger ones are refused before decoding.</summary>
    public const int MaxSide = 16384;

    /// <summary>
    /// The eight bytes that open every PNG; Read compares them before it parses any chunk.
    /// </summary>
    static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>
    /// Keeps the array it is given without copying, so rgba must already hold width * height * 4
    /// bytes.
    /// </summary>
    PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }
    /// <summary>Height in pixels.</summary>
    public int Height { get; }
    /// <summary>Four bytes a pixel (red, green, blue, alpha), rows from the top.</summary>
    public byte[] Rgba { get; }

    /// <summary>Reads a PNG file; a file that is not one, or not of a form read here, throws <see cref="InvalidDataException"/>.</summary>
    public static PngImage Read(string path)
    {
        using var file = File.OpenRead(path);
        // Only the message gains the path here; a failure to open the file happens outside the try
        // and reaches the caller unchanged.
        try { return Read(file); }
        catch (InvalidDataException e) { throw new InvalidDataException($"'{path}': {e.Message}", e); }
    }

    /// <summary>Reads a PNG from a stream; see <see cref="Read(string)"/>.</summary>
    public static PngImage Read(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        // One small buffer serves three uses: the signature, each chunk's length and type, and
        // then the chunk's checksum. The checksum overwrites the length, which has been copied out
        // by then.
        Span<byte> head = stackalloc byte[8];
        if (!TryFill(stream, head) || !head.SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file.");

        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        bool header = false, end = false;
        while (!end)
        {
            // A chunk is a four-byte length, a four-byte type, the data and a four-byte checksum.
            // Only IEND ends the loop, so a stream that stops earlier fails here.
            if (!TryFill(stream, head)) throw new InvalidDataException("the PNG ends before its last chunk.");
            uint length = BinaryPrimitives.ReadUInt32BigEndian(head);
            string type = System.Text.Encoding.ASCII.GetString(head[4..8]);
            if (length > int.MaxValue) throw new InvalidDataException($"the PNG's {type} chunk is too long.");
            var data = new byte[length];
            // The four bytes after the data are read to bring the stream to the next chunk's
            // length.
            if (!TryFill(stream, data) || !TryFill(stream, head[..4])) throw new InvalidDataException($"the PNG ends inside its {type} chunk.");
            // Chunk types without a case, such as text or gamma, are dropped once their data has
            // been read.
            switch (type)
            {
                case "IHDR":
                    (width, height, channels) = Header(data);
                    header = true;
                    break;
                // The guarded IDAT case has to stand before the plain one, which then sees image
                // data only after a header.
                case "PLTE" when !header:
                case "IDAT" when !header:
                    throw new InvalidDataException("the PNG's header chunk does not come first.");
                case "IDAT":
                    // The compressed stream may be cut between IDAT chunks at any byte, so the
                    // pieces are joined before anything is inflated.
                    compressed.Write(data);
                    break;
                case "IEND":
                    end = true;
                    break;
            }
        }
        if (!header) throw new InvalidDataException("the PNG has no header chunk.");
        return new PngImage(width, height, Decode(compressed, width, height, channels));
    }

    /// <summary>
    /// Checks the 13 header bytes: width and height (four each), depth, colour type, compression,
    /// filter and interlace.
    /// </summary>
    static (int Width, int Height, int Channels) Header(byte[] d)
    {
        if (d.Length != 13) throw new InvalidDataException("the PNG's header chunk is malformed.");
        // Held as long so that a value above the int range is still positive and fails the size
        // test; the casts at the end are then exact.
        long w = BinaryPrimitives.ReadUInt32BigEndian(d), h = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(4));
        byte depth = d[8], color = d[9], interlace = d[12];
        if (w == 0 || h == 0 || w > MaxSide || h > MaxSide)
            throw new InvalidDataException($"the picture is {w}x{h} pixels; pictures from 1x1 to {MaxSide}x{MaxSide} are read.");
        // Null marks the two accepted colour types; any other value names the refused form for the
        // message.
        string? form = color switch
        {
            0 => "grey levels",
            3 => "a colour palette",
            4 => "grey levels with alpha",
            2 or 6 => null,
            _ => $"colour type {color}",
        };
        if (form != null) throw new InvalidDataException($"the PNG holds {form}; only 8-bit RGB or RGBA pictures are read.");
        if (depth != 8) throw new InvalidDataException($"the PNG has {depth} bits a channel; only 8-bit RGB or RGBA pictures are read.");
        if (d[10] != 0 || d[11] != 0) throw new InvalidDataException("the PNG uses an unknown compression or filter method.");
        if (interlace != 0) throw new InvalidDataException("the PNG is interlaced; only pictures stored row by row are read.");
        return ((int)w, (int)h, color == 6 ? 4 : 3);
    }

    static byte[] Decode(MemoryStream compressed, int width, int height, int channels)
    {
        int stride = width * channels;
        // At MaxSide on both sides this is 16384 * 16384 * 4 = 1,073,741,824 bytes, which an int
        // offset can still reach. Doubling MaxSide would overflow the int offsets below.
        var rgba = new byte[(long)width * height * 4];
        // Starts as zeros, the row above the first one. The two buffers swap after each row, so no
        // row is copied.
        var previous = new byte[stride];
        var row = new byte[stride];
        // Writing left the position at the end; without the rewind the inflater would find no
        // data.
        compressed.Position = 0;
        try
        {
            using var z = new ZLibStream(compressed, CompressionMode.Decompress);
            Span<byte> filter = stackalloc byte[1];
            for (int y = 0; y < height; y++)
            {
                if (!TryFill(z, filter) || !TryFill(z, row)) throw new InvalidDataException($"the picture data ends at row {y} of {height}.");
                // Filters work on the file's own bytes, so this must come before the row is
                // widened to four channels.
                Unfilter(filter[0], row, previous, channels, y);
                int o = y * width * 4;
                for (int x = 0, i = 0; x < width; x++, i += channels, o += 4)
                {
                    rgba[o] = row[i];
                    rgba[o + 1] = row[i + 1];
                    rgba[o + 2] = row[i + 2];
                    rgba[o + 3] = channels == 4 ? row[i + 3] : (byte)255;
                }
                (previous, row) = (row, previous);
            }
        }
        catch (InvalidDataException) { throw; }
        catch (Exception e) when (e is IOException)
        {
            throw new InvalidDataException($"the picture data is damaged: {e.Message}", e);
        }
        return rgba;
    }

    /// <summary>Undoes one row's filter in place, from the row above (all zeros above the first).</summary>
    static void Unfilter(byte filter, Span<byte> row, ReadOnlySpan<byte> above, int bpp, int y)
    {
        // Sums wrap at 256, as the format requires. The left neighbour lies bpp bytes back, the
        // same channel of the previous pixel.
        switch (filter)
        {
            case 0: return;
            case 1:
                // Runs left to right because it adds bytes already restored: stored 10, 5, 250 in
                // one channel become 10, 15, 9. The first pixel has no left neighbour and stays as
                // it is.
                for (int i = bpp; i < row.Length; i++) row[i] += row[i - bpp];
                return;
            case 2:
                for (int i = 0; i < row.Length; i++) row[i] += above[i];
                return;
            case 3:
                // The two neighbours are added as ints before halving, so 200 and 101 give 150
                // with no wrap.
                for (int i = 0; i < row.Length; i++)
                    row[i] += (byte)(((i >= bpp ? row[i - bpp] : 0) + above[i]) >> 1);
                return;
            case 4:
                for (int i = 0; i < row.Length; i++)
                    row[i] += Paeth(i >= bpp ? row[i - bpp] : (byte)0, above[i], i >= bpp ? above[i - bpp] : (byte)0);
                return;
            default:
                throw new InvalidDataException($"row {y} has the unknown filter {filter}.");
        }
    }

    /// <summary>
    /// Picks whichever of left (a), above (b) and upper left (c) lies nearest to a + b - c; ties go
    /// to a, then b. With 50, 60 and 55 the estimate is 55, so c is taken.
    /// </summary>
    static byte Paeth(byte a, byte b, byte c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// A stream may return fewer bytes than asked for, so this reads until the buffer is full.
    /// False means the data ended first, perhaps with the buffer partly written; an empty buffer
    /// succeeds without a read, as for a chunk with no data.
    /// </summary>
    static bool TryFill(Stream s, Span<byte> buffer)
    {
        int read = 0;
        while (read < buffer.Length)
        {
            int n = s.Read(buffer[read..]);
            if (n == 0) return false;
            read += n;
        }
        return true;
    }
}
