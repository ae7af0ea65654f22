using System.Numerics;
using Kelo.AvatarLayer.Bodies;
using Kelo.AvatarLayer.Bodies.Cache;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;

namespace Kelo.AvatarLayer.Tests.Bodies;

public sealed class BodyCacheTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "kelo-bodies-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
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
        MeshSetFile.Write(path, 42, new[] { SmallPiece() });
        Assert.NotNull(MeshSetFile.TryRead(path, 42));
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "flip": bytes[bytes.Length / 2] ^= 0x55; break;
            case "truncate": bytes = bytes[..(bytes.Length - 7)]; break;
            case "version": bytes[8] ^= 1; break;
            default: bytes = new byte[] { 1, 2, 3 }; break;
        }
        File.WriteAllBytes(path, bytes);
        Assert.Null(MeshSetFile.TryRead(path, 42));
    }

    [Fact]
    public void A_cache_made_from_other_parameters_is_ignored()
    {
        string path = Path.Combine(_dir, "piece.bin");
        MeshSetFile.Write(path, 42, new[] { SmallPiece() });
        Assert.Null(MeshSetFile.TryRead(path, 43));
    }

    [Fact]
    public void A_damaged_body_file_is_rebuilt_and_rewritten()
    {
        BodyStore.LoadBody(BodyKind.QevMale, _dir);
        string path = Path.Combine(_dir, "QevMale.bin");
        var bytes = File.ReadAllBytes(path);
        bytes[^100] ^= 0xFF;
        File.WriteAllBytes(path, bytes);
        var (model, fromCache) = BodyStore.LoadBody(BodyKind.QevMale, _dir);
        Assert.False(fromCache);
        Assert.Equal(4, model.Pieces.Length);
        Assert.True(BodyStore.LoadBody(BodyKind.QevMale, _dir).FromCache);
    }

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
