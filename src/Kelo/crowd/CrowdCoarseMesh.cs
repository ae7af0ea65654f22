using System.Runtime.CompilerServices;
using System.Numerics;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;

namespace Kelo.Crowd;

/// <summary>
/// The far level of a crowd avatar: every dressed piece (body, hair, garments) merged into one mesh of a few
/// hundred triangles, still the avatar's own shape and colours. Made by vertex clustering in mesh space: the
/// vertices of a piece that fall in the same cell of <see cref="CellSize"/> and belong to the same kept bone
/// become one vertex (their mean position, normal and colour), and triangles whose corners meet in one vertex
/// disappear; then <see cref="CrowdMeshSimplifier"/> brings the whole to <see cref="TriangleBudget"/>. Keying the cells by bone keeps an arm from fusing with the flank it swings past. Skin under a
/// garment is removed first: a body vertex within <see cref="HideReach"/> of a garment vertex is never seen, and
/// its triangles go with it. Weights go to the nearest kept ancestor (the humanoid bones), so the mesh uses
/// about twenty bones. The geometry depends only on the pieces' shared meshes, so a crowd of one race wearing
/// the same clothes computes it once (see <see cref="CrowdCoarseCache"/>); colours are per avatar.
/// </summary>
public static class CrowdCoarseMesh
{
    /// <summary>
    /// A cluster cell in metres: narrow across, taller upright (limbs and trunk of a standing figure run upright),
    /// small enough to keep a forearm round. The clusters give a couple of thousand triangles that the simplifier
    /// then brings to the budget; clustering first makes that quick and welds the seams of the generated meshes.
    /// </summary>
    public static readonly Vector3 CellSize = new(0.035f, 0.06f, 0.035f);

    /// <summary>Triangles a dressed person keeps after the clusters are simplified (<see cref="CrowdMeshSimplifier"/>).</summary>
    public const int TriangleBudget = 450;

    /// <summary>How close in metres a garment vertex must be for the skin under it to count as hidden.</summary>
    public const float HideReach = 0.02f;

    /// <summary>The generated body's bare-skin piece: the one piece that garments hide.</summary>
    public const string SkinPiece = "Skin";

    /// <summary>The generated body's eyeballs piece, which becomes two discs (<see cref="EyeTriangles"/>).</summary>
    public const string EyesPiece = "Eyes";

    /// <summary>
    /// One piece to merge: its mesh, whether it is the bare body that garments cover, and whether it is the
    /// eyeballs (which no cell keeps: each becomes a small disc, see <see cref="EyeTriangles"/>).
    /// </summary>
    public readonly record struct Piece(Mesh Mesh, bool IsSkin, bool IsEyes = false);

    /// <summary>
    /// Triangles each eye keeps: a disc of the iris's colour in the middle and the white round it, a little in
    /// front of the eyeball, so a far face still has its eyes; they come out of the triangle budget.
    /// </summary>
    public const int EyeTriangles = 6;

    /// <summary>
    /// The merged geometry of the pieces. <paramref name="target"/> maps each bone index (shared by every
    /// piece) to the kept bone its vertices hang from; the result's weights name kept bones by the same indices.
    /// </summary>
    public static CoarseGeometry Build(IReadOnlyList<Piece> pieces, int[] target, Vector3? cellSize = null, float hideReach = HideReach, int triangleBudget = TriangleBudget) =>
        Build(pieces, target, new[] { triangleBudget }, cellSize, hideReach)[0];

    /// <summary>
    /// The merged geometry at each of several triangle budgets, largest first, from one clustering and one
    /// simplification: each is the geometry <see cref="Build(IReadOnlyList{Piece}, int[], Vector3?, float, int)"/> makes at that budget.
    /// </summary>
    public static CoarseGeometry[] Build(IReadOnlyList<Piece> pieces, int[] target, int[] triangleBudgets, Vector3? cellSize = null, float hideReach = HideReach) =>
        Build(pieces, target, triangleBudgets, null, cellSize, hideReach);

