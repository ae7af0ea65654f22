using System.Diagnostics;
using System.Numerics;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Context;
using Kelo.Engine.Core;
using Kelo.Engine.Math;
using Kelo.Engine.Scene;

namespace Kelo.Crowd;

/// <summary>
/// Spawns a grid of random avatars under its object, a few per frame. For each avatar, in spawn order and from
/// one random source seeded with <see cref="seed"/> (so the same seed gives the same crowd): a set picked
/// uniformly from <see cref="randomSets"/>, the race of the set's raceID, a skin, a hair and a shine colour, then
/// <see cref="KeloCrowdRandomSet.Apply(Kelo.AvatarLayer.Building.AvatarData, KeloCrowdRandomSet.CrowdRaceData, ColorF, ColorF, ColorF, IReadOnlySet{string}, LibraryContext?, RandomSource?)"/>
/// with <see cref="keywords"/>; the avatar layer builds it in the same frame.
/// <para>
/// Context: slots and overlays are made through a library-based context. When the context in use (this
/// generator's <see cref="context"/>, else the current one) is not of that kind, as with the global context,
/// the generator uses a library context of its own over its world's asset index, which is the index the
/// global context answers from, so every scene of that world reaches the same slots and overlays.
/// </para>
/// </summary>
public sealed class CrowdGenerator : Behaviour
{
    /// <summary>The pool of sets, picked uniformly (a set listed twice is twice as likely).</summary>
    public List<KeloCrowdRandomSet> randomSets = new();
    /// <summary>How many avatars a generation makes.</summary>
    public int crowdCount = 200;
    /// <summary>The seed of the crowd.</summary>
    public int seed = 1;
    /// <summary>The keywords the sets' conditions test (ordinal).</summary>
    public HashSet<string> keywords = new(StringComparer.Ordinal);
    /// <summary>Avatars per row of the grid.</summary>
    public int columns = 20;
    /// <summary>Distance between neighbours in metres.</summary>
    public float spacing = 1.5f;
    /// <summary>Avatars spawned (and built) per frame; with a <see cref="frameBudgetMs"/>, the fewest a frame spawns.</summary>
    public int avatarsPerFrame = 10;
    /// <summary>
    /// When above 0, the count per frame follows the frames' wall time (drawing included, measured from one update
    /// to the next) instead of staying at <see cref="avatarsPerFrame"/>: as many as fit in this many milliseconds
    /// beside the rest of the frame, at what each new avatar cost in the last one (never fewer than
    /// <see cref="avatarsPerFrame"/>), so a big crowd comes in as fast as the frames allow without a stall. The crowd made is the same either way (the random draws follow the spawn
    /// order, not the frames).
    /// </summary>
    public float frameBudgetMs;
    /// <summary>The most avatars one frame spawns under a <see cref="frameBudgetMs"/>.</summary>
    public int maxAvatarsPerFrame = 200;
    /// <summary>Skin colours to pick from.</summary>
    public List<ColorF> skinColors = new()
    {
        new(0.98f, 0.84f, 0.73f), new(0.91f, 0.72f, 0.58f), new(0.78f, 0.57f, 0.42f), new(0.55f, 0.38f, 0.26f), new(0.36f, 0.24f, 0.16f),
    };
    /// <summary>Hair colours to pick from.</summary>
    public List<ColorF> hairColors = new()
    {
        new(0.10f, 0.07f, 0.05f), new(0.35f, 0.22f, 0.12f), new(0.80f, 0.62f, 0.35f), new(0.62f, 0.24f, 0.10f), new(0.85f, 0.85f, 0.85f),
    };
    /// <summary>The context to use; null uses the current one (see the type's summary).</summary>
    public AvatarContextBase? context;
    /// <summary>Distances at which the avatars switch to coarser levels of detail.</summary>
    public float[] levelDistances = { 4f, 10f, 25f };
    /// <summary>Whether the body slots set the avatar's skin and hair colours (<see cref="CrowdSlotPieces.ApplyBodyColors"/>).</summary>
    public bool mapBodySlotsToColors = true;

