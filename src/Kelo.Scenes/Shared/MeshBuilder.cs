using System.Numerics;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;

namespace Kelo.Scenes.Shared;

/// <summary>
/// Collects vertices and triangles for simple shapes made in code (boxes, spheres, capsules, a tiled floor).
/// Every triangle is wound so that Cross(b - a, c - a) points out of the shape, the engine's front side.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> _positions = new();
    readonly List<Vector3> _normals = new();
    readonly List<Color32> _colors = new();
    readonly List<int> _indices = new();

    /// <summary>Vertices so far.</summary>
    public int VertexCount => _positions.Count;

    /// <summary>Adds a vertex and returns its index.</summary>
    public int Vertex(Vector3 position, Vector3 normal, Color32 color)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _colors.Add(color);
        return _positions.Count - 1;
    }

    /// <summary>Adds a triangle, turned round if needed so that its front faces along <paramref name="outward"/>.</summary>
    public void Triangle(int a, int b, int c, Vector3 outward)
    {
        var face = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        if (Vector3.Dot(face, outward) < 0) (b, c) = (c, b);
        _indices.Add(a); _indices.Add(b); _indices.Add(c);
    }

    /// <summary>Adds a flat four-cornered face, corners in order around it.</summary>
    public void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal, Color32 color)
    {
        int a = Vertex(p0, normal, color), b = Vertex(p1, normal, color), c = Vertex(p2, normal, color), d = Vertex(p3, normal, color);
        Triangle(a, b, c, normal);
        Triangle(a, c, d, normal);
    }

    /// <summary>Adds a box centred on a point.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Color32 color)
    {
        var h = size * 0.5f;
        Span<Vector3> axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        for (int i = 0; i < 3; i++)
        {
            var n = axes[i];
            var u = axes[(i + 1) % 3];
            var v = axes[(i + 2) % 3];
            for (int s = -1; s <= 1; s += 2)
            {
                var c = center + n * s * Dot(h, n);
                var du = u * Dot(h, u);
                var dv = v * Dot(h, v);
                Quad(c - du - dv, c + du - dv, c + du + dv, c - du + dv, n * s, color);
            }
        }
        return this;
    }

    static float Dot(Vector3 a, Vector3 b) => Vector3.Dot(a, b);

    /// <summary>
    /// Adds a capsule (a sphere when <paramref name="length"/> is 0) along Y, centred on a point: rings of
    /// <paramref name="segments"/> vertices, <paramref name="rings"/> rings per cap plus a cylinder cut in
    /// <paramref name="bodyRings"/> bands.
    /// </summary>
    public MeshBuilder Capsule(Vector3 center, float radius, float length, Color32 color, int segments = 16, int rings = 6, int bodyRings = 1)
    {
        var profile = new List<(float Y, float R, float NY)>();
        float half = length * 0.5f;
        for (int i = 0; i <= rings; i++)
        {
            float a = -MathF.PI / 2 + MathF.PI / 2 * i / rings;
            profile.Add((-half + MathF.Sin(a) * radius, MathF.Cos(a) * radius, MathF.Sin(a)));
        }
        for (int i = 1; i < bodyRings && length > 0; i++)
            profile.Add((-half + length * i / bodyRings, radius, 0));
        for (int i = length > 0 ? 0 : 1; i <= rings; i++)
        {
            float a = MathF.PI / 2 * i / rings;
            profile.Add((half + MathF.Sin(a) * radius, MathF.Cos(a) * radius, MathF.Sin(a)));
        }
        int start = VertexCount;
        foreach (var (y, r, ny) in profile)
        {
            float nr = MathF.Sqrt(MathF.Max(0, 1 - ny * ny));
            for (int s = 0; s <= segments; s++)
            {
                float t = MathF.Tau * s / segments;
                var dir = new Vector3(MathF.Cos(t), 0, MathF.Sin(t));
                Vertex(center + new Vector3(0, y, 0) + dir * r, Vector3.Normalize(dir * nr + new Vector3(0, ny, 0)), color);
            }
        }
        int stride = segments + 1;
        for (int ring = 0; ring + 1 < profile.Count; ring++)
            for (int s = 0; s < segments; s++)
            {
                int a = start + ring * stride + s, b = a + 1, c = a + stride, d = c + 1;
                var mid = (Position(a) + Position(d)) * 0.5f;
                var axisPoint = new Vector3(center.X, MathF.Min(MathF.Max(mid.Y, center.Y - half), center.Y + half), center.Z);
                var outward = mid - axisPoint;
                if (outward.LengthSquared() < 1e-12f) outward = new Vector3(0, mid.Y - center.Y, 0);
                if (Vector3.Cross(Position(c) - Position(a), Position(b) - Position(a)).LengthSquared() > 1e-14f) Triangle(a, c, b, outward);
                if (Vector3.Cross(Position(c) - Position(b), Position(d) - Position(b)).LengthSquared() > 1e-14f) Triangle(b, c, d, outward);
            }
        return this;
    }

    Vector3 Position(int i) => _positions[i];

    /// <summary>Adds a flat square floor of tiles in two alternating colours, centred on the origin at height 0.</summary>
    public MeshBuilder TiledFloor(float size, int tiles, Color32 a, Color32 b)
    {
        float step = size / tiles, o = -size * 0.5f;
        for (int i = 0; i < tiles; i++)
            for (int j = 0; j < tiles; j++)
            {
                float x0 = o + i * step, z0 = o + j * step;
                Quad(new(x0, 0, z0), new(x0 + step, 0, z0), new(x0 + step, 0, z0 + step), new(x0, 0, z0 + step),
                    Vector3.UnitY, ((i + j) & 1) == 0 ? a : b);
            }
        return this;
    }

    /// <summary>Makes the mesh.</summary>
    public Mesh ToMesh(string name) => new()
    {
        Name = name,
        Positions = _positions.ToArray(),
        Normals = _normals.ToArray(),
        Colors = _colors.ToArray(),
        Indices = _indices.ToArray(),
    };
}
