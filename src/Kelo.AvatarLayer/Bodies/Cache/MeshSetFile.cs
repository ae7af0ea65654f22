using System.Numerics;
using System.Runtime.InteropServices;
using Kelo.Engine.Core;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;

namespace Kelo.AvatarLayer.Bodies.Cache;

/// <summary>
/// A versioned binary file holding generated pieces (meshes per level with weights and bind poses), keyed by a
/// content hash of what generated them. A file that is damaged, of another version or of other parameters reads
/// as nothing (the caller regenerates); writes go to a temporary file that is then renamed over the old one.
/// </summary>
/// <remarks>
/// The content hash is dear to work out (it builds the generator's fields), so a file also carries a build stamp:
/// a cheap key naming the code and runtime that last vouched for the hash. A read whose stamp matches trusts the
/// hash without working it out; any other read works it out, and when it matches, stamps the file for next time.
/// </remarks>
public static class MeshSetFile
{
    const ulong Magic = 0x5944_4F42_4F4C_454B; // "KELOBODY" read as little-endian bytes
    /// <summary>Bumped whenever the layout of the file changes.</summary>
    public const int FormatVersion = 3;
    const int StampOffset = 8 + 4 + 8;
    const int HeaderSize = StampOffset + 8 + 8 + 8;

    /// <summary>
    /// Reads pieces if the file exists, is whole and was made from the given content hash; otherwise null.
    /// <paramref name="contentHash"/> is asked only when the file's build stamp is not <paramref name="buildStamp"/>.
    /// </summary>
    public static BodyPiece[]? TryRead(string path, ulong buildStamp, Func<ulong> contentHash)
    {
        ArgumentNullException.ThrowIfNull(contentHash);
        try
        {
            if (!File.Exists(path)) return null;
            var bytes = File.ReadAllBytes(path);
            if (bytes.Length < HeaderSize) return null;
            var r = new SpanReader(bytes);
            if (r.U64() != Magic || r.I32() != FormatVersion) return null;
            ulong hash = r.U64();
            bool stamped = r.U64() == buildStamp;
            if (!stamped && hash != contentHash()) return null;
            long length = (long)r.U64();
            ulong checksum = r.U64();
            if (length != bytes.Length - HeaderSize) return null;
            if (ContentHash.Checksum(bytes.AsSpan(HeaderSize)) != checksum) return null;
            int pieceCount = r.I32();
            var pieces = new BodyPiece[pieceCount];
            for (int p = 0; p < pieceCount; p++)
            {
                string name = r.Str(), color = r.Str(), coveredBy = r.Str();
                var levels = new Mesh[r.I32()];
                for (int l = 0; l < levels.Length; l++) levels[l] = ReadMesh(ref r);
                pieces[p] = new BodyPiece(name, color, levels, coveredBy);
            }
            if (!stamped) Stamp(path, buildStamp);
            return pieces;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or IndexOutOfRangeException or InvalidDataException)
        {
            Log.Warning($"Body cache '{path}' could not be read ({e.Message}); generating again.");
            return null;
        }
    }

