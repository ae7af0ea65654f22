using System.Collections.Concurrent;
using Kelo.Avatars.Bodies.Cache;

namespace Kelo.Avatars.Bodies;

/// <summary>
/// The generated bodies, skeletons and garments, made in code once per process and cached on disk
/// ($XDG_CACHE_HOME/kelo/bodies or ~/.cache/kelo/bodies), so a second start-up only reads them.
/// </summary>
public static class BodyLibrary
{
    static readonly Lazy<BodyModel>[] Bodies = Enum.GetValues<BodyKind>()
        .Select(k => new Lazy<BodyModel>(() => BodyStore.LoadBody(k, CacheDirectory).Model, LazyThreadSafetyMode.ExecutionAndPublication)).ToArray();

    static readonly ConcurrentDictionary<(BodyKind, ClothingStyle), Lazy<BodyPiece>> Garments = new();

    /// <summary>Where generated meshes are cached; null turns the disk cache off. Set it before the first use.</summary>
    public static string? CacheDirectory { get; set; } = MeshSetFile.DefaultDirectory();

    /// <summary>The skeleton template of a body kind.</summary>
    public static SkeletonDefinition Skeleton(BodyKind kind) => BodyKindInfo.Of(kind).Skeleton;

    /// <summary>The body of a kind, generated on first use and then shared.</summary>
    public static BodyModel Body(BodyKind kind) => Bodies[(int)kind].Value;

    /// <summary>
    /// Loads or generates several bodies: in parallel when some must be generated (start-up pays the longest one
    /// rather than their sum), one after the other when all are cached (reading is faster without the threads).
    /// </summary>
    public static void Preload(params BodyKind[] kinds)
    {
        var dir = CacheDirectory;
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
        if (style.Type is < 1 or > 3) throw new ArgumentOutOfRangeException(nameof(style), $"Clothing type {style.Type} is not 1 to 3.");
        if (style.Variant is not ('a' or 'b')) throw new ArgumentOutOfRangeException(nameof(style), $"Clothing variant '{style.Variant}' is not 'a' or 'b'.");
        return Garments.GetOrAdd((kind, style), key => new Lazy<BodyPiece>(
            () => BodyStore.LoadClothing(key.Item1, key.Item2, CacheDirectory).Piece, LazyThreadSafetyMode.ExecutionAndPublication)).Value;
    }
}
