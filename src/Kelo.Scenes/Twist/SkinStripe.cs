using System.Numerics;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;

namespace Kelo.Scenes.Twist;

/// <summary>
/// A line painted along a limb's skin: a point every centimetre and a half from one joint to another on one side
/// of the limb, each where a ray out from the limb's axis meets the skin (found once, in the bind pose, and kept
/// as a triangle of the mesh and the point's share of each of its corners), drawn each frame where the skin has
/// carried them. A round forearm shows its twist poorly by its outline; a straight line on it shows it plainly:
/// when the twist bones share the hand's roll the line winds gently round the forearm, and when they do not it
/// runs straight to the wrist and jumps sideways where the skin wrings. A point inside a triangle rather than at
/// vertices keeps the line as straight on a coarse level's mesh as on the finest.
/// </summary>
public sealed class SkinStripe
{
    readonly SkinnedRenderer _renderer;
    readonly (int From, int To, float Extend, Vector3 Side, float Step, float Radius) _line;
    // The mesh the points were found on: a level of detail switch hands the renderer another mesh, whose
    // triangles are other ones, and the line is found again on it.
    Mesh _mesh;
    int[] _vertices;
    float[] _weights;

    SkinStripe(SkinnedRenderer renderer, (int, int, float, Vector3, float, float) line, Mesh mesh, (int[] Vertices, float[] Weights) points)
    {
        _renderer = renderer;
        _line = line;
        _mesh = mesh;
        (_vertices, _weights) = points;
    }

    /// <summary>How many points the line has.</summary>
    public int Count => _vertices.Length / PerPoint;

    /// <summary>The corners of the triangles the line's points lie in, <see cref="PerPoint"/> a point, from the first joint to the second.</summary>
    public IReadOnlyList<int> Vertices => _vertices;

