using System.Numerics;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;

namespace Kelo.AvatarLayer.Bodies.Sdf;

/// <summary>
/// Puts parts of a finer mesh of the same field into a coarser one: where a coarse grid cannot keep fingers and
/// toes apart, the finer level's hands and feet stand in for the coarse level's. The two meshes are not stitched:
/// each keeps its triangles on its own side of a cut, the finer one reaching back over the coarse one by a band,
/// so the ragged ends of both lie on skin the other covers. Meshed from one field and weighted from one field, the
/// two surfaces in the band lie within a fraction of a millimetre of each other and move as one under any pose.
/// </summary>
public static class MeshSplice
{
    /// <summary>
    /// The coarse mesh's triangles whose centre lies where <paramref name="beyond"/> is negative, with the fine
    /// mesh's triangles whose centre lies where it is above -<paramref name="band"/>; only the vertices used are kept.
    /// </summary>
    public static Mesh Splice(Mesh coarse, Mesh fine, Func<Vector3, float> beyond, float band)
    {
        ArgumentNullException.ThrowIfNull(coarse);
        ArgumentNullException.ThrowIfNull(fine);
        ArgumentNullException.ThrowIfNull(beyond);
        if (coarse.BoneWeights == null || fine.BoneWeights == null || coarse.Colors == null || fine.Colors == null)
            throw new ArgumentException("Both meshes need colours and skin weights to be spliced.");
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color32>();
        var weights = new List<BoneWeight4>();
        var indices = new List<int>();
        Take(coarse, c => beyond(c) < 0f);
        Take(fine, c => beyond(c) > -band);
        return new Mesh
        {
            Name = coarse.Name,
            Positions = positions.ToArray(),
            Normals = normals.ToArray(),
            Colors = colors.ToArray(),
            Indices = indices.ToArray(),
            BoneWeights = weights.ToArray(),
            BindPoses = coarse.BindPoses,
        };

        void Take(Mesh m, Func<Vector3, bool> keep)
        {
            var map = new int[m.VertexCount];
            Array.Fill(map, -1);
            var p = m.Positions;
            var ix = m.Indices;
            for (int t = 0; t + 2 < ix.Length; t += 3)
            {
                if (!keep((p[ix[t]] + p[ix[t + 1]] + p[ix[t + 2]]) / 3f)) continue;
                for (int k = 0; k < 3; k++)
                {
                    int v = ix[t + k];
                    if (map[v] < 0)
                    {
                        map[v] = positions.Count;
                        positions.Add(p[v]);
                        normals.Add(m.Normals[v]);
                        colors.Add(m.Colors![v]);
                        weights.Add(m.BoneWeights![v]);
                    }
                    indices.Add(map[v]);
                }
            }
        }
    }
}
