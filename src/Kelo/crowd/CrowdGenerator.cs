using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Kelo.AvatarLayer.Building;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Context;
using Kelo.AvatarLayer.Races;
using Kelo.Engine.Core;
using Kelo.Engine.Math;
using Kelo.Engine.Scene;

namespace Kelo.Crowd;

/// <summary>
/// Fills a grid under its object with random avatars. A generation works out every member off the frame thread
/// first (<see cref="CrowdPlanner"/>: its set, picked uniformly from <see cref="randomSets"/>, the race of the
/// set's raceID, a skin, a hair and a shine colour, its slots dressed as
/// <see cref="KeloCrowdRandomSet.Apply(Kelo.AvatarLayer.Building.AvatarData, KeloCrowdRandomSet.CrowdRaceData, ColorF, ColorF, ColorF, IReadOnlySet{string}, LibraryContext?, RandomSource?)"/>
/// dresses them with <see cref="keywords"/>, and its coarse meshes); the frame thread then only makes the objects
/// from the plans and builds them, nearest the camera first, within <see cref="frameBudgetMs"/> a frame; with
/// <see cref="lightMembers"/> the far ones are only pictured until they come near. Each
/// member's draws come from a random source of its own, seeded from <see cref="seed"/> and its index, so the same
/// seed gives the same crowd whatever the workers' timing and the pacing.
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
    /// <summary>The keywords the sets' conditions test (ordinal); read when a generation starts planning.</summary>
    public HashSet<string> keywords = new(StringComparer.Ordinal);
    /// <summary>Avatars per row of the grid.</summary>
    public int columns = 20;
    /// <summary>Distance between neighbours in metres.</summary>
    public float spacing = 1.5f;
    /// <summary>Avatars made (and built) per frame when there is no <see cref="frameBudgetMs"/>.</summary>
    public int avatarsPerFrame = 10;
    /// <summary>
    /// When above 0, the milliseconds of a frame the frame thread may spend making planned members (objects,
    /// components, their first build): members come in while the time spent this frame plus what one costs
    /// (the latest cost, easing down when members get cheaper) fits, at least one a frame. The crowd made is the
    /// same either way.
    /// </summary>
    public float frameBudgetMs;
    /// <summary>The most avatars one frame makes under a <see cref="frameBudgetMs"/>.</summary>
    public int maxAvatarsPerFrame = 200;
    /// <summary>
    /// Threads that plan members; 0 uses half the machine's cores, leaving the rest to the frame thread and the
    /// skinning workers, whose frames would otherwise wait for a core while a crowd is planned.
    /// </summary>
    public int workers;
    /// <summary>
    /// The triangle budgets of the coarse meshes the workers make ahead for every member (the coarse level's
    /// near and far meshes), so a member going far does not make its mesh on the frame thread; empty makes none.
    /// </summary>
    public int[] coarseTriangleBudgets = { CrowdCoarseMesh.TriangleBudget, 160 };
    /// <summary>
    /// Whether a frame waits for the plans of the members its pacing lets it make instead of going on without
    /// them: for a world whose frames run as fast as they can (a test, a scripted run without a window), where a
    /// frame that makes nothing only spins, and where a fixed <see cref="avatarsPerFrame"/> then makes the same
    /// members in the same frames every run. A window leaves it off, so its frames never wait for the workers.
    /// </summary>
    public bool waitForPlans;
    /// <summary>
    /// Whether a paced generation (<see cref="frameBudgetMs"/>, not <see cref="waitForPlans"/>) first has a worker
    /// make the nearest member once in a world of its own, so the frame thread's first members do not pay for
    /// compiling the making path.
    /// </summary>
    public bool warmUp = true;
    /// <summary>
    /// The clock, in milliseconds, that <see cref="frameBudgetMs"/> is counted on; null is the wall clock. A test
    /// counts work on one of its own.
    /// </summary>
    public Func<double>? workClock;
    /// <summary>
    /// Whether members further from the camera than their <see cref="CrowdProxyLevel.impostorDistance"/> start
    /// light: their object, what <see cref="MemberSpawned"/> gives it and a picture of them, without the avatar,
    /// which is made (within <see cref="frameBudgetMs"/>, nearest first) once the member comes within that distance.
    /// Such a member needs a <see cref="CrowdProxyLevel"/> from <see cref="MemberSpawned"/>; one without is whole
    /// from the start. Once whole, a member keeps its avatar when it goes far again.
    /// </summary>
    public bool lightMembers;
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

    /// <summary>
    /// Called for every avatar right after it is set up (before its build), with its index in the crowd. Also
    /// called, on a worker thread, for the warm-up's doubles (<see cref="warmUp"/>), and for the poser of each race
    /// that light members are pictured from (<see cref="lightMembers"/>), whose worlds are not this one.
    /// </summary>
    public Action<AvatarComponent, int>? Spawned;

    /// <summary>
    /// Called for every member's object as it is made, light or whole, with its index in the crowd, before its
    /// avatar (and <see cref="Spawned"/>): what a member has whether or not it has an avatar (its walk, its levels)
    /// goes here. Also called for the warm-up's doubles.
    /// </summary>
    public Action<SceneObject, int>? MemberSpawned;

    readonly List<AvatarComponent> _avatars = new();
    // Every member made, in the order made, and its level when it started light (shown once its picture is).
    readonly List<(SceneObject Member, CrowdProxyLevel? Light)> _members = new();
    // Light members that came near, waiting for their avatars.
    readonly List<CrowdProxyLevel> _wanted = new();
    CrowdPoser? _poser;
    CrowdFrameTrace? _trace;
    LibraryContext? _ownLibraries;
    SceneObject? _root;
    CrowdPlanner? _planner;
    int[] _order = Array.Empty<int>();
    int _nextInOrder, _builtCount, _skipped, _frames, _starved;
    bool _generating;
    long _startTicks, _lastFrameTicks;
    double _costEstimate, _longestFrameMs, _longestHandInMs;

    /// <summary>
    /// The avatars of the current crowd, in the order they were made (nearest the camera first; light members'
    /// as they came near).
    /// </summary>
    public IReadOnlyList<AvatarComponent> Avatars => _avatars;

    /// <summary>How many members of the current crowd were made, light or whole.</summary>
    public int MemberCount => _members.Count;

    /// <summary>Member <paramref name="index"/>'s object, in the order made.</summary>
    public SceneObject MemberAt(int index) => _members[index].Member;

    /// <summary>How many light members wait for their avatars.</summary>
    public int WaitingForAvatars => _wanted.Count;
    /// <summary>Whether a generation is under way.</summary>
    public bool IsGenerating => _generating;
    /// <summary>Share of the crowd built so far, 0 to 1 (1 when idle).</summary>
    public float Progress => crowdCount <= 0 || !_generating ? 1f : (_builtCount + _skipped) / (float)crowdCount;
    /// <summary>Seconds the last finished generation took, from <see cref="Generate"/> to the last build.</summary>
    public double LastGenerationSeconds { get; private set; }
    /// <summary>The longest frame of the last finished generation, in milliseconds, from one update to the next (drawing included).</summary>
    public double LastLongestFrameMs { get; private set; }
    /// <summary>The most time one frame of the last finished generation spent making members, in milliseconds of <see cref="workClock"/>.</summary>
    public double LastLongestHandInMs { get; private set; }

    /// <inheritdoc />
    protected override void Start()
    {
        if (_members.Count == 0 && !_generating) Generate();
    }

    /// <inheritdoc />
    protected override void OnDestroy() => StopPlanning();

    /// <summary>
    /// Removes the current crowd and starts a new one from <see cref="seed"/>. A generation under way is dropped:
    /// its workers stop and nothing they still finish is made.
    /// </summary>
    public void Generate()
    {
        StopPlanning();
        var world = RequireWorld();
        if (_root != null && !_root.IsDestroyed) world.Destroy(_root);
        _avatars.Clear();
        _members.Clear();
        _wanted.Clear();
        _root = world.CreateObject("Crowd", Transform);
        _order = Array.Empty<int>();
        _nextInOrder = _builtCount = _skipped = 0;
        _generating = crowdCount > 0;
        _costEstimate = 0;
        RestartClock();
        _trace = _generating ? world.Services.TryGet<CrowdFrameTrace>() : null;
        _trace?.Begin(coarseTriangleBudgets.Length > 0 ? world.Services.GetOrAdd(static () => new CrowdCoarseCache()) : null);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (!_generating)
        {
            if (_wanted.Count > 0) MakeWanted(Now(), out _);
            return;
        }
        NoteFrame();
        if (_planner == null)
        {
            // The plans read the garments' pieces, so nothing is planned before they are made.
            if (waitFor != null && !waitFor())
            {
                RestartClock();
                return;
            }
            StartPlanning();
        }
        HandIn();
        CountBuilt();
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        // Members whose bodies were still being made are built at the builds stage, after the update.
        if (_generating) CountBuilt();
    }

    void RestartClock()
    {
        _startTicks = _lastFrameTicks = Stopwatch.GetTimestamp();
        _frames = _starved = 0;
        _longestFrameMs = _longestHandInMs = 0;
    }

    void NoteFrame()
    {
        long now = Stopwatch.GetTimestamp();
        _longestFrameMs = Math.Max(_longestFrameMs, Stopwatch.GetElapsedTime(_lastFrameTicks, now).TotalMilliseconds);
        _lastFrameTicks = now;
        _frames++;
    }

    double Now() => workClock?.Invoke() ?? Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;

    void StopPlanning()
    {
        _planner?.Cancel();
        _planner = null;
    }

    // Fixes what the workers read, then sets them going in the order the members will be made.
    void StartPlanning()
    {
        var world = RequireWorld();
        var lookup = context ?? AvatarContextBase.CurrentIn(world);
        var libraries = lookup as LibraryContext ?? (_ownLibraries ??= new LibraryContext(AvatarServices.Of(world).Index));
        AvatarContextBase raceLookup = lookup ?? libraries;
        if (randomSets.Count == 0) Log.Warning("Crowd generator: no random sets; nothing is spawned.");

        var sets = randomSets.ToArray();
        var races = new RaceData?[sets.Length];
        var targets = new int[]?[sets.Length];
        var targetOf = new Dictionary<RaceData, int[]>();
        for (int s = 0; s < sets.Length; s++)
        {
            var data = sets[s]?.data;
            if (data?.raceID is not { Length: > 0 } id || raceLookup.GetRace(id) is not { } race) continue;
            races[s] = race;
            if (!targetOf.TryGetValue(race, out var target)) targetOf[race] = target = CrowdPlanner.KeptTargets(race);
            targets[s] = target;
            DeriveColorRules(data);
        }

        int count = Math.Max(0, crowdCount), across = Math.Max(1, columns);
        var positions = new Vector3[count];
        for (int i = 0; i < count; i++)
            positions[i] = new Vector3((i % across - (across - 1) * 0.5f) * spacing, 0f, -(i / across) * spacing);
        _order = NearestFirst(positions);
        _poser ??= new CrowdPoser((w, parent, plan) => MakeWhole(w, w.CreateObject("Poser", parent), plan, null));
        _planner = new CrowdPlanner(new CrowdPlanner.Inputs
        {
            Seed = seed,
            Positions = positions,
            Order = _order,
            Sets = sets,
            Races = races,
            Targets = targets,
            Keywords = new HashSet<string>(keywords, StringComparer.Ordinal),
            SkinColors = skinColors.ToArray(),
            HairColors = hairColors.ToArray(),
            SlotLibrary = libraries.slotLibrary,
            OverlayLibrary = libraries.overlayLibrary,
            Cache = coarseTriangleBudgets.Length > 0 ? world.Services.GetOrAdd(static () => new CrowdCoarseCache()) : null,
            Level = levelDistances.Length,
            TriangleBudgets = coarseTriangleBudgets.ToArray(),
            BodyColors = mapBodySlotsToColors,
        });
        _planner.Start(workers > 0 ? workers : Math.Max(1, Environment.ProcessorCount / 2));
    }

    // Every overlay record's colour rule, derived here so the workers only read the sets.
    static void DeriveColorRules(KeloCrowdRandomSet.CrowdRaceData data)
    {
        foreach (var element in data.slotElements ?? Array.Empty<KeloCrowdRandomSet.CrowdSlotElement>())
            foreach (var slot in element?.possibleSlots ?? Array.Empty<KeloCrowdRandomSet.CrowdSlotData>())
                foreach (var overlays in slot?.overlayElements ?? Array.Empty<KeloCrowdRandomSet.CrowdOverlayElement>())
                    foreach (var overlay in overlays?.possibleOverlays ?? Array.Empty<KeloCrowdRandomSet.CrowdOverlayData>())
                        overlay?.UpdateVersion();
    }

    // The member indices by distance from the main camera (ties by index); by index without a camera.
    int[] NearestFirst(Vector3[] positions)
    {
        var order = new int[positions.Length];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        var camera = World?.MainCamera;
        if (camera == null) return order;
        var eye = camera.Transform.Position;
        var toWorld = Transform.LocalToWorldMatrix;
        var distance = new float[positions.Length];
        for (int i = 0; i < distance.Length; i++) distance[i] = Vector3.DistanceSquared(Vector3.Transform(positions[i], toWorld), eye);
        Array.Sort(order, (a, b) => distance[a] != distance[b] ? distance[a].CompareTo(distance[b]) : a.CompareTo(b));
        return order;
    }

    // Makes the planned members that are ready, in order, while the frame's budget holds.
    void HandIn()
    {
        var planner = _planner!;
        if (!WarmedUp(planner))
        {
            _starved++;
            return;
        }
        bool budgeted = frameBudgetMs > 0;
        int most = budgeted ? Math.Max(1, maxAvatarsPerFrame) : Math.Max(1, avatarsPerFrame);
        double start = Now();
        // Members that came near first: they are the ones a user is looking at.
        for (int made = MakeWanted(start, out bool full); !full && made < most && _nextInOrder < _order.Length; made++)
        {
            if (budgeted && made > 0 && Now() - start + _costEstimate > frameBudgetMs) break;
            var plan = planner.Ready(_order[_nextInOrder]);
            if (plan == null && waitForPlans) plan = planner.Wait(_order[_nextInOrder]);
            if (plan == null)
            {
                _starved++;
                break;
            }
            _nextInOrder++;
            double before = Now();
            bool light = Make(plan);
            double cost = Now() - before;
            // Up at once, down gently: one cheap member after a dear one does not open the budget wide. A light
            // member says nothing of what a whole one costs, so it leaves the estimate alone.
            if (!light) _costEstimate = Math.Max(cost, 0.7 * _costEstimate + 0.3 * cost);
            _trace?.CountMade(light);
        }
        double spent = Now() - start;
        _trace?.AddMaking(spent);
        _longestHandInMs = Math.Max(_longestHandInMs, spent);
    }

    /// <summary>Called by a light member's level when it comes near: its avatar is made at the next hand-in.</summary>
    internal void AskWhole(CrowdProxyLevel level)
    {
        if (level.LightPlan != null && !_wanted.Contains(level)) _wanted.Add(level);
    }

    // Gives the nearest light members that asked their avatars while the frame's budget holds; how many were made,
    // and whether the budget is spent.
    int MakeWanted(double start, out bool full)
    {
        full = false;
        int made = 0;
        bool budgeted = frameBudgetMs > 0;
        int most = budgeted ? Math.Max(1, maxAvatarsPerFrame) : Math.Max(1, avatarsPerFrame);
        while (_wanted.Count > 0)
        {
            if (made >= most || budgeted && made > 0 && Now() - start + _costEstimate > frameBudgetMs)
            {
                full = true;
                break;
            }
            int nearest = 0;
            for (int i = 1; i < _wanted.Count; i++)
                if (_wanted[i].Distance < _wanted[nearest].Distance) nearest = i;
            var level = _wanted[nearest];
            _wanted[nearest] = _wanted[^1];
            _wanted.RemoveAt(_wanted.Count - 1);
            if (level.IsDestroyed || level.LightPlan is not { } plan) continue;
            double before = Now();
            var avatar = MakeWhole(RequireWorld(), level.SceneObject, plan, _avatars);
            level.BecomesWhole(avatar, avatar.GetComponent<AvatarLevelOfDetail>()!);
            double cost = Now() - before;
            _costEstimate = Math.Max(cost, 0.7 * _costEstimate + 0.3 * cost);
            _trace?.CountWanted();
            made++;
        }
        return made;
    }

    // Makes a planned member, light when it may be; whether it was.
    bool Make(CrowdMemberPlan plan)
    {
        if (plan.Set == null)
        {
            if (plan.Warning != null) Log.Warning($"Crowd generator: {plan.Warning}; it is skipped.");
            _skipped++;
            return false;
        }
        if (plan.Race == null)
        {
            Log.Warning(plan.Warning != null
                ? $"Crowd generator: {plan.Warning}; it is skipped."
                : $"Crowd generator: set race '{plan.Set.data?.raceID}' is unknown; avatar {plan.Index} is skipped.");
            _skipped++;
            return false;
        }
        if (plan.Warning != null) Log.Warning($"Crowd generator: {plan.Warning}");
        var world = RequireWorld();
        var obj = MakeMember(world, _root!.Transform, plan, plan.Position);
        var level = lightMembers ? obj.GetComponent<CrowdProxyLevel>() : null;
        if (level != null && CanBeLight(plan, level, obj))
        {
            level.StartLight(this, plan, _poser!);
            _members.Add((obj, level));
            return true;
        }
        _members.Add((obj, null));
        MakeWhole(world, obj, plan, _avatars);
        return false;
    }

    // Far enough to start as a picture, with the pieces and tints its picture needs.
    bool CanBeLight(CrowdMemberPlan plan, CrowdProxyLevel level, SceneObject obj) =>
        level.impostorDistance > 0f && plan.CoarsePieces is { Count: > 0 } && plan.Tints != null && plan.Target != null
        && World?.MainCamera is { } camera && (camera.Transform.Position - obj.Transform.Position).Length() > level.impostorDistance;

    // A member's object and what it has with or without its avatar.
    SceneObject MakeMember(World world, Transform parent, CrowdMemberPlan plan, Vector3 position)
    {
        var obj = world.CreateObject($"Crowd Avatar {plan.Index:000}", parent);
        obj.Transform.LocalPosition = position;
        MemberSpawned?.Invoke(obj, plan.Index);
        return obj;
    }

    void MakeIn(World world, Transform parent, CrowdMemberPlan plan, Vector3 position) =>
        MakeWhole(world, MakeMember(world, parent, plan, position), plan, null);

    // Listed in the crowd before the spawn callback, which may count the crowd so far.
    AvatarComponent MakeWhole(World world, SceneObject obj, CrowdMemberPlan plan, List<AvatarComponent>? crowd)
    {
        var avatar = obj.AddComponent<AvatarComponent>();
        avatar.Context = context;
        avatar.TrimCoveredSkin = false;
        avatar.UpdateBoneMatricesOnBuild = false;
        crowd?.Add(avatar);
        avatar.ChangeRace(plan.Race!, RaceChangeOptions.None);
        if (plan.Slots != null) avatar.AvatarData.recipe.slotDataList = plan.Slots;
        if (mapBodySlotsToColors) CrowdSlotPieces.ApplyBodyColors(avatar);
        var lod = obj.AddComponent<AvatarLevelOfDetail>();
        lod.Distances = levelDistances;
        // The first build already at the level its distance asks for: a crowd built at the finest level would
        // skin and draw hundreds of close-up bodies for a frame.
        lod.Refresh();
        Spawned?.Invoke(avatar, plan.Index);
        AvatarBuildSystem.For(world).BuildNow(avatar);
        return avatar;
    }

    // The first member made in a process compiles the whole path (objects, build, animator, coarse level) on the
    // spot: 30-70 ms of one frame. A worker makes the nearest member's double first, once a world, at every level
    // in a world of its own that is then dropped, and the frame thread makes nobody until it is done.
    bool WarmedUp(CrowdPlanner planner)
    {
        if (!warmUp || waitForPlans || frameBudgetMs <= 0 || _order.Length == 0) return true;
        var state = RequireWorld().Services.GetOrAdd(static () => new CrowdWarmUp());
        // A warm-up held up (a machine short of cores) delays the crowd by a second at most.
        if (state.Done != null) return state.Done.IsCompleted || Stopwatch.GetElapsedTime(state.Started).TotalSeconds > 1.0;
        if (planner.Ready(_order[0]) is not { Set: not null, Race: not null } plan) return false;
        state.Started = Stopwatch.GetTimestamp();
        state.Done = Task.Run(() => WarmUpWith(plan));
        return false;
    }

    void WarmUpWith(CrowdMemberPlan plan)
    {
        try
        {
            var scratch = new World(sceneName: "Crowd warm-up");
            var eye = scratch.CreateObject("Main Camera");
            eye.Tag = "MainCamera";
            eye.AddComponent<Kelo.Engine.Rendering.Camera>();
            var root = scratch.CreateObject("Crowd");
            foreach (float metres in WarmUpDistances()) MakeIn(scratch, root.Transform, plan, new Vector3(0f, 0f, -metres));
            for (int i = 0; i < 4; i++) scratch.Step(1f / 60f);
        }
        catch (Exception ex)
        {
            // Only the first members' frames are slower for it.
            Log.Info($"Crowd generator: warming up failed ({ex.GetType().Name}: {ex.Message}).");
        }
    }

    // Seen as itself: its avatar built, or its picture up while it is light (or it is gone).
    static bool Shown((SceneObject Member, CrowdProxyLevel? Light) member)
    {
        if (member.Member.IsDestroyed) return true;
        if (member.Light is { IsImpostor: true }) return true;
        return member.Member.GetComponent<AvatarComponent>() is { } avatar && (avatar.IsCreated || avatar.IsDestroyed);
    }

    // One double in the middle of each level's band, then two past the last: every level's first build and the
    // coarse and far forms are compiled before the frame thread makes anyone, whichever level the nearest is at.
    IEnumerable<float> WarmUpDistances()
    {
        float near = 0f;
        foreach (float d in levelDistances)
        {
            if (d <= near) continue;
            yield return (near + d) * 0.5f;
            near = d;
        }
        yield return near + 3f;
        yield return Math.Max(30f, near + 20f);
    }

    void CountBuilt()
    {
        while (_builtCount < _members.Count && Shown(_members[_builtCount])) _builtCount++;
        if (_builtCount + _skipped < crowdCount) return;
        _generating = false;
        _trace?.AddPlanning(_planner?.WorkMs ?? 0);
        _planner = null;
        LastGenerationSeconds = Stopwatch.GetElapsedTime(_startTicks).TotalSeconds;
        LastLongestFrameMs = _longestFrameMs;
        LastLongestHandInMs = _longestHandInMs;
        _trace?.Finish();
        _trace = null;
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "Crowd: {0} made in {1:0} ms, longest frame {2:0} ms (making members at most {3:0.0} ms of a frame, over {4} frames, {5} of them short of plans; {6} with their avatars).",
            _members.Count, LastGenerationSeconds * 1000.0, _longestFrameMs, _longestHandInMs, _frames, _starved, _avatars.Count));
    }
}
