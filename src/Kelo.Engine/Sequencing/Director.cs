using Kelo.Engine.Core;
using Kelo.Engine.Scene;

namespace Kelo.Engine.Sequencing;

/// <summary>
/// Plays a sequence on the scene. <see cref="Play"/> builds a fresh graph (a new mixer per track and a new
/// behaviour per clip, each told <c>OnGraphStart</c>) and starts from time 0; the sequence then advances
/// and is evaluated once per frame in the director's update, so whatever the mixers write (avatar build
/// requests, say) is picked up by the later stages of the same frame. A director started during a frame
/// begins advancing with the next frame, so the frame that started it never counts towards its time.
/// Evaluation does not look at play mode; mixers that must hold back in a preview read
/// <see cref="World.IsPlaying"/> themselves. Held at the end (<see cref="DirectorWrapMode.Hold"/>), it evaluates the
/// last moment every frame with <see cref="MixerFrame.IsHeld"/> set, so mixers can do nothing while nothing moves.
/// </summary>
public sealed class Director : Behaviour
{
    readonly Dictionary<Track, object?> _bindings = new(ReferenceEqualityComparer.Instance);
    readonly List<TrackNode> _nodes = new();
    Sequence? _sequence;
    float _time;
    int _holdFrame = -1;
    bool _heldAtEnd;
    const float EndTolerance = 1e-5f;

    /// <summary>The sequence to play; changing it discards the current graph (stopping playback).</summary>
    public Sequence? Sequence
    {
        get => _sequence;
        set
        {
            if (ReferenceEquals(_sequence, value)) return;
            if (HasGraph || State != DirectorState.Stopped) Stop();
            _sequence = value;
        }
    }

    /// <summary>What playback does at the end of the sequence.</summary>
    public DirectorWrapMode WrapMode = DirectorWrapMode.Hold;

    /// <summary>When set, the director plays its sequence when it starts.</summary>
    public bool PlayOnStart;

    /// <summary>Playing, paused or stopped.</summary>
    public DirectorState State { get; private set; }

    /// <summary>Number of graphs built so far; grows by one with every <see cref="Play"/> or rebuild.</summary>
    public int GraphVersion { get; private set; }

    /// <summary>Whether a graph exists (after play, or after the time was set).</summary>
    public bool HasGraph => _graphBuilt;
    bool _graphBuilt;

    /// <summary>The tracks of the current graph, in sequence order (empty without a graph).</summary>
    public IReadOnlyList<TrackNode> Nodes => _nodes;

    /// <summary>Length of the sequence in seconds (0 without one).</summary>
    public float Duration => _sequence?.EffectiveDuration ?? 0f;

    /// <summary>Raised when <see cref="Play"/> starts the sequence.</summary>
    public event Action<Director>? Played;

    /// <summary>Raised when playback stops, by <see cref="Stop"/> or by reaching the end without wrapping.</summary>
    public event Action<Director>? Stopped;

