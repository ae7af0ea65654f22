using System.Numerics;
using System.Text.Json.Nodes;

namespace Kelo.Export;

/// <summary>
/// The <c>VRMC_springBone</c> of a VRM: one spring per soft part, and body colliders (a sphere in the head, one in
/// the chest, a capsule along each upper arm and upper leg) in one group that the chains collide with. The jiggle
/// regions lie inside the body, so they swing free of the colliders. Sizes follow the avatar's height.
/// </summary>
static class VrmSprings
{
    // Collider sizes for a 1.75 m figure, scaled by the avatar's height: kept inside the body surface so a chain
    // at rest (the cape on the back) is not pushed away.
    const float ReferenceHeight = 1.75f;
    const float HeadRadius = 0.085f;
    const float ChestRadius = 0.09f;
    const float UpperArmRadius = 0.04f;
    const float UpperLegRadius = 0.065f;

    public static SpringBoneExtension? Build(AvatarSnapshot snapshot, GlbModel.Built built, Dictionary<string, int> humanoid)
    {
        if (snapshot.Soft.Parts.Count == 0) return null;
        var world = built.World;
        float scale = Height(snapshot, world, humanoid) / ReferenceHeight;

        var colliders = new JsonArray();
        void Sphere(int bone, Vector3 centre, float radius) => colliders.Add(Collider(built, world, bone, "sphere", centre, null, radius * scale));
        void Capsule(int bone, Vector3 from, Vector3 to, float radius) => colliders.Add(Collider(built, world, bone, "capsule", from, to, radius * scale));
        int head = humanoid["head"];
        Sphere(head, world[head].Translation + new Vector3(0, 0.09f * scale, 0.01f * scale), HeadRadius);
        if (humanoid.TryGetValue("chest", out var chest)) Sphere(chest, world[chest].Translation + new Vector3(0, 0.02f * scale, 0.02f * scale), ChestRadius);
        foreach (var side in new[] { "left", "right" })
        {
            int arm = humanoid[side + "UpperArm"], elbow = humanoid[side + "LowerArm"];
            Capsule(arm, world[arm].Translation, world[elbow].Translation, UpperArmRadius);
            int leg = humanoid[side + "UpperLeg"], knee = humanoid[side + "LowerLeg"];
            Capsule(leg, world[leg].Translation, world[knee].Translation, UpperLegRadius);
        }
        var body = new JsonArray();
        for (int i = 0; i < colliders.Count; i++) body.Add(i);

        var springs = new JsonArray();
        foreach (var part in snapshot.Soft.Parts)
        {
            var joints = new JsonArray();
            foreach (var name in part.Joints) joints.Add(Joint(built.BoneNodes[snapshot.IndexOf(name)].LogicalIndex, part, scale));
            if (!part.IsChain)
            {
                if (!built.Tips.TryGetValue(part.Joints[0], out var tip)) continue;
                joints.Add(Joint(tip.LogicalIndex, part, scale));
            }
            var spring = new JsonObject { ["name"] = part.Name, ["joints"] = joints };
            if (part.IsChain) spring["colliderGroups"] = new JsonArray(0);
            springs.Add(spring);
        }
        return new SpringBoneExtension
        {
            Content = new JsonObject
            {
                ["specVersion"] = "1.0",
                ["colliders"] = colliders,
                ["colliderGroups"] = new JsonArray(new JsonObject { ["name"] = "Body", ["colliders"] = body }),
                ["springs"] = springs,
            },
        };
    }

    static JsonObject Joint(int node, SpringPart part, float scale) => new()
    {
        ["node"] = node,
        ["hitRadius"] = part.HitRadius * scale,
        ["stiffness"] = part.Stiffness,
        ["gravityPower"] = part.Gravity,
        ["gravityDir"] = new JsonArray(0, -1, 0),
        ["dragForce"] = part.Drag,
    };

    // A collider on a bone: centres are given in the avatar's space (Kelo's frame) and written in the node's own
    // glTF space; the radius is divided by the node's scale, since readers scale it with the node.
    static JsonObject Collider(GlbModel.Built built, Matrix4x4[] world, int bone, string kind, Vector3 centre, Vector3? tail, float radius)
    {
        var nodeWorld = GltfSpace.Matrix(world[bone]);
        Matrix4x4.Invert(nodeWorld, out var toNode);
        float nodeScale = MathF.Cbrt(MathF.Abs(nodeWorld.GetDeterminant()));
        var shape = new JsonObject
        {
            ["offset"] = Vec(Vector3.Transform(GltfSpace.Point(centre), toNode)),
            ["radius"] = radius / (nodeScale > 1e-6f ? nodeScale : 1f),
        };
        if (tail is { } t) shape["tail"] = Vec(Vector3.Transform(GltfSpace.Point(t), toNode));
        return new JsonObject { ["node"] = built.BoneNodes[bone].LogicalIndex, ["shape"] = new JsonObject { [kind] = shape } };
    }

    static JsonArray Vec(Vector3 v) => new(v.X, v.Y, v.Z);

    // From the feet to the top of the head, roughly: the head joint's height plus a head.
    static float Height(AvatarSnapshot snapshot, Matrix4x4[] world, Dictionary<string, int> humanoid)
    {
        float head = world[humanoid["head"]].Translation.Y;
        float feet = MathF.Min(world[humanoid["leftFoot"]].Translation.Y, world[humanoid["rightFoot"]].Translation.Y);
        float h = (head - feet) * 1.12f;
        return h > 0.1f ? h : ReferenceHeight;
    }
}
