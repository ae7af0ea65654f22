using System.Numerics;
using Kelo.Engine.Scene;

namespace Kelo.Scenes.FollowCameras;

/// <summary>
/// A closed walk for a group: a smooth loop through <see cref="waypoints"/> (a closed Catmull-Rom curve on the
/// ground) along which the group's place, <see cref="Distance"/>, moves at <see cref="speed"/>. At the waypoints
/// listed in <see cref="stops"/> the group slows over <see cref="brakeDistance"/>, stands for
/// <see cref="pauseSeconds"/> and sets off again. <see cref="Pace"/> (0 standing, 1 full speed) changes gradually,
/// so walkers can blend their idle and walk by it. The curve is laid out at start; call <see cref="Rebuild"/>
/// after changing the waypoints.
/// </summary>
public sealed class GroupRoute : Behaviour
{
    /// <summary>Straight pieces the curve is cut into between two waypoints.</summary>
    public const int SegmentsPerSpan = 24;

    /// <summary>The points the loop passes through, in order (at least two).</summary>
    public List<Vector3> waypoints = new();
    /// <summary>Walking speed at full pace, metres per second.</summary>
    public float speed = 1.25f;
    /// <summary>Seconds the group stands at a stop.</summary>
    public float pauseSeconds = 3f;
    /// <summary>Indices of the waypoints where the group stops.</summary>
    public List<int> stops = new();
    /// <summary>Metres before a stop over which the group slows down.</summary>
    public float brakeDistance = 1.2f;
    /// <summary>How fast the pace changes, per second (1 means from standing to full speed in a second).</summary>
    public float paceChange = 1.5f;
    /// <summary>The slowest pace while braking, so the group does not crawl the last centimetres.</summary>
    public float slowestPace = 0.25f;

    Vector3[] _points = Array.Empty<Vector3>();
    Vector3[] _tangents = Array.Empty<Vector3>();
    float[] _lengths = Array.Empty<float>();
    float[] _stopDistances = Array.Empty<float>();
    float _pauseLeft;

    /// <summary>Where the group is along the loop, metres from the first waypoint, in 0 to <see cref="Length"/>.</summary>
    public float Distance { get; set; }

    /// <summary>The pace now: 0 standing, 1 full speed.</summary>
    public float Pace { get; private set; }

    /// <summary>Whether the group is standing at a stop.</summary>
    public bool Paused => _pauseLeft > 0f;

    /// <summary>The length of the loop in metres; 0 before it is laid out.</summary>
    public float Length => _lengths.Length == 0 ? 0f : _lengths[^1];

    /// <inheritdoc />
    protected override void Start()
    {
        if (_lengths.Length == 0) Rebuild();
    }

    /// <summary>Lays the loop out again from <see cref="waypoints"/> and <see cref="stops"/>; fewer than two waypoints is misuse.</summary>
    public void Rebuild()
    {
        int n = waypoints.Count;
        if (n < 2) throw new InvalidOperationException($"A group route needs at least two waypoints; '{SceneObject.Name}' has {n}.");
        int count = n * SegmentsPerSpan;
        _points = new Vector3[count + 1];
        for (int span = 0; span < n; span++)
        {
            var p0 = waypoints[(span - 1 + n) % n];
            var p1 = waypoints[span];
            var p2 = waypoints[(span + 1) % n];
            var p3 = waypoints[(span + 2) % n];
            for (int k = 0; k < SegmentsPerSpan; k++)
                _points[span * SegmentsPerSpan + k] = CatmullRom(p0, p1, p2, p3, k / (float)SegmentsPerSpan);
        }
        _points[count] = _points[0];

        _lengths = new float[count + 1];
        for (int i = 1; i <= count; i++) _lengths[i] = _lengths[i - 1] + Vector3.Distance(_points[i - 1], _points[i]);

        // A point's heading is the mean of the pieces on either side, so walkers turn smoothly along the curve.
        _tangents = new Vector3[count + 1];
        for (int i = 0; i < count; i++)
        {
            var before = _points[i] - _points[(i - 1 + count) % count];
            var after = _points[i + 1] - _points[i];
            _tangents[i] = SafeNormalize(SafeNormalize(before) + SafeNormalize(after));
        }
        _tangents[count] = _tangents[0];

        var distances = new List<float>();
        foreach (int s in stops)
            if ((uint)s < (uint)n) distances.Add(_lengths[s * SegmentsPerSpan]);
        distances.Sort();
        _stopDistances = distances.ToArray();
        Distance = Wrap(Distance);
    }

    /// <summary>The point of the loop <paramref name="distance"/> metres from the first waypoint (any value, it wraps) and the heading there.</summary>
    public void Sample(float distance, out Vector3 position, out Vector3 heading)
    {
        if (_lengths.Length == 0)
        {
            position = waypoints.Count > 0 ? waypoints[0] : Vector3.Zero;
            heading = Vector3.UnitZ;
            return;
        }
        float d = Wrap(distance);
        int lo = 0, hi = _lengths.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (_lengths[mid] <= d) lo = mid; else hi = mid;
        }
        float piece = _lengths[hi] - _lengths[lo];
        float t = piece > 0f ? (d - _lengths[lo]) / piece : 0f;
        position = Vector3.Lerp(_points[lo], _points[hi], t);
        heading = SafeNormalize(Vector3.Lerp(_tangents[lo], _tangents[hi], t));
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (_lengths.Length == 0) return;
        float dt = World!.Time.DeltaTime;
        if (_pauseLeft > 0f)
        {
            _pauseLeft -= dt;
            Pace = MathF.Max(0f, Pace - paceChange * dt);
            return;
        }
        float remaining = DistanceToNextStop();
        float wanted = remaining < brakeDistance ? MathF.Max(slowestPace, remaining / brakeDistance) : 1f;
        Pace = MathF.Min(wanted, Pace + paceChange * dt);
        float step = speed * Pace * dt;
        if (step >= remaining)
        {
            Distance = Wrap(Distance + remaining);
            _pauseLeft = pauseSeconds;
            return;
        }
        Distance = Wrap(Distance + step);
    }

    float DistanceToNextStop()
    {
        float best = float.PositiveInfinity;
        float length = Length;
        foreach (float s in _stopDistances)
        {
            float ahead = s - Distance;
            // The stop the group stands at (or has just left) is the next one a whole loop later.
            if (ahead <= 1e-4f) ahead += length;
            if (ahead < best) best = ahead;
        }
        return best;
    }

    float Wrap(float d)
    {
        float length = Length;
        if (!(length > 0f)) return 0f;
        d %= length;
        return d < 0f ? d + length : d;
    }

    static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    static Vector3 SafeNormalize(Vector3 v)
    {
        float l = v.Length();
        return l > 1e-6f ? v / l : Vector3.UnitZ;
    }
}