    /// <summary>
    /// Finds the line on a renderer's mesh: along the bind-pose segment from bone <paramref name="from"/> to bone
    /// <paramref name="to"/> (indices into the renderer's bones) lengthened by <paramref name="extend"/> metres, in
    /// steps of <paramref name="step"/> metres, per step the outermost point within <paramref name="radius"/> of
    /// the segment where the ray from it towards <paramref name="side"/> crosses the skin. Null when the mesh has
    /// no weights or the rays meet it fewer than twice.
    /// </summary>
    public static SkinStripe? Pick(SkinnedRenderer renderer, int from, int to, float extend, Vector3 side, float step = 0.015f, float radius = 0.09f)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        var mesh = renderer.Mesh;
        return mesh != null && PickOn(mesh, from, to, extend, side, step, radius) is { } points
            ? new SkinStripe(renderer, (from, to, extend, side, step, radius), mesh, points)
            : null;
    }

    static (int[] Vertices, float[] Weights)? PickOn(Mesh mesh, int from, int to, float extend, Vector3 side, float step, float radius)
    {
        if (mesh.BindPoses == null || mesh.BoneWeights == null) return null;
        if ((uint)from >= (uint)mesh.BindPoses.Length || (uint)to >= (uint)mesh.BindPoses.Length) return null;
        var a = BindPosition(mesh, from);
        var b = BindPosition(mesh, to);
        float length = Vector3.Distance(a, b);
        if (length <= 0f) return null;
        var axis = (b - a) / length;
        side = Vector3.Normalize(side - axis * Vector3.Dot(side, axis));
        length += extend;
        // Only the triangles by the segment, on its side, can meet a ray.
        var p = mesh.Positions;
        var ix = mesh.Indices;
        var near = new List<int>();
        for (int t = 0; t + 2 < ix.Length; t += 3)
        {
            var c = (p[ix[t]] + p[ix[t + 1]] + p[ix[t + 2]]) / 3f - a;
            float along = Vector3.Dot(c, axis);
            if (along < -step || along > length + step || Vector3.Dot(c, side) < 0f) continue;
            if ((c - axis * along).Length() <= radius + step) near.Add(t);
        }
        var vertices = new List<int>();
        var weights = new List<float>();
        for (float at = step * 0.5f; at < length; at += step)
        {
            var origin = a + axis * at;
            float best = -1f;
            int hit = -1;
            float hu = 0f, hv = 0f;
            foreach (int t in near)
                if (RayTriangle.Hit(origin, side, p[ix[t]], p[ix[t + 1]], p[ix[t + 2]], out float distance, out float u, out float v) && distance <= radius && distance > best)
                    (best, hit, hu, hv) = (distance, t, u, v);
            if (hit < 0) continue;
            vertices.Add(ix[hit]); vertices.Add(ix[hit + 1]); vertices.Add(ix[hit + 2]);
            weights.Add(1f - hu - hv); weights.Add(hu); weights.Add(hv);
        }
        return vertices.Count < 2 * PerPoint ? null : (vertices.ToArray(), weights.ToArray());
    }

    /// <summary>How many triangle corners make one point of the line.</summary>
    public const int PerPoint = 3;

    static Vector3 BindPosition(Mesh mesh, int bone) =>
        Matrix4x4.Invert(mesh.BindPoses![bone], out var boneToMesh) ? boneToMesh.Translation : Vector3.Zero;

    // The renderer's mesh, with the line found again on it if it is not the one found on (null when the line
    // meets too little of it: nothing is drawn until the next switch).
    Mesh? Current()
    {
        var mesh = _renderer.Mesh;
        if (mesh == null) return null;
        if (!ReferenceEquals(mesh, _mesh))
        {
            _mesh = mesh;
            (_vertices, _weights) = PickOn(mesh, _line.From, _line.To, _line.Extend, _line.Side, _line.Step, _line.Radius) ?? ([], []);
        }
        return _vertices.Length == 0 ? null : mesh;
    }

    /// <summary>
    /// Draws the line through the skinned points, lifted off the skin along its normal by <paramref name="lift"/>
    /// metres so the flesh does not hide it. Skins only the line's own vertices, from the bones as they stand;
    /// allocates nothing.
    /// </summary>
    public void Draw(DebugLines lines, ColorF color, float lift = 0.004f)
    {
        var mesh = Current();
        if (mesh == null) return;
        var previous = Vector3.Zero;
        for (int i = 0; i < Count; i++)
        {
            var p = Point(mesh, i, lift);
            if (i > 0) lines.DrawLine(previous, p, color);
            previous = p;
        }
    }

    /// <summary>Where a point of the line is now, lifted off the skin by <paramref name="lift"/> metres.</summary>
    public Vector3 SkinnedPoint(int index, float lift = 0f)
    {
        var mesh = Current() ?? throw new InvalidOperationException("The stripe's renderer has no mesh the line runs on.");
        if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {Count} points.");
        return Point(mesh, index, lift);
    }

    Vector3 Point(Mesh mesh, int index, float lift)
    {
        Vector3 position = Vector3.Zero, normal = Vector3.Zero;
        for (int k = 0; k < PerPoint; k++) Skin(mesh, _vertices[index * PerPoint + k], _weights[index * PerPoint + k], ref position, ref normal);
        float len = normal.Length();
        return len > 0f ? position + normal * (lift / len) : position;
    }

    void Skin(Mesh mesh, int v, float share, ref Vector3 position, ref Vector3 normal)
    {
        var w = mesh.BoneWeights![v];
        var p = mesh.Positions[v];
        var n = mesh.Normals[v];
        Add(mesh, w.Bone0, w.Weight0 * share, p, n, ref position, ref normal);
        Add(mesh, w.Bone1, w.Weight1 * share, p, n, ref position, ref normal);
        Add(mesh, w.Bone2, w.Weight2 * share, p, n, ref position, ref normal);
        Add(mesh, w.Bone3, w.Weight3 * share, p, n, ref position, ref normal);
    }

    void Add(Mesh mesh, int bone, float weight, Vector3 p, Vector3 n, ref Vector3 position, ref Vector3 normal)
    {
        var bones = _renderer.Bones;
        if (weight <= 0f || (uint)bone >= (uint)bones.Length || bones[bone] == null) return;
        var m = mesh.BindPoses![bone] * bones[bone].LocalToWorldMatrix;
        position += Vector3.Transform(p, m) * weight;
        normal += Vector3.TransformNormal(n, m) * weight;
    }
}
