using System.Numerics;

namespace Kelo.AvatarLayer.Bodies.Sdf;

/// <summary>A triangle soup with shared vertices, as meshed from a field.</summary>
public sealed class RawSurface
{
    /// <summary>Vertex positions.</summary>
    public Vector3[] Positions = Array.Empty<Vector3>();
    /// <summary>Outward normals from the field gradient.</summary>
    public Vector3[] Normals = Array.Empty<Vector3>();
    /// <summary>Triangle indices; cross(b - a, c - a) points outwards.</summary>
    public int[] Indices = Array.Empty<int>();
}

/// <summary>
/// Surface nets over a regular grid: one vertex per cell that the surface crosses (the mean of the edge
/// crossings, then pulled onto the surface along the gradient), one quad per crossed grid edge. Work is split
/// into slabs along y and run on all cores; the result does not depend on the number of threads.
/// </summary>
public static class SurfaceNets
{
    /// <summary>Meshes the zero level of a field inside a box with a grid step in metres.</summary>
    public static RawSurface Mesh(SdfField field, Vector3 min, Vector3 max, float step)
    {
        min -= new Vector3(step * 2);
        max += new Vector3(step * 2);
        int nx = (int)MathF.Ceiling((max.X - min.X) / step) + 1;
        int ny = (int)MathF.Ceiling((max.Y - min.Y) / step) + 1;
        int nz = (int)MathF.Ceiling((max.Z - min.Z) / step) + 1;
        var values = new float[nx * ny * nz];
        int Idx(int x, int y, int z) => (y * nz + z) * nx + x;
        var prims = field.Primitives;

        // 1a. A coarse grid every Coarse steps finds the blocks the surface can pass through: a block whose corners
        // are all further than its diagonal (with a margin for the approximate distances) holds no surface.
        const int Coarse = 4;
        int gx = (nx - 1 + Coarse - 1) / Coarse + 1, gy = (ny - 1 + Coarse - 1) / Coarse + 1, gz = (nz - 1 + Coarse - 1) / Coarse + 1;
        var coarse = new float[gx * gy * gz];
        Fill(field, min, step * Coarse, gx, gy, gz, coarse, null);
        float reach = 1.5f * MathF.Sqrt(3f) * Coarse * step;
        var near = new bool[(gx - 1) * (gy - 1) * (gz - 1)];
        for (int y = 0; y < gy - 1; y++)
            for (int z = 0; z < gz - 1; z++)
                for (int x = 0; x < gx - 1; x++)
                {
                    float m = float.MaxValue;
                    for (int k = 0; k < 8; k++)
                        m = MathF.Min(m, MathF.Abs(coarse[((y + ((k >> 1) & 1)) * gz + z + ((k >> 2) & 1)) * gx + x + (k & 1)]));
                    near[(y * (gz - 1) + z) * (gx - 1) + x] = m < reach;
                }
        // A corner outside every primitive's bounds reads Far, which is no distance: a part thinner than a block
        // (a fingertip, a toe) can lie between such corners, so a block with a Far corner that a union primitive's
        // bounds reach into is searched as well.
        for (int i = 0; i < prims.Length; i++)
        {
            ref readonly var pr = ref prims[i];
            if (pr.Op != SdfOp.Union) continue;
            float block = step * Coarse;
            int x0 = Math.Max(0, (int)MathF.Floor((pr.BoundsMin.X - min.X) / block)), x1 = Math.Min(gx - 2, (int)MathF.Floor((pr.BoundsMax.X - min.X) / block));
            int y0 = Math.Max(0, (int)MathF.Floor((pr.BoundsMin.Y - min.Y) / block)), y1 = Math.Min(gy - 2, (int)MathF.Floor((pr.BoundsMax.Y - min.Y) / block));
            int z0 = Math.Max(0, (int)MathF.Floor((pr.BoundsMin.Z - min.Z) / block)), z1 = Math.Min(gz - 2, (int)MathF.Floor((pr.BoundsMax.Z - min.Z) / block));
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                    for (int x = x0; x <= x1; x++)
                    {
                        int b = (y * (gz - 1) + z) * (gx - 1) + x;
                        if (near[b]) continue;
                        for (int k = 0; k < 8; k++)
                            if (coarse[((y + ((k >> 1) & 1)) * gz + z + ((k >> 2) & 1)) * gx + x + (k & 1)] >= SdfField.Far) { near[b] = true; break; }
                    }
        }
        // 1b. Exact values only in blocks near the surface; elsewhere the block's sign.
        Fill(field, min, step, nx, ny, nz, values, (x, y, z) =>
        {
            int bx = Math.Min(x / Coarse, gx - 2), by = Math.Min(y / Coarse, gy - 2), bz = Math.Min(z / Coarse, gz - 2);
            if (near[(by * (gz - 1) + bz) * (gx - 1) + bx]) return float.NaN;
            return coarse[(by * gz + bz) * gx + bx] < 0 ? -SdfField.Far : SdfField.Far;
        });

        // 2. One vertex per crossed cell.
        int cx = nx - 1, cy = ny - 1, cz = nz - 1;
        var cellVertex = new int[cx * cy * cz];
        int CIdx(int x, int y, int z) => (y * cz + z) * cx + x;
        var slabVerts = new List<Vector3>[cy];
        var slabCells = new List<int>[cy];
        Parallel.For(0, cy, y =>
        {
            var verts = new List<Vector3>();
            var cells = new List<int>();
            Span<float> c = stackalloc float[8];
            for (int z = 0; z < cz; z++)
                for (int x = 0; x < cx; x++)
                {
                    int ci = CIdx(x, y, z);
                    if (!near[(Math.Min(y / Coarse, gy - 2) * (gz - 1) + Math.Min(z / Coarse, gz - 2)) * (gx - 1) + Math.Min(x / Coarse, gx - 2)])
                    {
                        cellVertex[ci] = -1;
                        continue;
                    }
                    int mask = 0;
                    for (int k = 0; k < 8; k++)
                    {
                        c[k] = values[Idx(x + (k & 1), y + ((k >> 1) & 1), z + ((k >> 2) & 1))];
                        if (c[k] < 0) mask |= 1 << k;
                    }
                    if (mask == 0 || mask == 255) { cellVertex[ci] = -1; continue; }
                    var sum = Vector3.Zero;
                    int count = 0;
                    for (int k = 0; k < 8; k++)
                        for (int axis = 0; axis < 3; axis++)
                        {
                            int bit = 1 << axis;
                            if ((k & bit) != 0) continue;
                            int k2 = k | bit;
                            if (((mask >> k) & 1) == ((mask >> k2) & 1)) continue;
                            float t = c[k] / (c[k] - c[k2]);
                            var a = new Vector3(k & 1, (k >> 1) & 1, (k >> 2) & 1);
                            var b = new Vector3(k2 & 1, (k2 >> 1) & 1, (k2 >> 2) & 1);
                            sum += a + (b - a) * t;
                            count++;
                        }
                    var p = min + (new Vector3(x, y, z) + sum / count) * step;
                    cellVertex[ci] = cells.Count;
                    verts.Add(p);
                    cells.Add(ci);
                }
            slabVerts[y] = verts;
            slabCells[y] = cells;
        });
        var offsets = new int[cy + 1];
        for (int y = 0; y < cy; y++) offsets[y + 1] = offsets[y] + slabVerts[y].Count;
        int vertexCount = offsets[cy];
        var positions = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        Parallel.For(0, cy, y =>
        {
            var verts = slabVerts[y];
            var cells = slabCells[y];
            int o = offsets[y];
            var cands = new int[prims.Length];
            var reachV = new Vector3(step * 2);
            for (int i = 0; i < verts.Count; i++)
            {
                cellVertex[cells[i]] += o;
                var p = verts[i];
                int n = 0;
                for (int k = 0; k < prims.Length; k++)
                    if (Vector3.Min(p, prims[k].BoundsMin - reachV) == prims[k].BoundsMin - reachV && Vector3.Max(p, prims[k].BoundsMax + reachV) == prims[k].BoundsMax + reachV)
                        cands[n++] = k;
                var span = new ReadOnlySpan<int>(cands, 0, n);
                // Pull the vertex onto the surface along the normal, but never out of its cell's neighbourhood.
                var nrm = field.Normal(p, step * 0.5f, span);
                float d = field.Evaluate(p, span);
                if (MathF.Abs(d) < step) p -= nrm * d;
                positions[o + i] = p;
                normals[o + i] = nrm;
            }
        });

        // 3. One quad per crossed grid edge, between the four cells around it.
        var slabTris = new List<int>[ny];
        Parallel.For(0, ny, y =>
        {
            var tris = new List<int>();
            for (int z = 0; z < nz; z++)
                for (int x = 0; x < nx; x++)
                {
                    float v0 = values[Idx(x, y, z)];
                    bool inside = v0 < 0;
                    // Edge along x: the cells around it span y and z.
                    if (x < cx && y > 0 && z > 0 && y < ny - 1 && z < nz - 1 && inside != (values[Idx(x + 1, y, z)] < 0))
                        AddQuad(tris, inside, cellVertex[CIdx(x, y - 1, z - 1)], cellVertex[CIdx(x, y, z - 1)], cellVertex[CIdx(x, y, z)], cellVertex[CIdx(x, y - 1, z)]);
                    // Edge along y: cells span z and x.
                    if (y < cy && z > 0 && x > 0 && z < nz - 1 && x < nx - 1 && inside != (values[Idx(x, y + 1, z)] < 0))
                        AddQuad(tris, inside, cellVertex[CIdx(x - 1, y, z - 1)], cellVertex[CIdx(x - 1, y, z)], cellVertex[CIdx(x, y, z)], cellVertex[CIdx(x, y, z - 1)]);
                    // Edge along z: cells span x and y.
                    if (z < cz && x > 0 && y > 0 && x < nx - 1 && y < ny - 1 && inside != (values[Idx(x, y, z + 1)] < 0))
                        AddQuad(tris, inside, cellVertex[CIdx(x - 1, y - 1, z)], cellVertex[CIdx(x, y - 1, z)], cellVertex[CIdx(x, y, z)], cellVertex[CIdx(x - 1, y, z)]);
                }
            slabTris[y] = tris;
        });
        int triCount = 0;
        foreach (var t in slabTris) triCount += t.Count;
        var indices = new int[triCount];
        int w = 0;
        foreach (var t in slabTris) { t.CopyTo(indices, w); w += t.Count; }
        return new RawSurface { Positions = positions, Normals = normals, Indices = indices };
    }

