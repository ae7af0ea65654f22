using System.Numerics;

namespace Kelo.Engine.Animation;

/// <summary>
/// The keys of one bone in a <see cref="PoseClip"/>: local rotations relative to the bone's rest rotation and,
/// optionally, local position offsets added to its rest position. Keys are kept sorted by time.
/// </summary>
public sealed class BoneCurve
{
    readonly List<float> _rotationTimes = new();
    readonly List<Quaternion> _rotations = new();
    readonly List<float> _positionTimes = new();
    readonly List<Vector3> _positions = new();

    internal BoneCurve(string boneName) => BoneName = boneName;

    /// <summary>The name of the scene object this curve moves.</summary>
    public string BoneName { get; }

    /// <summary>How many rotation keys there are.</summary>
    public int RotationKeyCount => _rotations.Count;

    /// <summary>How many position keys there are; none means the curve leaves the bone's position alone.</summary>
    public int PositionKeyCount => _positions.Count;

    /// <summary>True when the curve has rotation keys.</summary>
    public bool HasRotation => _rotations.Count > 0;

    /// <summary>True when the curve has position keys.</summary>
    public bool HasPosition => _positions.Count > 0;

    internal void AddRotation(float time, Quaternion rotation) =>
        Insert(_rotationTimes, _rotations, time, Quaternion.Normalize(rotation));

    internal void AddPosition(float time, Vector3 offset) => Insert(_positionTimes, _positions, time, offset);

    /// <summary>The rotation at a time (already wrapped or clamped to the clip); identity without keys.</summary>
    public Quaternion SampleRotation(float time, float length, bool looping)
    {
        if (_rotations.Count == 0) return Quaternion.Identity;
        FindSpan(_rotationTimes, time, length, looping, out int a, out int b, out float t);
        return t <= 0f ? _rotations[a] : Quaternion.Slerp(_rotations[a], _rotations[b], t);
    }

    /// <summary>The position offset at a time (already wrapped or clamped to the clip); zero without keys.</summary>
    public Vector3 SamplePosition(float time, float length, bool looping)
    {
        if (_positions.Count == 0) return Vector3.Zero;
        FindSpan(_positionTimes, time, length, looping, out int a, out int b, out float t);
        return t <= 0f ? _positions[a] : Vector3.Lerp(_positions[a], _positions[b], t);
    }

    static void Insert<T>(List<float> times, List<T> values, float time, T value)
    {
        int i = times.BinarySearch(time);
        if (i >= 0)
        {
            values[i] = value;
            return;
        }
        i = ~i;
        times.Insert(i, time);
        values.Insert(i, value);
    }

    /// <summary>
    /// The two keys around <paramref name="time"/> and the fraction between them. Before the first key the first
    /// key holds; after the last key a looping clip turns back towards the first key (reached at the clip's
    /// length), a one-shot clip holds the last key.
    /// </summary>
    static void FindSpan(List<float> times, float time, float length, bool looping, out int a, out int b, out float t)
    {
        int n = times.Count;
        int last = n - 1;
        if (n == 1 || time <= times[0])
        {
            a = b = 0;
            t = 0f;
            if (looping && n > 1 && time < times[0] && times[0] > 0f)
            {
                // Between the clip's start and the first key of a loop: still coming from the last key.
                float gap = times[0] + (length - times[last]);
                a = last;
                b = 0;
                t = gap > 0f ? (time + length - times[last]) / gap : 0f;
            }
            return;
        }
        if (time >= times[last])
        {
            a = b = last;
            t = 0f;
            float span = length - times[last] + times[0];
            if (looping && span > 1e-6f)
            {
                b = 0;
                t = System.Math.Clamp((time - times[last]) / span, 0f, 1f);
            }
            return;
        }
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid;
            else hi = mid;
        }
        a = lo;
        b = hi;
        float d = times[hi] - times[lo];
        t = d > 0f ? (time - times[lo]) / d : 0f;
    }
}
