using System.Numerics;
using Kelo.Engine.Math;

namespace Kelo.Export;

/// <summary>
/// A piece skinned into the avatar's space for one pose of the snapshot's bones (Kelo's frame), with at most four
/// distinct joints a vertex, weights adding up to one, and a colour per vertex when the mesh has colours.
/// </summary>
sealed class BakedPiece
{
    public required ExportPiece Source;
    public required Vector3[] Positions;
    public required Vector3[] Normals;
    public required int[] Indices;
    public required ushort[] Joints; // four a vertex
    public required float[] Weights; // four a vertex
    /// <summary>Per vertex tint (display colour, 0..1) that multiplies the material colour, or null.</summary>
    public Vector4[]? Colors;
    /// <summary>Whether <see cref="Colors"/> already carries the material colour (the material is then white).</summary>
    public bool ColorsCarryMaterial;

    /// <summary>Skins a piece with the bones' avatar-space matrices.</summary>
    public static BakedPiece Bake(ExportPiece piece, Matrix4x4[] jointWorld)
    {
        var mesh = piece.Mesh;
        var bind = mesh.BindPoses!;
        var skin = new Matrix4x4[piece.JointOf.Length];
        for (int b = 0; b < skin.Length; b++)
        {
            var world = piece.FallbackWorld[b] != default ? piece.FallbackWorld[b] : jointWorld[piece.JointOf[b]];
            skin[b] = (b < bind.Length ? bind[b] : Matrix4x4.Identity) * world;
        }
        int n = mesh.VertexCount;
        var positions = new Vector3[n];
        var normals = new Vector3[n];
        var joints = new ushort[n * 4];
        var weights = new float[n * 4];
        var weightsIn = mesh.BoneWeights!;
        Span<int> j = stackalloc int[4];
        Span<float> w = stackalloc float[4];
        for (int v = 0; v < n; v++)
        {
            var bw = weightsIn[v];
            j[0] = bw.Bone0; j[1] = bw.Bone1; j[2] = bw.Bone2; j[3] = bw.Bone3;
            w[0] = bw.Weight0; w[1] = bw.Weight1; w[2] = bw.Weight2; w[3] = bw.Weight3;
            Vector3 p = Vector3.Zero, nn = Vector3.Zero;
            float sum = 0f;
            for (int k = 0; k < 4; k++)
            {
                if (!(w[k] > 0f) || (uint)j[k] >= (uint)skin.Length) { w[k] = 0f; continue; }
                p += Vector3.Transform(mesh.Positions[v], skin[j[k]]) * w[k];
                nn += Vector3.TransformNormal(mesh.Normals[v], skin[j[k]]) * w[k];
                sum += w[k];
            }
            if (sum <= 0f)
            {
                // No usable weight: the vertex follows the first bone, as an unweighted vertex does when drawn.
                j[0] = 0; w[0] = 1f; sum = 1f;
                p = Vector3.Transform(mesh.Positions[v], skin.Length > 0 ? skin[0] : Matrix4x4.Identity);
                nn = Vector3.TransformNormal(mesh.Normals[v], skin.Length > 0 ? skin[0] : Matrix4x4.Identity);
            }
            positions[v] = p / sum;
            normals[v] = nn.LengthSquared() > 1e-20f ? Vector3.Normalize(nn) : Vector3.UnitY;
            WriteInfluences(piece.JointOf, j, w, joints.AsSpan(v * 4, 4), weights.AsSpan(v * 4, 4));
        }

        var baked = new BakedPiece
        {
            Source = piece,
            Positions = positions,
            Normals = normals,
            Indices = (int[])mesh.Indices.Clone(),
            Joints = joints,
            Weights = weights,
        };
        if (mesh.Colors is { Length: > 0 } colors && colors.Length == n) BakeColors(baked, colors, piece.Material.Color);
        return baked;
    }

    // Renderer bones to joints; two bones on one joint become one influence; strongest first; the weights are
    // normalised so the last one makes the sum exactly one, as readers check.
    static void WriteInfluences(int[] jointOf, Span<int> bone, Span<float> weight, Span<ushort> joints, Span<float> weights)
    {
        Span<int> jj = stackalloc int[4];
        Span<float> ww = stackalloc float[4];
        int count = 0;
        for (int k = 0; k < 4; k++)
        {
            if (weight[k] <= 0f) continue;
            int joint = jointOf[bone[k]];
            int at = -1;
            for (int m = 0; m < count; m++) if (jj[m] == joint) at = m;
            if (at >= 0) ww[at] += weight[k];
            else { jj[count] = joint; ww[count] = weight[k]; count++; }
        }
        for (int a = 1; a < count; a++)
            for (int b = a; b > 0 && ww[b] > ww[b - 1]; b--)
            {
                (ww[b], ww[b - 1]) = (ww[b - 1], ww[b]);
                (jj[b], jj[b - 1]) = (jj[b - 1], jj[b]);
            }
        float total = 0f;
        for (int k = 0; k < count; k++) total += ww[k];
        float rest = 1f;
        for (int k = 0; k < 4; k++)
        {
            if (k < count)
            {
                float value = k == count - 1 ? rest : ww[k] / total;
                joints[k] = (ushort)jj[k];
                weights[k] = value;
                rest -= value;
            }
            else
            {
                joints[k] = 0;
                weights[k] = 0f;
            }
        }
    }

    // A vertex colour's alpha is how much the material colour tints it. Fully tinted everywhere: the colours go as
    // they are and the material keeps the shared colour. Otherwise the tint is baked into the colours.
    static void BakeColors(BakedPiece baked, Color32[] colors, ColorF material)
    {
        bool allTinted = true;
        foreach (var c in colors) if (c.A != 255) { allTinted = false; break; }
        var result = new Vector4[colors.Length];
        for (int i = 0; i < colors.Length; i++)
        {
            var c = colors[i];
            var rgb = new Vector3(c.R, c.G, c.B) / 255f;
            if (!allTinted)
            {
                float t = c.A / 255f;
                rgb *= Vector3.Lerp(Vector3.One, new Vector3(material.R, material.G, material.B), t);
            }
            result[i] = new Vector4(rgb, 1f);
        }
        baked.Colors = result;
        baked.ColorsCarryMaterial = !allTinted;
    }
}
