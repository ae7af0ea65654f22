namespace Kelo.Engine.Sequencing;

/// <summary>
/// One track of a built graph: its mixer, its binding, and per input the clip, the behaviour instance of this
/// graph, and the weight, local time and activity of the last evaluated frame. Read it to show a timeline.
/// Clips edited after the graph was built are seen only after a rebuild.
/// </summary>
public sealed class TrackNode
{
    readonly Clip[] _clips;
    readonly ClipBehaviour[] _behaviours;
    readonly float[] _blendIn, _blendOut, _weights, _localTimes;
    readonly bool[] _active, _playing;

    internal TrackNode(Track track, int index, List<Clip> clips, TrackMixer mixer, object? binding)
    {
        Track = track;
        Index = index;
        Mixer = mixer;
        Binding = binding;
        int n = clips.Count;
        _clips = clips.ToArray();
        _behaviours = new ClipBehaviour[n];
        for (int i = 0; i < n; i++) _behaviours[i] = _clips[i].CreateBehaviour();
        _blendIn = new float[n];
        _blendOut = new float[n];
        _weights = new float[n];
        _localTimes = new float[n];
        _active = new bool[n];
        _playing = new bool[n];
        ClipWeights.ComputeBlends(_clips, _blendIn, _blendOut);
    }

    /// <summary>The stored track.</summary>
    public Track Track { get; }

    /// <summary>Position of the track in the sequence.</summary>
    public int Index { get; }

    /// <summary>The mixer made for this graph.</summary>
    public TrackMixer Mixer { get; }

    /// <summary>The object the track is bound to, from the director's binding table.</summary>
    public object? Binding { get; internal set; }

    /// <summary>Number of inputs, one per accepted clip.</summary>
    public int InputCount => _clips.Length;

    /// <summary>The stored clip of input i.</summary>
    public Clip GetClip(int i) => _clips[i];

    /// <summary>The behaviour instance of input i in this graph.</summary>
    public ClipBehaviour GetBehaviour(int i) => _behaviours[i];

    /// <summary>The weight of input i at the last evaluation.</summary>
    public float GetWeight(int i) => _weights[i];

    /// <summary>Seconds since clip i's start at the last evaluation.</summary>
    public float GetLocalTime(int i) => _localTimes[i];

    /// <summary>Whether clip i was active at the last evaluation.</summary>
    public bool IsActive(int i) => _active[i];

    /// <summary>How long input i cross-fades in against an earlier blending clip (0 without overlap).</summary>
    public float GetBlendIn(int i) => _blendIn[i];

    /// <summary>How long input i cross-fades out against a later blending clip (0 without overlap).</summary>
    public float GetBlendOut(int i) => _blendOut[i];

    internal void UpdateInputs(float time)
    {
        for (int i = 0; i < _clips.Length; i++)
        {
            var clip = _clips[i];
            _localTimes[i] = time - clip.Start;
            _active[i] = clip.Contains(time);
            _weights[i] = ClipWeights.Weight(clip, time, _blendIn[i], _blendOut[i]);
        }
    }

    /// <summary>Brings play/pause callbacks in line: a behaviour is "playing" while its clip is active and the director plays.</summary>
    internal void SyncPlayState(Director director, bool directorPlaying, float deltaTime, bool isPlayback)
    {
        for (int i = 0; i < _clips.Length; i++)
        {
            bool want = directorPlaying && _active[i];
            if (want == _playing[i]) continue;
            _playing[i] = want;
            var frame = new ClipFrame(director, i, deltaTime, _localTimes[i], _clips[i].Duration, _weights[i], isPlayback);
            if (want) _behaviours[i].OnBehaviourPlay(in frame);
            else _behaviours[i].OnBehaviourPause(in frame);
        }
    }
}
