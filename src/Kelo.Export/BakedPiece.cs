using System.Numerics;
using System.Runtime.InteropServices;
using Kelo.Engine.Math;

namespace Kelo.Export;

/// <summary>
/// A piece skinned into the avatar's space for one pose of the snapshot's bones, written straight into the bytes
/// of its glTF attributes (glTF's frame, see <see cref="GltfSpace"/>): positions and unit normals as floats, at
/// most four distinct joints a vertex (bytes, or 16-bit when the skeleton has over 256 bones), weights as
/// normalised 16-bit integers adding up to exactly one, colours as linear bytes, triangles wound for glTF.
/// </summary>
sealed class BakedPiece
{
    public required ExportPiece Source;
    public required int VertexCount;
    public required byte[] Positions;
    public required byte[] Normals;
    public required byte[] Joints;
    public required bool WideJoints;
    public required byte[] Weights;
    public required byte[] Indices;
    public required int IndexCount;
    public required bool WideIndices;
    /// <summary>Per vertex linear colour bytes (four a vertex) that multiply the material colour, or null.</summary>
    public byte[]? Colors;
    /// <summary>Whether <see cref="Colors"/> already carries the material colour (the material is then white).</summary>
    public bool ColorsCarryMaterial;

    /// <summary>Skins a piece with the bones' avatar-space matrices (Kelo's frame).</summary>
    public static BakedPiece Bake(ExportPiece piece, Matrix4x4[] jointWorld, int jointCount)
    {
        var mesh = piece.Mesh;
        var bind = mesh.BindPoses!;
        var skin = new Matrix4x4[piece.JointOf.Length];
        for (int b = 0; b < skin.Length; b++)
        {
            var world = piece.FallbackWorld[b] ?? jointWorld[piece.JointOf[b]];
            skin[b] = (b < bind.Length ? bind[b] : Matrix4x4.Identity) * world;
        }
        int n = mesh.VertexCount;
        bool wideJoints = jointCount > 256;
        var positionBytes = new byte[n * 12];
        var normalBytes = new byte[n * 12];
        var jointBytes = new byte[n * (wideJoints ? 8 : 4)];
        var weightBytes = new byte[n * 8];
        var positions = MemoryMarshal.Cast<byte, Vector3>(positionBytes.AsSpan());
        var normals = MemoryMarshal.Cast<byte, Vector3>(normalBytes.AsSpan());
        var weights = MemoryMarshal.Cast<byte, ushort>(weightBytes.AsSpan());
        var wide = MemoryMarshal.Cast<byte, ushort>(jointBytes.AsSpan());
        var weightsIn = mesh.BoneWeights!;
        Span<int> j = stackalloc int[4];
        Span<float> w = stackalloc float[4];
        Span<int> outJoints = stackalloc int[4];
        Span<ushort> outWeights = stackalloc ushort[4];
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
                var first = skin.Length > 0 ? skin[0] : Matrix4x4.Identity;
                j[0] = 0; w[0] = 1f; sum = 1f;
                p = Vector3.Transform(mesh.Positions[v], first);
                nn = Vector3.TransformNormal(mesh.Normals[v], first);
            }
            positions[v] = GltfSpace.Point(p / sum);
            normals[v] = GltfSpace.Point(nn.LengthSquared() > 1e-20f ? Vector3.Normalize(nn) : new Vector3(0f, 1f, 0f));
            Influences(piece.JointOf, j, w, outJoints, outWeights);
            for (int k = 0; k < 4; k++)
            {
                if (wideJoints) wide[v * 4 + k] = (ushort)outJoints[k];
                else jointBytes[v * 4 + k] = (byte)outJoints[k];
                weights[v * 4 + k] = outWeights[k];
            }
        }

        var (indexBytes, wideIndices) = Triangles(mesh.Indices, n);
        var baked = new BakedPiece
        {
            Source = piece,
            VertexCount = n,
            Positions = positionBytes,
            Normals = normalBytes,
            Joints = jointBytes,
            WideJoints = wideJoints,
            Weights = weightBytes,
            Indices = indexBytes,
            IndexCount = mesh.Indices.Length,
            WideIndices = wideIndices,
        };
        if (mesh.Colors is { Length: > 0 } colors && colors.Length == n) BakeColors(baked, colors, piece.Material.Color);
        return baked;
    }

    // Renderer bones to joints; two bones on one joint become one influence; strongest first. Weights become
    // normalised 16-bit integers whose four add up to exactly 65535, so they sum to one as readers check; the
    // rounding is settled on the strongest, which can always take it.
    static void Influences(int[] jointOf, Span<int> bone, Span<float> weight, Span<int> joints, Span<ushort> weights)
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
        int sum = 0;
        for (int k = 0; k < 4; k++)
        {
            joints[k] = k < count ? jj[k] : 0;
            weights[k] = k < count ? (ushort)MathF.Round(ww[k] / total * ushort.MaxValue) : (ushort)0;
            sum += weights[k];
        }
        weights[0] = (ushort)(weights[0] + ushort.MaxValue - sum);
    }

    // Corners swapped for glTF's winding; 16-bit when the vertices allow, padded to keep views four-byte aligned.
    static (byte[] Bytes, bool Wide) Triangles(int[] source, int vertexCount)
    {
        if (vertexCount <= ushort.MaxValue)
        {
            var bytes = new byte[(source.Length + (source.Length & 1)) * 2];
            var shorts = MemoryMarshal.Cast<byte, ushort>(bytes.AsSpan());
            for (int i = 0; i + 2 < source.Length; i += 3)
            {
                shorts[i] = (ushort)source[i];
                shorts[i + 1] = (ushort)source[i + 2];
                shorts[i + 2] = (ushort)source[i + 1];
            }
            return (bytes, false);
        }
        var wideBytes = new byte[source.Length * 4];
        var ints = MemoryMarshal.Cast<byte, int>(wideBytes.AsSpan());
        for (int i = 0; i + 2 < source.Length; i += 3)
        {
            ints[i] = source[i];
            ints[i + 1] = source[i + 2];
            ints[i + 2] = source[i + 1];
        }
        return (wideBytes, true);
    }

    // A vertex colour's alpha is how much the material colour tints it. Fully tinted everywhere: the colours go as
    // they are and the material keeps the shared colour. Otherwise the tint is baked into the colours.
    static void BakeColors(BakedPiece baked, Color32[] colors, ColorF material)
    {
        bool allTinted = true;
        foreach (var c in colors) if (c.A != 255) { allTinted = false; break; }
        var bytes = new byte[colors.Length * 4];
        for (int i = 0; i < colors.Length; i++)
        {
            var c = colors[i];
            var rgb = new Vector3(c.R, c.G, c.B) / 255f;
            if (!allTinted) rgb *= Vector3.Lerp(Vector3.One, new Vector3(material.R, material.G, material.B), c.A / 255f);
            bytes[i * 4] = ColorSpace.ToLinearByte(rgb.X);
            bytes[i * 4 + 1] = ColorSpace.ToLinearByte(rgb.Y);
            bytes[i * 4 + 2] = ColorSpace.ToLinearByte(rgb.Z);
            bytes[i * 4 + 3] = 255;
        }
        baked.Colors = bytes;
        baked.ColorsCarryMaterial = !allTinted;
    }
}