    /// <summary>
    /// When set, a generation spawns nothing until this says yes (garments still being made, say); meanwhile the
    /// generator counts as generating, with no progress, and the time of the generation starts when it says yes.
    /// </summary>
    public Func<bool>? waitFor;

    /// <summary>Called for every avatar right after it is set up (before its build), with its index in the crowd.</summary>
    public Action<AvatarComponent, int>? Spawned;

    readonly List<AvatarComponent> _avatars = new();
    RandomSource _random = new(1);
    LibraryContext? _ownLibraries;
    SceneObject? _root;
    int _builtCount, _skipped;
    bool _generating;
    readonly Stopwatch _clock = new();
    long _lastUpdate;
    float _perFrame;
    int _frames, _lastBatch;
    double _longestFrameMs, _lastBatchMs;
    long _batchStart;

    /// <summary>The avatars of the current crowd, in spawn order.</summary>
    public IReadOnlyList<AvatarComponent> Avatars => _avatars;
    /// <summary>Whether a generation is under way.</summary>
    public bool IsGenerating => _generating;
    /// <summary>Share of the crowd built so far, 0 to 1 (1 when idle).</summary>
    public float Progress => crowdCount <= 0 || !_generating ? 1f : (_builtCount + _skipped) / (float)crowdCount;
    /// <summary>Seconds the last finished generation took, from <see cref="Generate"/> to the last build.</summary>
    public double LastGenerationSeconds { get; private set; }

    /// <inheritdoc />
    protected override void Start()
    {
        if (_avatars.Count == 0 && !_generating) Generate();
    }

    /// <summary>Removes the current crowd and starts a new one from <see cref="seed"/>.</summary>
    public void Generate()
    {
        if (_root != null && !_root.IsDestroyed) RequireWorld().Destroy(_root);
        _avatars.Clear();
        _root = RequireWorld().CreateObject("Crowd", Transform);
        _random = new RandomSource(seed);
        _builtCount = _skipped = 0;
        _generating = crowdCount > 0;
        _clock.Restart();
        _perFrame = Math.Max(1, avatarsPerFrame);
        _lastUpdate = 0;
        _frames = _lastBatch = 0;
        _longestFrameMs = _lastBatchMs = 0;
    }

    /// <summary>How many avatars the next frame spawns.</summary>
    public int NextBatch => frameBudgetMs > 0 ? (int)_perFrame : Math.Max(1, avatarsPerFrame);

    /// <inheritdoc />
    protected override void Update()
    {
        if (!_generating) return;
        if (waitFor != null && _avatars.Count + _skipped == 0 && !waitFor())
        {
            _clock.Restart();
            return;
        }
        CountBuilt();
        Pace();
        int batch = NextBatch;
        _batchStart = Stopwatch.GetTimestamp();
        int before = _avatars.Count + _skipped;
        for (int n = 0; n < batch && _avatars.Count + _skipped < crowdCount; n++) SpawnNext();
        _lastBatch = _avatars.Count + _skipped - before;
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (!_generating) return;
        // From the spawns to here: the new avatars' set-up, their builds and the frame's animation; the cost the
        // pacing weighs against the room in the budget.
        _lastBatchMs = (Stopwatch.GetTimestamp() - _batchStart) * 1000.0 / Stopwatch.Frequency;
        CountBuilt();
    }

    // Notes the last frame's wall time and, under a budget, sets this frame's count: the avatars the room left in
    // the budget holds, at what one cost in the last frame. The room is the budget less what the frame took
    // besides the crowd's new avatars (drawing the rest, everything else), but never under a third of the
    // budget, so a machine slow to draw still gets its crowd; the count at most doubles from frame to frame.
    void Pace()
    {
        long now = Stopwatch.GetTimestamp();
        _frames++;
        if (_lastUpdate != 0)
        {
            double ms = (now - _lastUpdate) * 1000.0 / Stopwatch.Frequency;
            _longestFrameMs = Math.Max(_longestFrameMs, ms);
            float floor = Math.Max(1, avatarsPerFrame), ceiling = Math.Max(floor, maxAvatarsPerFrame);
            if (frameBudgetMs > 0 && _lastBatch > 0)
            {
                double perAvatar = Math.Max(1e-3, _lastBatchMs / _lastBatch);
                double room = Math.Max(frameBudgetMs - (ms - _lastBatchMs), frameBudgetMs / 3.0);
                _perFrame = (float)Math.Clamp(Math.Min(room / perAvatar, _lastBatch * 2.0 + 1), floor, ceiling);
            }
        }
        _lastUpdate = now;
    }

