/*
 * Encodes a packed RGB buffer, top row first and three bytes a pixel, as a PNG with a single IDAT
 * chunk. Write lays down the signature and sends each block through Chunk, which adds the length
 * and a checksum from CrcTable. The table is built once, when the type is initialised.
 */
using System.IO.Compression;

namespace Kelo.AvatarLayer.Tests.Bodies;

/// <summary>Writes 8-bit RGB images as PNG files (no filtering, zlib-compressed scanlines).</summary>
static class PngWriter
{
    static readonly uint[] CrcTable = BuildTable();

    public static void Write(string path, int width, int height, byte[] rgb)
    {
        using var fs = File.Create(path);
        fs.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var ihdr = new byte[13];
        WriteBE(ihdr, 0, (uint)width);
        WriteBE(ihdr, 4, (uint)height);
        ihdr[8] = 8; ihdr[9] = 2; // 8 bits, truecolour
        Chunk(fs, "IHDR", ihdr);
        using var raw = new MemoryStream();
        // The zlib stream must be closed before raw is read, since closing writes its last block
        // and checksum; leaveOpen keeps raw usable afterwards.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            for (int y = 0; y < height; y++)
            {
                // Each scanline opens with its filter type, 0 for none, so a row takes width * 3 +
                // 1 bytes before compression.
                z.WriteByte(0);
                z.Write(rgb, y * width * 3, width * 3);
            }
        Chunk(fs, "IDAT", raw.ToArray());
        Chunk(fs, "IEND", Array.Empty<byte>());
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        WriteBE(len, 0, (uint)data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The checksum covers type and data but not the length, so even the empty IEND has one.
        uint crc = 0xFFFFFFFFu;
        foreach (byte b in typeBytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        var c = new byte[4];
        WriteBE(c, 0, crc ^ 0xFFFFFFFFu);
        s.Write(c);
    }

    static void WriteBE(byte[] b, int o, uint v)
    {
        b[o] = (byte)(v >> 24); b[o + 1] = (byte)(v >> 16); b[o + 2] = (byte)(v >> 8); b[o + 3] = (byte)v;
    }

    static uint[] BuildTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Bits leave from the low end: 128 shifts down to 1 in seven rounds, and the eighth
            // makes it 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
