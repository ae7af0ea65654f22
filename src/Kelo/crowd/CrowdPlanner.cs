using System.Numerics;
using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Bodies;
using Kelo.AvatarLayer.Context;
using Kelo.AvatarLayer.Races;
using Kelo.Engine.Core;
using Kelo.Engine.Math;

namespace Kelo.Crowd;

/// <summary>
/// Works out the members of one generation on worker threads (<see cref="CrowdMemberPlan"/>), in the order the
/// frame thread will want them (nearest the camera first), while the frame thread makes the ones already planned.
/// A member's plan follows from the seed and its index alone, through a random source of its own, so the crowd is
/// the same however the workers' timing falls. Everything the workers read is fixed when the planner is made:
/// the sets' records (their colour rules derived beforehand), copies of the keywords and colour lists, the races
/// and their bone targets; the asset index, the races' pieces and the coarse cache take their own locks.
/// </summary>
internal sealed class CrowdPlanner
{
    /// <summary>What a generation plans from; the generator fills it on the frame thread.</summary>
    internal sealed class Inputs
    {
        public required int Seed;
        public required Vector3[] Positions;
        public required int[] Order;
        public required KeloCrowdRandomSet?[] Sets;
        public required RaceData?[] Races;
        public required int[]?[] Targets;
        public required HashSet<string> Keywords;
        public required ColorF[] SkinColors;
        public required ColorF[] HairColors;
        public required SlotLibrary SlotLibrary;
        public required OverlayLibrary OverlayLibrary;
        public CrowdCoarseCache? Cache;
        public int Level;
        public int[] TriangleBudgets = Array.Empty<int>();
        /// <summary>Whether the body slots give the skin and hair colours, as they will on the member's avatar.</summary>
        public bool BodyColors = true;
    }

    readonly Inputs _in;
    readonly CrowdMemberPlan?[] _plans;
    readonly CancellationTokenSource _cancel = new();
    int _next = -1;
    long _workTicks;
    Task[] _workers = Array.Empty<Task>();

    public CrowdPlanner(Inputs inputs)
    {
        _in = inputs;
        _plans = new CrowdMemberPlan?[inputs.Positions.Length];
    }

    /// <summary>Starts the workers; each takes the next member in order until none is left or the planner is cancelled.</summary>
    public void Start(int workers)
    {
        _workers = new Task[Math.Clamp(workers, 1, Math.Max(1, _plans.Length))];
        for (int w = 0; w < _workers.Length; w++) _workers[w] = Task.Run(Work);
    }

    /// <summary>The plan of member <paramref name="index"/> once a worker finished it, else null.</summary>
    public CrowdMemberPlan? Ready(int index) => Volatile.Read(ref _plans[index]);

    /// <summary>The plan of member <paramref name="index"/>, waiting on the calling thread until a worker finished it.</summary>
    public CrowdMemberPlan Wait(int index)
    {
        CrowdMemberPlan? plan = null;
        SpinWait.SpinUntil(() => (plan = Ready(index)) != null || _cancel.IsCancellationRequested);
        return plan ?? throw new OperationCanceledException("The crowd's planning was cancelled.");
    }

    /// <summary>Stops the workers after the member each is on; what they still finish is dropped with the planner.</summary>
    public void Cancel() => _cancel.Cancel();

    /// <summary>Milliseconds the workers spent on plans so far, all together.</summary>
    public double WorkMs => Volatile.Read(ref _workTicks) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

    /// <summary>Whether every worker has stopped (all planned, or cancelled).</summary>
    public bool IsIdle => Array.TrueForAll(_workers, t => t.IsCompleted);

    void Work()
    {
        var scratch = new CoarseScratch();
        int k;
        while (!_cancel.IsCancellationRequested && (k = Interlocked.Increment(ref _next)) < _in.Order.Length)
        {
            int index = _in.Order[k];
            CrowdMemberPlan plan;
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            try { plan = Plan(index, scratch); }
            catch (Exception ex)
            {
                // A plan that failed makes no member: the frame thread says so and goes on.
                plan = new CrowdMemberPlan(index, _in.Positions[index]) { Warning = $"avatar {index} could not be planned ({ex.GetType().Name}: {ex.Message})" };
            }
            Interlocked.Add(ref _workTicks, System.Diagnostics.Stopwatch.GetTimestamp() - start);
            Volatile.Write(ref _plans[index], plan);
        }
    }

    /// <summary>A member's random source: a mix of the seed and the index, so neighbours' draws do not overlap.</summary>
    internal static RandomSource MemberRandom(int seed, int index)
    {
        ulong z = ((ulong)(uint)seed << 32 | (uint)index) + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return new RandomSource((int)(uint)(z ^ (z >> 31)));
    }