    /// <summary>The same, with the cell maps of <paramref name="scratch"/> (one thread's at a time) instead of new ones.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static CoarseGeometry[] Build(IReadOnlyList<Piece> pieces, int[] target, int[] triangleBudgets, CoarseScratch? scratch, Vector3? cellSize = null, float hideReach = HideReach)
    {
        ArgumentNullException.ThrowIfNull(pieces);
        ArgumentNullException.ThrowIfNull(triangleBudgets);
        ArgumentNullException.ThrowIfNull(target);
        var cell = cellSize ?? CellSize;
        if (cell.X <= 0f || cell.Y <= 0f || cell.Z <= 0f) throw new ArgumentOutOfRangeException(nameof(cellSize), "A cell must be larger than zero every way.");
        var covered = CoveredCells(pieces, hideReach, scratch?.Covered);

        var positions = Emptied(scratch?.Positions) ?? new List<Vector3>();
        var normals = Emptied(scratch?.Normals) ?? new List<Vector3>();
        var colors = Emptied(scratch?.Colors) ?? new List<Vector4>();
        var weights = new CrowdClusterWeights();
        var owner = Emptied(scratch?.Owner) ?? new List<int>();
        var indices = Emptied(scratch?.Indices) ?? new List<int>();
        var triangles = scratch?.Triangles ?? new CellMap();
        var clusterOf = scratch?.Clusters ?? new CellMap();
        triangles.Clear();

        var eyes = new List<(int Piece, int Bone, Vector3 Front, Vector2 Radius, Vector4 Iris, Vector4 White)>();
        for (int p = 0; p < pieces.Count; p++)
        {
            var mesh = pieces[p].Mesh;
            if (mesh.BoneWeights is not { } w || mesh.VertexCount == 0) continue;
            if (pieces[p].IsEyes)
            {
                eyes.AddRange(EyesOf(mesh, w).Select(e => (p, CrowdClusterWeights.Kept(e.Bone, target), e.Front, e.Radius, e.Iris, e.White)));
                continue;
            }
            clusterOf.Clear();
            var map = new int[mesh.VertexCount];
            for (int v = 0; v < mesh.VertexCount; v++)
            {
                var pos = mesh.Positions[v];
                if (pieces[p].IsSkin && covered != null && IsCovered(covered, Cell(pos, new Vector3(hideReach)))) { map[v] = -1; continue; }
                int bone = CrowdClusterWeights.Kept(w[v].HeaviestBone, target);
                var c = Cell(pos, cell);
                if (!clusterOf.TryGet(c.X, c.Y, c.Z, bone, out int k))
                {
                    clusterOf.TryAdd(c.X, c.Y, c.Z, bone, k = positions.Count);
                    positions.Add(Vector3.Zero);
                    normals.Add(Vector3.Zero);
                    colors.Add(Vector4.Zero);
                    weights.AddCluster();
                    owner.Add(p);
                }
                map[v] = k;
                positions[k] += pos;
                normals[k] += v < mesh.Normals.Length ? mesh.Normals[v] : Vector3.Zero;
                var col = mesh.Colors is { } cs ? cs[v] : new Color32(255, 255, 255);
                colors[k] += new Vector4(col.R, col.G, col.B, col.A);
                weights.AddVertex(k, w[v], target);
            }
            var ix = mesh.Indices;
            for (int t = 0; t + 2 < ix.Length; t += 3)
            {
                int a = map[ix[t]], b = map[ix[t + 1]], c = map[ix[t + 2]];
                if (a < 0 || b < 0 || c < 0 || a == b || b == c || a == c) continue;
                // The same three clusters in the same turn are one triangle, however many collapsed onto it.
                var (r0, r1, r2) = Rotated(a, b, c);
                if (!triangles.TryAdd(r0, r1, r2, 0, 0)) continue;
                indices.Add(a);
                indices.Add(b);
                indices.Add(c);
            }
        }

        for (int k = 0; k < positions.Count; k++)
        {
            // Positions and colours are sums; the weights' total is the number of vertices in the cluster.
            float members = MathF.Max(weights.Members(k), 1f);
            positions[k] /= members;
            colors[k] /= members;
        }
        int eyeTriangles = eyes.Count * EyeTriangles;
        int discVertices = EyeTriangles + 1;
        var levels = CrowdMeshSimplifier.Simplify(positions, indices, triangleBudgets.Select(t => Math.Max(1, t - eyeTriangles)).ToArray(), scratch);
        var geometries = new CoarseGeometry[levels.Length];
        for (int l = 0; l < levels.Length; l++)
        {
            var (kept, simplified) = levels[l];
            var geometry = geometries[l] = new CoarseGeometry(kept.Length + eyes.Count * discVertices, AppendDiscs(simplified, kept.Length, eyes.Count));
            for (int i = 0; i < kept.Length; i++)
            {
                int k = kept[i];
                geometry.Positions[i] = positions[k];
                geometry.Normals[i] = normals[k].LengthSquared() > 1e-12f ? Vector3.Normalize(normals[k]) : new Vector3(0f, 1f, 0f);
                geometry.Colors[i] = colors[k];
                geometry.Weights[i] = weights.Strongest(k);
                geometry.Piece[i] = owner[k];
            }
            for (int e = 0; e < eyes.Count; e++)
            {
                var (piece, bone, front, radius, iris, white) = eyes[e];
                int first = kept.Length + e * discVertices;
                for (int j = 0; j < discVertices; j++)
                {
                    // The middle, then the rim round it anticlockwise seen from the front.
                    float angle = 2f * MathF.PI * (j - 1) / EyeTriangles;
                    var at = j == 0 ? front : front + new Vector3(MathF.Cos(angle) * radius.X, MathF.Sin(angle) * radius.Y, -radius.Y * 0.25f);
                    geometry.Positions[first + j] = at;
                    geometry.Normals[first + j] = new Vector3(0f, 0f, 1f);
                    geometry.Colors[first + j] = j == 0 ? iris : white;
                    geometry.Weights[first + j] = new BoneWeight4 { Bone0 = bone, Weight0 = 1f };
                    geometry.Piece[first + j] = piece;
                }
            }
        }
        return geometries;
    }

