using System.Numerics;
using Kelo.AvatarLayer.Bodies.Cache;
using Kelo.AvatarLayer.Bodies.Shapes;
using Kelo.AvatarLayer.Bodies.Skeletons;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;

namespace Kelo.AvatarLayer.Bodies;

/// <summary>
/// Generation behind a disk cache: each body kind and each garment is one file named after it, stamped with a
/// hash of everything that shapes it (generator version, grid steps, primitives, skeleton). A matching file is
/// read instead of generating; anything else is regenerated and written back.
/// </summary>
public static class BodyStore
{
    /// <summary>Changes whenever generation code changes in a way the parameters do not show.</summary>
    const string GeneratorVersion = "bodies-25";

    // A body kind's inputs are fixed for the process, and hashing them builds every level's fields (the underwear's
    // each build the body's shape again): tens of milliseconds, asked again for every garment read from the cache.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<BodyKind, ulong> Hashes = new();

    // The code and runtime that work the hashes out: a cache file stamped with them (see MeshSetFile) was last
    // found to match by this very build, so its hash need not be worked out again. The assemblies' ids change
    // with any change to their code; the runtime's name covers the floating-point maths the shapes are built with.
    static readonly ulong Build = new ContentHash().Add(GeneratorVersion)
        .Add(typeof(BodyStore).Assembly.ManifestModule.ModuleVersionId.ToString("N"))
        .Add(typeof(Mesh).Assembly.ManifestModule.ModuleVersionId.ToString("N"))
        .Add(System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription)
        .Add((int)System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture).Value;

    /// <summary>The build stamp of a body kind's cache file.</summary>
    public static ulong BodyStamp(BodyKind kind) => new ContentHash().Add(Build).Add((int)kind).Value;

    /// <summary>The build stamp of a garment's cache file.</summary>
    public static ulong ClothingStamp(BodyKind kind, ClothingStyle style) =>
        new ContentHash().Add(Build).Add((int)kind).Add((int)style.Region).Add(style.Type).Add(style.Variant).Value;

    /// <summary>The hash of a body kind's generator inputs.</summary>
    public static ulong BodyHash(BodyKind kind) => Hashes.GetOrAdd(kind, ComputeBodyHash);

    static ulong ComputeBodyHash(BodyKind kind)
    {
        var info = BodyKindInfo.Of(kind);
        var h = new ContentHash().Add(GeneratorVersion).Add((int)kind).Add(info.Skeleton).Add(info.HairField()).Add(info.Scale);
        foreach (float s in BodyGenerator.LevelSteps) h.Add(s);
        for (int l = 0; l < BodyGenerator.LevelSteps.Length; l++)
        {
            h.Add(info.BodyField(l));
            foreach (var part in UnderwearShape.PartsOf(info.Proportions)) h.Add(BodyGenerator.UnderwearField(info, part, l).Field);
        }
        foreach (int n in BodyGenerator.SmoothingPasses) h.Add(n);
        foreach (int n in BodyGenerator.FaceRefinements) h.Add(n);
        h.Add(BodyGenerator.EyeLens);
        foreach (var (min, max) in BodyGenerator.FaceDetail(info)) h.Add(min).Add(max);
        foreach (var (min, max) in BodyGenerator.FeatureDetail(info)) h.Add(min).Add(max);
        foreach (var (min, max) in BodyGenerator.HairlineDetail(info)) h.Add(min).Add(max);
        h.Add(BodyGenerator.HairlineLevels).Add(BodyShape.FingeredLevels).Add(BodyGenerator.SpliceBand).Add(BodyGenerator.WholeFigureWristShift);
        return h.Add(BodyGenerator.CutReach).Add(BodyGenerator.CoarsePaintReach).Add(BodyGenerator.WeightFalloff).Add(Sdf.SkinWeighting.PaintFrom).Add(Sdf.SkinWeighting.PaintFull).Value;
    }

    /// <summary>The hash of a garment's generator inputs.</summary>
    public static ulong ClothingHash(BodyKind kind, ClothingStyle style)
    {
        var h = new ContentHash().Add(BodyHash(kind)).Add((int)style.Region).Add(style.Type).Add(style.Variant);
        for (int l = 0; l < BodyGenerator.LevelSteps.Length; l++) h.Add(ClothingField(kind, style, l).Field);
        return h.Value;
    }

    /// <summary>The cache file of a body kind in a folder.</summary>
    public static string BodyPath(string directory, BodyKind kind) => Path.Combine(directory, $"{kind}.bin");

    /// <summary>The body of a kind from the cache folder, or generated (and then cached) when the folder has no valid copy.</summary>
    public static (BodyModel Model, bool FromCache) LoadBody(BodyKind kind, string? directory) => LoadBody(kind, directory, 0, null);

