using System.Numerics;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;

namespace Kelo.Crowd;

/// <summary>Growing vertex and index lists of a mesh being assembled.</summary>
public sealed class MeshLists
{
    /// <summary>Positions.</summary>
    public readonly List<Vector3> Positions = new();
    /// <summary>Normals.</summary>
    public readonly List<Vector3> Normals = new();
    /// <summary>Vertex colours.</summary>
    public readonly List<Color32> Colors = new();
    /// <summary>Bone weights.</summary>
    public readonly List<BoneWeight4> Weights = new();
    /// <summary>Triangle indices.</summary>
    public readonly List<int> Indices = new();

    /// <summary>The lists as a mesh with the given bind poses.</summary>
    public Mesh ToMesh(string name, Matrix4x4[] bindPoses) => Fill(new Mesh { Name = name }, bindPoses);

    /// <summary>
    /// Puts the lists into an existing mesh and marks it changed, so whoever keeps a copy of it (the renderer's
    /// graphics-card copy) takes the new vertices: a mesh drawn by a renderer is refilled, never swapped.
    /// </summary>
    public Mesh Fill(Mesh mesh, Matrix4x4[] bindPoses)
    {
        mesh.Positions = Positions.ToArray();
        mesh.Normals = Normals.ToArray();
        mesh.Colors = Colors.ToArray();
        mesh.BoneWeights = Weights.ToArray();
        mesh.Indices = Indices.ToArray();
        mesh.BindPoses = bindPoses;
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>Empties the lists.</summary>
    public void Clear()
    {
        Positions.Clear();
        Normals.Clear();
        Colors.Clear();
        Weights.Clear();
        Indices.Clear();
    }
}
