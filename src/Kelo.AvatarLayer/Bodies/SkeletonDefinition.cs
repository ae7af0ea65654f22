using System.Numerics;

namespace Kelo.AvatarLayer.Bodies;

/// <summary>One bone of a skeleton template: its name, its parent's name (null for the root) and its rest pose.</summary>
public sealed record BoneDefinition(string Name, string? Parent, Vector3 LocalPosition, Quaternion LocalRotation);

/// <summary>
/// A skeleton template: bones listed parents before children. Bodies and clothes made for it are skinned to
/// its bones in this order (bone index i of a mesh's weights is <c>Bones[i]</c>).
/// </summary>
public sealed class SkeletonDefinition
{
    readonly Dictionary<string, int> _index;

    /// <summary>Creates a template; parents must come before their children and names must be unique.</summary>
    public SkeletonDefinition(string name, IReadOnlyList<BoneDefinition> bones)
    {
        Name = name;
        Bones = bones;
        _index = new Dictionary<string, int>(bones.Count, StringComparer.Ordinal);
        for (int i = 0; i < bones.Count; i++)
        {
            var b = bones[i];
            if (!_index.TryAdd(b.Name, i)) throw new ArgumentException($"Bone '{b.Name}' appears twice in '{name}'.");
            if (b.Parent != null && !_index.ContainsKey(b.Parent))
                throw new ArgumentException($"Bone '{b.Name}' names parent '{b.Parent}' before it is defined in '{name}'.");
        }
    }

    /// <summary>The template's name.</summary>
    public string Name { get; }

    /// <summary>The bones, parents first.</summary>
    public IReadOnlyList<BoneDefinition> Bones { get; }

    /// <summary>The index of a bone by name, or -1.</summary>
    public int IndexOf(string boneName) => _index.TryGetValue(boneName, out var i) ? i : -1;

    /// <summary>Whether a bone exists.</summary>
    public bool Contains(string boneName) => _index.ContainsKey(boneName);
}
