using System.Numerics;
using Kelo.AvatarLayer.Bodies.Sdf;
using Kelo.AvatarLayer.Bodies.Shapes;
using Kelo.AvatarLayer.Bodies.Skeletons;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;

namespace Kelo.AvatarLayer.Bodies;

/// <summary>
/// Turns a body kind into meshes: skin and hair by surface nets over their fields at each level's grid step (the
/// finest skin refined round the face), smoothed, eyeballs as spheres; skin weights from the primitives; bind poses from the skeleton's rest pose.
/// </summary>
public static class BodyGenerator
{
    /// <summary>
    /// Grid steps per level of detail in metres at real size, finest first: 8.5 mm keeps fingers for the creator's
    /// close-ups (the face is refined to half that, mouth and brows to a quarter, see <see cref="FaceDetail"/>), 15 mm
    /// holds the whole figure at a few metres, 30 mm is for crowds. Skin vertices per level: about 39k / 11k / 2.8k
    /// for the man, 34k / 10k / 2.5k for the woman (every mesh stays under 65,535 vertices, so 16-bit indices
    /// suffice). The human templates are larger than real size (see <see cref="HumanSkeleton"/>), so their grid
    /// steps grow by the same factor and the counts do not.
    /// </summary>
    public static readonly float[] LevelSteps = { 0.0085f, 0.015f, 0.03f };

    /// <summary>Taubin smoothing passes per level after meshing: enough to take out grid ripples and seams, few enough to keep lips and knuckles.</summary>
    public static readonly int[] SmoothingPasses = { 4, 3, 2 };

    /// <summary>How far the eyeballs of the coarser levels come forward, as a share of the grid step.</summary>
    public const float EyeLead = 0.2f;

    /// <summary>Eyeball segments per level.</summary>
    static readonly int[] EyeSegments = { 16, 10, 6 };

    /// <summary>How far from a garment's cut its vertices are moved onto it, as a share of the grid step.</summary>
    public const float CutReach = 0.75f;

    /// <summary>How far round lips and brows their colour reaches on the coarser levels, as a share of the grid step.</summary>
    public const float CoarsePaintReach = 0.35f;

    /// <summary>Distance over which a further primitive's skin weight fades, at real size.</summary>
    public const float WeightFalloff = 0.011f;

    /// <summary>Generates the pieces of a body kind at every level.</summary>
    public static BodyModel Generate(BodyKind kind) => Generate(kind, 0, null);

    /// <summary>
    /// Generates the pieces of a body kind at every level, the jobs of <paramref name="firstLevel"/> handed to the
    /// workers first (the level a waiting avatar will draw), reporting the share done to <paramref name="progress"/>
    /// from the workers as the jobs move on.
    /// </summary>
    public static BodyModel Generate(BodyKind kind, int firstLevel, Action<float>? progress)
    {
        var info = BodyKindInfo.Of(kind);
        var bind = SkeletonMath.BindPoses(info.Skeleton);
        var skin = info.BodyField();
        var hair = info.HairField();
        var parts = UnderwearShape.PartsOf(info.Proportions);
        int levels = LevelSteps.Length;
        int perLevel = 3 + parts.Count;
        var skinMeshes = new Mesh[levels];
        var hairMeshes = new Mesh[levels];
        var eyeMeshes = new Mesh[levels];
        var underwearMeshes = parts.Select(_ => new Mesh[levels]).ToArray();
        var order = LevelOrder(firstLevel);
        var work = new JobProgress(progress, levels * perLevel, job => JobWeight(order[job / perLevel], job % perLevel));
        Parallel.For(0, levels * perLevel, job =>
        {
            int level = order[job / perLevel];
            Action<float> step = share => work.Report(job, share);
            switch (job % perLevel)
            {
                case 0:
                    skinMeshes[level] = FieldMesh($"{kind} Skin L{level}", info.BodyField(level), skin, info, level, bind, null,
                        detail: level == 0 ? FaceDetail(info) : null, progress: step);
                    break;
                case 1: hairMeshes[level] = FieldMesh($"{kind} Hair L{level}", hair, hair, info, level, bind, null, progress: step); break;
                case 2: eyeMeshes[level] = Eyes($"{kind} Eyes L{level}", info, level, bind); break;
                default:
                {
                    var part = parts[job % perLevel - 3];
                    var (field, pattern) = UnderwearField(info, part, level);
                    float inv = 1f / info.Scale;
                    underwearMeshes[job % perLevel - 3][level] = FieldMesh($"{kind} {UnderwearShape.PieceName(part)} L{level}", field, skin, info, level, bind,
                        (p, _) => pattern(p * inv), straightenCuts: true, progress: step);
                    break;
                }
            }
            work.Report(job, 1f);
        });
        var pieces = new List<BodyPiece>
        {
            new("Skin", "Skin", skinMeshes),
            new("Hair", "Hair", hairMeshes),
            new("Eyes", "Eyes", eyeMeshes),
        };
        for (int i = 0; i < parts.Count; i++)
            pieces.Add(new BodyPiece(UnderwearShape.PieceName(parts[i]), UnderwearShape.ColorName, underwearMeshes[i], UnderwearShape.CoveredBy(parts[i])));
        return new BodyModel(kind, info.Skeleton, pieces.ToArray());
    }

    /// <summary>The field of an underwear part at a level, and its colours (real-size positions).</summary>
    public static (SdfField Field, Func<Vector3, Color32> Pattern) UnderwearField(BodyKindInfo info, UnderwearShape.Part part, int level)
    {
        var (shape, pattern) = UnderwearShape.Build(info.Proportions, info.Layout, part, level);
        return (shape.Build(info.Skeleton, info.Resolve, info.Qev, info.Scale, info.NeutralStretch), pattern);
    }

