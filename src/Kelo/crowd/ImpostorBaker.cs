using System.Numerics;
using Kelo.Engine.Rendering;

namespace Kelo.Crowd;

/// <summary>
/// Pictures a figure's coarse geometry, posed, from <see cref="BakedAngles"/> of <see cref="Angles"/> directions
/// round the vertical (front, back and one side: the other side is drawn from these mirrored, see
/// <see cref="ImpostorCells"/>), with a
/// small rasterizer of its own: orthographic, a depth buffer, one sample a texel. Each texel keeps what the
/// lit shader needs to light it later (untinted colour, tint share, normal, piece) rather than a lit colour, so
/// one bake serves every member wearing those pieces in their own colours and under the scene's light as it is
/// when drawn. Pure and allocation-bounded: safe on a worker thread.
/// </summary>
public static class ImpostorBaker
{
    /// <summary>View directions round the vertical; direction a looks from the figure's local (sin, 0, cos) of a turns of 1/Angles.</summary>
    public const int Angles = 8;

    /// <summary>The angles baked: 0 (front) to <see cref="Angles"/> / 2 (back) round the figure's right.</summary>
    public const int BakedAngles = Angles / 2 + 1;

    /// <summary>
    /// Bakes the geometry in each pose (one cell per baked angle, cell <c>pose * BakedAngles + angle</c>). A pose maps each
    /// of the geometry's bones (the indices <paramref name="weights"/> names) from mesh space into the figure's
    /// own space, feet at its origin.
    /// </summary>
    public static BakedCells Bake(CoarseGeometry geometry, BoneWeight4[] weights, Matrix4x4[][] poses)
    {
        ArgumentNullException.ThrowIfNull(geometry);
        ArgumentNullException.ThrowIfNull(weights);
        ArgumentNullException.ThrowIfNull(poses);
        if (weights.Length != geometry.Positions.Length) throw new ArgumentException("One weight a vertex.", nameof(weights));
        if (poses.Length == 0) throw new ArgumentException("At least one pose.", nameof(poses));

        int n = geometry.Positions.Length;
        var posed = new Vector3[poses.Length][];
        var normals = new Vector3[poses.Length][];
        float top = 0f, bottom = 0f;
        for (int p = 0; p < poses.Length; p++)
        {
            posed[p] = new Vector3[n];
            normals[p] = new Vector3[n];
            for (int v = 0; v < n; v++)
            {
                var m = Blend(poses[p], weights[v]);
                posed[p][v] = Vector3.Transform(geometry.Positions[v], m);
                var nn = Vector3.TransformNormal(geometry.Normals[v], m);
                normals[p][v] = nn.LengthSquared() > 1e-12f ? Vector3.Normalize(nn) : new Vector3(0f, 1f, 0f);
                top = MathF.Max(top, posed[p][v].Y);
                bottom = MathF.Min(bottom, posed[p][v].Y);
            }
        }
        // A little room above the head and below the feet, so no texel of the figure sits on the cell's edge.
        float height = MathF.Max(top - bottom, 0.1f) * 1.04f;
        bottom -= height * 0.02f;
        float width = height * ImpostorAtlas.CellWidth / ImpostorAtlas.CellHeight;

        var cells = new BakedCells(poses.Length * BakedAngles, width, height, bottom);
        var depth = new float[ImpostorAtlas.CellWidth * ImpostorAtlas.CellHeight];
        var screen = new Vector3[n];
        var viewNormals = new Vector3[n];
        for (int p = 0; p < poses.Length; p++)
            for (int a = 0; a < BakedAngles; a++)
            {
                var (right, toward) = ViewFrame(a);
                for (int v = 0; v < n; v++)
                {
                    var q = posed[p][v];
                    screen[v] = new Vector3(
                        (Vector3.Dot(q, right) / width + 0.5f) * ImpostorAtlas.CellWidth,
                        (bottom + height - q.Y) / height * ImpostorAtlas.CellHeight,
                        Vector3.Dot(q, toward));
                    var nn = normals[p][v];
                    viewNormals[v] = new Vector3(Vector3.Dot(nn, right), nn.Y, Vector3.Dot(nn, toward));
                }
                Array.Fill(depth, float.NegativeInfinity);
                int cell = p * BakedAngles + a;
                var indices = geometry.Indices;
                for (int t = 0; t + 2 < indices.Length; t += 3)
                    Triangle(cells, cell, depth, geometry, screen, viewNormals, indices[t], indices[t + 1], indices[t + 2]);
            }
        return cells;
    }

