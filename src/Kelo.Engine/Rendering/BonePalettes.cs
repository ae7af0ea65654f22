using System.Numerics;
using System.Runtime.CompilerServices;
using Kelo.Engine.Scene;

namespace Kelo.Engine.Rendering;

/// <summary>
/// The frame's bone matrices, once per skeleton: an avatar's body, hair, eyes and garments are separate
/// renderers over the same bone list and bind poses, and computing their palette once instead of once per
/// renderer is most of the skinning work a crowd does on the main thread. Renderers are grouped by the
/// identity of their bone array and bind pose array (what the avatar layer shares between its pieces), not by
/// content. Palettes not asked for in a while are dropped, so destroyed avatars do not pile up; a steady frame
/// allocates nothing.
/// </summary>
public sealed class BonePalettes
{
    /// <summary>Frames a palette is kept without being asked for.</summary>
    public const int FramesKeptUnused = 120;

    readonly Dictionary<Key, Entry> _entries = new(KeyComparer.Instance);
    int _frame;

    /// <summary>How many palettes are held.</summary>
    public int Count => _entries.Count;

    /// <summary>How many palettes were computed since the last <see cref="BeginFrame"/>.</summary>
    public int ComputedThisFrame { get; private set; }

    /// <summary>Starts a frame: every palette is computed again on its first request.</summary>
    public void BeginFrame()
    {
        _frame++;
        ComputedThisFrame = 0;
    }

    /// <summary>
    /// The frame's palette of these bones and bind poses, computed on the first request of the frame. Null when
    /// a bone is missing: each renderer then falls back to its own transform and needs a palette of its own.
    /// Reads transforms, so it must run on the thread that owns the world.
    /// </summary>
    public Matrix4x4[]? Get(Transform[] bones, Matrix4x4[] bind) => Get(bones, bind, out _);

    /// <summary>
    /// <see cref="Get(Transform[], Matrix4x4[])"/>, and the frame's box around the bones' origins with the
    /// largest scale a bone has, from which a renderer's box follows (<see cref="SkinBounds"/>).
    /// </summary>
    public Matrix4x4[]? Get(Transform[] bones, Matrix4x4[] bind, out BoneBox box)
    {
        var key = new Key(bones, bind);
        if (!_entries.TryGetValue(key, out var entry))
        {
            entry = new Entry(new Matrix4x4[bones.Length]);
            _entries.Add(key, entry);
        }
        entry.LastUsed = _frame;
        if (entry.Computed != _frame)
        {
            entry.Computed = _frame;
            entry.Complete = Skinning.FillPalette(bones, bind, entry.Matrices, fallback: null);
            entry.Box = entry.Complete ? BoneBox.Of(bones) : default;
            ComputedThisFrame++;
        }
        box = entry.Box;
        return entry.Complete ? entry.Matrices : null;
    }

    /// <summary>
    /// Ends a frame: every <see cref="FramesKeptUnused"/> frames, drops the palettes no renderer asked for in
    /// that many frames (so one goes between one and two such spans after its last use).
    /// </summary>
    public void EndFrame()
    {
        if (_frame % FramesKeptUnused != 0) return;
        // Removing while enumerating is allowed for this dictionary and allocates nothing.
        foreach (var kv in _entries)
            if (_frame - kv.Value.LastUsed >= FramesKeptUnused) _entries.Remove(kv.Key);
    }

    readonly record struct Key(Transform[] Bones, Matrix4x4[] Bind);

    sealed class KeyComparer : IEqualityComparer<Key>
    {
        public static readonly KeyComparer Instance = new();
        public bool Equals(Key a, Key b) => ReferenceEquals(a.Bones, b.Bones) && ReferenceEquals(a.Bind, b.Bind);
        public int GetHashCode(Key k) => HashCode.Combine(RuntimeHelpers.GetHashCode(k.Bones), RuntimeHelpers.GetHashCode(k.Bind));
    }

    sealed class Entry(Matrix4x4[] matrices)
    {
        public readonly Matrix4x4[] Matrices = matrices;
        public int Computed, LastUsed;
        public bool Complete;
        public BoneBox Box;
    }
}

/// <summary>The box around a skeleton's bone origins this frame, and a bound on how far any bone stretches an offset.</summary>
public readonly record struct BoneBox(Vector3 Min, Vector3 Max, float MaxScale)
{
    /// <summary>The box of bones that are all there (reads their cached world matrices).</summary>
    public static BoneBox Of(Transform[] bones)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        float scale = 0f;
        foreach (var bone in bones)
        {
            var m = bone.LocalToWorldMatrix;
            min = Vector3.Min(min, m.Translation);
            max = Vector3.Max(max, m.Translation);
            // The sum of the squared rows bounds the most the bone can stretch any offset (rows alone may not,
            // once a parent's uneven scale shears its children).
            float stretch = new Vector3(m.M11, m.M12, m.M13).LengthSquared() + new Vector3(m.M21, m.M22, m.M23).LengthSquared()
                + new Vector3(m.M31, m.M32, m.M33).LengthSquared();
            scale = MathF.Max(scale, stretch);
        }
        return bones.Length == 0 ? default : new BoneBox(min, max, MathF.Sqrt(scale));
    }
}
