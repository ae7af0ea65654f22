/*
 * Exercises the disk cache of bodies on two layers. BodyStore tests load whole bodies through a
 * folder and look at FromCache to tell a read from a rebuild. MeshSetFile tests write one tiny
 * piece and read it back under chosen build stamps and content hashes, or after its bytes were
 * spoiled. The tests work in a temporary folder that Dispose removes.
 */
using System.Numerics;
using Kelo.AvatarLayer.Bodies;
using Kelo.AvatarLayer.Bodies.Cache;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;

namespace Kelo.AvatarLayer.Tests.Bodies;

public sealed class BodyCacheTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own folder and starts with
    /// an empty cache.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "kelo-bodies-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder exists only once a test has written to it, and Directory.Delete throws on a
        // missing one.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void A_second_load_reads_the_same_body_from_the_cache()
    {
        var (first, fromCache1) = BodyStore.LoadBody(BodyKind.QevFemale, _dir);
        var (second, fromCache2) = BodyStore.LoadBody(BodyKind.QevFemale, _dir);
        Assert.False(fromCache1);
        Assert.True(fromCache2);
        Assert.Equal(first.Pieces.Select(p => (p.Name, p.ColorName, p.CoveredBy)), second.Pieces.Select(p => (p.Name, p.ColorName, p.CoveredBy)));
        // The comparison is exact, with no tolerance: the file has to keep floats as they are, not
        // rounded or packed.
        for (int p = 0; p < first.Pieces.Length; p++)
            for (int l = 0; l < first.LevelCount; l++)
            {
                Mesh a = first.Pieces[p].Levels[l], b = second.Pieces[p].Levels[l];
                Assert.Equal(a.Positions, b.Positions);
                Assert.Equal(a.Normals, b.Normals);
                Assert.Equal(a.Colors, b.Colors);
                Assert.Equal(a.Indices, b.Indices);
                Assert.Equal(a.BoneWeights, b.BoneWeights);
                Assert.Equal(a.BindPoses, b.BindPoses);
            }
        // A finished write must leave no temporary file beside the cache file.
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Theory]
    [InlineData("flip")]
    [InlineData("truncate")]
    [InlineData("version")]
    [InlineData("garbage")]
    public void A_damaged_cache_file_is_ignored(string damage)
    {
        string path = Path.Combine(_dir, "piece.bin");
        Directory.CreateDirectory(_dir);
        MeshSetFile.Write(path, 42, 7, new[] { SmallPiece() });
        // The intact file has to read first; otherwise the nulls below could come from a bad write
        // instead of the damage.
        Assert.NotNull(MeshSetFile.TryRead(path, 7, () => 42));
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            // The flip keeps the length, so only a check of the content can notice it, while
            // truncation loses the last 7 bytes and garbage leaves just 3 bytes in all.
            case "flip": bytes[bytes.Length / 2] ^= 0x55; break;
            case "truncate": bytes = bytes[..(bytes.Length - 7)]; break;
            case "version": bytes[8] ^= 1; break;
            default: bytes = new byte[] { 1, 2, 3 }; break;
        }
        File.WriteAllBytes(path, bytes);
        // Damage is caught whether or not the stamp vouches for the hash.
        Assert.Null(MeshSetFile.TryRead(path, 7, () => 42));
        // Stamp 8 differs from the file's 7, but the hash still matches, so a null here can come
        // only from the damage.
        Assert.Null(MeshSetFile.TryRead(path, 8, () => 42));
    }

    [Theory]
    // stamp in the file, hash in the file, this build's stamp and hash: read?, hash worked out?
    [InlineData(7, 42, 7, 43, true, false)]   // the stamp vouches for the hash: not worked out
    [InlineData(7, 42, 8, 42, true, true)]    // another build, same inputs: read, and stamped for next time
    [InlineData(7, 42, 8, 43, false, true)]   // another build, other inputs: regenerated
    public void A_cache_file_is_trusted_by_its_build_stamp_and_else_checked_by_its_content_hash(
        long fileStamp, long fileHash, long stamp, long hash, bool read, bool hashAsked)
    {
        string path = Path.Combine(_dir, "piece.bin");
        MeshSetFile.Write(path, (ulong)fileHash, (ulong)fileStamp, new[] { SmallPiece() });
        // Records whether TryRead called the hash function, which it should do only when the
        // stamps differ.
        bool asked = false;
        var pieces = MeshSetFile.TryRead(path, (ulong)stamp, () => { asked = true; return (ulong)hash; });
        Assert.Equal(read, pieces != null);
        Assert.Equal(hashAsked, asked);
        if (pieces != null) Assert.Equal(SmallPiece().Levels[0].Positions, pieces[0].Levels[0].Positions);

        // The next read of this build trusts the stamp a match left, and still refuses a file it did not match.
        Assert.Equal(read, MeshSetFile.TryRead(path, (ulong)stamp, () => read ? throw new InvalidOperationException("hash asked again") : (ulong)hash) != null);
    }

    [Fact]
    public void A_damaged_body_file_is_rebuilt_and_rewritten()
    {
        BodyStore.LoadBody(BodyKind.QevMale, _dir);
        string path = Path.Combine(_dir, "QevMale.bin");
        var bytes = File.ReadAllBytes(path);
        // One changed byte near the end leaves the file's name and length as they were.
        bytes[^100] ^= 0xFF;
        File.WriteAllBytes(path, bytes);
        var (model, fromCache) = BodyStore.LoadBody(BodyKind.QevMale, _dir);
        Assert.False(fromCache);
        Assert.Equal(4, model.Pieces.Length);
        // A hit on the third load shows that the rebuild replaced the damaged file; without that,
        // each start would generate the body again.
        Assert.True(BodyStore.LoadBody(BodyKind.QevMale, _dir).FromCache);
    }

    /// <summary>
    /// The smallest mesh with all the arrays filled: one triangle, with a weight entry per vertex
    /// and a single bind pose. Each call builds a new but equal piece, so tests can compare against
    /// a second call.
    /// </summary>
    static BodyPiece SmallPiece() => new("Test", "Skin", new[]
    {
        new Mesh
        {
            Name = "tri",
            Positions = new[] { Vector3.Zero, Vector3.UnitX, new Vector3(0f, 1f, 0f) },
            Normals = new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ },
            Colors = new[] { new Color32(1, 2, 3, 4), new Color32(5, 6, 7, 8), new Color32(9, 10, 11, 12) },
            Indices = new[] { 0, 1, 2 },
            BoneWeights = new BoneWeight4[3],
            BindPoses = new[] { Matrix4x4.Identity },
        },
    });
}
