using System.Runtime.CompilerServices;
using System.Numerics;

namespace Kelo.Crowd;

/// <summary>
/// Cuts a triangle mesh down to a triangle budget by collapsing edges, cheapest first, where the cost of moving a
/// vertex is its squared distance to the planes of the triangles it stood on (summed per vertex and carried along
/// each collapse), so flat stretches go first and silhouettes, limbs and the head's shape stay. A vertex always
/// collapses onto one of its edge's ends, which keeps that end's colour and weights exactly (no blend of an arm's
/// and a flank's bones). Open edges (a sleeve's hem) are held by a plane across them, a collapse that would turn a
/// triangle over is refused, and the budget may be missed when nothing more can go without doing either.
/// </summary>
public static class CrowdMeshSimplifier
{
    /// <summary>
    /// The simplified mesh: the kept vertices as indices into <paramref name="positions"/>, and its triangles as
    /// indices into that list of kept vertices. The input is left as it was.
    /// </summary>
    public static (int[] Kept, int[] Indices) Simplify(IReadOnlyList<Vector3> positions, IReadOnlyList<int> indices, int targetTriangles) =>
        Simplify(positions, indices, new[] { targetTriangles })[0];

    /// <summary>
    /// The mesh simplified to each of several budgets, largest first, in one pass: the collapses are made in the
    /// same order whatever the budget, so each result is the one <see cref="Simplify(IReadOnlyList{Vector3}, IReadOnlyList{int}, int)"/>
    /// gives for that budget alone, for little more than the cost of the smallest.
    /// </summary>
    public static (int[] Kept, int[] Indices)[] Simplify(IReadOnlyList<Vector3> positions, IReadOnlyList<int> indices, int[] targetTriangles) =>
        Simplify(positions, indices, targetTriangles, null);

    /// <summary>The same, in the collapse queue and triangle lists of <paramref name="room"/> (emptied first) instead of new ones.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static (int[] Kept, int[] Indices)[] Simplify(IReadOnlyList<Vector3> positions, IReadOnlyList<int> indices, int[] targetTriangles, CoarseScratch? room)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(indices);
        ArgumentNullException.ThrowIfNull(targetTriangles);
        for (int t = 1; t < targetTriangles.Length; t++)
            if (targetTriangles[t] > targetTriangles[t - 1]) throw new ArgumentException("The budgets must come largest first.", nameof(targetTriangles));
        int n = positions.Count, faceCount = indices.Count / 3;
        var faces = new int[faceCount * 3];
        for (int i = 0; i < faces.Length; i++) faces[i] = indices[i];
        var faceAlive = new bool[faceCount];
        Array.Fill(faceAlive, true);
        var vertexFaces = room?.FaceLists(n) ?? NewFaceLists(n);
        for (int f = 0; f < faceCount; f++)
            for (int c = 0; c < 3; c++) vertexFaces[faces[f * 3 + c]].Add(f);

        var quadric = new Quadric[n];
        for (int f = 0; f < faceCount; f++)
        {
            var (a, b, c) = (positions[faces[f * 3]], positions[faces[f * 3 + 1]], positions[faces[f * 3 + 2]]);
            var cross = Vector3.Cross(b - a, c - a);
            float area = cross.Length();
            if (area <= 1e-12f) continue;
            var q = Quadric.Plane(cross / area, a, area);
            quadric[faces[f * 3]].Add(q);
            quadric[faces[f * 3 + 1]].Add(q);
            quadric[faces[f * 3 + 2]].Add(q);
        }
        HoldOpenEdges(positions, faces, faceCount, vertexFaces, quadric);

