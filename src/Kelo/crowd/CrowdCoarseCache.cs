using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Kelo.Crowd;

/// <summary>
/// A world's merged coarse geometries (<see cref="CrowdCoarseMesh"/>), one per set of piece meshes: avatars of a
/// race share their pieces' meshes, so a crowd dressed from a few dozen garments makes a few hundred geometries,
/// not one per avatar. Held by the world's services and forgotten with it. The crowd generator's workers make
/// them ahead (<see cref="Prepare(IReadOnlyList{CrowdCoarseMesh.Piece}, int[], int[])"/>) while the frame thread asks
/// for them (<see cref="Get"/>): each is made once, by whoever asks first, and a second asker waits for it instead
/// of making it again.
/// </summary>
public sealed class CrowdCoarseCache
{
    readonly ConcurrentDictionary<Key, Lazy<CoarseGeometry>> _made = new();
    int _misses;
    long _missTicks;

    /// <summary>How many geometries were made or are being made.</summary>
    public int Count => _made.Count;

    /// <summary>
    /// How many times <see cref="Get"/> found its geometry not made yet and made it, or waited for it, on the
    /// caller's thread: on the frame thread, a stall the workers were meant to spare.
    /// </summary>
    public int Misses => Volatile.Read(ref _misses);

    /// <summary>Milliseconds the <see cref="Misses"/> took, making or waiting, on their callers' threads.</summary>
    public double MissMs => Volatile.Read(ref _missTicks) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

    /// <summary>The geometry of the pieces at a triangle budget, made on the first request.</summary>
    public CoarseGeometry Get(IReadOnlyList<CrowdCoarseMesh.Piece> pieces, int[] target, int triangleBudget = CrowdCoarseMesh.TriangleBudget)
    {
        var entry = Entry(pieces, target, triangleBudget);
        if (entry.IsValueCreated) return entry.Value;
        Interlocked.Increment(ref _misses);
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        var geometry = entry.Value;
        Interlocked.Add(ref _missTicks, System.Diagnostics.Stopwatch.GetTimestamp() - start);
        return geometry;
    }

    /// <summary>
    /// Makes the geometries of the pieces at these budgets now, on the calling thread, unless they are made or
    /// being made: those not made yet come from one clustering and one simplification
    /// (<see cref="CrowdCoarseMesh.Build(IReadOnlyList{CrowdCoarseMesh.Piece}, int[], int[], System.Numerics.Vector3?, float)"/>),
    /// each the same as made alone.
    /// </summary>
    public void Prepare(IReadOnlyList<CrowdCoarseMesh.Piece> pieces, int[] target, params int[] triangleBudgets) => Prepare(pieces, target, triangleBudgets, null);

    /// <summary>The same, building in the maps of <paramref name="scratch"/> when they are free (see <see cref="CoarseScratch"/>).</summary>
    internal void Prepare(IReadOnlyList<CrowdCoarseMesh.Piece> pieces, int[] target, int[] triangleBudgets, CoarseScratch? scratch)
    {
        ArgumentNullException.ThrowIfNull(pieces);
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(triangleBudgets);
        var budgets = triangleBudgets.Distinct().OrderDescending().ToArray();
        var copy = pieces.ToArray();
        var targetCopy = (int[])target.Clone();
        // Whoever runs the build (this thread, or one that asks for the geometry meanwhile) borrows the maps if free.
        var all = new Lazy<CoarseGeometry[]>(() =>
        {
            bool borrowed = scratch != null && scratch.TryTake();
            try { return CrowdCoarseMesh.Build(copy, targetCopy, budgets, borrowed ? scratch : null); }
            finally { if (borrowed) scratch!.Release(); }
        }, LazyThreadSafetyMode.ExecutionAndPublication);
        var entries = new Lazy<CoarseGeometry>[budgets.Length];
        for (int i = 0; i < budgets.Length; i++)
        {
            int level = i;
            entries[i] = _made.GetOrAdd(new Key(copy, targetCopy, budgets[i]), _ => new Lazy<CoarseGeometry>(() => all.Value[level], LazyThreadSafetyMode.ExecutionAndPublication));
        }
        foreach (var entry in entries) _ = entry.Value;
    }

    Lazy<CoarseGeometry> Entry(IReadOnlyList<CrowdCoarseMesh.Piece> pieces, int[] target, int triangleBudget)
    {
        ArgumentNullException.ThrowIfNull(pieces);
        ArgumentNullException.ThrowIfNull(target);
        var key = new Key(pieces.ToArray(), (int[])target.Clone(), triangleBudget);
        if (_made.TryGetValue(key, out var entry)) return entry;
        var copy = pieces.ToArray();
        return _made.GetOrAdd(key, new Lazy<CoarseGeometry>(
            () => CrowdCoarseMesh.Build(copy, key.Target, triangleBudget: triangleBudget), LazyThreadSafetyMode.ExecutionAndPublication));
    }

    // Pieces compared by their vertex arrays, which a mesh rebound to another rest pose shares, and their roles, in
    // order (the order names the piece indices of the geometry); the bone targets by value, since they decide the
    // weights.
    sealed class Key(CrowdCoarseMesh.Piece[] pieces, int[] target, int budget) : IEquatable<Key>
    {
        readonly CrowdCoarseMesh.Piece[] _pieces = pieces;
        readonly int _budget = budget;

        public int[] Target { get; } = target;

        public bool Equals(Key? other)
        {
            if (other == null || other._budget != _budget || other._pieces.Length != _pieces.Length) return false;
            for (int i = 0; i < _pieces.Length; i++)
                if (!ReferenceEquals(_pieces[i].Mesh.Positions, other._pieces[i].Mesh.Positions) || _pieces[i].IsSkin != other._pieces[i].IsSkin
                    || _pieces[i].IsEyes != other._pieces[i].IsEyes) return false;
            return Target.AsSpan().SequenceEqual(other.Target);
        }

        public override bool Equals(object? obj) => Equals(obj as Key);

        public override int GetHashCode()
        {
            var h = new HashCode();
            h.Add(_budget);
            foreach (var piece in _pieces)
            {
                h.Add(RuntimeHelpers.GetHashCode(piece.Mesh.Positions));
                h.Add(piece.IsSkin);
                h.Add(piece.IsEyes);
            }
            h.Add(Target.Length);
            return h.ToHashCode();
        }
    }
}
