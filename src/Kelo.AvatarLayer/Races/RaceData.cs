using System.Numerics;
using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Bodies;
using Kelo.AvatarLayer.Bodies.Chains;
using Kelo.AvatarLayer.Building;
using Kelo.AvatarLayer.Dna;

namespace Kelo.AvatarLayer.Races;

/// <summary>Whether a race's skeleton maps the humanoid bone names (cameras and retargeting rely on it).</summary>
public enum RaceTargetKind
{
    /// <summary>A humanoid: <see cref="RaceData.HumanoidBones"/> maps the eighteen humanoid names.</summary>
    Humanoid,
    /// <summary>Anything else: no humanoid map.</summary>
    Generic,
}

/// <summary>
/// A race: its name, skeleton template, body, the DNA converters its builds run, its base height, radius and
/// mass, its humanoid bone map, its wardrobe slots, default DNA and default colours. The skeleton and body come
/// either from the generated body library (by <see cref="BodyKind"/>, asked only when an avatar of the race is
/// first built) or from the race itself (<see cref="SkeletonOverride"/>, <see cref="PiecesOverride"/>), which is
/// how generic races and test fixtures work without generated bodies.
/// </summary>
public sealed class RaceData
{
    /// <summary>Creates a race by name.</summary>
    public RaceData(string raceName) => this.raceName = raceName;

    /// <summary>The race's name.</summary>
    public string raceName { get; }

    /// <summary>The generated body this race wears, when it has no pieces of its own.</summary>
    public BodyKind? BodyKind { get; set; }

    /// <summary>A skeleton template of the race's own; when null the body library's for <see cref="BodyKind"/> is used.</summary>
    public SkeletonDefinition? SkeletonOverride { get; set; }

    /// <summary>Body pieces of the race's own; when null the body library's for <see cref="BodyKind"/> are used.</summary>
    public IReadOnlyList<BodyPiece>? PiecesOverride { get; set; }

    /// <summary>Makes garments for wardrobe styles; when null the body library makes them for <see cref="BodyKind"/>.</summary>
    public Func<ClothingStyle, BodyPiece?>? ClothingOverride { get; set; }

    /// <summary>The converters every build runs, in order, after the skeleton is back at rest.</summary>
    public List<DnaConverter> dnaConverterList { get; } = new();

    /// <summary>Base height in metres, for the converters' character values.</summary>
    public float raceHeight { get; set; } = 2f;

    /// <summary>Base radius in metres.</summary>
    public float raceRadius { get; set; } = 0.25f;

    /// <summary>Base mass in kilograms.</summary>
    public float raceMass { get; set; } = 50f;

    /// <summary>Humanoid or generic.</summary>
    public RaceTargetKind TargetKind { get; set; } = RaceTargetKind.Humanoid;

    /// <summary>Humanoid name ("Head", "Chest", ... the eighteen of <see cref="HumanoidBoneNames"/>) to skeleton bone name.</summary>
    public Dictionary<string, string> HumanoidBones { get; } = new(StringComparer.Ordinal);

    /// <summary>The wardrobe slots avatars of this race have, in order.</summary>
    public List<string> wardrobeSlots { get; } = new();

    /// <summary>DNA values every new avatar of this race starts with (on top of 0.5).</summary>
    public PredefinedDna DefaultDna { get; } = new();

    /// <summary>Whether the race carries the humanoid DNA record (most do).</summary>
    public bool UsesHumanoidDna { get; set; } = true;

    /// <summary>Further DNA sets avatars of this race carry.</summary>
    public List<DnaAsset> ExtraDna { get; } = new();

    /// <summary>The colours pieces fall back to when the avatar sets none of its own.</summary>
    public List<SharedColor> DefaultColors { get; } = new();

    /// <summary>The slots of a new avatar's recipe (slot asset names), in order.</summary>
    public List<string> BaseSlots { get; } = new();

    /// <summary>Recipes a new avatar of this race wears, by name.</summary>
    public List<string> DefaultWardrobe { get; } = new();

    /// <summary>The default animator controller's name, or null.</summary>
    public string? DefaultAnimatorController { get; set; }

    /// <summary>
    /// Whether the authored skeleton and meshes are this race's look at neutral DNA: then avatars are built on a
    /// rest skeleton and bind poses derived from the converters' neutral output (<see cref="NeutralDesign"/>),
    /// worked out once, at the first build, and kept. Set it before the first build of the race.
    /// </summary>
    public bool AuthoredAsNeutral { get; set; }

    NeutralDesign? _design;
    readonly Dictionary<ClothingStyle, BodyPiece?> _clothing = new();
    readonly Dictionary<ChainGarment, BoundChainGarment?> _chains = new(ReferenceEqualityComparer.Instance);
    IReadOnlyList<BodyPiece>? _pieces;
    readonly object _designGate = new();

    /// <summary>The skeleton template as authored: the race's own, else the body library's.</summary>
    public SkeletonDefinition AuthoredSkeleton() =>
        SkeletonOverride ?? (BodyKind is { } k ? BodyLibrary.Skeleton(k) : throw new InvalidOperationException($"Race '{raceName}' has neither a skeleton nor a body kind."));

