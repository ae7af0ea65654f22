using System.Numerics;
using System.Runtime.CompilerServices;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;

namespace Kelo.AvatarLayer.Components;

/// <summary>
/// The skin a dressed avatar draws: its skin mesh without the triangles its garments hide. A skin vertex is
/// hidden when a garment's surface lies within <see cref="Reach"/> straight out along its normal; the hidden
/// region then gives up <see cref="MarginRings"/> rings of vertices at its border, so at a hem, a cuff or a collar
/// the skin still runs on under the cloth and a look into the opening finds skin, not a hole. A triangle goes only
/// when all three corners are hidden. Garments and skin are bound to the same mesh space and follow the same
/// bones, so what the rest pose hides stays hidden in motion; a garment that hangs farther off the body than the
/// reach (a skirt's hem, a cape) hides nothing. Vertices no triangle uses any more are dropped as well.
/// </summary>
public static class CoveredSkin
{
    /// <summary>How far out along the skin's normal a garment may sit and still hide it, in metres.</summary>
    public const float Reach = 0.03f;

    /// <summary>Rings of hidden vertices kept at the border of what a garment hides.</summary>
    public const int MarginRings = 2;

    /// <summary>The skin without what the garments hide; the skin itself when they hide nothing.</summary>
    public static Mesh Trim(Mesh skin, IReadOnlyList<Mesh> garments)
    {
        ArgumentNullException.ThrowIfNull(skin);
        ArgumentNullException.ThrowIfNull(garments);
        if (garments.Count == 0 || skin.TriangleCount == 0) return skin;
        // Cells half the reach: a segment touches a few more of them, each with a quarter of the triangles.
        var hidden = HiddenVertices(skin, new GarmentGrid(garments, Reach * 0.5f));
        Erode(skin, hidden, MarginRings);

        var ix = skin.Indices;
        var keep = new List<int>(ix.Length);
        for (int t = 0; t + 2 < ix.Length; t += 3)
            if (!(hidden[ix[t]] && hidden[ix[t + 1]] && hidden[ix[t + 2]])) keep.AddRange(ix.AsSpan(t, 3));
        return keep.Count == ix.Length ? skin : Compact(skin, keep);
    }

    static bool[] HiddenVertices(Mesh skin, GarmentGrid grid)
    {
        var hidden = new bool[skin.VertexCount];
        // The grid is only read: the finest skin's tens of thousands of rays are spread over the cores, so putting
        // on a garment in a close-up does not hold the frame for long.
        Parallel.For(0, (hidden.Length + 1023) / 1024, chunk =>
        {
            int end = Math.Min(hidden.Length, (chunk + 1) * 1024);
            for (int v = chunk * 1024; v < end; v++)
            {
                var n = v < skin.Normals.Length ? skin.Normals[v] : Vector3.Zero;
                if (n.LengthSquared() < 1e-8f) continue;
                hidden[v] = grid.Hits(skin.Positions[v], Vector3.Normalize(n), Reach);
            }
        });
        return hidden;
    }

    // Neighbours by welded position, so the rings cross the seams where the generated skin splits its vertices.
    static void Erode(Mesh skin, bool[] hidden, int rings)
    {
        var weld = new int[skin.VertexCount];
        var ids = new Dictionary<(int, int, int), int>();
        for (int v = 0; v < weld.Length; v++)
        {
            var p = skin.Positions[v] * 1e4f;
            var key = ((int)MathF.Round(p.X), (int)MathF.Round(p.Y), (int)MathF.Round(p.Z));
            if (!ids.TryGetValue(key, out int id)) ids[key] = id = ids.Count;
            weld[v] = id;
        }
        var welded = new bool[ids.Count];
        Array.Fill(welded, true);
        for (int v = 0; v < weld.Length; v++) welded[weld[v]] &= hidden[v];
        var ix = skin.Indices;
        for (int r = 0; r < rings; r++)
        {
            var next = (bool[])welded.Clone();
            for (int t = 0; t + 2 < ix.Length; t += 3)
            {
                int a = weld[ix[t]], b = weld[ix[t + 1]], c = weld[ix[t + 2]];
                if (welded[a] && welded[b] && welded[c]) continue;
                next[a] = next[b] = next[c] = false;
            }
            welded = next;
        }
        for (int v = 0; v < weld.Length; v++) hidden[v] = welded[weld[v]];
    }