    // The stamp alone is written in place: the rest of the file is what was read, and a torn write leaves a stamp
    // that matches nothing, so the next read only works the hash out again.
    static void Stamp(string path, ulong buildStamp)
    {
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.Read);
            fs.Position = StampOffset;
            Span<byte> stamp = stackalloc byte[8];
            BitConverter.TryWriteBytes(stamp, buildStamp);
            fs.Write(stamp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Body cache '{path}' could not be stamped ({e.Message}); it is checked in full again next time.");
        }
    }

    /// <summary>Writes pieces under a content hash and build stamp; failures are logged and otherwise ignored.</summary>
    public static void Write(string path, ulong contentHash, ulong buildStamp, IReadOnlyList<BodyPiece> pieces)
    {
        string tmp = path + "." + Environment.ProcessId + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using var payload = new MemoryStream();
            using (var w = new BinaryWriter(payload, System.Text.Encoding.UTF8, leaveOpen: true))
            {
                w.Write(pieces.Count);
                foreach (var piece in pieces)
                {
                    w.Write(piece.Name);
                    w.Write(piece.ColorName);
                    w.Write(piece.CoveredBy);
                    w.Write(piece.Levels.Length);
                    foreach (var m in piece.Levels) WriteMesh(w, m);
                }
            }
            var data = payload.GetBuffer().AsSpan(0, (int)payload.Length);
            using (var fs = File.Create(tmp))
            using (var w = new BinaryWriter(fs))
            {
                w.Write(Magic);
                w.Write(FormatVersion);
                w.Write(contentHash);
                w.Write(buildStamp);
                w.Write((ulong)data.Length);
                w.Write(ContentHash.Checksum(data));
                w.Write(data);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Body cache '{path}' could not be written ({e.Message}).");
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static void WriteMesh(BinaryWriter w, Mesh m)
    {
        w.Write(m.Name);
        w.Write(m.VertexCount);
        w.Write(MemoryMarshal.AsBytes(m.Positions.AsSpan()));
        w.Write(MemoryMarshal.AsBytes(m.Normals.AsSpan()));
        w.Write(m.Colors != null);
        if (m.Colors != null) w.Write(MemoryMarshal.AsBytes(m.Colors.AsSpan()));
        w.Write(m.Indices.Length);
        w.Write(MemoryMarshal.AsBytes(m.Indices.AsSpan()));
        w.Write(m.BoneWeights != null);
        if (m.BoneWeights != null) w.Write(MemoryMarshal.AsBytes(m.BoneWeights.AsSpan()));
        w.Write(m.BindPoses?.Length ?? -1);
        if (m.BindPoses != null) w.Write(MemoryMarshal.AsBytes(m.BindPoses.AsSpan()));
    }

    static Mesh ReadMesh(ref SpanReader r)
    {
        var m = new Mesh { Name = r.Str() };
        int vc = r.I32();
        if (vc < 0) throw new InvalidDataException("negative vertex count");
        m.Positions = r.Array<Vector3>(vc);
        m.Normals = r.Array<Vector3>(vc);
        if (r.Bool()) m.Colors = r.Array<Color32>(vc);
        int ic = r.I32();
        if (ic < 0) throw new InvalidDataException("negative index count");
        m.Indices = r.Array<int>(ic);
        foreach (int i in m.Indices) if ((uint)i >= (uint)vc) throw new InvalidDataException("index out of range");
        if (r.Bool()) m.BoneWeights = r.Array<BoneWeight4>(vc);
        int bc = r.I32();
        if (bc >= 0) m.BindPoses = r.Array<Matrix4x4>(bc);
        return m;
    }

    ref struct SpanReader
    {
        readonly ReadOnlySpan<byte> _data;
        int _pos;
        public SpanReader(ReadOnlySpan<byte> data) { _data = data; _pos = 0; }
        ReadOnlySpan<byte> Take(int n)
        {
            if (n < 0 || _pos + n > _data.Length) throw new InvalidDataException("file ends early");
            var s = _data.Slice(_pos, n);
            _pos += n;
            return s;
        }
        public ulong U64() => BitConverter.ToUInt64(Take(8));
        public int I32() => BitConverter.ToInt32(Take(4));
        public bool Bool() => Take(1)[0] != 0;
        public string Str()
        {
            // BinaryWriter's 7-bit length prefix.
            int len = 0, shift = 0;
            byte b;
            do { b = Take(1)[0]; len |= (b & 0x7F) << shift; shift += 7; } while ((b & 0x80) != 0 && shift < 35);
            return System.Text.Encoding.UTF8.GetString(Take(len));
        }
        public T[] Array<T>(int count) where T : unmanaged
        {
            var bytes = Take(checked(count * System.Runtime.CompilerServices.Unsafe.SizeOf<T>()));
            return MemoryMarshal.Cast<byte, T>(bytes).ToArray();
        }
    }
}
