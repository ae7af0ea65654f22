using System.Numerics;
using System.Runtime.CompilerServices;
using Kelo.Engine.Rendering;

namespace Kelo.Scenes.Studio;

/// <summary>
/// Per skinned mesh and bone, the box in that bone's own space of the vertices the bone carries most. Moved with
/// the bones of a frame, the boxes give where the skin is without skinning it: a slider that scales the head,
/// the hands or the belly scales their bones, and the boxes with them. A vertex shared between bones lies
/// between their moves, so the boxes of its heaviest bone hold it within a few millimetres, which the framing's
/// margin covers. Kept per mesh until its version or bind poses change; asking again allocates nothing.
/// </summary>
public sealed class BoneSkinBoxes
{
    readonly ConditionalWeakTable<Mesh, Entry> _boxes = new();

    /// <summary>A bone's box in its own space; empty (min above max) for a bone that carries no vertex.</summary>
    public readonly record struct Box(Vector3 Min, Vector3 Max)
    {
        /// <summary>Whether any vertex lies in it.</summary>
        public bool Any => Min.X <= Max.X;
    }

    /// <summary>The boxes of a mesh's bones, indexed as its bone weights index them; empty for a mesh without skin.</summary>
    public ReadOnlySpan<Box> Of(Mesh mesh)
    {
        if (_boxes.TryGetValue(mesh, out var e) && e.Version == mesh.Version && ReferenceEquals(e.Bind, mesh.BindPoses)) return e.Boxes;
        var boxes = Measure(mesh);
        _boxes.AddOrUpdate(mesh, new Entry(mesh.Version, mesh.BindPoses, boxes));
        return boxes;
    }

    static Box[] Measure(Mesh mesh)
    {
        var bind = mesh.BindPoses;
        var weights = mesh.BoneWeights;
        if (bind == null || weights == null) return [];
        var min = new Vector3[bind.Length];
        var max = new Vector3[bind.Length];
        Array.Fill(min, new Vector3(float.MaxValue));
        Array.Fill(max, new Vector3(float.MinValue));
        int n = System.Math.Min(weights.Length, mesh.Positions.Length);
        for (int v = 0; v < n; v++)
        {
            int bone = weights[v].HeaviestBone;
            if ((uint)bone >= (uint)bind.Length) continue;
            var local = Vector3.Transform(mesh.Positions[v], bind[bone]);
            min[bone] = Vector3.Min(min[bone], local);
            max[bone] = Vector3.Max(max[bone], local);
        }
        var boxes = new Box[bind.Length];
        for (int i = 0; i < boxes.Length; i++) boxes[i] = new Box(min[i], max[i]);
        return boxes;
    }

    sealed record Entry(int Version, Matrix4x4[]? Bind, Box[] Boxes);
}