    /// <summary>The levels in the order their jobs are handed out: <paramref name="first"/> (clamped), then finest to coarsest.</summary>
    public static int[] LevelOrder(int first)
    {
        first = Math.Clamp(first, 0, LevelSteps.Length - 1);
        return new[] { first }.Concat(Enumerable.Range(0, LevelSteps.Length).Where(l => l != first)).ToArray();
    }

    // A job's rough share of the work: meshing and weighting grow with the surface, so with the inverse square of
    // the grid step; hair is about a third of the skin's surface, each piece of underwear a fifth, eyeballs next
    // to nothing.
    static float JobWeight(int level, int piece)
    {
        float surface = 1f / (LevelSteps[level] * LevelSteps[level]);
        return piece switch { 0 => surface, 1 => surface * 0.3f, 2 => surface * 0.01f, _ => surface * 0.2f };
    }

    /// <summary>The box of the finest skin whose triangles are split once more: the face, at template size.</summary>
    public static (Vector3 Min, Vector3 Max) FaceDetail(BodyKindInfo info)
    {
        var (min, max) = BodyShape.FaceBox(info.Proportions);
        return (min * info.Scale, max * info.Scale);
    }

    /// <summary>The boxes refined twice (the mouth first, then the brows), at template size.</summary>
    public static (Vector3 Min, Vector3 Max)[] FeatureDetail(BodyKindInfo info) =>
        BodyShape.FeatureBoxes(info.Proportions).Select(x => (x.Min * info.Scale, x.Max * info.Scale)).ToArray();

    /// <summary>Meshes a field at a level of detail and skins it with the weights of another (a garment takes the body's weights).</summary>
    public static Mesh FieldMesh(string name, SdfField shape, SdfField weights, BodyKindInfo info, int level, Matrix4x4[] bind,
        Func<Vector3, Color32, Color32>? overlay, Vector3? boundsMin = null, Vector3? boundsMax = null, (Vector3 Min, Vector3 Max)? detail = null,
        bool straightenCuts = false, Action<float>? progress = null)
    {
        float step = LevelSteps[level] * info.Scale;
        // Shares of the job done after each stage, measured on the finest skin: the distance grid, the
        // refinement, the smoothing, then the weights.
        var surface = SurfaceNets.Mesh(shape, boundsMin ?? shape.BoundsMin, boundsMax ?? shape.BoundsMax, step);
        progress?.Invoke(0.4f);
        if (detail is { } box)
        {
            SurfaceRefinement.Refine(surface, shape, box.Min, box.Max, step);
            // Lips and brows are smaller again than the rest of the face: once more round them.
            foreach (var (min, max) in FeatureDetail(info)) SurfaceRefinement.Refine(surface, shape, min, max, step * 0.5f);
        }
        progress?.Invoke(0.55f);
        SurfaceSmoothing.Apply(surface, SmoothingPasses[level]);
        if (straightenCuts)
        {
            CutSnapping.Apply(surface, shape, step * CutReach);
            SurfaceSmoothing.Apply(surface, 0);
        }
        progress?.Invoke(0.6f);
        float falloff = WeightFalloff * info.Scale;
        var (bw, colors) = SkinWeighting.Compute(weights, surface, info.Skeleton.Bones.Count, falloff, 2,
            paintReach: level > 0 ? step * CoarsePaintReach : 0f);
        // Coarser grids catch brows and lips at a few vertices only; a blur turns the specks into a tint. The
        // overlay (garment patterns) comes after, so its edges stay where they were.
        if (level > 0) SurfaceSmoothing.BlurColors(colors, surface.Indices, 1);
        if (overlay != null)
            for (int v = 0; v < colors.Length; v++) colors[v] = overlay(surface.Positions[v], colors[v]);
        return new Mesh
        {
            Name = name,
            Positions = surface.Positions,
            Normals = surface.Normals,
            Colors = colors,
            Indices = surface.Indices,
            BoneWeights = bw,
            BindPoses = bind,
        };
    }

    /// <summary>
    /// The eyeballs of a level. The lids hug the eyeballs closer than the coarser grids can follow, so there the
    /// eyeballs come forward by a share of the grid step to show through the skin instead of under it.
    /// </summary>
    static Mesh Eyes(string name, BodyKindInfo info, int level, Matrix4x4[] bind)
    {
        int segments = EyeSegments[level];
        var forward = new Vector3(0, 0, level == 0 ? 0 : LevelSteps[level] * EyeLead * info.Scale);
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var col = new List<Color32>();
        var idx = new List<int>();
        var bone = new List<int>();
        float r = BodyShape.EyeRadius * info.Proportions.HeadScale * info.Scale;
        foreach (string eye in new[] { "LeftEye", "RightEye" })
        {
            string boneName = info.Resolve(eye);
            EyeMesh.Append(pos, nrm, col, idx, bone, info.Layout.WorldPosition(eye) * info.Scale + forward, r, info.Skeleton.IndexOf(boneName), segments);
        }
        return new Mesh
        {
            Name = name,
            Positions = pos.ToArray(),
            Normals = nrm.ToArray(),
            Colors = col.ToArray(),
            Indices = idx.ToArray(),
            BoneWeights = bone.Select(b => new BoneWeight4 { Bone0 = b, Weight0 = 1 }).ToArray(),
            BindPoses = bind,
        };
    }
}
