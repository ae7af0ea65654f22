using System.Numerics;
using Kelo.Engine.Rendering;

namespace Kelo.AvatarLayer.Bodies.Chains;

/// <summary>
/// One bone a garment brings: its name, the bone it hangs from (a bone of the body, or one of the garment's own
/// listed before it) and where it rests in the design pose (metres, the space the body is authored in).
/// </summary>
public sealed record GarmentBone(string Name, string Parent, Vector3 DesignPosition);

/// <summary>
/// A garment with a bone chain of its own (a ponytail, a cape): the bones it adds to the wearer's skeleton and a
/// mesh in the design pose whose bone weights index <see cref="Bones"/>. A build attaches the bones under the body
/// bones they name and skins the mesh to them alone, so whatever moves those bones moves the garment; it is bound
/// once per race (<see cref="BoundChainGarment"/>).
/// </summary>
public sealed class ChainGarment
{
    /// <summary>Creates a garment; bone names must be unique and every weight must index one of its bones.</summary>
    public ChainGarment(string name, string colorName, IReadOnlyList<GarmentBone> bones, Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(bones);
        ArgumentNullException.ThrowIfNull(mesh);
        if (bones.Count == 0) throw new ArgumentException($"Garment '{name}' has no bones.", nameof(bones));
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var b in bones)
            if (!seen.Add(b.Name)) throw new ArgumentException($"Bone '{b.Name}' appears twice in garment '{name}'.", nameof(bones));
        if (mesh.BoneWeights is not { } weights || weights.Length != mesh.VertexCount)
            throw new ArgumentException($"Mesh of garment '{name}' needs one bone weight per vertex.", nameof(mesh));
        foreach (var w in weights)
            if (Math.Max(Math.Max(w.Bone0, w.Bone1), Math.Max(w.Bone2, w.Bone3)) >= bones.Count || Math.Min(Math.Min(w.Bone0, w.Bone1), Math.Min(w.Bone2, w.Bone3)) < 0)
                throw new ArgumentException($"Mesh of garment '{name}' weights a bone it does not have.", nameof(mesh));
        Name = name;
        ColorName = colorName;
        Bones = bones;
        Mesh = mesh;
    }

    /// <summary>A name for logs and renderer objects.</summary>
    public string Name { get; }

    /// <summary>The shared colour that tints it (a recipe's colour name wins).</summary>
    public string ColorName { get; }

    /// <summary>The bones it adds, parents before children.</summary>
    public IReadOnlyList<GarmentBone> Bones { get; }

    /// <summary>The mesh in the design pose; bone weights index <see cref="Bones"/>, bind poses are filled by binding.</summary>
    public Mesh Mesh { get; }

    /// <summary>The index of one of its bones by name, or -1.</summary>
    public int IndexOf(string boneName)
    {
        for (int i = 0; i < Bones.Count; i++)
            if (Bones[i].Name == boneName) return i;
        return -1;
    }
}