    /// <summary>
    /// As <see cref="LoadBody(BodyKind, string?)"/>, a generation starting with <paramref name="firstLevel"/> and
    /// telling <paramref name="progress"/> the share done.
    /// </summary>
    public static (BodyModel Model, bool FromCache) LoadBody(BodyKind kind, string? directory, int firstLevel, Action<float>? progress)
    {
        var info = BodyKindInfo.Of(kind);
        string? path = directory == null ? null : BodyPath(directory, kind);
        if (path != null && MeshSetFile.TryRead(path, BodyStamp(kind), () => BodyHash(kind)) is { } pieces)
            return (new BodyModel(kind, info.Skeleton, pieces), true);
        var model = BodyGenerator.Generate(kind, firstLevel, progress);
        if (path != null) MeshSetFile.Write(path, BodyHash(kind), BodyStamp(kind), model.Pieces);
        return (model, false);
    }

    /// <summary>A garment from the cache folder, or generated (and then cached).</summary>
    public static (BodyPiece Piece, bool FromCache) LoadClothing(BodyKind kind, ClothingStyle style, string? directory, Action<float>? progress = null)
    {
        string? path = directory == null ? null : Path.Combine(directory, $"{kind}-{style.Region}{style.Type}{style.Variant}.bin");
        ulong stamp = ClothingStamp(kind, style);
        ulong? hash = null;
        ulong Hash() => hash ??= ClothingHash(kind, style);
        if (path != null && MeshSetFile.TryRead(path, stamp, Hash) is { Length: 1 } pieces) return (pieces[0], true);
        var piece = GenerateClothing(kind, style, progress);
        if (path != null) MeshSetFile.Write(path, Hash(), stamp, new[] { piece });
        return (piece, false);
    }

    internal static (Sdf.SdfField Field, Func<Vector3, Color32> Pattern) ClothingField(BodyKind kind, ClothingStyle style, int level)
    {
        var info = BodyKindInfo.Of(kind);
        var (shape, pattern) = ClothingShape.Build(info.Proportions, info.Layout, style, level);
        return (shape.Build(info.Skeleton, info.Resolve, info.Qev, info.Scale, info.NeutralStretch), pattern);
    }

    /// <summary>Generates a garment at every level, skinned with the body's weights; it follows the fingers where the skin has them.</summary>
    public static BodyPiece GenerateClothing(BodyKind kind, ClothingStyle style, Action<float>? progress = null)
    {
        var info = BodyKindInfo.Of(kind);
        var fields = Enumerable.Range(0, BodyGenerator.LevelSteps.Length).Select(l => ClothingField(kind, style, l)).ToArray();
        var pattern = fields[0].Pattern;
        var weights = info.BodyField();
        var bind = SkeletonMath.BindPoses(info.Skeleton);
        float inv = 1f / info.Scale;
        Color32 Overlay(Vector3 p, Color32 _) => pattern(p * inv);
        var levels = new Mesh[BodyGenerator.LevelSteps.Length];
        string name = $"{style.Region}{style.Type}{style.Variant}";
        var work = new JobProgress(progress, levels.Length, l => 1f / (BodyGenerator.LevelSteps[l] * BodyGenerator.LevelSteps[l]));
        Parallel.For(0, levels.Length, l =>
        {
            if (SharesFinerLevel(style, l))
            {
                work.Report(l, 1f);
                return;
            }
            levels[l] = BodyGenerator.FieldMesh($"{kind} {name} L{l}", fields[l].Field, weights, info, l, bind, Overlay, straightenCuts: true,
                progress: share => work.Report(l, share));
            work.Report(l, 1f);
        });
        int whole = BodyGenerator.WholeFigureLevel;
        if (SharesFinerLevel(style, whole)) levels[whole] = levels[whole - 1];
        else
        {
            // Round the neck the cloth is the middle level's: on the coarser grid a collar's band frays into specks.
            var b = info.Proportions;
            levels[whole] = Sdf.MeshSplice.Splice(levels[whole], levels[whole - 1], p => BodyShape.NearNeck(b, p * inv),
                BodyGenerator.SpliceBand * BodyGenerator.LevelSteps[whole] * info.Scale);
        }
        return new BodyPiece(name, ClothingShape.ColorName(style.Region), levels);
    }

    // Gloves and hats wear the middle level's mesh at the whole-figure level, a thousand triangles or two. A glove
    // stands a few millimetres off fingers that are the finest level's up to that level: meshed on its coarser grid
    // the glove's surface strays by more than that, and knuckles show through. A hat's rim and brim fray as a
    // collar does, and a hat is all head, where the skin is the middle level's too.
    static bool SharesFinerLevel(ClothingStyle style, int level) =>
        style.Region is ClothingRegion.Hands or ClothingRegion.Head && level == BodyGenerator.WholeFigureLevel;
}
