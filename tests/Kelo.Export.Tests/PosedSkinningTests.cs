/*
 * Compares two ways of posing the same avatar: Kelo turns its own bones and skins its meshes, and
 * the test turns the same bones in the exported GLB and skins by hand from the file's joints and
 * weights. Both results are brought into avatar space in glTF axes and compared vertex by vertex.
 */
using System.Numerics;
using SharpGLTF.Schema2;

namespace Kelo.Export.Tests;

/// <summary>A reader that poses the exported skeleton moves every vertex as Kelo does when it poses its own.</summary>
public class PosedSkinningTests
{
    [Fact]
    public void Turning_bones_in_the_file_moves_the_meshes_as_turning_them_in_kelo()
    {
        var turns = new (string Bone, Quaternion Turn)[]
        {
            ("LeftForeArm", Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(0, 1, 1)), 0.9f)),
            ("Head", Quaternion.CreateFromAxisAngle(new Vector3(0f, 1f, 0f), 0.5f)),
            ("Ponytail2", Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.7f)),
        };
        var (model, kelo) = HeadlessExport.AtFirstBuild(Exports.Woman, ExportOptions.Default, avatar =>
        {
            // The file is made before any bone turns, so it holds the unturned pose. Exporting
            // later would apply each turn twice.
            var bytes = AvatarExport.ToBytes(AvatarExport.Capture(avatar), ExportFormat.Glb);
            var skeleton = avatar.AvatarData.skeleton!;
            foreach (var (bone, turn) in turns)
            {
                var t = skeleton.GetBoneTransform(Kelo.AvatarLayer.Skeletons.BoneHash.Of(bone))!;
                // The right-hand quaternion acts first, so the turn is in the bone's own frame.
                t.LocalRotation = t.LocalRotation * turn;
            }
            var toAvatar = avatar.Transform.WorldToLocalMatrix;
            var posed = new Dictionary<string, Vector3[]>();
            for (int i = 0; i < avatar.RendererCount; i++)
                if (Exports.SkinWhole(avatar, i) is { } skinned) posed[avatar.RendererAt(i).SceneObject.Name] = skinned.Select(p => Vector3.Transform(p, toAvatar)).ToArray();
            return (ModelRoot.ParseGLB(bytes), posed);
        });

        foreach (var (bone, turn) in turns)
        {
            var node = model.LogicalNodes.Single(n => n.Name == bone);
            // Matrices here act on row vectors, so the left factor acts first; this matches the
            // local rotation times turn used on Kelo's side.
            node.LocalMatrix = Matrix4x4.CreateFromQuaternion(GltfSpace.Rotation(turn)) * node.LocalMatrix;
        }
        var skin = model.LogicalSkins[0];
        // Read only after all the bones are turned, since WorldMatrix carries the pose. The
        // inverse bind matrix takes a vertex into the joint's space, and the world matrix places
        // it.
        var jointMatrices = Enumerable.Range(0, skin.JointsCount).Select(i => { var (n, ibm) = skin.GetJoint(i); return ibm * n.WorldMatrix; }).ToArray();
        foreach (var mesh in model.LogicalMeshes)
        {
            var primitive = mesh.Primitives[0];
            var positions = primitive.GetVertexAccessor("POSITION").AsVector3Array();
            var joints = primitive.GetVertexAccessor("JOINTS_0").AsVector4Array();
            var weights = primitive.GetVertexAccessor("WEIGHTS_0").AsVector4Array();
            var expected = kelo[mesh.Name];
            float worst = 0f;
            for (int v = 0; v < positions.Count; v++)
            {
                var p = Vector3.Zero;
                for (int k = 0; k < 4; k++)
                    if (weights[v][k] > 0f) p += Vector3.Transform(positions[v], jointMatrices[(int)joints[v][k]]) * weights[v][k];
                worst = MathF.Max(worst, Vector3.Distance(p, GltfSpace.Point(expected[v])));
            }
            // Asserting after the loop reports the mesh's largest error; the limit is one
            // millimetre.
            Assert.True(worst < 1e-3f, $"{mesh.Name}: a vertex is {worst} m from where Kelo puts it");
        }
    }
}
