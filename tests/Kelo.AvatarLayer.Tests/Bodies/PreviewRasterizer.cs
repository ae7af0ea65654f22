/*
 * Draws meshes into a packed RGB buffer in software. Add collects them, and RenderToBuffer turns
 * them by the yaw, fits the view to their extent, shades each vertex and fills the triangles
 * against one depth buffer shared by all meshes. Render saves that buffer through PngWriter, while
 * Tile joins several buffers into a sheet. The mesh list survives a render, so one instance can be
 * drawn from several angles.
 */
using System.Numerics;
using Kelo.Engine.Math;

namespace Kelo.AvatarLayer.Tests.Bodies;

/// <summary>
/// A tiny orthographic rasteriser for looking at generated meshes without the desktop renderer: z-buffer,
/// Lambert shading with vertex colours times a tint. The view looks at the avatar's front from +Z, turned by a yaw.
/// </summary>
sealed class PreviewRasterizer
{
    readonly List<(Vector3[] P, Vector3[] N, Color32[]? C, int[] I, Vector3 Tint)> _meshes = new();

    /// <summary>
    /// The arrays are kept by reference, so a change made to them before rendering shows in the
    /// picture. Null colours count as white.
    /// </summary>
    public void Add(Vector3[] positions, Vector3[] normals, Color32[]? colors, int[] indices, Vector3 tint) =>
        _meshes.Add((positions, normals, colors, indices, tint));

    public void Render(string path, int width, int height, float yawDegrees, Vector3? focusMin = null, Vector3? focusMax = null) =>
        PngWriter.Write(path, width, height, RenderToBuffer(width, height, yawDegrees, focusMin, focusMax));

    /// <summary>Tiles equally sized RGB pictures into one sheet, row by row.</summary>
    public static byte[] Tile(IReadOnlyList<byte[]> tiles, int tileW, int tileH, int columns, out int width, out int height)
    {
        // Rounds up, so five tiles in three columns give (5 + 2) / 3 = 2 rows; the cell left over
        // stays black.
        int rows = (tiles.Count + columns - 1) / columns;
        width = tileW * columns;
        height = tileH * rows;
        var sheet = new byte[width * height * 3];
        for (int t = 0; t < tiles.Count; t++)
        {
            int ox = (t % columns) * tileW, oy = (t / columns) * tileH;
            for (int y = 0; y < tileH; y++)
                Array.Copy(tiles[t], y * tileW * 3, sheet, ((oy + y) * width + ox) * 3, tileW * 3);
        }
        return sheet;
    }

    public byte[] RenderToBuffer(int width, int height, float yawDegrees, Vector3? focusMin = null, Vector3? focusMax = null)
    {
        var rot = Quaternion.CreateFromAxisAngle(new Vector3(0f, 1f, 0f), yawDegrees * MathF.PI / 180f);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var m in _meshes)
            foreach (var p in m.P)
            {
                // The focus box is tested before the yaw, in the mesh's own coordinates, and only
                // when both corners are given. It sets the framing alone: vertices outside it are
                // still drawn, and clipped at the picture's border.
                if (focusMin is { } fmin && focusMax is { } fmax && (Vector3.Min(p, fmin) != fmin || Vector3.Max(p, fmax) != fmax)) continue;
                var q = Vector3.Transform(p, rot);
                min = Vector3.Min(min, q); max = Vector3.Max(max, q);
            }
        // The tighter of the two ratios wins, so the whole extent fits, and 0.92 leaves a margin.
        // Two units of height limiting a 400 pixel picture give 200 * 0.92 = 184 pixels a unit, or
        // 368 pixels in all.
        float scale = MathF.Min(width / (max.X - min.X), height / (max.Y - min.Y)) * 0.92f;
        var center = (min + max) * 0.5f;
        var rgb = new byte[width * height * 3];
        for (int i = 0; i < width * height; i++) { rgb[i * 3] = 70; rgb[i * 3 + 1] = 80; rgb[i * 3 + 2] = 95; }
        var depth = new float[width * height];
        // A larger z is nearer the viewer, so the buffer starts at the lowest value and the first
        // triangle over a pixel wins.
        Array.Fill(depth, float.MinValue);
        var light = Vector3.Normalize(new Vector3(-0.4f, 0.6f, 0.8f));
        foreach (var m in _meshes)
        {
            var sp = new Vector3[m.P.Length];
            var shade = new Vector3[m.P.Length];
            for (int v = 0; v < m.P.Length; v++)
            {
                var q = Vector3.Transform(m.P[v], rot) - center;
                // Seen from +Z the avatar's right (+X) is on the viewer's left.
                sp[v] = new Vector3(width * 0.5f - q.X * scale, height * 0.5f - q.Y * scale, q.Z);
                var n = Vector3.Transform(m.N[v], rot);
                // Normals are turned by the yaw but the light is not, so it stays fixed to the
                // view. Faces turned away from it keep the 0.3 of ambient light.
                float l = 0.3f + 0.7f * MathF.Max(0, Vector3.Dot(n, light));
                var c = m.C is { } cs ? new Vector3(cs[v].R, cs[v].G, cs[v].B) / 255f : Vector3.One;
                shade[v] = c * m.Tint * l;
            }
            for (int t = 0; t + 2 < m.I.Length; t += 3)
                Triangle(rgb, depth, width, height, sp, shade, m.I[t], m.I[t + 1], m.I[t + 2]);
        }
        return rgb;
    }

    static void Triangle(byte[] rgb, float[] depth, int w, int h, Vector3[] sp, Vector3[] sh, int ia, int ib, int ic)
    {
        var a = sp[ia]; var b = sp[ib]; var c = sp[ic];
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        // Twice the signed area. Dividing the weights by it cancels the winding's sign, so front
        // and back faces both fill; a sliver near zero is dropped before that division.
        float area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (MathF.Abs(area) < 1e-9f) return;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                // Sampling at the pixel's centre; a centre lying on a shared edge passes in both
                // triangles, and at equal depth the one drawn first keeps it.
                float px = x + 0.5f, py = y + 0.5f;
                float w0 = ((b.X - px) * (c.Y - py) - (b.Y - py) * (c.X - px)) / area;
                float w1 = ((c.X - px) * (a.Y - py) - (c.Y - py) * (a.X - px)) / area;
                float w2 = 1 - w0 - w1;
                if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                float z = w0 * a.Z + w1 * b.Z + w2 * c.Z;
                int i = y * w + x;
                if (z <= depth[i]) continue;
                depth[i] = z;
                var col = sh[ia] * w0 + sh[ib] * w1 + sh[ic] * w2;
                rgb[i * 3] = (byte)System.Math.Clamp(col.X * 255, 0, 255);
                rgb[i * 3 + 1] = (byte)System.Math.Clamp(col.Y * 255, 0, 255);
                rgb[i * 3 + 2] = (byte)System.Math.Clamp(col.Z * 255, 0, 255);
            }
    }
}
