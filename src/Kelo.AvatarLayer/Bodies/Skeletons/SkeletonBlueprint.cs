using System.Numerics;

namespace Kelo.AvatarLayer.Bodies.Skeletons;

/// <summary>
/// Collects bones by world rest position and world rest orientation, parents first, and turns them into a
/// <see cref="SkeletonDefinition"/> with local transforms. Rest scales are all one.
/// </summary>
public sealed class SkeletonBlueprint
{
    readonly List<(string Name, string? Parent, Vector3 Pos, Quaternion Rot, bool LocalRot)> _bones = new();
    readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);

    /// <summary>Adds a bone at a world position with a world orientation.</summary>
    public SkeletonBlueprint Add(string name, string? parent, Vector3 worldPosition, Quaternion worldRotation)
    {
        if (parent != null && !_index.ContainsKey(parent)) throw new ArgumentException($"Parent '{parent}' of '{name}' is not defined yet.");
        _index[name] = _bones.Count;
        _bones.Add((name, parent, worldPosition, worldRotation, false));
        return this;
    }

    /// <summary>Adds a bone at a world position whose local rotation (relative to its parent) is given.</summary>
    public SkeletonBlueprint AddLocalRotation(string name, string parent, Vector3 worldPosition, Quaternion localRotation)
    {
        return Add(name, parent, worldPosition, Quaternion.Normalize(WorldRotation(parent) * localRotation));
    }

    /// <summary>Adds a bone at a world position that keeps its parent's orientation (identity local rotation).</summary>
    public SkeletonBlueprint AddChild(string name, string parent, Vector3 worldPosition) =>
        Add(name, parent, worldPosition, WorldRotation(parent));

    /// <summary>The world rest orientation of a bone added before.</summary>
    public Quaternion WorldRotation(string name) => _bones[_index[name]].Rot;

    /// <summary>The world rest position of a bone added before.</summary>
    public Vector3 WorldPosition(string name) => _bones[_index[name]].Pos;

    /// <summary>Builds the template; every position is multiplied by <paramref name="scale"/> first.</summary>
    public SkeletonDefinition Build(string name, float scale = 1f)
    {
        var list = new List<BoneDefinition>(_bones.Count);
        foreach (var b in _bones)
        {
            if (b.Parent == null)
            {
                list.Add(new BoneDefinition(b.Name, null, b.Pos * scale, b.Rot));
                continue;
            }
            var p = _bones[_index[b.Parent]];
            var inv = Quaternion.Inverse(p.Rot);
            var localPos = Vector3.Transform((b.Pos - p.Pos) * scale, inv);
            var localRot = Quaternion.Normalize(inv * b.Rot);
            list.Add(new BoneDefinition(b.Name, b.Parent, localPos, localRot));
        }
        return new SkeletonDefinition(name, list);
    }
}