    /// <summary>The neutral design of the race, or null when it is not <see cref="AuthoredAsNeutral"/> or has no converters.</summary>
    public NeutralDesign? Design
    {
        get
        {
            if (!AuthoredAsNeutral || dnaConverterList.Count == 0) return null;
            lock (_designGate) return _design ??= NeutralDesign.Derive(this, AuthoredSkeleton());
        }
    }

    /// <summary>Forgets the derived design and re-bound meshes (after the converters or the pieces changed).</summary>
    public void ResetDesign()
    {
        lock (_designGate)
        {
            _design = null;
            _pieces = null;
            _clothing.Clear();
            _chains.Clear();
        }
    }

    /// <summary>
    /// Starts making, on worker threads, the generated body of this race and the garments of
    /// <paramref name="styles"/> (the body's <paramref name="level"/> of detail first) and says whether all are
    /// there. A race with pieces or garments of its own needs nothing made. A load that failed counts as there:
    /// the build that follows meets its error.
    /// </summary>
    public bool RequestParts(IEnumerable<ClothingStyle> styles, int level)
    {
        if (PiecesOverride != null || BodyKind is not { } kind) return true;
        var body = BodyLibrary.RequestBody(kind, level);
        bool ready = body.IsDone || body.IsFaulted;
        if (ClothingOverride == null)
            foreach (var style in styles)
            {
                BodyLoad<BodyPiece> garment;
                try { garment = BodyLibrary.RequestClothing(kind, style); }
                catch (ArgumentOutOfRangeException) { continue; } // a style no garment has: the build reports it
                ready &= garment.IsDone || garment.IsFaulted;
            }
        return ready;
    }

    /// <summary>The skeleton avatars are built on: the neutral design's rest skeleton, else the authored one.</summary>
    public SkeletonDefinition ResolveSkeleton() => Design?.RestSkeleton ?? AuthoredSkeleton();

    /// <summary>The body pieces: the race's own, else the body library's (none for a race with neither), re-bound to the design.</summary>
    public IReadOnlyList<BodyPiece> ResolvePieces()
    {
        var authored = PiecesOverride ?? (BodyKind is { } k ? BodyLibrary.Body(k).Pieces : Array.Empty<BodyPiece>());
        var design = Design;
        if (design == null) return authored;
        lock (_designGate) return _pieces ??= authored.Select(design.Rebind).ToArray();
    }

    /// <summary>The garment of a style re-bound to the design, or null when the race cannot make one.</summary>
    public BodyPiece? ResolveClothing(ClothingStyle style)
    {
        var design = Design;
        if (design == null) return AuthoredClothing(style);
        lock (_designGate)
        {
            if (_clothing.TryGetValue(style, out var done)) return done;
        }
        var piece = AuthoredClothing(style);
        var rebound = piece == null ? null : design.Rebind(piece);
        lock (_designGate) _clothing[style] = rebound;
        return rebound;
    }

    /// <summary>
    /// A chain garment fitted to the skeleton avatars of this race are built on (placed through the bones' world
    /// matrices at neutral DNA), worked out once per garment; null when the race lacks a bone the garment hangs from.
    /// </summary>
    public BoundChainGarment? ResolveChainGarment(ChainGarment garment)
    {
        ArgumentNullException.ThrowIfNull(garment);
        lock (_designGate)
            if (_chains.TryGetValue(garment, out var done)) return done;
        var design = Design;
        var skeleton = ResolveSkeleton();
        Matrix4x4[] neutral;
        if (design == null) neutral = BoundChainGarment.RestWorld(skeleton);
        else
        {
            neutral = new Matrix4x4[design.BindPoses.Length];
            for (int i = 0; i < neutral.Length; i++)
                neutral[i] = Matrix4x4.Invert(design.BindPoses[i], out var world) ? world : Matrix4x4.Identity;
        }
        var bound = BoundChainGarment.Bind(garment, skeleton, neutral);
        lock (_designGate) _chains[garment] = bound;
        return bound;
    }

    BodyPiece? AuthoredClothing(ClothingStyle style)
    {
        if (ClothingOverride != null) return ClothingOverride(style);
        if (BodyKind is { } k && PiecesOverride == null) return BodyLibrary.Clothing(k, style);
        return null;
    }

    /// <summary>The skeleton bone a humanoid name maps to, or "" (generic races map nothing).</summary>
    public string MapHumanoidBone(string humanoidName) =>
        TargetKind == RaceTargetKind.Humanoid && HumanoidBones.TryGetValue(humanoidName, out var b) ? b : "";

    /// <summary>The default colour of a name, or null.</summary>
    public SharedColor? GetDefaultColor(string name)
    {
        foreach (var c in DefaultColors)
            if (c.Name == name) return c;
        return null;
    }

    /// <inheritdoc />
    public override string ToString() => raceName;
}

/// <summary>The eighteen humanoid bone names, in the order cameras index them.</summary>
public static class HumanoidBoneNames
{
    /// <summary>"Head", "Chest", "Spine", "Hips", then the left and right limbs.</summary>
    public static readonly IReadOnlyList<string> All = new[]
    {
        "Head", "Chest", "Spine", "Hips", "LeftFoot", "LeftHand", "LeftLowerArm", "LeftLowerLeg", "LeftShoulder",
        "LeftUpperArm", "LeftUpperLeg", "RightFoot", "RightHand", "RightLowerArm", "RightLowerLeg", "RightShoulder",
        "RightUpperArm", "RightUpperLeg",
    };
}
