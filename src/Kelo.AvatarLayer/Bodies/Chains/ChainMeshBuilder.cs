using System.Numerics;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;

namespace Kelo.AvatarLayer.Bodies.Chains;

/// <summary>
/// Builds the meshes of chain garments along a chain of bone positions: a smooth centre line through them
/// (Catmull-Rom), and skin weights that blend from each bone to the next along it, so a bent chain bends the mesh
/// smoothly. Triangles are wound so that Cross(b - a, c - a) points out of the shape, the engine's front side.
/// </summary>
public sealed class ChainMeshBuilder
{
    readonly List<Vector3> _positions = new();
    readonly List<Color32> _colors = new();
    readonly List<BoneWeight4> _weights = new();
    readonly List<int> _indices = new();
    readonly IReadOnlyList<Vector3> _points;

    /// <summary>Starts a mesh along the rest positions of a chain's bones (bone i at <paramref name="points"/>[i]).</summary>
    public ChainMeshBuilder(IReadOnlyList<Vector3> points)
    {
        if (points.Count < 2) throw new ArgumentException("A chain needs at least two points.", nameof(points));
        _points = points;
    }

    /// <summary>How many segments the chain has (points minus one).</summary>
    public int Segments => _points.Count - 1;

    /// <summary>The point on the centre line at <paramref name="u"/> (0 the first bone, 1 the last).</summary>
    public Vector3 Centre(float u)
    {
        var (i, t) = Locate(u);
        var p0 = _points[Math.Max(i - 1, 0)];
        var p1 = _points[i];
        var p2 = _points[i + 1];
        var p3 = _points[Math.Min(i + 2, _points.Count - 1)];
        if (i == 0) p0 = p1 - (p2 - p1);
        if (i + 2 >= _points.Count) p3 = p2 + (p2 - p1);
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    /// <summary>The direction of the centre line at <paramref name="u"/>.</summary>
    public Vector3 Tangent(float u)
    {
        const float h = 1e-3f;
        var d = Centre(MathF.Min(u + h, 1f)) - Centre(MathF.Max(u - h, 0f));
        return d.LengthSquared() > 1e-16f ? Vector3.Normalize(d) : Vector3.Normalize(_points[^1] - _points[0]);
    }

    /// <summary>The skin weight at <paramref name="u"/>: the two bones of its segment, blended by where it lies.</summary>
    public BoneWeight4 WeightAt(float u)
    {
        var (i, t) = Locate(u);
        return t <= 0f ? new BoneWeight4 { Bone0 = i, Weight0 = 1f } : new BoneWeight4 { Bone0 = i, Weight0 = 1f - t, Bone1 = i + 1, Weight1 = t };
    }

    (int Segment, float T) Locate(float u)
    {
        float s = Math.Clamp(u, 0f, 1f) * Segments;
        int i = Math.Min((int)s, Segments - 1);
        return (i, s - i);
    }

    /// <summary>Adds a vertex and returns its index.</summary>
    public int Vertex(Vector3 position, Color32 color, BoneWeight4 weight)
    {
        _positions.Add(position);
        _colors.Add(color);
        _weights.Add(weight);
        return _positions.Count - 1;
    }

    /// <summary>Adds a triangle, turned round if needed so that its front faces along <paramref name="outward"/>.</summary>
    public void Triangle(int a, int b, int c, Vector3 outward)
    {
        var face = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        if (Vector3.Dot(face, outward) < 0) (b, c) = (c, b);
        _indices.Add(a); _indices.Add(b); _indices.Add(c);
    }

    /// <summary>Adds a quad of four vertices in order round it, its front along <paramref name="outward"/>.</summary>
    public void Quad(int a, int b, int c, int d, Vector3 outward)
    {
        Triangle(a, b, c, outward);
        Triangle(a, c, d, outward);
    }

    /// <summary>
    /// Adds a closed tube along the chain from <paramref name="from"/> to its end: <paramref name="rings"/> rings of
    /// <paramref name="sides"/> vertices, radius and colour by position along it (0 first bone, 1 last), closed by a
    /// point at each end. <paramref name="bend"/> moves the centre line off the bones by position along it (a tail
    /// starting from under a helmet's rim instead of where its first bone is), and <paramref name="skinAt"/> says
    /// where along the chain each position takes its skin weights from (by default, where it is).
    /// </summary>
    public ChainMeshBuilder Tube(int rings, int sides, Func<float, float> radius, Func<float, Color32> color, float from = 0f,
        Func<float, Vector3>? bend = null, Func<float, float>? skinAt = null)
    {
        BoneWeight4 Skin(float u) => WeightAt(skinAt?.Invoke(u) ?? u);
        if (from is < 0f or >= 1f) throw new ArgumentOutOfRangeException(nameof(from), $"A tube starts from 0 up to (not at) 1, not {from}.");
        float Along(float r) => from + (1f - from) * r / (rings - 1);
        var tangent = Tangent(from);
        var normal = Vector3.Normalize(Vector3.Cross(tangent, MathF.Abs(tangent.X) < 0.9f ? Vector3.UnitX : new Vector3(0, 1, 0)));
        int first = _positions.Count;
        for (int r = 0; r < rings; r++)
        {
            float u = Along(r);
            var t = Tangent(u);
            // Parallel transport keeps the rings from twisting round the line.
            normal = Vector3.Normalize(normal - t * Vector3.Dot(normal, t));
            var binormal = Vector3.Cross(t, normal);
            var c = Centre(u) + (bend?.Invoke(u) ?? Vector3.Zero);
            float rad = radius(u);
            for (int s = 0; s < sides; s++)
            {
                float a = MathF.Tau * s / sides;
                Vertex(c + (normal * MathF.Cos(a) + binormal * MathF.Sin(a)) * rad, color(u), Skin(u));
            }
        }
        for (int r = 0; r + 1 < rings; r++)
            for (int s = 0; s < sides; s++)
            {
                int a = first + r * sides + s, b = first + r * sides + (s + 1) % sides;
                int c = b + sides, d = a + sides;
                var mid = (_positions[a] + _positions[c]) * 0.5f;
                Quad(a, b, c, d, mid - Centre(Along(r + 0.5f)) - (bend?.Invoke(Along(r + 0.5f)) ?? Vector3.Zero));
            }
        Cap(first, sides, from, -Tangent(from), color(from), bend?.Invoke(from) ?? Vector3.Zero, Skin(from));
        Cap(first + (rings - 1) * sides, sides, 1f, Tangent(1f), color(1f), bend?.Invoke(1f) ?? Vector3.Zero, Skin(1f));
        return this;
    }

    void Cap(int ring, int sides, float u, Vector3 outward, Color32 color, Vector3 shift, BoneWeight4 weight)
    {
        int centre = Vertex(Centre(u) + shift, color, weight);
        for (int s = 0; s < sides; s++) Triangle(centre, ring + s, ring + (s + 1) % sides, outward);
    }

    /// <summary>
    /// Adds a thin sheet hanging along the chain (a cape): <paramref name="rows"/> rows down it, each
    /// <paramref name="columns"/> vertices across <paramref name="across"/>, half as wide as
    /// <paramref name="halfWidth"/> says at each row, shifted along <paramref name="wrap"/> by
    /// <paramref name="bow"/>(u, x) (u down the chain, x across it: a bow round the body, folds),
    /// <paramref name="thickness"/> thick between its outer and inner faces.
    /// </summary>
    public ChainMeshBuilder Sheet(int rows, int columns, Vector3 across, Vector3 wrap, Func<float, float> halfWidth, Func<float, float, float> bow,
        float thickness, Func<float, Color32> color)
    {
        int outer = _positions.Count;
        AddSheetFace(rows, columns, across, wrap, halfWidth, bow, -thickness * 0.5f, color);
        int inner = _positions.Count;
        AddSheetFace(rows, columns, across, wrap, halfWidth, bow, thickness * 0.5f, color);
        for (int r = 0; r + 1 < rows; r++)
            for (int c = 0; c + 1 < columns; c++)
            {
                int i = r * columns + c;
                Quad(outer + i, outer + i + 1, outer + i + 1 + columns, outer + i + columns, -wrap);
                Quad(inner + i, inner + i + 1, inner + i + 1 + columns, inner + i + columns, wrap);
            }
        // Rims: the sides, the top and the hem.
        for (int r = 0; r + 1 < rows; r++)
        {
            int l = r * columns, rr = r * columns + columns - 1;
            Quad(outer + l, outer + l + columns, inner + l + columns, inner + l, -across);
            Quad(outer + rr, outer + rr + columns, inner + rr + columns, inner + rr, across);
        }
        for (int c = 0; c + 1 < columns; c++)
        {
            int top = c, hem = (rows - 1) * columns + c;
            Quad(outer + top, outer + top + 1, inner + top + 1, inner + top, -Tangent(0f));
            Quad(outer + hem, outer + hem + 1, inner + hem + 1, inner + hem, Tangent(1f));
        }
        return this;
    }

    void AddSheetFace(int rows, int columns, Vector3 across, Vector3 wrap, Func<float, float> halfWidth, Func<float, float, float> bow, float offset, Func<float, Color32> color)
    {
        for (int r = 0; r < rows; r++)
        {
            float u = r / (float)(rows - 1);
            var c = Centre(u);
            float w = halfWidth(u);
            for (int col = 0; col < columns; col++)
            {
                float x = w * (2f * col / (columns - 1) - 1f);
                Vertex(c + across * x + wrap * (bow(u, x) + offset), color(u), WeightAt(u));
            }
        }
    }

    /// <summary>The mesh so far, with smooth normals (bind poses are left to binding).</summary>
    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh
        {
            Name = name,
            Positions = _positions.ToArray(),
            Colors = _colors.ToArray(),
            BoneWeights = _weights.ToArray(),
            Indices = _indices.ToArray(),
        };
        mesh.RecalculateNormals();
        return mesh;
    }
}
