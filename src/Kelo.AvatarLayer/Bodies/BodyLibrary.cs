using System.Collections.Concurrent;

namespace Kelo.AvatarLayer.Bodies;

/// <summary>
/// The generated bodies, skeletons and garments, made in code once per process. They are derived data that
/// never change once made, which is why every world shares them. When the app gives a
/// <see cref="CacheDirectory"/> they are also cached on disk there, so a second start-up only reads them;
/// without one (tests, tools) nothing is written anywhere.
/// </summary>
public static class BodyLibrary
{
    static readonly Lock Gate = new();
    static string? _cacheDirectory;
    static bool _used;

    static readonly BodyLoad<BodyModel>[] Bodies = Enum.GetValues<BodyKind>()
        .Select(k => new BodyLoad<BodyModel>($"{k} body", p => BodyStore.LoadBody(k, UseCache(), FirstLevel(k), p).Model)).ToArray();

    static readonly ConcurrentDictionary<(BodyKind, ClothingStyle), BodyLoad<BodyPiece>> Garments = new();

    // The garment loads started on workers, listed for Loading(), which a window reads every frame and which must
    // not allocate (walking the dictionary would).
    static readonly List<BodyLoad<BodyPiece>> StartedGarments = new();

    // The level of detail the first request of a body asked for, made first (see BodyGenerator.Generate).
    static readonly int[] FirstLevels = new int[Bodies.Length];

    static int FirstLevel(BodyKind kind) => Volatile.Read(ref FirstLevels[(int)kind]);

    /// <summary>
    /// Where generated meshes are cached, or null (the default) for no disk cache. It is the app's configuration,
    /// set once at start before the first body or garment is made: a change after that throws
    /// <see cref="InvalidOperationException"/>, since what was made already came from (and went to) the old folder.
    /// </summary>
    public static string? CacheDirectory
    {
        get { lock (Gate) return _cacheDirectory; }
        set
        {
            lock (Gate)
            {
                if (_used && value != _cacheDirectory)
                    throw new InvalidOperationException("The body cache folder is set once, before the first body is made.");
                _cacheDirectory = value;
            }
        }
    }

    // The folder of a load; from the first one on the folder is fixed.
    static string? UseCache()
    {
        lock (Gate)
        {
            _used = true;
            return _cacheDirectory;
        }
    }

    /// <summary>The skeleton template of a body kind.</summary>
    public static SkeletonDefinition Skeleton(BodyKind kind) => BodyKindInfo.Of(kind).Skeleton;

    /// <summary>The body of a kind, generated on first use and then shared.</summary>
    public static BodyModel Body(BodyKind kind) => Bodies[(int)kind].Wait();

    /// <summary>
    /// The load of a body, started on a worker thread unless it has started already; returns at once. The first
    /// request's <paramref name="level"/> of detail is made first. Poll <see cref="BodyLoad{T}.IsDone"/>.
    /// </summary>
    public static BodyLoad<BodyModel> RequestBody(BodyKind kind, int level = 0)
    {
        var load = Bodies[(int)kind];
        if (!load.IsStarted)
        {
            Volatile.Write(ref FirstLevels[(int)kind], level);
            load.Start();
        }
        return load;
    }

    /// <summary>The load of a garment (see <see cref="Clothing"/>), started on a worker thread unless it has started already.</summary>
    public static BodyLoad<BodyPiece> RequestClothing(BodyKind kind, ClothingStyle style)
    {
        var load = GarmentLoad(kind, style);
        if (load.Start())
            lock (Gate) StartedGarments.Add(load);
        return load;
    }

    /// <summary>
    /// What is being made on workers and not done yet: how many loads and their mean share done (1 when none).
    /// A window shows it while avatars wait for their bodies.
    /// </summary>
    public static (int Running, float Progress) Loading()
    {
        int running = 0;
        float sum = 0f;
        foreach (var b in Bodies) Count(b);
        lock (Gate)
            for (int i = 0; i < StartedGarments.Count; i++) Count(StartedGarments[i]);
        return (running, running == 0 ? 1f : sum / running);

        void Count<T>(BodyLoad<T> load) where T : class
        {
            if (!load.IsStarted || load.IsDone || load.IsFaulted) return;
            running++;
            sum += load.Progress;
        }
    }

    /// <summary>
    /// Loads or generates several bodies: in parallel when some must be generated (start-up pays the longest one
    /// rather than their sum), one after the other when all are cached (reading is faster without the threads).
    /// </summary>
    public static void Preload(params BodyKind[] kinds)
    {
        var dir = UseCache();
        if (dir != null && Array.TrueForAll(kinds, k => File.Exists(BodyStore.BodyPath(dir, k))))
            foreach (var k in kinds) _ = Body(k);
        else
            LoadInParallel(kinds);
    }

    // Kept apart so a start-up that only reads never loads and compiles the parallel machinery.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static void LoadInParallel(BodyKind[] kinds) => Parallel.ForEach(kinds, k => _ = Body(k));

    /// <summary>A garment for a body kind, skinned to that kind's skeleton; generated on first use and shared.</summary>
    public static BodyPiece Clothing(BodyKind kind, ClothingStyle style)
    {
        return GarmentLoad(kind, style).Wait();
    }

    static BodyLoad<BodyPiece> GarmentLoad(BodyKind kind, ClothingStyle style)
    {
        if (style.Type is < 1 or > 3) throw new ArgumentOutOfRangeException(nameof(style), $"Clothing type {style.Type} is not 1 to 3.");
        if (style.Variant is not ('a' or 'b')) throw new ArgumentOutOfRangeException(nameof(style), $"Clothing variant '{style.Variant}' is not 'a' or 'b'.");
        return Garments.GetOrAdd((kind, style), key => new BodyLoad<BodyPiece>($"{key.Item1} {key.Item2.Region}{key.Item2.Type}{key.Item2.Variant}",
            p => BodyStore.LoadClothing(key.Item1, key.Item2, UseCache(), p).Piece));
    }
}
