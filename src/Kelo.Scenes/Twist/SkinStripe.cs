using System.Numerics;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;

namespace Kelo.Scenes.Twist;

/// <summary>
/// A line painted along a limb's skin: a row of the body mesh's own vertices, one every couple of centimetres
/// from one joint to another on one side of the limb (picked once, in the bind pose), drawn each frame where the
/// skin has carried them. A round forearm shows its twist poorly by its outline; a straight line on it shows it
/// plainly: when the twist bones share the hand's roll the line winds gently round the forearm, and when they do
/// not it runs straight to the wrist and jumps sideways where the skin wrings.
/// </summary>
public sealed class SkinStripe
{
    readonly SkinnedRenderer _renderer;
    readonly int[] _vertices;

    SkinStripe(SkinnedRenderer renderer, int[] vertices)
    {
        _renderer = renderer;
        _vertices = vertices;
    }

    /// <summary>How many points the line has.</summary>
    public int Count => _vertices.Length / PerPoint;

    /// <summary>The mesh vertices the line runs through, <see cref="PerPoint"/> a point, from the first joint to the second.</summary>
    public IReadOnlyList<int> Vertices => _vertices;

    /// <summary>
    /// Picks the line on a renderer's mesh: along the bind-pose segment from bone <paramref name="from"/> to bone
    /// <paramref name="to"/> (indices into the renderer's bones) lengthened by <paramref name="extend"/> metres, in
    /// steps of <paramref name="step"/> metres, per step the few vertices within <paramref name="radius"/> of the
    /// segment whose direction from it comes closest to <paramref name="side"/>; the line runs through their
    /// middle, which keeps it smooth where the mesh's vertices lie unevenly. Null when the mesh has no weights or
    /// too few vertices there.
    /// </summary>
    public static SkinStripe? Pick(SkinnedRenderer renderer, int from, int to, float extend, Vector3 side, float step = 0.015f, float radius = 0.09f)
    {
        var mesh = renderer.Mesh;
        if (mesh?.BindPoses == null || mesh.BoneWeights == null) return null;
        if ((uint)from >= (uint)mesh.BindPoses.Length || (uint)to >= (uint)mesh.BindPoses.Length) return null;
        var a = BindPosition(mesh, from);
        var b = BindPosition(mesh, to);
        float length = Vector3.Distance(a, b);
        if (length <= 0f) return null;
        var axis = (b - a) / length;
        side = Vector3.Normalize(side - axis * Vector3.Dot(side, axis));
        length += extend;
        int bins = Math.Max(1, (int)(length / step));
        var best = new int[bins * PerPoint];
        var bestScore = new float[bins * PerPoint];
        Array.Fill(best, -1);
        var positions = mesh.Positions;
        for (int v = 0; v < positions.Length; v++)
        {
            var d = positions[v] - a;
            float t = Vector3.Dot(d, axis);
            if (t < 0f || t >= length) continue;
            var across = d - axis * t;
            float r = across.Length();
            if (r > radius || r <= 0f) continue;
            int bin = Math.Min(bins - 1, (int)(t / step));
            float score = Vector3.Dot(across, side) / r;
            // Keep the bin's best few, best first.
            int at = bin * PerPoint;
            for (int k = 0; k < PerPoint; k++)
            {
                if (best[at + k] >= 0 && score <= bestScore[at + k]) continue;
                for (int m = PerPoint - 1; m > k; m--)
                {
                    best[at + m] = best[at + m - 1];
                    bestScore[at + m] = bestScore[at + m - 1];
                }
                best[at + k] = v;
                bestScore[at + k] = score;
                break;
            }
        }
        var picked = new List<int>();
        for (int bin = 0; bin < bins; bin++)
        {
            int at = bin * PerPoint;
            if (best[at + PerPoint - 1] < 0) continue; // too few vertices here for a steady point
            for (int k = 0; k < PerPoint; k++) picked.Add(best[at + k]);
        }
        return picked.Count < 2 * PerPoint ? null : new SkinStripe(renderer, picked.ToArray());
    }

    /// <summary>How many vertices make one point of the line.</summary>
    public const int PerPoint = 5;

    static Vector3 BindPosition(Mesh mesh, int bone) =>
        Matrix4x4.Invert(mesh.BindPoses![bone], out var boneToMesh) ? boneToMesh.Translation : Vector3.Zero;

    /// <summary>
    /// Draws the line through the skinned points, lifted off the skin along its normal by <paramref name="lift"/>
    /// metres so the flesh does not hide it. Skins only the line's own vertices, from the bones as they stand;
    /// allocates nothing.
    /// </summary>
    public void Draw(DebugLines lines, ColorF color, float lift = 0.004f)
    {
        var mesh = _renderer.Mesh;
        if (mesh?.BindPoses == null || mesh.BoneWeights == null) return;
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
        var mesh = _renderer.Mesh ?? throw new InvalidOperationException("The stripe's renderer has no mesh.");
        if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {Count} points.");
        return Point(mesh, index, lift);
    }

    Vector3 Point(Mesh mesh, int index, float lift)
    {
        Vector3 position = Vector3.Zero, normal = Vector3.Zero;
        for (int k = 0; k < PerPoint; k++) Skin(mesh, _vertices[index * PerPoint + k], ref position, ref normal);
        position /= PerPoint;
        float len = normal.Length();
        return len > 0f ? position + normal * (lift / len) : position;
    }

    void Skin(Mesh mesh, int v, ref Vector3 position, ref Vector3 normal)
    {
        var w = mesh.BoneWeights![v];
        var p = mesh.Positions[v];
        var n = mesh.Normals[v];
        Add(mesh, w.Bone0, w.Weight0, p, n, ref position, ref normal);
        Add(mesh, w.Bone1, w.Weight1, p, n, ref position, ref normal);
        Add(mesh, w.Bone2, w.Weight2, p, n, ref position, ref normal);
        Add(mesh, w.Bone3, w.Weight3, p, n, ref position, ref normal);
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