    /// <summary>
    /// The sequence time in seconds. Setting it scrubs: the graph (built if missing) is evaluated at once at
    /// the new time, with the size of the jump as the frame's delta time. Out-of-range values are clamped
    /// (wrapped when looping).
    /// </summary>
    public float Time
    {
        get => _time;
        set
        {
            if (_sequence == null) throw new EngineUsageException($"{this}: set a sequence before setting the time.");
            if (float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Time must be a number.");
            float t = Fit(value);
            float jump = MathF.Abs(t - _time);
            if (!_graphBuilt) BuildGraph();
            _time = t;
            EvaluateAt(t, jump, isPlayback: false);
        }
    }

    /// <summary>Binds a track to an object (an avatar component, say); the current graph sees it from the next evaluation.</summary>
    public void SetBinding(Track track, object? binding)
    {
        ArgumentNullException.ThrowIfNull(track);
        _bindings[track] = binding;
        foreach (var n in _nodes)
            if (ReferenceEquals(n.Track, track)) n.Binding = binding;
    }

    /// <summary>The object a track is bound to, or null.</summary>
    public object? GetBinding(Track track) => _bindings.TryGetValue(track, out var b) ? b : null;

    /// <summary>Starts the sequence from time 0 with a freshly built graph, whatever the current state.</summary>
    public void Play()
    {
        if (_sequence == null) throw new EngineUsageException($"{this}: there is no sequence to play.");
        DiscardGraph();
        BuildGraph();
        _time = 0f;
        State = DirectorState.Playing;
        HoldThisFrame();
        Played?.Invoke(this);
    }

    /// <summary>Holds playback at the current time, keeping the graph; no-op unless playing.</summary>
    public void Pause()
    {
        if (State != DirectorState.Playing) return;
        State = DirectorState.Paused;
        SyncPlayStates(playing: false, isPlayback: false);
    }

    /// <summary>Continues a paused sequence from where it was held, with the same graph; no-op unless paused.</summary>
    public void Resume()
    {
        if (State != DirectorState.Paused) return;
        State = DirectorState.Playing;
        HoldThisFrame();
        SyncPlayStates(playing: true, isPlayback: true);
    }

    /// <summary>Stops playback, discards the graph and goes back to time 0; nothing written by the mixers is undone.</summary>
    public void Stop()
    {
        bool wasRunning = State != DirectorState.Stopped;
        State = DirectorState.Stopped;
        DiscardGraph();
        _time = 0f;
        if (wasRunning) Stopped?.Invoke(this);
    }

    /// <summary>Discards the graph and builds a new one, keeping the state and the time (per-graph state starts over).</summary>
    public void RebuildGraph()
    {
        if (_sequence == null) throw new EngineUsageException($"{this}: there is no sequence to build.");
        DiscardGraph();
        BuildGraph();
        if (State == DirectorState.Playing) HoldThisFrame();
    }

    /// <summary>Evaluates the graph at the current time with no time passing (builds it if missing).</summary>
    public void Evaluate()
    {
        if (_sequence == null) throw new EngineUsageException($"{this}: there is no sequence to evaluate.");
        if (!_graphBuilt) BuildGraph();
        EvaluateAt(_time, 0f, isPlayback: false);
    }

    /// <summary>Plays when asked to on start.</summary>
    protected internal override void Start()
    {
        if (PlayOnStart && _sequence != null && State == DirectorState.Stopped) Play();
    }

    /// <summary>Advances and evaluates a playing sequence by the frame's delta time.</summary>
    protected internal override void Update()
    {
        if (State != DirectorState.Playing || _sequence == null) return;
        var world = World!;
        if (world.Time.FrameCount == _holdFrame) return;
        float dt = world.Time.DeltaTime;
        float duration = Duration;
        float next = _time + dt;
        // As for physics steps, a small tolerance keeps a sum of frame times from missing the end by rounding.
        bool reachedEnd = next >= duration - EndTolerance * MathF.Max(1f, duration);
        if (reachedEnd)
        {
            next = WrapMode == DirectorWrapMode.Loop && duration > 0f ? MathF.Max(0f, next - duration) % duration : duration;
        }
        // Holding: the last playback evaluation was already at the end and the time stays there.
        bool held = _heldAtEnd && reachedEnd && WrapMode == DirectorWrapMode.Hold;
        _time = next;
        EvaluateAt(next, dt, isPlayback: true, held);
        _heldAtEnd = reachedEnd && WrapMode == DirectorWrapMode.Hold;
        if (reachedEnd && WrapMode == DirectorWrapMode.None && State == DirectorState.Playing) Stop();
    }

    /// <summary>Discards the graph when the director goes away.</summary>
    protected internal override void OnDestroy()
    {
        State = DirectorState.Stopped;
        DiscardGraph();
    }

    float Fit(float t)
    {
        float d = Duration;
        if (WrapMode == DirectorWrapMode.Loop && d > 0f)
        {
            t %= d;
            return t < 0f ? t + d : t;
        }
        return t < 0f ? 0f : t > d ? d : t;
    }

    void HoldThisFrame() => _holdFrame = World is { InFrame: true } w ? w.Time.FrameCount : -1;

    void EvaluateAt(float time, float deltaTime, bool isPlayback, bool held = false)
    {
        // Anything but a playback frame at the end (a jump, a new graph) starts the hold over.
        if (!isPlayback) _heldAtEnd = false;
        bool playing = State == DirectorState.Playing;
        for (int i = 0; i < _nodes.Count; i++)
        {
            var node = _nodes[i];
            try
            {
                node.UpdateInputs(time);
                node.SyncPlayState(this, playing, deltaTime, isPlayback);
                node.Mixer.ProcessFrame(new MixerFrame(node, this, deltaTime, isPlayback, held), node.Binding);
            }
            catch (Exception ex)
            {
                if (World is { } world) world.ReportError(node, "track", ex, (Director: this, node.Track), TrackHeadline);
                else Log.Error($"{TrackHeadline((this, node.Track))}: {ex.GetType().Name}: {ex.Message}", ex.StackTrace);
            }
        }
    }

    static string TrackHeadline((Director Director, Track Track) s) => $"{s.Director}: track '{s.Track.Name}' ({s.Track.GetType().Name}) threw";

    void SyncPlayStates(bool playing, bool isPlayback)
    {
        foreach (var node in _nodes) node.SyncPlayState(this, playing, 0f, isPlayback);
    }

    void BuildGraph()
    {
        var sequence = _sequence!;
        var accepted = new List<Clip>();
        for (int t = 0; t < sequence.Tracks.Count; t++)
        {
            var track = sequence.Tracks[t];
            if (track == null) continue;
            accepted.Clear();
            foreach (var clip in track.Clips)
            {
                if (clip == null) continue;
                if (track.Accepts(clip)) accepted.Add(clip);
                else Log.Warning($"{this}: track '{track.Name}' does not take {clip.GetType().Name} clip '{clip.DisplayName}'; skipped.");
            }
            var mixer = track.CreateMixer(accepted.Count) ?? new DefaultMixer();
            _nodes.Add(new TrackNode(track, t, accepted, mixer, GetBinding(track)));
        }
        _graphBuilt = true;
        GraphVersion++;
        foreach (var node in _nodes)
        {
            node.Mixer.OnGraphStart(this, node.Track);
            for (int i = 0; i < node.InputCount; i++) node.GetBehaviour(i).OnGraphStart(this);
        }
    }

    void DiscardGraph()
    {
        _heldAtEnd = false;
        if (!_graphBuilt) return;
        SyncPlayStates(playing: false, isPlayback: false);
        foreach (var node in _nodes)
        {
            for (int i = 0; i < node.InputCount; i++) node.GetBehaviour(i).OnGraphStop(this);
            node.Mixer.OnGraphStop(this);
        }
        _nodes.Clear();
        _graphBuilt = false;
    }
}
