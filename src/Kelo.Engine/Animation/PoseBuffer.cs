using System.Numerics;

namespace Kelo.Engine.Animation;

/// <summary>
/// A sparse pose over bone slots, relative to rest: per slot an optional rotation and an optional position
/// offset, with the list of slots touched since the last <see cref="Clear"/>. Clearing is O(1) (a new stamp), so
/// an animator can fill and mix a few of these every frame without allocating.
/// </summary>
internal sealed class PoseBuffer
{
    readonly Quaternion[] _rotations;
    readonly Vector3[] _positions;
    readonly int[] _rotationStamp;
    readonly int[] _positionStamp;
    readonly int[] _touchedStamp;
    readonly int[] _touched;
    int _stamp;

    public PoseBuffer(int slotCount)
    {
        _rotations = new Quaternion[slotCount];
        _positions = new Vector3[slotCount];
        _rotationStamp = new int[slotCount];
        _positionStamp = new int[slotCount];
        _touchedStamp = new int[slotCount];
        _touched = new int[slotCount];
        // Stamp 0 is what fresh arrays hold; starting at 1 makes a new buffer empty.
        _stamp = 1;
    }

    /// <summary>How many slots the buffer has room for.</summary>
    public int Capacity => _rotations.Length;

    /// <summary>How many slots hold a value.</summary>
    public int TouchedCount { get; private set; }

    /// <summary>The i-th touched slot, in the order they were first set.</summary>
    public int TouchedSlot(int i) => _touched[i];

    /// <summary>Forgets every value.</summary>
    public void Clear()
    {
        _stamp++;
        TouchedCount = 0;
    }

    public bool IsTouched(int slot) => _touchedStamp[slot] == _stamp;
    public bool HasRotation(int slot) => _rotationStamp[slot] == _stamp;
    public bool HasPosition(int slot) => _positionStamp[slot] == _stamp;

    /// <summary>The slot's rotation, identity (the rest rotation) when unset.</summary>
    public Quaternion Rotation(int slot) => HasRotation(slot) ? _rotations[slot] : Quaternion.Identity;

    /// <summary>The slot's position offset, zero (the rest position) when unset.</summary>
    public Vector3 Position(int slot) => HasPosition(slot) ? _positions[slot] : Vector3.Zero;

    public void SetRotation(int slot, Quaternion q)
    {
        Touch(slot);
        _rotationStamp[slot] = _stamp;
        _rotations[slot] = q;
    }

    public void SetPosition(int slot, Vector3 p)
    {
        Touch(slot);
        _positionStamp[slot] = _stamp;
        _positions[slot] = p;
    }

    /// <summary>
    /// Mixes <paramref name="other"/> into this pose by <paramref name="t"/> (0 keeps this, 1 gives the other),
    /// a slot missing from one side counting as rest there. Used between blend-tree clips and in cross-fades.
    /// </summary>
    public void MixWith(PoseBuffer other, float t)
    {
        int own = TouchedCount;
        for (int i = 0; i < own; i++)
        {
            int s = _touched[i];
            if (HasRotation(s) || other.HasRotation(s)) SetRotation(s, Quaternion.Slerp(Rotation(s), other.Rotation(s), t));
            if (HasPosition(s) || other.HasPosition(s)) SetPosition(s, Vector3.Lerp(Position(s), other.Position(s), t));
        }
        for (int i = 0; i < other.TouchedCount; i++)
        {
            int s = other._touched[i];
            if (IsTouched(s)) continue;
            if (other.HasRotation(s)) SetRotation(s, Quaternion.Slerp(Quaternion.Identity, other.Rotation(s), t));
            if (other.HasPosition(s)) SetPosition(s, Vector3.Lerp(Vector3.Zero, other.Position(s), t));
        }
    }

    /// <summary>
    /// Lays a layer's pose over this one by <paramref name="weight"/>: only the slots the layer animates change;
    /// a slot this pose lacks starts from rest.
    /// </summary>
    public void OverlayWith(PoseBuffer layer, float weight)
    {
        for (int i = 0; i < layer.TouchedCount; i++)
        {
            int s = layer._touched[i];
            if (layer.HasRotation(s))
                SetRotation(s, weight >= 1f ? layer.Rotation(s) : Quaternion.Slerp(Rotation(s), layer.Rotation(s), weight));
            if (layer.HasPosition(s))
                SetPosition(s, weight >= 1f ? layer.Position(s) : Vector3.Lerp(Position(s), layer.Position(s), weight));
        }
    }

    /// <summary>Makes <paramref name="other"/> hold exactly this pose.</summary>
    public void CopyTo(PoseBuffer other)
    {
        other.Clear();
        for (int i = 0; i < TouchedCount; i++)
        {
            int s = _touched[i];
            if (HasRotation(s)) other.SetRotation(s, _rotations[s]);
            if (HasPosition(s)) other.SetPosition(s, _positions[s]);
        }
    }

    void Touch(int slot)
    {
        if (_touchedStamp[slot] == _stamp) return;
        _touchedStamp[slot] = _stamp;
        _touched[TouchedCount++] = slot;
    }
}