        var pos = positions.ToArray();
        var alive = new bool[n];
        Array.Fill(alive, true);
        var stamp = new int[n];
        var queue = room?.Collapses ?? new CollapseQueue();
        queue.Clear();
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void Offer(int u, int v)
        {
            var q = quadric[u];
            q.Add(quadric[v]);
            double toV = q.Error(pos[v]), toU = q.Error(pos[u]);
            if (toV <= toU) queue.Enqueue(u, v, stamp[u], stamp[v], toV);
            else queue.Enqueue(v, u, stamp[v], stamp[u], toU);
        }
        // Every edge once: from the triangle that runs it upwards, or from its one triangle when it is open.
        for (int f = 0; f < faceCount; f++)
            for (int c = 0; c < 3; c++)
            {
                int u = faces[f * 3 + c], v = faces[f * 3 + (c + 1) % 3];
                if (u < v || IsOpen(u, v, faces, vertexFaces)) Offer(u, v);
            }

        var offeredAt = new int[n];
        int remaining = faceCount, next = 0, collapses = 0;
        var results = new (int[] Kept, int[] Indices)[targetTriangles.Length];
        while (next < targetTriangles.Length)
        {
            if (remaining <= targetTriangles[next])
            {
                results[next++] = Extract(faces, faceAlive, remaining, n);
                continue;
            }
            if (!queue.TryDequeue(out int from, out int to, out int stampFrom, out int stampTo)) break;
            var e = (From: from, To: to, StampFrom: stampFrom, StampTo: stampTo);
            if (!alive[e.From] || !alive[e.To] || stamp[e.From] != e.StampFrom || stamp[e.To] != e.StampTo) continue;
            if (Flips(e.From, e.To, pos, faces, faceAlive, vertexFaces[e.From])) continue;
            // Collapse From onto To: triangles holding both disappear, the others take To in From's place.
            foreach (int f in vertexFaces[e.From])
            {
                if (!faceAlive[f]) continue;
                int k = f * 3;
                if (faces[k] == e.To || faces[k + 1] == e.To || faces[k + 2] == e.To)
                {
                    faceAlive[f] = false;
                    remaining--;
                    continue;
                }
                for (int c = 0; c < 3; c++) if (faces[k + c] == e.From) faces[k + c] = e.To;
                vertexFaces[e.To].Add(f);
            }
            alive[e.From] = false;
            quadric[e.To].Add(quadric[e.From]);
            stamp[e.To]++;
            RemoveDead(vertexFaces[e.To], faceAlive);
            // Each neighbour once: it sits in two of To's triangles, and a second offer would only go stale.
            collapses++;
            foreach (int f in vertexFaces[e.To])
                for (int c = 0; c < 3; c++)
                {
                    int w = faces[f * 3 + c];
                    if (w == e.To || offeredAt[w] == collapses) continue;
                    offeredAt[w] = collapses;
                    Offer(e.To, w);
                }
        }