    void CountBuilt()
    {
        while (_builtCount < _avatars.Count && (_avatars[_builtCount].IsCreated || _avatars[_builtCount].IsDestroyed)) _builtCount++;
        if (_builtCount + _skipped >= crowdCount)
        {
            _generating = false;
            LastGenerationSeconds = _clock.Elapsed.TotalSeconds;
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "Crowd generator: {0} avatars in {1:0.00} s over {2} frames, the longest {3:0} ms.", _avatars.Count, LastGenerationSeconds, _frames, _longestFrameMs));
        }
    }

    /// <summary>Spawns the next avatar of the crowd (the frame's builds make it); returns it, or null when none could be made.</summary>
    public AvatarComponent? SpawnNext()
    {
        int index = _avatars.Count + _skipped;
        var world = RequireWorld();
        _root ??= world.CreateObject("Crowd", Transform);
        var lookup = context ?? AvatarContextBase.CurrentIn(world);
        var libraries = lookup as LibraryContext ?? (_ownLibraries ??= new LibraryContext(AvatarServices.Of(world).Index));

        var obj = world.CreateObject($"Crowd Avatar {index:000}", _root.Transform);
        int column = index % Math.Max(1, columns), row = index / Math.Max(1, columns);
        obj.Transform.LocalPosition = new Vector3((column - (columns - 1) * 0.5f) * spacing, 0f, -row * spacing);
        if (randomSets.Count == 0)
        {
            Log.Warning("Crowd generator: no random sets; nothing is spawned.");
            return Skip(obj);
        }
        var avatar = obj.AddComponent<AvatarComponent>();
        avatar.Context = context;
        var set = randomSets[_random.Range(randomSets.Count)];
        var data = set?.data;
        var race = data?.raceID is { Length: > 0 } id ? avatar.LookupContext.GetRace(id) : null;
        var skin = skinColors.Count > 0 ? skinColors[_random.Range(skinColors.Count)] : ColorF.White;
        var hair = hairColors.Count > 0 ? hairColors[_random.Range(hairColors.Count)] : ColorF.Black;
        float gloss = _random.Range(0.02f, 0.12f);
        var shine = new ColorF(gloss, gloss, gloss, _random.Range(0.1f, 0.4f));
        if (race == null)
        {
            Log.Warning($"Crowd generator: set race '{data?.raceID}' is unknown; avatar {index} is skipped.");
            return Skip(obj);
        }
        _avatars.Add(avatar);
        avatar.ChangeRace(race, RaceChangeOptions.None);
        if (data!.slotElements is { Length: > 0 })
        {
            try
            {
                KeloCrowdRandomSet.Apply(avatar.AvatarData, data, skin, hair, shine, keywords, libraries, _random);
            }
            catch (ResourceNotFoundException ex)
            {
                Log.Warning($"Crowd generator: avatar {index} of race '{race.raceName}': {ex.Message}");
            }
        }
        if (mapBodySlotsToColors) CrowdSlotPieces.ApplyBodyColors(avatar);
        var lod = obj.AddComponent<AvatarLevelOfDetail>();
        lod.Distances = levelDistances;
        // The first build already at the level its distance asks for: a crowd built at the finest level would
        // skin and draw hundreds of close-up bodies for a frame.
        lod.Refresh();
        Spawned?.Invoke(avatar, index);
        return avatar;
    }

    AvatarComponent? Skip(SceneObject obj)
    {
        _skipped++;
        RequireWorld().Destroy(obj);
        return null;
    }
}
