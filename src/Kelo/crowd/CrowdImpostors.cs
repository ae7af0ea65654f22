using System.Numerics;
using Kelo.Engine.Core;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;

namespace Kelo.Crowd;

/// <summary>
/// A world's far crowd members drawn as pictures: the baked figures (one per coarse geometry, motion and number
/// of poses, shared by every member that wears those pieces), the atlas they live in, and each frame's
/// <see cref="Quads"/>, one upright camera-facing quad a member. Bakes run on worker threads and land in the
/// atlas at the next frame after they finish; until then the member stays on its coarse mesh. Runs after the
/// late update; a steady frame allocates nothing.
/// </summary>
public sealed class CrowdImpostors : IWorldSystem
{
    readonly Dictionary<(CoarseGeometry, string, int), ImpostorFigure> _figures = new();
    readonly List<ImpostorFigure> _baking = new();
    readonly System.Collections.Concurrent.ConcurrentQueue<Action> _queued = new();
    int _bakers;
    readonly List<CrowdProxyLevel> _members = new();
    ImpostorQuad[] _quads = new ImpostorQuad[64];

    /// <summary>Whether bakes run on worker threads (false: at the request, for tests and tools).</summary>
    public bool BakeInBackground { get; set; } = true;

    /// <summary>
    /// The most bakes that run at once. A crowd coming in asks for hundreds of figures at once; baked all together
    /// they took every core from the frame's drawing, which a software renderer does on the same cores.
    /// </summary>
    public int MaxBakers { get; set; } = Math.Max(1, Environment.ProcessorCount / 4);

