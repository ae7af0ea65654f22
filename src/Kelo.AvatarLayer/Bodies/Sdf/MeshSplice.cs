using System.Numerics;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;

namespace Kelo.AvatarLayer.Bodies.Sdf;

/// <summary>
/// Puts parts of a finer mesh of the same field into a coarser one: where a coarse grid cannot keep fingers and
/// toes apart, the finer level's hands and feet stand in for the coarse level's. Both meshes are cut on one
/// surface, their triangles split where it crosses them, so each side ends in a clean loop on the cut; each loop of
/// the coarse mesh is then stitched to the finer mesh's loop beside it by a strip of triangles. The result is one
/// surface with no overlap (two surfaces a fraction of a millimetre apart in a band flip in the depth test and
/// draw a line) and no crack. Meshed from one field and weighted from one field, the two loops lie within a
/// fraction of a millimetre of each other and move as one under any pose, so the strip stays that thin. Short of
/// the cut the coarse mesh's normals turn to the finer one's over a band, so the shading carries on across it.
/// </summary>
public static class MeshSplice
{
    /// <summary>
    /// The coarse mesh where <paramref name="beyond"/> is negative joined to the fine mesh where it is not, the
    /// coarse normals blended to the fine ones over <paramref name="band"/> short of the cut. A cut loop with no
    /// partner on the other mesh (the meshes differ in shape there) is left open.
    /// </summary>
    public static Mesh Splice(Mesh coarse, Mesh fine, Func<Vector3, float> beyond, float band)
    {
        ArgumentNullException.ThrowIfNull(coarse);
        ArgumentNullException.ThrowIfNull(fine);
        ArgumentNullException.ThrowIfNull(beyond);
        if (coarse.BoneWeights == null || fine.BoneWeights == null || coarse.Colors == null || fine.Colors == null)
            throw new ArgumentException("Both meshes need colours and skin weights to be spliced.");
        if (!(band > 0f)) throw new ArgumentOutOfRangeException(nameof(band), band, "The band must be wider than nothing.");

        var fineValues = Values(fine, beyond);
        var near = new Piece();
        near.Take(coarse, Values(coarse, beyond), keepBeyond: false);
        TurnNormals(near, fine, fineValues, band);
        var far = new Piece(near);
        far.Take(fine, fineValues, keepBeyond: true);
        Stitch(near, near.Loops(near.FirstCut, far.FirstVertex), far.Loops(far.FirstCut, near.Positions.Count), band);
        return new Mesh
        {
            Name = coarse.Name,
            Positions = near.Positions.ToArray(),
            Normals = near.Normals.ToArray(),
            Colors = near.Colors.ToArray(),
            Indices = near.Indices.ToArray(),
            BoneWeights = near.Weights.ToArray(),
            BindPoses = coarse.BindPoses,
        };
    }

    static float[] Values(Mesh m, Func<Vector3, float> beyond)
    {
        var f = new float[m.VertexCount];
        for (int v = 0; v < f.Length; v++) f[v] = beyond(m.Positions[v]);
        return f;
    }

    // The vertex lists the two meshes' kept parts are gathered into, and the cut's segments (from -> to, in the
    // winding of the triangle they bound) of the part taken last.
    sealed class Piece
    {
        public readonly List<Vector3> Positions, Normals;
        public readonly List<Color32> Colors;
        public readonly List<BoneWeight4> Weights;
        public readonly List<int> Indices;
        public readonly Dictionary<int, int> Next = new();
        public readonly List<float> Values = new();
        public int FirstVertex, FirstCut;

        public Piece()
        {
            Positions = new(); Normals = new(); Colors = new(); Weights = new(); Indices = new();
        }

        // Shares the lists of another piece, appending after it.
        public Piece(Piece before)
        {
            Positions = before.Positions; Normals = before.Normals; Colors = before.Colors; Weights = before.Weights; Indices = before.Indices;
            Values = before.Values;
        }

