/*
 * Checks that a skinned mesh with too many bones or vertices for one draw is cut into parts that
 * together still draw the same mesh. Fixture.Members makes repeatable random meshes, and Cases
 * pairs their sizes with limits. One test maps each part's local indices back to the whole mesh
 * and checks the limits. Another skins whole and parts with the same matrices and compares the
 * results, and the last covers input that must be refused.
 */
using System.Numerics;
using Kelo.Desktop.Rendering;
using Kelo.Engine.Rendering;

namespace Kelo.Desktop.Tests;

public class BonePaletteSplitterTests
{
    // A mesh of members laid end to end, as the crowd's batches are: each member has its own bones and its
    // triangles weight one to four of them. With "mixed", a tenth of the triangles also reach into another
    // member's bones, so parts cannot be cut cleanly between members.
    sealed record Fixture(Vector3[] Positions, Vector3[] Normals, int[] Indices, BoneWeight4[] Weights, int Bones)
    {
        /// <summary>
        /// The same arguments give the same mesh, since all randomness comes from the seed. Bones
        /// are numbered member by member: with 18 each, member 2 owns 36 to 53.
        /// </summary>
        public static Fixture Members(int members, int bonesEach, int trianglesEach, bool mixed, int seed)
        {
            var random = new Random(seed);
            var positions = new List<Vector3>();
            var weights = new List<BoneWeight4>();
            var indices = new List<int>();
            int bones = members * bonesEach;
            for (int m = 0; m < members; m++)
            {
                // Triangles form a strip in which each one after the first adds a single vertex,
                // so 30 triangles need 32 vertices.
                int firstVertex = positions.Count, vertices = trianglesEach + 2;
                for (int v = 0; v < vertices; v++)
                {
                    positions.Add(new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()) * 2f - Vector3.One);
                    // When mixed, each pick has one chance in ten of being drawn from all the
                    // mesh's bones. Picks are independent, so a vertex may name the same bone
                    // twice.
                    int Bone() => mixed && random.Next(10) == 0 ? random.Next(bones) : m * bonesEach + random.Next(bonesEach);
                    // Slots an arm does not set stay at bone 0 with weight 0. The weights of each
                    // arm add up to 1.
                    weights.Add(random.Next(4) switch
                    {
                        0 => new BoneWeight4 { Bone0 = Bone(), Weight0 = 1f },
                        1 => new BoneWeight4 { Bone0 = Bone(), Bone1 = Bone(), Weight0 = 0.6f, Weight1 = 0.4f },
                        2 => new BoneWeight4 { Bone0 = Bone(), Bone1 = Bone(), Bone2 = Bone(), Weight0 = 0.5f, Weight1 = 0.3f, Weight2 = 0.2f },
                        // Unused slots may hold any bone; they must not count against the palette.
                        _ => new BoneWeight4 { Bone0 = Bone(), Bone1 = Bone(), Bone2 = Bone(), Bone3 = Bone(), Weight0 = 0.4f, Weight1 = 0.3f, Weight2 = 0.2f, Weight3 = 0.1f },
                    });
                }
                for (int t = 0; t < trianglesEach; t++) indices.AddRange([firstVertex + t, firstVertex + t + 1, firstVertex + t + 2]);
            }
            // The small shift gives a vertex at the origin a direction; normalizing a zero vector
            // would give NaN.
            var normals = positions.Select(p => Vector3.Normalize(p + new Vector3(0.01f))).ToArray();
            return new Fixture(positions.ToArray(), normals, indices.ToArray(), weights.ToArray(), bones);
        }
    }

    /// <summary>
    /// At 30 triangles a member, the first case has 396 bones against 128 and must be cut, while
    /// the second has 80 bones and 128 vertices and must stay whole. The last allows 12 bones, the
    /// most one triangle can use: three vertices of four bones.
    /// </summary>
    public static TheoryData<string, int, int, int, int> Cases => new()
    {
        // name, members, bones each, max vertices, max bones
        { "crowd batch of 396 bones", 22, 18, 65535, 128 },
        { "fits whole", 4, 20, 65535, 128 },
        { "tight vertex limit too", 30, 12, 40, 64 },
        { "smallest palette", 10, 30, 65535, 12 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryTriangleLandsInExactlyOnePartWithinTheLimits(string name, int members, int bonesEach, int maxVertices, int maxBones)
    {
        foreach (bool mixed in new[] { false, true })
        {
            // The name's length serves as seed because string hash codes differ from run to run in
            // .NET, which would make a failure hard to repeat.
            var f = Fixture.Members(members, bonesEach, 30, mixed, seed: name.Length);
            var parts = BonePaletteSplitter.Split(f.Indices, f.Weights, f.Bones, maxVertices, maxBones);

            // A part's indices point into its own Vertices, which hold vertex numbers of the whole
            // mesh. Joined in order they must equal the original list, so a lost, repeated or
            // reordered triangle fails here.
            var rebuilt = parts.SelectMany(p => p.Indices.Select(i => p.Vertices[i])).ToArray();
            Assert.Equal(f.Indices, rebuilt);
            foreach (var p in parts)
            {
                Assert.InRange(p.Palette.Length, 1, maxBones);
                Assert.InRange(p.Vertices.Length, 3, maxVertices);
                Assert.Equal(p.Palette.Length, p.Palette.Distinct().Count());
                // Slots of zero weight are checked as well: their bone must also be a valid place
                // in the palette.
                Assert.All(p.Weights, w => Assert.All(new[] { w.Bone0, w.Bone1, w.Bone2, w.Bone3 }, b => Assert.InRange(b, 0, p.Palette.Length - 1)));
            }
            if (f.Bones <= maxBones && f.Positions.Length <= maxVertices) Assert.Single(parts);
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void PartsSkinToTheSamePositionsAsTheWholeMesh(string name, int members, int bonesEach, int maxVertices, int maxBones)
    {
        var f = Fixture.Members(members, bonesEach, 30, mixed: true, seed: name.Length + 7);
        var random = new Random(11);
        // Each bone gets its own scale, turn and shift, so a weight that points to the wrong
        // palette entry moves the vertex visibly.
        var matrices = new Matrix4x4[f.Bones];
        for (int b = 0; b < f.Bones; b++)
            matrices[b] = Matrix4x4.CreateScale(0.5f + random.NextSingle())
                * Matrix4x4.CreateFromYawPitchRoll(random.NextSingle() * 6f, random.NextSingle() * 6f, random.NextSingle() * 6f)
                * Matrix4x4.CreateTranslation(random.NextSingle() * 10f, random.NextSingle() * 10f, random.NextSingle() * 10f);
        int n = f.Positions.Length;
        var wholePositions = new Vector3[n];
        var wholeNormals = new Vector3[n];
        Skinning.SkinRange(f.Positions, f.Normals, f.Weights, matrices, wholePositions, wholeNormals, 0, n);

        foreach (var p in BonePaletteSplitter.Split(f.Indices, f.Weights, f.Bones, maxVertices, maxBones))
        {
            int m = p.Vertices.Length;
            // Entry i is the matrix of the mesh bone that the part calls i, which is what the
            // part's remapped weights refer to.
            var palette = p.Palette.Select(b => matrices[b]).ToArray();
            var partPositions = new Vector3[m];
            var partNormals = new Vector3[m];
            Skinning.SkinRange(p.Vertices.Select(v => f.Positions[v]).ToArray(), p.Vertices.Select(v => f.Normals[v]).ToArray(),
                p.Weights, palette, partPositions, partNormals, 0, m);
            for (int i = 0; i < m; i++)
            {
                // A small tolerance, not equality, because a changed order of bones may round the
                // sums differently.
                Assert.True(Vector3.Distance(wholePositions[p.Vertices[i]], partPositions[i]) < 1e-4f, $"{name}: vertex {p.Vertices[i]} moved");
                Assert.True(Vector3.Distance(wholeNormals[p.Vertices[i]], partNormals[i]) < 1e-4f, $"{name}: normal {p.Vertices[i]} turned");
            }
        }
    }

    [Fact]
    public void AMeshThatCannotBeDrawnOrALimitThatCannotHoldATriangleIsRefused()
    {
        // Two members of 10 bones and 7 vertices: valid bones are 0 to 19 and valid vertices 0 to
        // 13.
        var f = Fixture.Members(2, 10, 5, mixed: false, seed: 1);
        // Weighted to bone 20 of a mesh that has 20.
        var bad = (BoneWeight4[])f.Weights.Clone();
        // Vertex 4 is used by triangles of the first member, so the bad bone is met while
        // splitting.
        bad[4] = new BoneWeight4 { Bone0 = 20, Weight0 = 1f };
        var ex = Assert.Throws<InvalidOperationException>(() => BonePaletteSplitter.Split(f.Indices, bad, 20, 65535, 128));
        Assert.Contains("bone 20", ex.Message);
        Assert.Throws<InvalidOperationException>(() => BonePaletteSplitter.Split([0, 1, 99], f.Weights, 20, 65535, 128));
        // Eleven is one short of the 12 bones a triangle may need, so the limit is refused
        // whatever this mesh uses.
        Assert.Throws<ArgumentOutOfRangeException>(() => BonePaletteSplitter.Split(f.Indices, f.Weights, 20, 65535, 11));
    }
}
