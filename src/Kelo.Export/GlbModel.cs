using System.Numerics;
using Kelo.Engine.Math;
using SharpGLTF.Schema2;
using SharpGLTF.Transforms;

namespace Kelo.Export;

/// <summary>
/// Builds the glTF model of a snapshot: one node per bone (named after it) under the scene, one skin over all of
/// them whose inverse bind matrices are the bones' pose (so the meshes, baked in that pose, show as the avatar
/// did), one skinned mesh node per piece at the scene's top, and a material per shared colour as drawn.
/// Everything goes through <see cref="GltfSpace"/> once, here.
/// </summary>
static class GlbModel
{
    /// <summary>What the model was made of, for the VRM layer on top.</summary>
    public sealed record Built(ModelRoot Model, Node[] BoneNodes, Dictionary<string, Node> Tips, Matrix4x4[] World);

    public static Built Build(AvatarSnapshot snapshot, bool withSpringTips = false)
    {
        var model = ModelRoot.CreateModel();
        model.Asset.Generator = "Kelo";
        var scene = model.UseScene(snapshot.Name);

        var world = snapshot.WorldMatrices();
        var bones = snapshot.Bones;
        var nodes = new Node[bones.Length];
        for (int i = 0; i < bones.Length; i++)
        {
            var b = bones[i];
            nodes[i] = b.Parent < 0 ? scene.CreateNode(b.Name) : nodes[b.Parent].CreateNode(b.Name);
            nodes[i].LocalTransform = new AffineTransform(b.Scale, GltfSpace.Rotation(b.Rotation), GltfSpace.Point(b.Position));
        }
        var tips = new Dictionary<string, Node>(StringComparer.Ordinal);
        foreach (var part in withSpringTips ? snapshot.Soft.Parts : Array.Empty<SpringPart>())
        {
            if (part.Tip is not { } tip || part.Joints.Count != 1) continue;
            int i = snapshot.IndexOf(part.Joints[0]);
            if (i < 0 || tips.ContainsKey(part.Joints[0])) continue;
            // The tip sits a fixed length out whatever the bone's scale, so springs of one kind swing alike.
            var scale = bones[i].Scale;
            var local = new Vector3(tip.X / NonZero(scale.X), tip.Y / NonZero(scale.Y), tip.Z / NonZero(scale.Z));
            var node = nodes[i].CreateNode(part.Joints[0] + "_end");
            node.LocalTransform = new AffineTransform(null, null, GltfSpace.Point(local));
            tips[part.Joints[0]] = node;
        }

        var skin = model.CreateSkin("Skeleton");
        var joints = new (Node, Matrix4x4)[bones.Length];
        for (int i = 0; i < bones.Length; i++)
        {
            Matrix4x4.Invert(GltfSpace.Matrix(world[i]), out var inverse);
            // Readers check the last column exactly; inversion leaves rounding dust there.
            inverse.M14 = 0f; inverse.M24 = 0f; inverse.M34 = 0f; inverse.M44 = 1f;
            joints[i] = (nodes[i], inverse);
        }
        skin.BindJoints(joints);
        skin.Skeleton = nodes[0];

        // Pieces bake independently (the snapshot is read only), on all cores; the model is then built in order.
        var pieces = snapshot.Pieces;
        var bakedPieces = new BakedPiece[pieces.Count];
        Parallel.For(0, pieces.Count, i => bakedPieces[i] = BakedPiece.Bake(pieces[i], world, bones.Length));
        var materials = new Dictionary<(string, ColorF, float, bool), Material>();
        for (int p = 0; p < pieces.Count; p++)
        {
            var piece = pieces[p];
            var baked = bakedPieces[p];
            var key = (piece.Material.Name, piece.Material.Color, piece.Material.Gloss, baked.ColorsCarryMaterial);
            if (!materials.TryGetValue(key, out var material)) materials[key] = material = MakeMaterial(model, piece.Material, baked.ColorsCarryMaterial);
            var mesh = model.CreateMesh(piece.Name);
            var primitive = mesh.CreatePrimitive();
            primitive.DrawPrimitiveType = PrimitiveType.TRIANGLES;
            primitive.Material = material;
            WritePrimitive(model, primitive, baked);
            var node = scene.CreateNode(piece.Name);
            node.Mesh = mesh;
            node.Skin = skin;
        }
        return new Built(model, nodes, tips, world);
    }

    static float NonZero(float v) => MathF.Abs(v) > 1e-6f ? v : 1f;

    static Material MakeMaterial(ModelRoot model, ExportMaterial source, bool white)
    {
        var material = model.CreateMaterial(source.Name);
        material.InitializePBRMetallicRoughness();
        var c = white ? ColorF.White : source.Color;
        var baseColor = material.FindChannel("BaseColor")!.Value;
        baseColor.Color = new Vector4(ColorSpace.ToLinear(c.R), ColorSpace.ToLinear(c.G), ColorSpace.ToLinear(c.B), 1f);
        var mr = material.FindChannel("MetallicRoughness")!.Value;
        mr.SetFactor("MetallicFactor", 0f);
        mr.SetFactor("RoughnessFactor", Math.Clamp(1f - source.Gloss, 0.05f, 1f));
        return material;
    }

    static void WritePrimitive(ModelRoot model, MeshPrimitive primitive, BakedPiece baked)
    {
        int n = baked.VertexCount;
        var position = VertexAccessor(model, baked.Positions, n, DimensionType.VEC3, EncodingType.FLOAT, false);
        position.UpdateBounds();
        primitive.SetVertexAccessor("POSITION", position);
        primitive.SetVertexAccessor("NORMAL", VertexAccessor(model, baked.Normals, n, DimensionType.VEC3, EncodingType.FLOAT, false));
        primitive.SetVertexAccessor("JOINTS_0", VertexAccessor(model, baked.Joints, n, DimensionType.VEC4,
            baked.WideJoints ? EncodingType.UNSIGNED_SHORT : EncodingType.UNSIGNED_BYTE, false));
        primitive.SetVertexAccessor("WEIGHTS_0", VertexAccessor(model, baked.Weights, n, DimensionType.VEC4, EncodingType.UNSIGNED_SHORT, true));
        if (baked.Colors is { } colors)
            primitive.SetVertexAccessor("COLOR_0", VertexAccessor(model, colors, n, DimensionType.VEC4, EncodingType.UNSIGNED_BYTE, true));

        var view = model.UseBufferView(baked.Indices, 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
        var accessor = model.CreateAccessor();
        accessor.SetIndexData(view, 0, baked.IndexCount, baked.WideIndices ? IndexEncodingType.UNSIGNED_INT : IndexEncodingType.UNSIGNED_SHORT);
        primitive.SetIndexAccessor(accessor);
    }

    static Accessor VertexAccessor(ModelRoot model, byte[] bytes, int count, DimensionType dimensions, EncodingType encoding, bool normalized)
    {
        var view = model.UseBufferView(bytes, 0, null, 0, BufferMode.ARRAY_BUFFER);
        var accessor = model.CreateAccessor();
        accessor.SetVertexData(view, 0, count, new SharpGLTF.Memory.AttributeFormat(dimensions, encoding, normalized));
        return accessor;
    }
}
