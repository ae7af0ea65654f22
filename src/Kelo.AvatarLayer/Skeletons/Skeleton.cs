using System.Numerics;
using Kelo.AvatarLayer.Bodies;
using Kelo.Engine.Scene;

namespace Kelo.AvatarLayer.Skeletons;

/// <summary>
/// The bones of one avatar, keyed by <see cref="BoneHash"/>: a flat array of bone scene objects built once
/// from a <see cref="SkeletonDefinition"/> under the avatar's root, with each bone's rest transform, followed by
/// the bones that worn garments attach (<see cref="AttachBone"/>), which get the indices after the template's.
/// Converters, slot scripts and per-frame steps change bones by hash or by index; a hash the skeleton does
/// not hold (never had, or removed) makes every call a no-op. None of the per-bone calls allocate.
/// </summary>
public sealed class Skeleton
{
    readonly Transform[] _templateBones;
    Transform[] _bones;
    int[] _hashes;
    string[] _names;
    Vector3[] _restPositions;
    Quaternion[] _restRotations;
    Vector3[] _restScales;
    bool[] _removed;
    int _count;
    readonly Dictionary<int, int> _indexByHash;

    /// <summary>Builds the bone objects of a template under <paramref name="parent"/> (bones in template order).</summary>
    public Skeleton(SkeletonDefinition definition, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(definition);
        ArgumentNullException.ThrowIfNull(parent);
        var world = parent.SceneObject.World;
        Definition = definition;
        int n = definition.Bones.Count;
        _bones = new Transform[n];
        _hashes = new int[n];
        _names = new string[n];
        _restPositions = new Vector3[n];
        _restRotations = new Quaternion[n];
        _restScales = new Vector3[n];
        _removed = new bool[n];
        _indexByHash = new Dictionary<int, int>(n);
        for (int i = 0; i < n; i++)
        {
            var b = definition.Bones[i];
            var parentTransform = b.Parent == null ? parent : _bones[definition.IndexOf(b.Parent)];
            var obj = world != null ? world.CreateObject(b.Name, parentTransform) : new SceneObject(b.Name);
            if (world == null) obj.Transform.SetParent(parentTransform, worldPositionStays: false);
            obj.Transform.LocalPosition = b.LocalPosition;
            obj.Transform.LocalRotation = b.LocalRotation;
            obj.Transform.LocalScale = Vector3.One;
            _bones[i] = obj.Transform;
            _hashes[i] = BoneHash.Of(b.Name);
            _names[i] = b.Name;
            _restPositions[i] = b.LocalPosition;
            _restRotations[i] = b.LocalRotation;
            _restScales[i] = Vector3.One;
            if (!_indexByHash.TryAdd(_hashes[i], i))
                throw new ArgumentException($"Bones '{b.Name}' and '{definition.Bones[_indexByHash[_hashes[i]]].Name}' of '{definition.Name}' share a name hash.");
        }
        Root = n > 0 ? _bones[0] : parent;
        _templateBones = _bones;
        _count = n;
        _bones = (Transform[])_templateBones.Clone();
    }

    /// <summary>The template the bones were made from.</summary>
    public SkeletonDefinition Definition { get; }

    /// <summary>The first bone (the template's root), or the avatar root of an empty skeleton.</summary>
    public Transform Root { get; }

    /// <summary>How many bones the template made (removed ones included; their index stays).</summary>
    public int BoneCount => _templateBones.Length;

    /// <summary>How many bones garments attached after the template's (removed ones included).</summary>
    public int AttachedBoneCount => _count - _templateBones.Length;

    /// <summary>How many bones the skeleton holds now: template and attached ones, removed ones not counted.</summary>
    public int HeldBoneCount => _indexByHash.Count;

    /// <summary>The template's bone transforms in template order: the skinning order of every body and generated garment mesh.</summary>
    public Transform[] Bones => _templateBones;

    /// <summary>The bone at an index: template bones first, then attached ones.</summary>
    public Transform GetBone(int index) => _bones[CheckIndex(index)];

    /// <summary>The name hash of the bone at an index.</summary>
    public int GetHash(int index) => _hashes[CheckIndex(index)];

    /// <summary>The name of the bone at an index.</summary>
    public string GetName(int index) => _names[CheckIndex(index)];

    int CheckIndex(int index) =>
        (uint)index < (uint)_count ? index : throw new ArgumentOutOfRangeException(nameof(index), index, $"The skeleton has {_count} bones.");