    /// <summary>The right and towards-the-viewer directions of view <paramref name="angle"/>, in the figure's space.</summary>
    public static (Vector3 Right, Vector3 Toward) ViewFrame(int angle)
    {
        var (sin, cos) = MathF.SinCos(angle * MathF.Tau / Angles);
        var toward = new Vector3(sin, 0f, cos);
        // Looking along -toward with +Y up in a left-handed frame.
        return (Vector3.Cross(new Vector3(0f, 1f, 0f), -toward), toward);
    }

    static Matrix4x4 Blend(Matrix4x4[] bones, BoneWeight4 w)
    {
        var m = bones[w.Bone0] * w.Weight0;
        if (w.Weight1 > 0f) m += bones[w.Bone1] * w.Weight1;
        if (w.Weight2 > 0f) m += bones[w.Bone2] * w.Weight2;
        if (w.Weight3 > 0f) m += bones[w.Bone3] * w.Weight3;
        return m;
    }

    static void Triangle(BakedCells cells, int cell, float[] depth, CoarseGeometry g, Vector3[] s, Vector3[] nrm, int i0, int i1, int i2)
    {
        var a = s[i0]; var b = s[i1]; var c = s[i2];
        float area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (MathF.Abs(area) < 1e-9f) return;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(ImpostorAtlas.CellWidth - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(ImpostorAtlas.CellHeight - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        float inv = 1f / area;
        int baseOffset = cell * ImpostorAtlas.CellWidth * ImpostorAtlas.CellHeight;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                // Barycentric weights of the texel's centre; either winding is drawn (the depth test sorts them).
                float w0 = ((b.X - px) * (c.Y - py) - (b.Y - py) * (c.X - px)) * inv;
                float w1 = ((c.X - px) * (a.Y - py) - (c.Y - py) * (a.X - px)) * inv;
                float w2 = 1f - w0 - w1;
                if (w0 < 0f || w1 < 0f || w2 < 0f) continue;
                float z = a.Z * w0 + b.Z * w1 + c.Z * w2;
                int k = y * ImpostorAtlas.CellWidth + x;
                if (z <= depth[k]) continue;
                depth[k] = z;
                var col = g.Colors[i0] * w0 + g.Colors[i1] * w1 + g.Colors[i2] * w2;
                int corner = w0 >= w1 && w0 >= w2 ? i0 : w1 >= w2 ? i1 : i2;
                var n = nrm[i0] * w0 + nrm[i1] * w1 + nrm[i2] * w2;
                n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : new Vector3(0f, 0f, 1f);
                // A texel shows one piece, the one of the corner it is nearest, tinted or not as that corner is.
                int piece = Math.Min(MaxPieces, g.Piece[corner] + 1) | (g.Colors[corner].W >= 128f ? Tinted : 0);
                int o = (baseOffset + k) * 4;
                cells.Texels[o] = Byte((col.X + col.Y + col.Z) / 3f);
                cells.Texels[o + 1] = Byte((n.X * 0.5f + 0.5f) * 255f);
                cells.Texels[o + 2] = Byte((n.Y * 0.5f + 0.5f) * 255f);
                cells.Texels[o + 3] = (byte)piece;
            }
    }

    // The piece byte: the piece number plus one below, the tint flag above.
    const int MaxPieces = 127, Tinted = 128;

    static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);
}

/// <summary>
/// What <see cref="ImpostorBaker"/> made: <see cref="Count"/> cells one after another (each
/// <see cref="ImpostorAtlas.CellWidth"/> by <see cref="ImpostorAtlas.CellHeight"/> texels, rows from the top), and
/// the box every cell pictures, in metres of the figure's space.
/// </summary>
public sealed class BakedCells
{
    /// <summary>Empty cells for a box.</summary>
    public BakedCells(int count, float width, float height, float bottom)
    {
        Count = count;
        Width = width;
        Height = height;
        Bottom = bottom;
        Texels = new byte[count * ImpostorAtlas.CellWidth * ImpostorAtlas.CellHeight * 4];
    }

    /// <summary>How many cells.</summary>
    public int Count { get; }
    /// <summary>Width of the pictured box (centred on the figure's vertical axis).</summary>
    public float Width { get; }
    /// <summary>Height of the pictured box.</summary>
    public float Height { get; }
    /// <summary>Height of the box's lower edge above the figure's feet (negative: below).</summary>
    public float Bottom { get; }
    /// <summary>The cells' texels, laid out as in <see cref="ImpostorPage.Texels"/>.</summary>
    public byte[] Texels { get; }

    /// <summary>Where a texel of a cell starts in <see cref="Texels"/>.</summary>
    public static int Offset(int cell, int x, int y) => ((cell * ImpostorAtlas.CellHeight + y) * ImpostorAtlas.CellWidth + x) * 4;

    /// <summary>Whether a texel of a cell shows the figure.</summary>
    public bool Covered(int cell, int x, int y) => Texels[Offset(cell, x, y) + 3] != 0;
}
