using System.Numerics;
using Kelo.AvatarLayer.Bodies.Sdf;
using Kelo.AvatarLayer.Bodies.Shapes;
using Kelo.AvatarLayer.Bodies.Skeletons;

namespace Kelo.AvatarLayer.Bodies;

/// <summary>
/// Everything the generators need to know about one body kind: its proportions, the layout at real size, the
/// skeleton template, the scale from real size to the template, and how human bone names map onto its bones.
/// </summary>
public sealed class BodyKindInfo
{
    static readonly Lazy<SkeletonDefinition> HumanReference = new(HumanSkeleton.Male);

    BodyKindInfo(BodyKind kind)
    {
        Kind = kind;
        Qev = kind is BodyKind.QevMale or BodyKind.QevFemale;
        Proportions = BodyProportions.For(kind is BodyKind.HumanFemale or BodyKind.QevFemale);
        Layout = HumanSkeleton.Blueprint(Proportions);
        Skeleton = Qev ? QevSkeleton.Build(Proportions.Female) : HumanSkeleton.Build(Proportions.Female);
        // Bodies are authored at real size: each race derives its rest skeleton and bind poses from this design
        // pose and its converters' neutral output (Races/NeutralDesign), so no size or chest compensation here.
        Scale = 1f;
        _bodyFields = Enumerable.Range(0, BodyGenerator.LevelSteps.Length)
            .Select(l => new Lazy<SdfField>(() => BodyShape.Build(Proportions, Layout, l, fingers: l < BodyShape.FingeredLevels).Build(Skeleton, Resolve, Qev, Scale, NeutralStretch))).ToArray();
    }

    readonly Lazy<SdfField>[] _bodyFields;

    static readonly Lazy<BodyKindInfo>[] All = Enum.GetValues<BodyKind>().Select(k => new Lazy<BodyKindInfo>(() => new BodyKindInfo(k))).ToArray();

    /// <summary>The shared description of a kind.</summary>
    public static BodyKindInfo Of(BodyKind kind) => All[(int)kind].Value;

    /// <summary>The kind.</summary>
    public BodyKind Kind { get; }
    /// <summary>Whether the kind uses the twist-bone skeleton.</summary>
    public bool Qev { get; }
    /// <summary>Real-size proportions.</summary>
    public BodyProportions Proportions { get; }
    /// <summary>Real-size human layout (joint positions by human bone name).</summary>
    public SkeletonBlueprint Layout { get; }
    /// <summary>The template meshes are skinned to.</summary>
    public SkeletonDefinition Skeleton { get; }
    /// <summary>Factor from real size to template size (1 / neutral root scale for the human kinds).</summary>
    public float Scale { get; }

    /// <summary>The bone of this kind's skeleton that carries the flesh a human bone name carries.</summary>
    public string Resolve(string humanBone)
    {
        if (!Qev) return humanBone;
        string? name = humanBone;
        while (name != null)
        {
            if (QevSkeleton.FromHuman.TryGetValue(name, out var q)) return q;
            var human = HumanReference.Value;
            name = human.Bones[human.IndexOf(name)].Parent;
        }
        return "Root";
    }

    /// <summary>
    /// A per-bone stretch of the flesh at generation; none: the neutral converter output is folded into each
    /// race's rest skeleton and bind poses instead, so the flesh is authored as it should look.
    /// </summary>
    public (Vector3 Pivot, Vector3 Stretch)? NeutralStretch(string humanBone) => null;

    /// <summary>The skin field of the kind at template size, with fingers and toes: the finest level's shape, and the skin weights of every level and garment.</summary>
    public SdfField BodyField() => _bodyFields[0].Value;

    /// <summary>The skin field meshed at a level of detail: fingers at the fingered levels (<see cref="BodyShape.FingeredLevels"/>), toes at the finest only.</summary>
    public SdfField BodyField(int level) => _bodyFields[level].Value;

    /// <summary>The hair field of the kind at template size.</summary>
    public SdfField HairField() => HairShape.Build(Proportions).Build(Skeleton, Resolve, Qev, Scale, NeutralStretch);
}
