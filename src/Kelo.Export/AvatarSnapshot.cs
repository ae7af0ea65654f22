using System.Numerics;
using Kelo.AvatarLayer.Components;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;

namespace Kelo.Export;

/// <summary>One bone as exported: its name, its parent (index into the snapshot's bones, -1 for the avatar root) and its local pose in Kelo's frame.</summary>
public sealed record ExportBone(string Name, int Parent, Vector3 Position, Quaternion Rotation, Vector3 Scale)
{
    /// <summary>The local matrix (scale, then rotation, then translation).</summary>
    public Matrix4x4 LocalMatrix => Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);
}

/// <summary>One visible mesh of the avatar as it was drawn, with its bones mapped to the snapshot's bones and its colour.</summary>
public sealed class ExportPiece
{
    internal ExportPiece(string name, Mesh mesh, int[] jointOf, Matrix4x4?[] fallbackWorld, ExportMaterial material)
    {
        Name = name;
        Mesh = mesh;
        JointOf = jointOf;
        FallbackWorld = fallbackWorld;
        Material = material;
    }

    /// <summary>The piece's name (its renderer's).</summary>
    public string Name { get; }

    /// <summary>The mesh at the exported level of detail, in its own bind pose.</summary>
    public Mesh Mesh { get; }

    /// <summary>Per renderer bone, the snapshot bone its weights go to.</summary>
    internal int[] JointOf { get; }

    /// <summary>Per renderer bone that is not exported itself, its avatar-space matrix at capture; null for exported bones.</summary>
    internal Matrix4x4?[] FallbackWorld { get; }

    /// <summary>The material: the piece's shared colour as drawn.</summary>
    public ExportMaterial Material { get; }
}

/// <summary>A piece's material: the colour it was drawn with (display colour, 0..1), its gloss and its name.</summary>
public sealed record ExportMaterial(string Name, ColorF Color, float Gloss);

/// <summary>
/// The avatar as built, taken at one moment: the bones (template and garment bones that are not removed, in
/// parents-first order) with their local poses relative to the avatar's own object, the visible pieces with their
/// meshes at one level of detail, the race's humanoid map and the soft parts. Take it while the skeleton shows the
/// built pose (from a build event: see <see cref="AvatarExport.WriteAfterNextBuild"/>), not an animated one: the
/// export treats the pose it finds as the rest pose.
/// </summary>
public sealed class AvatarSnapshot
{
    AvatarSnapshot(string name, string race, ExportBone[] bones, List<ExportPiece> pieces, IReadOnlyDictionary<string, string> humanoid, SoftParts soft)
    {
        Name = name;
        RaceName = race;
        Bones = bones;
        Pieces = pieces;
        Humanoid = humanoid;
        Soft = soft;
    }

    /// <summary>The avatar's name.</summary>
    public string Name { get; }

    /// <summary>The race it was built with.</summary>
    public string RaceName { get; }

    /// <summary>The bones, parents first.</summary>
    public ExportBone[] Bones { get; }

    /// <summary>The visible pieces.</summary>
    public IReadOnlyList<ExportPiece> Pieces { get; }

    /// <summary>Humanoid name ("Hips", "LeftUpperArm", ...) to bone name, from the race.</summary>
    public IReadOnlyDictionary<string, string> Humanoid { get; }

    /// <summary>The jiggle regions and sway chains found on the avatar.</summary>
    public SoftParts Soft { get; private set; }