    /// <summary>
    /// Adds a bone of a worn garment under <paramref name="parent"/> (a bone of this skeleton, or the avatar's own
    /// object), resting at the given local transform with scale one. A bone of this name that the skeleton holds
    /// already is left as it is and its index returned, so wearing the same item again changes nothing; a removed
    /// attached bone of this name gets its index back with a new scene object. Setup only: it allocates.
    /// </summary>
    public int AttachBone(string name, Transform parent, Vector3 localPosition, Quaternion localRotation)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(parent);
        int hash = BoneHash.Of(name);
        int index = -1;
        if (_indexByHash.TryGetValue(hash, out var held))
        {
            if (_names[held] != name) throw new ArgumentException($"Bone '{name}' shares a name hash with '{_names[held]}'.", nameof(name));
            var o = _bones[held].SceneObject;
            // A bone whose object was destroyed without being removed is made again in its place.
            if (!(o.IsDestroyed || o.IsPendingDestroy) || held < _templateBones.Length) return held;
            index = held;
        }
        for (int i = _templateBones.Length; i < _count && index < 0; i++)
            if (_removed[i] && _hashes[i] == hash && _names[i] == name) { index = i; break; }
        if (index < 0)
        {
            if (_count == _bones.Length) Grow();
            index = _count++;
        }
        var world = parent.SceneObject.World;
        var obj = world != null ? world.CreateObject(name, parent) : new SceneObject(name);
        if (world == null) obj.Transform.SetParent(parent, worldPositionStays: false);
        obj.Transform.LocalPosition = localPosition;
        obj.Transform.LocalRotation = localRotation;
        obj.Transform.LocalScale = Vector3.One;
        _bones[index] = obj.Transform;
        _hashes[index] = hash;
        _names[index] = name;
        _restPositions[index] = localPosition;
        _restRotations[index] = localRotation;
        _restScales[index] = Vector3.One;
        _removed[index] = false;
        _indexByHash[hash] = index;
        return index;
    }

    void Grow()
    {
        int size = Math.Max(8, _bones.Length + _bones.Length / 2);
        Array.Resize(ref _bones, size);
        Array.Resize(ref _hashes, size);
        Array.Resize(ref _names, size);
        Array.Resize(ref _restPositions, size);
        Array.Resize(ref _restRotations, size);
        Array.Resize(ref _restScales, size);
        Array.Resize(ref _removed, size);
    }

    /// <summary>The index of a bone by hash, or -1 when the skeleton does not hold it.</summary>
    public int IndexOf(int nameHash) => _indexByHash.TryGetValue(nameHash, out var i) ? i : -1;

    /// <summary>Whether the skeleton holds a bone of this hash.</summary>
    public bool HasBone(int nameHash) => _indexByHash.ContainsKey(nameHash);

    /// <summary>A bone's transform by hash, or null.</summary>
    public Transform? GetBoneTransform(int nameHash) => _indexByHash.TryGetValue(nameHash, out var i) ? _bones[i] : null;

    /// <summary>A bone's scene object by hash, or null.</summary>
    public SceneObject? GetBoneObject(int nameHash) => GetBoneTransform(nameHash)?.SceneObject;

    /// <summary>Sets a bone's local scale.</summary>
    public void SetScale(int nameHash, Vector3 scale)
    {
        if (_indexByHash.TryGetValue(nameHash, out var i)) _bones[i].LocalScale = scale;
    }

    /// <summary>Sets a bone's local position.</summary>
    public void SetPosition(int nameHash, Vector3 localPosition)
    {
        if (_indexByHash.TryGetValue(nameHash, out var i)) _bones[i].LocalPosition = localPosition;
    }

    /// <summary>Adds <paramref name="offset"/> times <paramref name="weight"/> to a bone's local position (parent space).</summary>
    public void SetPositionRelative(int nameHash, Vector3 offset, float weight = 1f)
    {
        if (_indexByHash.TryGetValue(nameHash, out var i)) _bones[i].LocalPosition += offset * weight;
    }

    /// <summary>The same as <see cref="SetPositionRelative"/>: adds a weighted offset to the local position.</summary>
    public void AddPositionOffset(int nameHash, Vector3 offset, float weight = 1f) => SetPositionRelative(nameHash, offset, weight);

    /// <summary>Sets a bone's local rotation (the rest rotation is replaced, not combined).</summary>
    public void SetRotation(int nameHash, Quaternion localRotation)
    {
        if (_indexByHash.TryGetValue(nameHash, out var i)) _bones[i].LocalRotation = localRotation;
    }

    /// <summary>A bone's local scale, position and rotation at rest, by index.</summary>
    public (Vector3 Position, Quaternion Rotation, Vector3 Scale) GetRest(int index) =>
        (_restPositions[CheckIndex(index)], _restRotations[index], _restScales[index]);

    /// <summary>Whether the bone at an index was removed.</summary>
    public bool IsRemoved(int index) => _removed[CheckIndex(index)];

    /// <summary>
    /// Forgets a bone: later calls with its hash are no-ops and <see cref="ResetToRest"/> leaves it alone. The
    /// scene object stays (whoever removes a bone destroys its object); returns whether the bone was held.
    /// </summary>
    public bool RemoveBone(int nameHash)
    {
        if (!_indexByHash.Remove(nameHash, out var i)) return false;
        _removed[i] = true;
        return true;
    }

    /// <summary>Puts every held bone back to its rest transform: the T-pose that converters start from.</summary>
    public void ResetToRest()
    {
        for (int i = 0; i < _count; i++)
        {
            if (_removed[i]) continue;
            var t = _bones[i];
            if (t.SceneObject.IsDestroyed) continue;
            t.LocalPosition = _restPositions[i];
            t.LocalRotation = _restRotations[i];
            t.LocalScale = _restScales[i];
        }
    }
}