    /// <summary>The simplified triangles followed by each eye's fan (vertices numbered from <paramref name="start"/>).</summary>
    static int[] AppendDiscs(int[] triangles, int start, int eyes)
    {
        var all = new int[triangles.Length + eyes * EyeTriangles * 3];
        triangles.CopyTo(all, 0);
        int n = triangles.Length;
        for (int e = 0; e < eyes; e++)
        {
            int centre = start + e * (EyeTriangles + 1);
            for (int j = 0; j < EyeTriangles; j++)
            {
                // Facing +Z in the meshes' winding (the turn seen from the front is clockwise).
                all[n++] = centre;
                all[n++] = centre + 1 + (j + 1) % EyeTriangles;
                all[n++] = centre + 1 + j;
            }
        }
        return all;
    }

    /// <summary>
    /// Each eyeball of an eye piece (its vertices grouped by their bone): the front of its pole, a little forward
    /// so the simplified face does not swallow it; the disc's half-width and half-height; the mean colour of
    /// the iris (the vertices the piece's tint colours) and of the rest.
    /// </summary>
    static IEnumerable<(int Bone, Vector3 Front, Vector2 Radius, Vector4 Iris, Vector4 White)> EyesOf(Mesh mesh, BoneWeight4[] w)
    {
        foreach (var group in Enumerable.Range(0, mesh.VertexCount).GroupBy(v => w[v].HeaviestBone))
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            Vector4 iris = Vector4.Zero, white = Vector4.Zero;
            int irises = 0, whites = 0;
            foreach (int v in group)
            {
                var pos = mesh.Positions[v];
                min = Vector3.Min(min, pos);
                max = Vector3.Max(max, pos);
                var c = mesh.Colors is { } cs ? cs[v] : new Color32(255, 255, 255);
                var col = new Vector4(c.R, c.G, c.B, c.A);
                if (c.A > 127) { iris += col; irises++; }
                else if (c.R > 160) { white += col; whites++; }
            }
            var centre = (min + max) * 0.5f;
            var half = (max - min) * 0.5f;
            var front = new Vector3(centre.X, centre.Y, max.Z + half.X * 0.3f);
            yield return (group.Key, front, new Vector2(half.X, half.Y * 0.75f),
                irises > 0 ? iris / irises : new Vector4(255f), whites > 0 ? white / whites : new Vector4(236f, 232f, 226f, 0f));
        }
    }

    /// <summary>The cells (of <paramref name="reach"/>) that hold a garment vertex, or null with no garment or no skin.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static CellMap? CoveredCells(IReadOnlyList<Piece> pieces, float reach, CellMap? room)
    {
        if (reach <= 0f || !pieces.Any(p => p.IsSkin)) return null;
        CellMap? cells = null;
        foreach (var piece in pieces)
        {
            if (piece.IsSkin) continue;
            if (cells == null)
            {
                cells = room ?? new CellMap();
                cells.Clear();
            }
            foreach (var pos in piece.Mesh.Positions)
            {
                var c = Cell(pos, new Vector3(reach));
                cells.TryAdd(c.X, c.Y, c.Z, 0, 0);
            }
        }
        return cells;
    }

    // Whether a garment vertex sits in the cell or a neighbour: a garment a few millimetres off the skin may sit
    // across a cell wall. Asked per skin vertex, so the set holds one cell per garment vertex, not its 27 around.
    static bool IsCovered(CellMap garmentCells, (int X, int Y, int Z) c)
    {
        for (int dx = -1; dx <= 1; dx++)
            for (int dy = -1; dy <= 1; dy++)
                for (int dz = -1; dz <= 1; dz++)
                    if (garmentCells.Contains(c.X + dx, c.Y + dy, c.Z + dz, 0)) return true;
        return false;
    }

    static List<T>? Emptied<T>(List<T>? list)
    {
        list?.Clear();
        return list;
    }

    static (int X, int Y, int Z) Cell(Vector3 p, Vector3 size) =>
        ((int)MathF.Floor(p.X / size.X), (int)MathF.Floor(p.Y / size.Y), (int)MathF.Floor(p.Z / size.Z));

    static (int, int, int) Rotated(int a, int b, int c) =>
        a < b && a < c ? (a, b, c) : b < c ? (b, c, a) : (c, a, b);
}