    static Mesh Compact(Mesh skin, List<int> indices)
    {
        var map = new int[skin.VertexCount];
        Array.Fill(map, -1);
        var order = new List<int>();
        var remapped = new int[indices.Count];
        for (int i = 0; i < indices.Count; i++)
        {
            int v = indices[i];
            if (map[v] < 0) { map[v] = order.Count; order.Add(v); }
            remapped[i] = map[v];
        }
        return new Mesh
        {
            Name = skin.Name,
            Positions = Pick(skin.Positions, order)!,
            Normals = Pick(skin.Normals, order) ?? Array.Empty<Vector3>(),
            Colors = Pick(skin.Colors, order),
            UVs = Pick(skin.UVs, order),
            BoneWeights = Pick(skin.BoneWeights, order),
            BindPoses = skin.BindPoses,
            Indices = remapped,
        };
    }

    static T[]? Pick<T>(T[]? source, List<int> order)
    {
        if (source == null || source.Length == 0) return source;
        var result = new T[order.Count];
        for (int i = 0; i < result.Length; i++) result[i] = source[order[i]];
        return result;
    }

    // The garments' triangles filed by the cells of a grid their boxes touch.
    sealed class GarmentGrid
    {
        readonly float _cell;
        readonly Dictionary<(int, int, int), List<(Vector3 A, Vector3 B, Vector3 C)>> _cells = new();

        public GarmentGrid(IReadOnlyList<Mesh> garments, float cell)
        {
            _cell = cell;
            foreach (var g in garments)
            {
                var p = g.Positions;
                var ix = g.Indices;
                for (int t = 0; t + 2 < ix.Length; t += 3)
                {
                    var tri = (p[ix[t]], p[ix[t + 1]], p[ix[t + 2]]);
                    var lo = Cell(Vector3.Min(tri.Item1, Vector3.Min(tri.Item2, tri.Item3)));
                    var hi = Cell(Vector3.Max(tri.Item1, Vector3.Max(tri.Item2, tri.Item3)));
                    for (int x = lo.X; x <= hi.X; x++)
                        for (int y = lo.Y; y <= hi.Y; y++)
                            for (int z = lo.Z; z <= hi.Z; z++)
                            {
                                if (!_cells.TryGetValue((x, y, z), out var list)) _cells[(x, y, z)] = list = new();
                                list.Add(tri);
                            }
                }
            }
        }

        (int X, int Y, int Z) Cell(Vector3 p) => ((int)MathF.Floor(p.X / _cell), (int)MathF.Floor(p.Y / _cell), (int)MathF.Floor(p.Z / _cell));

        // Whether the segment from the point out along the direction for this length crosses a garment triangle.
        public bool Hits(Vector3 from, Vector3 dir, float length)
        {
            var lo = Cell(Vector3.Min(from, from + dir * length));
            var hi = Cell(Vector3.Max(from, from + dir * length));
            for (int x = lo.X; x <= hi.X; x++)
                for (int y = lo.Y; y <= hi.Y; y++)
                    for (int z = lo.Z; z <= hi.Z; z++)
                        if (_cells.TryGetValue((x, y, z), out var list))
                            foreach (var (a, b, c) in list)
                                if (Crosses(from, dir, length, a, b, c)) return true;
            return false;
        }

        // Not at the skin itself: a garment that touches it there hides nothing beyond.
        static bool Crosses(Vector3 o, Vector3 d, float length, Vector3 a, Vector3 b, Vector3 c) =>
            RayTriangle.Hit(o, d, a, b, c, out float t, out _, out _) && t > 1e-4f && t <= length;
    }
}

/// <summary>
/// A world's memo of trimmed skins by skin mesh and garment meshes: the meshes are shared by every avatar of a
/// race wearing the same clothes, so a crowd of them trims once, and a level switched back to finds its trim.
/// </summary>
public sealed class CoveredSkinMemo
{
    const int KeptPerSkin = 8;
    readonly ConditionalWeakTable<Mesh, List<(Mesh[] Garments, Mesh Trimmed)>> _bySkin = new();

    /// <summary>The skin trimmed for these garments, made on first request.</summary>
    public Mesh Trimmed(Mesh skin, Mesh[] garments)
    {
        var list = _bySkin.GetOrCreateValue(skin);
        lock (list)
        {
            foreach (var (g, trimmed) in list)
                if (g.AsSpan().SequenceEqual(garments)) return trimmed;
            var made = CoveredSkin.Trim(skin, garments);
            // A user trying one outfit after another leaves a trim of each; the last few are the ones to come back.
            if (list.Count == KeptPerSkin) list.RemoveAt(0);
            list.Add((garments, made));
            return made;
        }
    }
}
