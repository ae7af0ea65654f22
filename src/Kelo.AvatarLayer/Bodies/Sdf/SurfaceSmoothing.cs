using System.Numerics;

namespace Kelo.AvatarLayer.Bodies.Sdf;

/// <summary>
/// Evens out a meshed surface after surface nets: Taubin smoothing (a shrinking Laplacian step followed by an
/// inflating one, so the volume stays) takes out the grid ripples and the small creases where primitives meet,
/// then normals are taken from the smoothed triangles and averaged once over the neighbours. Field-gradient
/// normals show every kink of the smooth minimum as a light band; mesh normals after smoothing do not.
/// </summary>
public static class SurfaceSmoothing
{
    /// <summary>Shrinking factor of a Taubin pass.</summary>
    const float Lambda = 0.5f;
    /// <summary>Inflating factor of a Taubin pass (slightly larger than <see cref="Lambda"/>, so volume holds).</summary>
    const float Mu = -0.53f;

    /// <summary>Smooths positions in place with a number of Taubin passes and recomputes the normals.</summary>
    public static void Apply(RawSurface surface, int passes)
    {
        var pos = surface.Positions;
        int vc = pos.Length;
        if (vc == 0) return;
        var neighbours = SkinWeighting.Neighbours(vc, surface.Indices);
        var tmp = new Vector3[vc];
        for (int pass = 0; pass < passes; pass++)
        {
            Step(pos, tmp, neighbours, Lambda);
            Step(tmp, pos, neighbours, Mu);
        }
        surface.Normals = Normals(pos, surface.Indices, neighbours, surface.Normals);
    }

    /// <summary>One Laplacian step from <paramref name="src"/> into <paramref name="dst"/>.</summary>
    static void Step(Vector3[] src, Vector3[] dst, int[][] neighbours, float factor)
    {
        Parallel.For(0, src.Length, v =>
        {
            var list = neighbours[v];
            if (list.Length == 0) { dst[v] = src[v]; return; }
            var sum = Vector3.Zero;
            foreach (int u in list) sum += src[u];
            dst[v] = src[v] + (sum / list.Length - src[v]) * factor;
        });
    }

    /// <summary>Area-weighted triangle normals per vertex, averaged once with the neighbours; the old normal where none forms.</summary>
    static Vector3[] Normals(Vector3[] pos, int[] indices, int[][] neighbours, Vector3[] fallback)
    {
        int vc = pos.Length;
        var acc = new Vector3[vc];
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            var n = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
            acc[a] += n; acc[b] += n; acc[c] += n;
        }
        Parallel.For(0, vc, v => acc[v] = Unit(acc[v], fallback.Length == vc ? fallback[v] : new Vector3(0f, 1f, 0f)));
        var result = new Vector3[vc];
        Parallel.For(0, vc, v =>
        {
            var sum = acc[v] * 2f;
            foreach (int u in neighbours[v]) sum += acc[u];
            result[v] = Unit(sum, acc[v]);
        });
        return result;
    }

    /// <summary>Averages vertex colours with their neighbours a number of times (half own colour, half the neighbours' mean).</summary>
    public static void BlurColors(Engine.Math.Color32[] colors, int[] indices, int passes)
    {
        var neighbours = SkinWeighting.Neighbours(colors.Length, indices);
        var src = new Vector3[colors.Length];
        var dst = new Vector3[colors.Length];
        for (int v = 0; v < colors.Length; v++) src[v] = new Vector3(colors[v].R, colors[v].G, colors[v].B);
        for (int pass = 0; pass < passes; pass++)
        {
            Parallel.For(0, src.Length, v =>
            {
                var list = neighbours[v];
                if (list.Length == 0) { dst[v] = src[v]; return; }
                var sum = Vector3.Zero;
                foreach (int u in list) sum += src[u];
                dst[v] = (src[v] + sum / list.Length) * 0.5f;
            });
            (src, dst) = (dst, src);
        }
        for (int v = 0; v < colors.Length; v++)
            colors[v] = new Engine.Math.Color32((byte)MathF.Round(src[v].X), (byte)MathF.Round(src[v].Y), (byte)MathF.Round(src[v].Z), colors[v].A);
    }

    static Vector3 Unit(Vector3 v, Vector3 fallback)
    {
        float l = v.Length();
        return l > 1e-12f ? v / l : fallback;
    }
}