/// <summary>
/// The merged coarse geometry of a dressed avatar: mesh-space vertices, their weights over kept bones (indices
/// into the avatar's bone list), each vertex's untinted colour (0-255 with the tint share in W) and the piece it
/// came from, so each avatar tints it with its own colours.
/// </summary>
public sealed class CoarseGeometry
{
    /// <summary>An empty geometry with room for <paramref name="vertices"/> vertices and the given triangles.</summary>
    public CoarseGeometry(int vertices, int[] indices)
    {
        Positions = new Vector3[vertices];
        Normals = new Vector3[vertices];
        Colors = new Vector4[vertices];
        Weights = new BoneWeight4[vertices];
        Piece = new int[vertices];
        Indices = indices;
    }

    /// <summary>Mesh-space positions.</summary>
    public readonly Vector3[] Positions;
    /// <summary>Unit normals.</summary>
    public readonly Vector3[] Normals;
    /// <summary>Mean vertex colour (0-255); W is the share of the piece's tint, as in a mesh's colour alpha.</summary>
    public readonly Vector4[] Colors;
    /// <summary>Up to four kept bones a vertex.</summary>
    public readonly BoneWeight4[] Weights;
    /// <summary>The index of the piece each vertex came from.</summary>
    public readonly int[] Piece;
    /// <summary>Triangle corner indices.</summary>
    public readonly int[] Indices;

    /// <summary>How many triangles there are.</summary>
    public int TriangleCount => Indices.Length / 3;

    /// <summary>The colour of vertex <paramref name="k"/> under its piece's tint, opaque.</summary>
    public Color32 Tinted(int k, ColorF tint)
    {
        var c = Colors[k];
        float share = c.W / 255f;
        var mix = new Vector3(1f + (tint.R - 1f) * share, 1f + (tint.G - 1f) * share, 1f + (tint.B - 1f) * share);
        return new ColorF(c.X / 255f * mix.X, c.Y / 255f * mix.Y, c.Z / 255f * mix.Z, 1f).ToColor32();
    }
}

/// <summary>
/// The cell maps, lists and collapse queue a coarse build fills, kept from one build to the next by a thread that makes many (a crowd's
/// planner): at their largest they are a few hundred kilobytes each, and a crowd of 1,000 makes a couple of hundred
/// builds while the frames run, whose garbage would otherwise be collected in pauses those frames wait for. One
/// build at a time uses it (<see cref="TryTake"/>).
/// </summary>
internal sealed class CoarseScratch
{
    public readonly CellMap Covered = new(), Clusters = new(), Triangles = new();
    public readonly CollapseQueue Collapses = new();
    public readonly List<Vector3> Positions = new(), Normals = new();
    public readonly List<Vector4> Colors = new();
    public readonly List<int> Owner = new(), Indices = new();
    List<int>[] _faceLists = Array.Empty<List<int>>();

    /// <summary>At least <paramref name="n"/> emptied lists of a vertex's triangles (the simplifier reads the first n).</summary>
    public List<int>[] FaceLists(int n)
    {
        if (_faceLists.Length < n)
        {
            int had = _faceLists.Length;
            Array.Resize(ref _faceLists, Math.Max(n, had * 2));
            for (int v = had; v < _faceLists.Length; v++) _faceLists[v] = new List<int>(6);
        }
        for (int v = 0; v < n; v++) _faceLists[v].Clear();
        return _faceLists;
    }
    int _busy;

    /// <summary>Claims the maps; false while another build has them.</summary>
    public bool TryTake() => Interlocked.Exchange(ref _busy, 1) == 0;

    /// <summary>Gives the maps back.</summary>
    public void Release() => Volatile.Write(ref _busy, 0);
}