    /// <summary>The index of a bone by name, or -1.</summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < Bones.Length; i++)
            if (Bones[i].Name == name) return i;
        return -1;
    }

    /// <summary>A copy with other bones (same names and parents, other poses).</summary>
    public AvatarSnapshot WithBones(ExportBone[] bones) => new(Name, RaceName, bones, (List<ExportPiece>)Pieces, Humanoid, Soft);

    /// <summary>Every bone's avatar-space matrix for the snapshot's poses.</summary>
    public Matrix4x4[] WorldMatrices()
    {
        var world = new Matrix4x4[Bones.Length];
        for (int i = 0; i < Bones.Length; i++)
            world[i] = Bones[i].Parent < 0 ? Bones[i].LocalMatrix : Bones[i].LocalMatrix * world[Bones[i].Parent];
        return world;
    }

    /// <summary>
    /// Takes a built avatar as it stands. Throws <see cref="ExportException"/> when it has not been built or
    /// shows nothing.
    /// </summary>
    public static AvatarSnapshot Capture(AvatarComponent avatar, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(avatar);
        var skeleton = avatar.AvatarData.skeleton;
        if (!avatar.IsCreated || skeleton == null) throw new ExportException($"Avatar '{avatar.SceneObject.Name}' has not been built yet; nothing to export.");
        var root = avatar.Transform;
        var toAvatar = root.WorldToLocalMatrix;

        var bones = new List<ExportBone>();
        var transforms = new List<Transform>();
        var indexOf = new Dictionary<Transform, int>(ReferenceEqualityComparer.Instance);
        int total = skeleton.BoneCount + skeleton.AttachedBoneCount;
        for (int i = 0; i < total; i++)
        {
            if (skeleton.IsRemoved(i)) continue;
            var bone = skeleton.GetBone(i);
            if (bone.SceneObject.IsDestroyed || bone.SceneObject.IsPendingDestroy) continue;
            int parent = ExportedAncestor(bone, root, indexOf, out var direct);
            Vector3 position = bone.LocalPosition, scale = bone.LocalScale;
            var rotation = bone.LocalRotation;
            if (!direct)
            {
                // A transform between the bone and its exported parent is folded into the bone's own pose.
                var parentWorld = parent < 0 ? root.LocalToWorldMatrix : transforms[parent].LocalToWorldMatrix;
                Matrix4x4.Invert(parentWorld, out var inverse);
                Matrix4x4.Decompose(bone.LocalToWorldMatrix * inverse, out scale, out rotation, out position);
            }
            indexOf[bone] = bones.Count;
            transforms.Add(bone);
            bones.Add(new ExportBone(skeleton.GetName(i), parent, position, Quaternion.Normalize(rotation), scale));
        }

        var pieces = new List<ExportPiece>();
        for (int r = 0; r < avatar.RendererCount; r++)
        {
            var renderer = avatar.RendererAt(r);
            // The whole skin: a file handed on may be dressed otherwise, where the skin the clothes hid here shows.
            var mesh = avatar.WholeMeshAt(r);
            if (mesh == null || mesh.VertexCount == 0 || mesh.Indices.Length < 3 || mesh.BoneWeights == null || mesh.BindPoses == null) continue;
            if (!renderer.Enabled || !renderer.Visible || !renderer.SceneObject.ActiveInHierarchy) continue;
            var rb = renderer.Bones;
            var jointOf = new int[rb.Length];
            var fallback = new Matrix4x4?[rb.Length];
            for (int b = 0; b < rb.Length; b++)
            {
                var t = rb[b];
                if (t != null && indexOf.TryGetValue(t, out var j)) { jointOf[b] = j; continue; }
                // Not an exported bone (gone, or outside the skeleton): its weights go to the nearest exported
                // ancestor, and the mesh is baked where that bone held it.
                var from = t ?? renderer.Transform;
                jointOf[b] = Math.Max(0, ExportedAncestor(from, root, indexOf, out _));
                fallback[b] = from.LocalToWorldMatrix * toAvatar;
            }
            var material = renderer.Material;
            var color = material?.Color ?? ColorF.White;
            pieces.Add(new ExportPiece(renderer.SceneObject.Name, mesh, jointOf, fallback,
                new ExportMaterial(material?.Name ?? renderer.SceneObject.Name, color, material?.GetFloat("_Glossiness") ?? 0f)));
        }
        if (bones.Count == 0 || pieces.Count == 0) throw new ExportException($"Avatar '{avatar.SceneObject.Name}' shows no mesh; nothing to export.");

        var race = avatar.ActiveRace!;
        var humanoid = new Dictionary<string, string>(StringComparer.Ordinal);
        if (race.TargetKind == Kelo.AvatarLayer.Races.RaceTargetKind.Humanoid)
            foreach (var (k, v) in race.HumanoidBones) humanoid[k] = v;
        var snapshot = new AvatarSnapshot(string.IsNullOrWhiteSpace(name) ? avatar.SceneObject.Name : name.Trim(), race.raceName, bones.ToArray(), pieces, humanoid, SoftParts.Empty);
        // The soft parts are looked up among the bones just taken.
        snapshot.Soft = SoftParts.Find(avatar, snapshot);
        return snapshot;
    }

    // The snapshot index of the closest ancestor already exported, or -1 when the avatar root comes first;
    // direct tells whether that ancestor (or the root) is the bone's own parent.
    static int ExportedAncestor(Transform bone, Transform root, Dictionary<Transform, int> indexOf, out bool direct)
    {
        direct = true;
        for (var p = bone.Parent; p != null; p = p.Parent)
        {
            if (p == root) return -1;
            if (indexOf.TryGetValue(p, out var i)) return i;
            direct = false;
        }
        direct = false;
        return -1;
    }
}