    CrowdMemberPlan Plan(int index, CoarseScratch scratch)
    {
        var plan = new CrowdMemberPlan(index, _in.Positions[index]);
        if (_in.Sets.Length == 0) return plan;
        var random = MemberRandom(_in.Seed, index);
        int s = random.Range(_in.Sets.Length);
        plan.Set = _in.Sets[s];
        plan.Skin = _in.SkinColors.Length > 0 ? _in.SkinColors[random.Range(_in.SkinColors.Length)] : ColorF.White;
        plan.Hair = _in.HairColors.Length > 0 ? _in.HairColors[random.Range(_in.HairColors.Length)] : ColorF.Black;
        float gloss = random.Range(0.02f, 0.12f);
        plan.Shine = new ColorF(gloss, gloss, gloss, random.Range(0.1f, 0.4f));
        var race = _in.Races[s];
        plan.Race = race;
        var data = plan.Set?.data;
        if (race == null || data == null) return plan;
        if (data.slotElements is { Length: > 0 })
        {
            var slots = KeloCrowdRandomSet.NewSlotList(data);
            plan.Slots = slots;
            try
            {
                KeloCrowdRandomSet.Fill(slots, data, plan.Skin, plan.Hair, plan.Shine, _in.Keywords, _in.SlotLibrary, _in.OverlayLibrary, random);
            }
            catch (ResourceNotFoundException ex)
            {
                plan.Warning = $"avatar {index} of race '{race.raceName}': {ex.Message}";
            }
        }
        if (_in.Targets[s] is { } target)
        {
            var tints = new List<ColorF>();
            var pieces = CoarsePieces(race, plan.Slots, _in.Level, tints, _in.BodyColors);
            plan.Target = target;
            plan.CoarsePieces = pieces;
            plan.Tints = tints;
            if (_in.Cache != null && pieces.Count > 0) _in.Cache.Prepare(pieces, target, _in.TriangleBudgets, scratch);
        }
        return plan;
    }

    /// <summary>
    /// The pieces a member dressed with these slots draws at a level, in its renderers' order (the race's own,
    /// then the slots'), as the coarse level merges them. A member that draws others (a worn wardrobe) asks the
    /// cache for another set, which is then made on the frame thread: slower, never wrong.
    /// </summary>
    /// <remarks>
    /// With <paramref name="tints"/>, each piece's colour as the member's build will give it (its shared colour,
    /// the body slots' skin and hair with <paramref name="bodyColors"/>, times its slot's first overlay) goes
    /// there in the same order: what a member drawn without its avatar is tinted with.
    /// </remarks>
    internal static List<CrowdCoarseMesh.Piece> CoarsePieces(RaceData race, SlotInstance?[]? slots, int level, List<ColorF>? tints = null, bool bodyColors = true)
    {
        var pieces = new List<CrowdCoarseMesh.Piece>();
        var (skin, hair) = bodyColors && slots != null ? CrowdSlotPieces.BodyColors(slots, race) : (null, null);
        foreach (var p in race.ResolvePieces())
            if (Add(pieces, p, level)) tints?.Add(CrowdSlotPieces.Tint(race, p.ColorName, null, skin, hair));
        if (slots != null)
        {
            var design = race.Design;
            foreach (var slot in slots)
                if (slot?.Asset.Piece is { } sp && Add(pieces, design != null ? design.Rebind(sp) : sp, level))
                    tints?.Add(CrowdSlotPieces.Tint(race, sp.ColorName, slot.GetOverlay(0), skin, hair));
        }
        return pieces;
    }

    static bool Add(List<CrowdCoarseMesh.Piece> pieces, BodyPiece piece, int level)
    {
        if (piece.Levels.Length == 0) return false;
        var mesh = piece.Levels[Math.Clamp(level, 0, piece.Levels.Length - 1)];
        if (mesh.BindPoses == null || mesh.BoneWeights == null) return false;
        pieces.Add(new CrowdCoarseMesh.Piece(mesh, piece.Name == CrowdCoarseMesh.SkinPiece, piece.Name == CrowdCoarseMesh.EyesPiece));
        return true;
    }

    /// <summary>
    /// Each bone of the race's skeleton mapped to its nearest ancestor in the race's humanoid map (itself when it
    /// is in it; the root when none is): the bones the coarse level keeps, as the proxy works them out from an
    /// avatar's bones.
    /// </summary>
    internal static int[] KeptTargets(RaceData race)
    {
        var definition = race.ResolveSkeleton();
        var keep = new HashSet<string>(race.HumanoidBones.Values, StringComparer.Ordinal);
        var bones = definition.Bones;
        var target = new int[bones.Count];
        for (int i = 0; i < bones.Count; i++)
        {
            int t = i;
            while (!keep.Contains(bones[t].Name) && bones[t].Parent is { } parent) t = definition.IndexOf(parent);
            target[i] = t;
        }
        return target;
    }
}
