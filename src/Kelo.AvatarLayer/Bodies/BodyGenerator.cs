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
    /// close-ups, 15 mm holds a whole figure as tall as the window, 20 mm a whole figure a few metres off (a third
    /// of the window or so: the same pixels a cell as the middle level at its largest), 30 mm is for crowds; every
    /// level's face is refined past its grid (see <see cref="FaceRefinements"/>), and the middle levels have the
    /// finest level's hands. Skin triangles per level: about 83k / 29k / 21k / 9k for the man, 74k / 25k / 18k /
    /// 8k for the woman, 3-3.5k of the middle three in the face and 2.5-3k in the hands (every mesh stays under 65,535
    /// vertices, so 16-bit indices suffice). The human templates are larger than real size (see
    /// <see cref="HumanSkeleton"/>), so their grid steps grow by the same factor and the counts do not.
    /// </summary>
    public static readonly float[] LevelSteps = { 0.0085f, 0.015f, 0.02f, 0.03f };

    /// <summary>
    /// How many times the face's and ears' triangles are halved per level (to 4 mm at the finest, 7.5 mm at the
    /// middle) before the eyes and brows are once more (and the finest mouth): the coarsest starts from larger
    /// triangles, so it is split more. Wide shots and crowds then show the same eyes, brows and mouth as a
    /// close-up, for a few thousand triangles on a body of tens of thousands. (The whole-figure level's own face
    /// gives way to the middle level's head.)
    /// </summary>
    public static readonly int[] FaceRefinements = { 1, 1, 1, 2 };

    /// <summary>Taubin smoothing passes per level after meshing: enough to take out grid ripples and seams, few enough to keep lips and knuckles.</summary>
    public static readonly int[] SmoothingPasses = { 4, 3, 3, 2 };

    /// <summary>How far, in grid steps of the coarser level, its normals turn to the finer level's short of a splice's cut.</summary>
    public const float SpliceBand = 1.5f;

    /// <summary>
    /// How much further up the forearms than the middle level's own cuts the whole-figure level takes the middle
    /// level's hands, in metres: on the middle level's cuts themselves lie its own stitches, which a second cut
    /// there would split into slivers.
    /// </summary>
    public const float WholeFigureWristShift = 0.006f;

    /// <summary>How far in metres an eye lens (see <see cref="Eyes"/>) stands out of the skin at real size.</summary>
    public const float EyeLens = 0.0013f;

    /// <summary>Eyeball segments per level (round the gaze).</summary>
    static readonly int[] EyeSegments = { 20, 14, 14, 10 };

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
        var strands = HairShape.Strands(info.Proportions, info.Scale);
        int levels = LevelSteps.Length;
        int perLevel = 2 + parts.Count;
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
                        detail: FaceDetail(info), features: FeatureDetail(info), progress: step);
                    // The eyeballs come after the skin they must show through.
                    eyeMeshes[level] = Eyes($"{kind} Eyes L{level}", info, level, bind, skinMeshes[level]);
                    break;
                case 1:
                    hairMeshes[level] = FieldMesh($"{kind} Hair L{level}", hair, hair, info, level, bind, strands,
                        detail: level < HairlineLevels ? HairlineDetail(info) : null, progress: step);
                    break;
                default:
                {
                    var part = parts[job % perLevel - 2];
                    var (field, pattern) = UnderwearField(info, part, level);
                    float inv = 1f / info.Scale;
                    underwearMeshes[job % perLevel - 2][level] = FieldMesh($"{kind} {UnderwearShape.PieceName(part)} L{level}", field, skin, info, level, bind,
                        (p, _) => pattern(p * inv), straightenCuts: true, progress: step);
                    break;
                }
            }
            work.Report(job, 1f);
        });
        SpliceFingeredLevels(skinMeshes, info);
        SpliceWholeFigureHead(skinMeshes, info);
        // Its eyes sit in the face it now has.
        eyeMeshes[WholeFigureLevel] = Eyes($"{kind} Eyes L{WholeFigureLevel}", info, WholeFigureLevel, bind, skinMeshes[WholeFigureLevel]);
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

    // Gives the fingered coarser levels of the skin (their fields already have the finest hands) the finest
    // level's hands in place of what their grid made of them, which joins the fingers into a webbed paddle. A
    // glove needs no more than its own grid: made on the fingered hand, its coarser levels still cover the
    // fingers, and a few pixels of a glove's fingers show no gaps between them.
    static void SpliceFingeredLevels(Mesh[] levels, BodyKindInfo info)
    {
        float inverse = 1f / info.Scale;
        for (int level = 1; level < Math.Min(BodyShape.FingeredLevels, levels.Length); level++)
            // The whole-figure level takes its hands with the middle level's head.
            if (level != WholeFigureLevel) levels[level] = MeshSplice.Splice(levels[level], levels[0], p => BodyShape.BeyondWrists(info.Proportions, p * inverse),
                SpliceBand * LevelSteps[level] * info.Scale);
    }

    // Gives the whole-figure level the middle level's head (and so the finest hands the middle level has): on its
    // coarser grid the face refined once comes out with faint eyes and brows and a blunt mouth, and a head is a
    // few thousand triangles of a body's twenty thousand. Its grid is left for the trunk and limbs, where cloth and
    // skin are smooth.
    static void SpliceWholeFigureHead(Mesh[] levels, BodyKindInfo info)
    {
        float inverse = 1f / info.Scale;
        var b = info.Proportions;
        levels[WholeFigureLevel] = MeshSplice.Splice(levels[WholeFigureLevel], levels[WholeFigureLevel - 1],
            p => MathF.Max(BodyShape.BeyondWrists(b, p * inverse) + WholeFigureWristShift, BodyShape.AboveNeck(b, p * inverse)),
            SpliceBand * LevelSteps[WholeFigureLevel] * info.Scale);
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
    // the grid step; hair is about a third of the skin's surface, each piece of underwear a fifth (the eyeballs,
    // made with the skin, next to nothing).
    static float JobWeight(int level, int piece)
    {
        float surface = 1f / (LevelSteps[level] * LevelSteps[level]);
        return piece switch { 0 => surface, 1 => surface * 0.3f, _ => surface * 0.2f };
    }

    /// <summary>The boxes of the skin whose triangles are split <see cref="FaceRefinements"/> times: the face first, then the ears, at template size.</summary>
    public static (Vector3 Min, Vector3 Max)[] FaceDetail(BodyKindInfo info) =>
        BodyShape.FaceBoxes(info.Proportions).Select(x => (x.Min * info.Scale, x.Max * info.Scale)).ToArray();

    /// <summary>The levels whose hairline is refined (the coarsest is seen from too far for its steps to show).</summary>
    public const int HairlineLevels = 3;

    /// <summary>The level for whole figures a few metres off: the middle level's face and hands on a coarser grid.</summary>
    public const int WholeFigureLevel = 2;

    /// <summary>The coarsest level, for crowds and small figures.</summary>
    public const int CoarseLevel = 3;

    /// <summary>The box of the hair refined as the face is: round the hairline, at template size.</summary>
    public static (Vector3 Min, Vector3 Max)[] HairlineDetail(BodyKindInfo info)
    {
        var (min, max) = HairShape.HairlineBox(info.Proportions);
        return new[] { (min * info.Scale, max * info.Scale) };
    }

    /// <summary>The boxes refined twice (the mouth first, then the brows), at template size.</summary>
    public static (Vector3 Min, Vector3 Max)[] FeatureDetail(BodyKindInfo info) =>
        BodyShape.FeatureBoxes(info.Proportions).Select(x => (x.Min * info.Scale, x.Max * info.Scale)).ToArray();

    /// <summary>Meshes a field at a level of detail and skins it with the weights of another (a garment takes the body's weights).</summary>
    public static Mesh FieldMesh(string name, SdfField shape, SdfField weights, BodyKindInfo info, int level, Matrix4x4[] bind,
        Func<Vector3, Color32, Color32>? overlay, Vector3? boundsMin = null, Vector3? boundsMax = null, (Vector3 Min, Vector3 Max)[]? detail = null,
        (Vector3 Min, Vector3 Max)[]? features = null, bool straightenCuts = false, Action<float>? progress = null)
    {
        float step = LevelSteps[level] * info.Scale;
        // Shares of the job done after each stage, measured on the finest skin: the distance grid, the
        // refinement, the smoothing, then the weights.
        var surface = SurfaceNets.Mesh(shape, boundsMin ?? shape.BoundsMin, boundsMax ?? shape.BoundsMax, step);
        progress?.Invoke(0.4f);
        if (detail != null)
        {
            float at = step;
            for (int r = 0; r < FaceRefinements[level]; r++, at *= 0.5f)
                foreach (var (min, max) in detail) SurfaceRefinement.Refine(surface, shape, min, max, at);
            // Eyes and brows are smaller again than the rest of the face: once more round them, and round the
            // mouth at the finest level. (A coarser level's mouth that fine creases when the jaw is scaled.)
            foreach (var (min, max) in (features ?? []).Skip(level == 0 ? 0 : 1)) SurfaceRefinement.Refine(surface, shape, min, max, at);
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
        // A coarse grid catches a painted feature at a few vertices only: its colour reaches round the primitives
        // and a blur turns the specks into a tint. A refined face resolves lips and brows well enough to be
        // painted where they stand out, as the finest level is, and the blur only softens the edge the vertices
        // leave ragged. The overlay (garment patterns) comes after, so its edges stay where they were.
        float reach = level > 0 && detail == null ? step * CoarsePaintReach : 0f;
        var (bw, colors) = SkinWeighting.Compute(weights, surface, info.Skeleton.Bones.Count, falloff, 2, paintReach: reach);
        if (level > 0 || detail != null) SurfaceSmoothing.BlurColors(colors, surface.Indices, 1);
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
    /// The eyeballs of a level. Where the skin as meshed passes in front of an iris (a face too coarse for
    /// sockets and lids), that eyeball becomes a shallow lens on the skin instead: the same white, iris and pupil
    /// seen from the front, standing <see cref="EyeLens"/> out of the face, so a coarse face keeps its eyes.
    /// </summary>
    static Mesh Eyes(string name, BodyKindInfo info, int level, Matrix4x4[] bind, Mesh skin)
    {
        int segments = EyeSegments[level];
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var col = new List<Color32>();
        var idx = new List<int>();
        var bone = new List<int>();
        float r = BodyShape.EyeRadius * info.Proportions.HeadScale * info.Scale;
        foreach (string eye in new[] { "LeftEye", "RightEye" })
        {
            string boneName = info.Resolve(eye);
            var c = info.Layout.WorldPosition(eye) * info.Scale;
            var radii = new Vector3(r);
            float iris = r * MathF.Sin(EyeMesh.IrisDegrees * MathF.PI / 180f) * 0.6f;
            float irisFront = c.Z + MathF.Sqrt(r * r - iris * iris);
            if (SkinInFront(skin, c, iris) is { } z && z > irisFront)
            {
                // Deep enough to show the iris and some white round it, lower than wide like the lids' opening.
                radii = new Vector3(r, r * 0.6f, r * 0.25f);
                c.Z = z + EyeLens * info.Scale - radii.Z;
            }
            EyeMesh.Append(pos, nrm, col, idx, bone, c, radii, info.Skeleton.IndexOf(boneName), segments);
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

    /// <summary>
    /// The frontmost point where the skin crosses lines along +Z through the centre of a disc of the given radius
    /// round an eye and four points on its rim, in front of the eye's centre; null where the skin leaves it bare.
    /// </summary>
    static float? SkinInFront(Mesh skin, Vector3 eye, float radius)
    {
        Span<Vector2> at = stackalloc Vector2[]
        {
            new(eye.X, eye.Y), new(eye.X + radius, eye.Y), new(eye.X - radius, eye.Y), new(eye.X, eye.Y + radius), new(eye.X, eye.Y - radius),
        };
        float? best = null;
        var p = skin.Positions;
        var ix = skin.Indices;
        for (int t = 0; t + 2 < ix.Length; t += 3)
        {
            Vector3 a = p[ix[t]], b = p[ix[t + 1]], c = p[ix[t + 2]];
            if (MathF.Max(a.Z, MathF.Max(b.Z, c.Z)) <= eye.Z) continue;
            foreach (var q in at)
            {
                // Barycentric coordinates of the line's foot in the triangle's projection on the XY plane.
                float d = (b.Y - c.Y) * (a.X - c.X) + (c.X - b.X) * (a.Y - c.Y);
                if (MathF.Abs(d) < 1e-12f) continue;
                float u = ((b.Y - c.Y) * (q.X - c.X) + (c.X - b.X) * (q.Y - c.Y)) / d;
                float v = ((c.Y - a.Y) * (q.X - c.X) + (a.X - c.X) * (q.Y - c.Y)) / d;
                if (u < 0 || v < 0 || u + v > 1) continue;
                float z = u * a.Z + v * b.Z + (1 - u - v) * c.Z;
                if (z > eye.Z && (best == null || z > best)) best = z;
            }
        }
        return best;
    }
}