    /// <summary>
    /// Fills grid values slab by slab, filtering candidate primitives per row. <paramref name="preset"/> may give a
    /// value for a point without evaluating (NaN means "evaluate").
    /// </summary>
    static void Fill(SdfField field, Vector3 min, float step, int nx, int ny, int nz, float[] values, Func<int, int, int, float>? preset)
    {
        var prims = field.Primitives;
        Parallel.For(0, ny, y =>
        {
            float py = min.Y + y * step;
            var rowCands = new List<int>(prims.Length);
            var cands = new int[prims.Length];
            for (int i = 0; i < prims.Length; i++)
                if (py >= prims[i].BoundsMin.Y && py <= prims[i].BoundsMax.Y) rowCands.Add(i);
            for (int z = 0; z < nz; z++)
            {
                float pz = min.Z + z * step;
                int n = 0;
                bool anyUnion = false;
                foreach (int i in rowCands)
                    if (pz >= prims[i].BoundsMin.Z && pz <= prims[i].BoundsMax.Z)
                    {
                        cands[n++] = i;
                        anyUnion |= prims[i].Op == SdfOp.Union;
                    }
                int baseIdx = (y * nz + z) * nx;
                if (!anyUnion)
                {
                    for (int x = 0; x < nx; x++) values[baseIdx + x] = SdfField.Far;
                    continue;
                }
                var span = new ReadOnlySpan<int>(cands, 0, n);
                for (int x = 0; x < nx; x++)
                {
                    float v = preset?.Invoke(x, y, z) ?? float.NaN;
                    values[baseIdx + x] = float.IsNaN(v) ? field.Evaluate(new Vector3(min.X + x * step, py, pz), span) : v;
                }
            }
        });
    }

    static void AddQuad(List<int> tris, bool insideFirst, int a, int b, int c, int d)
    {
        if (a < 0 || b < 0 || c < 0 || d < 0) return;
        // a, b, c, d turn counter-clockwise about the edge axis; flip when the outside is at the edge start.
        if (insideFirst) { tris.Add(a); tris.Add(b); tris.Add(c); tris.Add(a); tris.Add(c); tris.Add(d); }
        else { tris.Add(a); tris.Add(c); tris.Add(b); tris.Add(a); tris.Add(d); tris.Add(c); }
    }
}