        // Budgets the collapses could not reach get what was left.
        while (next < targetTriangles.Length) results[next++] = Extract(faces, faceAlive, remaining, n);
        return results;
    }

    internal static List<int>[] NewFaceLists(int n)
    {
        var lists = new List<int>[n];
        for (int v = 0; v < n; v++) lists[v] = new List<int>(6);
        return lists;
    }

    static void RemoveDead(List<int> faces, bool[] faceAlive)
    {
        int kept = 0;
        for (int i = 0; i < faces.Count; i++)
            if (faceAlive[faces[i]]) faces[kept++] = faces[i];
        faces.RemoveRange(kept, faces.Count - kept);
    }

    // The live triangles over the vertices they use, in first-use order.
    static (int[] Kept, int[] Indices) Extract(int[] faces, bool[] faceAlive, int remaining, int n)
    {
        var remap = new int[n];
        Array.Fill(remap, -1);
        var kept = new List<int>();
        var result = new List<int>(remaining * 3);
        for (int f = 0; f < faceAlive.Length; f++)
        {
            if (!faceAlive[f]) continue;
            for (int c = 0; c < 3; c++)
            {
                int v = faces[f * 3 + c];
                if (remap[v] < 0) { remap[v] = kept.Count; kept.Add(v); }
                result.Add(remap[v]);
            }
        }
        return (kept.ToArray(), result.ToArray());
    }

    // Whether moving `from` onto `to` turns one of from's remaining triangles over (or flat).
    static bool Flips(int from, int to, Vector3[] pos, int[] faces, bool[] faceAlive, List<int> facesOfFrom)
    {
        foreach (int f in facesOfFrom)
        {
            if (!faceAlive[f]) continue;
            int k = f * 3;
            if (faces[k] == to || faces[k + 1] == to || faces[k + 2] == to) continue;
            var a = pos[faces[k]]; var b = pos[faces[k + 1]]; var c = pos[faces[k + 2]];
            var before = Vector3.Cross(b - a, c - a);
            var a2 = faces[k] == from ? pos[to] : a;
            var b2 = faces[k + 1] == from ? pos[to] : b;
            var c2 = faces[k + 2] == from ? pos[to] : c;
            var after = Vector3.Cross(b2 - a2, c2 - a2);
            if (Vector3.Dot(before, after) <= 0f) return true;
        }
        return false;
    }

    // An edge with a triangle on one side only gets a stiff plane through it, upright to its triangle.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void HoldOpenEdges(IReadOnlyList<Vector3> positions, int[] faces, int faceCount, List<int>[] vertexFaces, Quadric[] quadric)
    {
        for (int f = 0; f < faceCount; f++)
        {
            var (a, b, c) = (positions[faces[f * 3]], positions[faces[f * 3 + 1]], positions[faces[f * 3 + 2]]);
            var normal = Vector3.Cross(b - a, c - a);
            if (normal.LengthSquared() <= 1e-20f) continue;
            for (int i = 0; i < 3; i++)
            {
                int u = faces[f * 3 + i], v = faces[f * 3 + (i + 1) % 3];
                if (!IsOpen(u, v, faces, vertexFaces)) continue;
                var edge = positions[v] - positions[u];
                var across = Vector3.Cross(edge, normal);
                if (across.LengthSquared() <= 1e-20f) continue;
                var q = Quadric.Plane(Vector3.Normalize(across), positions[u], edge.LengthSquared() * 10f);
                quadric[u].Add(q);
                quadric[v].Add(q);
            }
        }
    }

    // Whether one triangle only holds both ends (asked before any collapse, when every triangle is alive).
    static bool IsOpen(int u, int v, int[] faces, List<int>[] vertexFaces)
    {
        int holding = 0;
        foreach (int f in vertexFaces[u])
            if (faces[f * 3] == v || faces[f * 3 + 1] == v || faces[f * 3 + 2] == v) holding++;
        return holding == 1;
    }

    // The symmetric 4x4 matrix of a sum of squared plane distances, upper triangle.
    struct Quadric
    {
        double _aa, _ab, _ac, _ad, _bb, _bc, _bd, _cc, _cd, _dd;

        public static Quadric Plane(Vector3 normal, Vector3 point, float weight)
        {
            double a = normal.X, b = normal.Y, c = normal.Z, d = -Vector3.Dot(normal, point), w = weight;
            return new Quadric
            {
                _aa = w * a * a, _ab = w * a * b, _ac = w * a * c, _ad = w * a * d,
                _bb = w * b * b, _bc = w * b * c, _bd = w * b * d,
                _cc = w * c * c, _cd = w * c * d, _dd = w * d * d,
            };
        }

        public void Add(in Quadric o)
        {
            _aa += o._aa; _ab += o._ab; _ac += o._ac; _ad += o._ad; _bb += o._bb;
            _bc += o._bc; _bd += o._bd; _cc += o._cc; _cd += o._cd; _dd += o._dd;
        }

        public readonly double Error(Vector3 p)
        {
            double x = p.X, y = p.Y, z = p.Z;
            return _aa * x * x + 2 * _ab * x * y + 2 * _ac * x * z + 2 * _ad * x
                 + _bb * y * y + 2 * _bc * y * z + 2 * _bd * y
                 + _cc * z * z + 2 * _cd * z + _dd;
        }
    }
}