        public void Take(Mesh m, float[] f, bool keepBeyond)
        {
            FirstVertex = Positions.Count;
            var map = new int[m.VertexCount];
            Array.Fill(map, -1);
            var crossings = new Dictionary<long, int>();
            var cuts = new List<int>();
            var ix = m.Indices;
            Span<int> tri = stackalloc int[3];
            for (int t = 0; t + 2 < ix.Length; t += 3)
            {
                int kept = 0;
                for (int k = 0; k < 3; k++) if (f[ix[t + k]] >= 0f == keepBeyond) kept++;
                if (kept == 0) continue;
                if (kept == 3)
                {
                    for (int k = 0; k < 3; k++) Indices.Add(Vertex(ix[t + k]));
                    continue;
                }
                // Turn the triangle (keeping its winding) so its odd corner comes first.
                int odd = 0;
                for (int k = 0; k < 3; k++)
                    if ((f[ix[t + k]] >= 0f == keepBeyond) == (kept == 1)) odd = k;
                for (int k = 0; k < 3; k++) tri[k] = ix[t + (odd + k) % 3];
                if (kept == 1)
                {
                    int a = Crossing(tri[0], tri[1]), b = Crossing(tri[2], tri[0]);
                    Indices.Add(Vertex(tri[0])); Indices.Add(a); Indices.Add(b);
                    Next[a] = b;
                }
                else
                {
                    int a = Crossing(tri[0], tri[1]), b = Crossing(tri[2], tri[0]);
                    int v1 = Vertex(tri[1]), v2 = Vertex(tri[2]);
                    Indices.Add(a); Indices.Add(v1); Indices.Add(v2);
                    Indices.Add(a); Indices.Add(v2); Indices.Add(b);
                    Next[b] = a;
                }
            }

            int Vertex(int v)
            {
                if (map[v] < 0)
                {
                    map[v] = Positions.Count;
                    Add(m.Positions[v], m.Normals[v], m.Colors![v], m.BoneWeights![v], f[v]);
                }
                return map[v];
            }

            // The point where the cut crosses an edge, one vertex for both triangles on the edge.
            int Crossing(int a, int b)
            {
                if (a > b) (a, b) = (b, a);
                long key = (long)a * m.VertexCount + b;
                if (crossings.TryGetValue(key, out int at)) return at;
                float s = Math.Clamp(f[a] / (f[a] - f[b]), 0f, 1f);
                var n = Vector3.Lerp(m.Normals[a], m.Normals[b], s);
                at = Positions.Count;
                if (cuts.Count == 0) FirstCut = at;
                Add(Vector3.Lerp(m.Positions[a], m.Positions[b], s), n.LengthSquared() > 0 ? Vector3.Normalize(n) : m.Normals[a],
                    Mix(m.Colors![a], m.Colors[b], s), Mix(m.BoneWeights![a], m.BoneWeights[b], s), 0f);
                cuts.Add(at);
                crossings[key] = at;
                return at;
            }

            if (cuts.Count == 0) FirstCut = Positions.Count;
        }

        void Add(Vector3 p, Vector3 n, Color32 c, BoneWeight4 w, float f)
        {
            Positions.Add(p); Normals.Add(n); Colors.Add(c); Weights.Add(w); Values.Add(f);
        }

        /// <summary>The closed loops of the cut among this piece's vertices from <paramref name="from"/> up to <paramref name="to"/>.</summary>
        public List<int[]> Loops(int from, int to)
        {
            var loops = new List<int[]>();
            var seen = new HashSet<int>();
            var loop = new List<int>();
            for (int start = from; start < to; start++)
            {
                if (seen.Contains(start) || !Next.ContainsKey(start)) continue;
                loop.Clear();
                int v = start;
                // A chain that runs off (a mesh open where the cut meets its edge) or into another is not a loop.
                while (seen.Add(v) && Next.TryGetValue(v, out int next))
                {
                    loop.Add(v);
                    v = next;
                }
                if (v == start && loop.Count >= 3) loops.Add(loop.ToArray());
            }
            return loops;
        }
    }

    // Turns the coarse normals short of the cut towards the fine mesh's nearest vertex, all the way at the cut.
    static void TurnNormals(Piece near, Mesh fine, float[] fineValues, float band)
    {
        var candidates = new List<int>();
        for (int v = 0; v < fine.VertexCount; v++)
            if (MathF.Abs(fineValues[v]) < band * 1.5f) candidates.Add(v);
        if (candidates.Count == 0) return;
        for (int v = 0; v < near.Positions.Count; v++)
        {
            float f = near.Values[v];
            if (f <= -band) continue;
            var p = near.Positions[v];
            int best = candidates[0];
            float bestDistance = float.MaxValue;
            foreach (int c in candidates)
            {
                float d = Vector3.DistanceSquared(fine.Positions[c], p);
                if (d < bestDistance) (best, bestDistance) = (c, d);
            }
            float s = Math.Clamp(1f + f / band, 0f, 1f);
            s = s * s * (3f - 2f * s);
            var n = Vector3.Lerp(near.Normals[v], fine.Normals[best], s);
            if (n.LengthSquared() > 0) near.Normals[v] = Vector3.Normalize(n);
        }
    }

