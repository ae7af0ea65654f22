using System.Numerics;

namespace Kelo.Engine.Animation;

/// <summary>
/// A keyframed pose over time, built in code: per bone name, local rotations relative to the bone's rest
/// rotation and optional local position offsets from its rest position. Samples interpolate linearly (slerp for
/// rotations). A looping clip wraps its time and blends from its last key back to its first.
/// </summary>
public sealed class PoseClip
{
    readonly List<BoneCurve> _curves = new();

    /// <summary>Creates an empty clip of a length in seconds.</summary>
    public PoseClip(string name, float length, bool looping = true)
    {
        if (!(length > 0f) || float.IsInfinity(length))
            throw new ArgumentOutOfRangeException(nameof(length), length, "A clip's length must be a positive number of seconds.");
        Name = name;
        Length = length;
        Looping = looping;
    }

    /// <summary>The clip's name.</summary>
    public string Name { get; }

    /// <summary>The clip's length in seconds.</summary>
    public float Length { get; }

    /// <summary>Whether playing past the end starts again from the beginning.</summary>
    public bool Looping { get; }

    /// <summary>The bone curves in the order their bones were first keyed.</summary>
    public IReadOnlyList<BoneCurve> Curves => _curves;

    /// <summary>Adds (or replaces) a rotation key of a bone, relative to its rest rotation; returns the clip.</summary>
    public PoseClip AddRotationKey(string boneName, float time, Quaternion rotation)
    {
        CheckTime(time);
        CurveFor(boneName).AddRotation(time, rotation);
        return this;
    }

    /// <summary>Adds (or replaces) a position-offset key of a bone, added to its rest position; returns the clip.</summary>
    public PoseClip AddPositionKey(string boneName, float time, Vector3 offset)
    {
        CheckTime(time);
        CurveFor(boneName).AddPosition(time, offset);
        return this;
    }

    /// <summary>The curve of a bone, or null when the clip does not move it.</summary>
    public BoneCurve? FindCurve(string boneName)
    {
        foreach (var c in _curves)
            if (c.BoneName == boneName) return c;
        return null;
    }

    /// <summary>A play time brought into the clip: wrapped when looping, clamped otherwise.</summary>
    public float WrapTime(float time)
    {
        if (!Looping) return System.Math.Clamp(time, 0f, Length);
        float r = time % Length;
        return r < 0f ? r + Length : r;
    }

    /// <summary>Rotation of a bone's curve at a play time (wrapped or clamped here).</summary>
    public Quaternion SampleRotation(int curveIndex, float time) =>
        _curves[curveIndex].SampleRotation(WrapTime(time), Length, Looping);

    /// <summary>Position offset of a bone's curve at a play time (wrapped or clamped here).</summary>
    public Vector3 SamplePosition(int curveIndex, float time) =>
        _curves[curveIndex].SamplePosition(WrapTime(time), Length, Looping);

    void CheckTime(float time)
    {
        if (!(time >= 0f && time <= Length))
            throw new ArgumentOutOfRangeException(nameof(time), time, $"Key times of '{Name}' lie in [0, {Length}].");
    }

    BoneCurve CurveFor(string boneName)
    {
        ArgumentException.ThrowIfNullOrEmpty(boneName);
        var c = FindCurve(boneName);
        if (c != null) return c;
        c = new BoneCurve(boneName);
        _curves.Add(c);
        return c;
    }
}