    /// <summary>The world's impostors, registering them (after the late update) if there are none yet.</summary>
    public static CrowdImpostors For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var impostors = world.GetSystem<CrowdImpostors>();
        if (impostors != null) return impostors;
        impostors = new CrowdImpostors();
        world.AddSystem(FrameStage.LateUpdate, impostors);
        return impostors;
    }

    /// <summary>The pictures and the members' tints.</summary>
    public ImpostorAtlas Atlas { get; } = new();

    /// <summary>How many figures were asked for (baked or baking).</summary>
    public int FigureCount => _figures.Count;

    /// <summary>How many bakes are still running.</summary>
    public int BakingCount => _baking.Count;

    /// <summary>How many members are drawn as pictures.</summary>
    public int MemberCount => _members.Count;

    /// <summary>The world's record of a crowd's making, if it keeps one (read at every run).</summary>
    public CrowdFrameTrace? Trace { get; private set; }

    /// <summary>This frame's quads, one per member drawn as a picture.</summary>
    public ReadOnlySpan<ImpostorQuad> Quads => _quads.AsSpan(0, _members.Count);

    /// <summary>The figure for a geometry in a motion, or null if none was asked for.</summary>
    internal ImpostorFigure? Find(CoarseGeometry geometry, string motion, int poses) =>
        _figures.GetValueOrDefault((geometry, motion, poses));

    /// <summary>Starts baking a figure from poses a member captured; the figure is ready once <see cref="ImpostorFigure.Ready"/>.</summary>
    internal ImpostorFigure Request(CoarseGeometry geometry, string motion, BoneWeight4[] weights, Matrix4x4[][] poses, float stature)
    {
        var key = (geometry, motion, poses.Length);
        if (_figures.TryGetValue(key, out var figure)) return figure;
        figure = new ImpostorFigure(poses.Length, stature);
        _figures[key] = figure;
        if (BakeInBackground)
        {
            // Its cells are reserved now and written by the bake itself, so landing it costs the frame nothing
            // but marking them.
            int count = poses.Length * ImpostorBaker.BakedAngles;
            (figure.Page, figure.FirstCell) = Atlas.Reserve(count);
            var page = Atlas.Pages[figure.Page];
            int first = figure.FirstCell;
            var done = new TaskCompletionSource<BakedCells>(TaskCreationOptions.RunContinuationsAsynchronously);
            figure.Baking = done.Task;
            _queued.Enqueue(() =>
            {
                try
                {
                    long start = System.Diagnostics.Stopwatch.GetTimestamp();
                    var cells = ImpostorBaker.Bake(geometry, weights, poses);
                    ImpostorAtlas.Write(page, first, cells);
                    figure.BakeMs = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                    done.SetResult(cells);
                }
                catch (Exception ex) { done.SetException(ex); }
            });
            _baking.Add(figure);
            StartBakers();
        }
        else Land(figure, ImpostorBaker.Bake(geometry, weights, poses));
        return figure;
    }

    // Enough bakers for the queue, up to the limit; each takes bakes until the queue is empty.
    void StartBakers()
    {
        while (!_queued.IsEmpty)
        {
            int running = Volatile.Read(ref _bakers);
            if (running >= Math.Max(1, MaxBakers)) return;
            if (Interlocked.CompareExchange(ref _bakers, running + 1, running) == running) Task.Run(Bake);
        }
    }

    void Bake()
    {
        while (true)
        {
            while (_queued.TryDequeue(out var bake)) bake();
            Interlocked.Decrement(ref _bakers);
            // A bake queued between the last look and leaving finds no baker unless this one comes back for it.
            if (_queued.IsEmpty) return;
            int running = Volatile.Read(ref _bakers);
            if (running >= Math.Max(1, MaxBakers) || Interlocked.CompareExchange(ref _bakers, running + 1, running) != running) return;
        }
    }

    internal void Join(CrowdProxyLevel member)
    {
        if (member.ImpostorSlot >= 0) return;
        member.ImpostorSlot = _members.Count;
        _members.Add(member);
        if (_quads.Length < _members.Count) Array.Resize(ref _quads, _quads.Length * 2);
    }

    internal void Leave(CrowdProxyLevel member)
    {
        int slot = member.ImpostorSlot;
        if (slot < 0 || slot >= _members.Count || _members[slot] != member) return;
        // The last member takes the leaver's place: no shifting, no order kept (the quads have none).
        var last = _members[^1];
        _members[slot] = last;
        last.ImpostorSlot = slot;
        _members.RemoveAt(_members.Count - 1);
        member.ImpostorSlot = -1;
    }

    /// <inheritdoc />
    public void Run(World world)
    {
        Trace = world.Services.TryGet<CrowdFrameTrace>();
        for (int i = _baking.Count - 1; i >= 0; i--)
        {
            var figure = _baking[i];
            if (!figure.Baking!.IsCompleted) continue;
            _baking.RemoveAt(i);
            if (figure.Baking.IsCompletedSuccessfully)
            {
                Landed(figure, figure.Baking.Result);
                Trace?.CountPicture(figure.BakeMs);
            }
            else
            {
                // The member keeps its coarse mesh; a figure that cannot be baked is not asked for again.
                figure.Failed = true;
                Log.Warning($"A crowd figure could not be pictured and stays a mesh: {figure.Baking.Exception?.GetBaseException().Message}");
            }
            figure.Baking = null;
        }
        var camera = world.MainCamera;
        if (camera == null) return;
        var eye = camera.Transform.Position;
        for (int i = 0; i < _members.Count; i++) _members[i].FillQuad(ref _quads[i], eye);
    }

    void Land(ImpostorFigure figure, BakedCells cells)
    {
        var (page, first) = Atlas.Reserve(cells.Count);
        Atlas.Store(page, first, cells);
        figure.Page = page;
        figure.FirstCell = first;
        Ready(figure, cells);
    }

    // A bake that wrote its own reserved cells.
    void Landed(ImpostorFigure figure, BakedCells cells)
    {
        Atlas.Pages[figure.Page].MarkChanged(figure.FirstCell, cells.Count);
        Ready(figure, cells);
    }

    static void Ready(ImpostorFigure figure, BakedCells cells)
    {
        figure.Width = cells.Width;
        figure.Height = cells.Height;
        figure.Bottom = cells.Bottom;
        figure.Ready = true;
    }
}

/// <summary>A baked figure: where its cells are and the box they picture.</summary>
internal sealed class ImpostorFigure(int poses, float stature)
{
    public readonly int Poses = poses;
    /// <summary>The height of the bones of the member it was posed from, to scale members of other heights.</summary>
    public readonly float Stature = stature;
    public Task<BakedCells>? Baking;
    public bool Ready, Failed;
    public int Page, FirstCell;
    public float Width, Height, Bottom;
    /// <summary>How long its bake took on its worker, in milliseconds.</summary>
    public double BakeMs;
}

/// <summary>One far member's picture this frame, in the engine's frame.</summary>
public struct ImpostorQuad
{
    /// <summary>The middle of the quad's lower edge.</summary>
    public Vector3 Position;
    /// <summary>The horizontal direction from the figure towards the view its cell was baked from (unit).</summary>
    public Vector3 Toward;
    /// <summary>That view's right (unit, horizontal).</summary>
    public Vector3 Right;
    /// <summary>Size in metres.</summary>
    public float Width, Height;
    /// <summary>Atlas page and cell in it.</summary>
    public int Page, Cell;
    /// <summary>The member's row of piece tints.</summary>
    public int Row;
    /// <summary>Whether the cell is drawn flipped left to right (its normals' x turned round with it).</summary>
    public bool Mirrored;
}