    // Joins each coarse loop to the fine loop lying along it, by a strip of triangles that walks both loops at
    // once, always taking the shorter of the two next rungs. The coarse loop runs with its mesh's triangles on its
    // left, the fine one the other way round; walked against its own order the fine loop runs the same way.
    static void Stitch(Piece mesh, List<int[]> near, List<int[]> far, float band)
    {
        var p = mesh.Positions;
        var used = new bool[far.Count];
        foreach (var c in near)
        {
            int partner = -1;
            float best = band;
            for (int i = 0; i < far.Count; i++)
            {
                if (used[i]) continue;
                float d = MeanDistance(p, c, far[i]);
                if (d < best) (partner, best) = (i, d);
            }
            if (partner < 0) continue;
            used[partner] = true;
            var f = far[partner].Reverse().ToArray();
            int j0 = 0;
            float d0 = float.MaxValue;
            for (int j = 0; j < f.Length; j++)
            {
                float d = Vector3.DistanceSquared(p[f[j]], p[c[0]]);
                if (d < d0) (j0, d0) = (j, d);
            }
            int nc = c.Length, nf = f.Length;
            int a = 0, b = 0;
            while (a < nc || b < nf)
            {
                int ci = c[a % nc], fj = f[(j0 + b) % nf];
                int cn = c[(a + 1) % nc], fn = f[(j0 + b + 1) % nf];
                bool alongCoarse = b >= nf || (a < nc && Vector3.DistanceSquared(p[cn], p[fj]) <= Vector3.DistanceSquared(p[ci], p[fn]));
                if (alongCoarse)
                {
                    mesh.Indices.Add(cn); mesh.Indices.Add(ci); mesh.Indices.Add(fj);
                    a++;
                }
                else
                {
                    mesh.Indices.Add(ci); mesh.Indices.Add(fj); mesh.Indices.Add(fn);
                    b++;
                }
            }
        }
    }

    // How far a loop's vertices lie from another loop's nearest, on average.
    static float MeanDistance(List<Vector3> p, int[] from, int[] to)
    {
        float sum = 0;
        foreach (int v in from)
        {
            float d = float.MaxValue;
            foreach (int w in to) d = MathF.Min(d, Vector3.DistanceSquared(p[v], p[w]));
            sum += MathF.Sqrt(d);
        }
        return sum / from.Length;
    }

    static Color32 Mix(Color32 a, Color32 b, float s) => new(
        (byte)MathF.Round(a.R + (b.R - a.R) * s), (byte)MathF.Round(a.G + (b.G - a.G) * s),
        (byte)MathF.Round(a.B + (b.B - a.B) * s), (byte)MathF.Round(a.A + (b.A - a.A) * s));

    // The two vertices' bone shares mixed, the four largest kept and made to sum to one.
    static BoneWeight4 Mix(BoneWeight4 a, BoneWeight4 b, float s)
    {
        Span<int> bones = stackalloc int[8];
        Span<float> shares = stackalloc float[8];
        int n = 0;
        Put(bones, shares, ref n, a.Bone0, a.Weight0 * (1 - s)); Put(bones, shares, ref n, a.Bone1, a.Weight1 * (1 - s));
        Put(bones, shares, ref n, a.Bone2, a.Weight2 * (1 - s)); Put(bones, shares, ref n, a.Bone3, a.Weight3 * (1 - s));
        Put(bones, shares, ref n, b.Bone0, b.Weight0 * s); Put(bones, shares, ref n, b.Bone1, b.Weight1 * s);
        Put(bones, shares, ref n, b.Bone2, b.Weight2 * s); Put(bones, shares, ref n, b.Bone3, b.Weight3 * s);
        if (n == 0) return s < 0.5f ? a : b;
        // Largest first.
        for (int i = 1; i < n; i++)
            for (int k = i; k > 0 && shares[k] > shares[k - 1]; k--)
            {
                (shares[k], shares[k - 1]) = (shares[k - 1], shares[k]);
                (bones[k], bones[k - 1]) = (bones[k - 1], bones[k]);
            }
        float sum = 0;
        for (int i = 0; i < Math.Min(n, 4); i++) sum += shares[i];
        for (int i = n; i < 4; i++) (bones[i], shares[i]) = (0, 0f);
        return new BoneWeight4
        {
            Bone0 = bones[0], Weight0 = shares[0] / sum, Bone1 = bones[1], Weight1 = shares[1] / sum,
            Bone2 = bones[2], Weight2 = shares[2] / sum, Bone3 = bones[3], Weight3 = shares[3] / sum,
        };
    }

    static void Put(Span<int> bones, Span<float> shares, ref int n, int bone, float share)
    {
        if (share <= 0f) return;
        for (int i = 0; i < n; i++)
            if (bones[i] == bone)
            {
                shares[i] += share;
                return;
            }
        bones[n] = bone;
        shares[n] = share;
        n++;
    }
}
