using System.Numerics;
using Kelo.AvatarLayer.Bodies;
using Kelo.AvatarLayer.Bodies.Skeletons;
using Kelo.AvatarLayer.Building;
using Kelo.AvatarLayer.Dna;
using Kelo.AvatarLayer.Skeletons;
using Kelo.Engine.Core;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;

namespace Kelo.AvatarLayer.Races;

/// <summary>
/// A race's authored skeleton and meshes read as the design pose of neutral DNA. The converters do not leave a
/// skeleton alone at neutral DNA (the man's shrinks the root to 0.88 and narrows the chest), so building on the
/// authored skeleton would give a short, squashed avatar. Instead the race's converters are run once with
/// neutral DNA on a probe, and from their output come
/// <list type="bullet">
/// <item>a rest skeleton: the local positions that the neutral converter output turns back into the authored
///   world positions (solved through each parent's full neutral world matrix, because scales are inherited),
///   with the authored rotations;</item>
/// <item>bind poses: per bone, the inverse of its world matrix after the neutral run on that rest skeleton, so
///   skinning at neutral DNA gives the authored mesh exactly, and any DNA change scales and moves flesh about
///   the bones' true positions.</item>
/// </list>
/// Meshes are re-bound by new mesh objects that share the authored vertex arrays.
/// </summary>
public sealed class NeutralDesign
{
    readonly Matrix4x4[] _designWorld;
    readonly Dictionary<Mesh, Mesh> _rebound = new(ReferenceEqualityComparer.Instance);

    NeutralDesign(SkeletonDefinition rest, Matrix4x4[] bindPoses, Matrix4x4[] designWorld)
    {
        RestSkeleton = rest;
        BindPoses = bindPoses;
        _designWorld = designWorld;
    }

    /// <summary>The skeleton avatars of the race are built on.</summary>
    public SkeletonDefinition RestSkeleton { get; }

    /// <summary>Per bone, the inverse of its world matrix at neutral DNA on <see cref="RestSkeleton"/>.</summary>
    public Matrix4x4[] BindPoses { get; }

    /// <summary>Runs the race's converters at neutral DNA on the authored skeleton and derives the rest skeleton and bind poses.</summary>
    public static NeutralDesign Derive(RaceData race, SkeletonDefinition authored)
    {
        ArgumentNullException.ThrowIfNull(race);
        ArgumentNullException.ThrowIfNull(authored);
        int n = authored.Bones.Count;
        var design = SkeletonMath.RestWorldMatrices(authored);
        var parents = SkeletonMath.ParentIndices(authored);

        // What the converters do to the authored skeleton at neutral DNA: offsets added to local positions.
        var (probe, _) = RunNeutral(race, authored);
        var offsets = new Vector3[n];
        for (int i = 0; i < n; i++) offsets[i] = probe.GetBone(i).LocalPosition - authored.Bones[i].LocalPosition;

        // Parents first: place each bone where the design has it, through its parent's neutral world matrix (which
        // carries the scales the converters gave the parent and every ancestor), then take the converter offset off.
        var rest = new List<BoneDefinition>(n);
        for (int i = 0; i < n; i++)
        {
            var b = authored.Bones[i];
            var target = design[i].Translation;
            Vector3 local = target;
            if (parents[i] >= 0 && Matrix4x4.Invert(probe.GetBone(parents[i]).LocalToWorldMatrix, out var toParent))
                local = Vector3.Transform(target, toParent);
            probe.GetBone(i).LocalPosition = local;
            rest.Add(b with { LocalPosition = local - offsets[i] });
        }
        var restSkeleton = new SkeletonDefinition(authored.Name, rest);

        // The bind poses come from a real neutral run on the rest skeleton, so they match what every build makes.
        var (check, _) = RunNeutral(race, restSkeleton);
        var bind = new Matrix4x4[n];
        for (int i = 0; i < n; i++)
            bind[i] = Matrix4x4.Invert(check.GetBone(i).LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;
        return new NeutralDesign(restSkeleton, bind, design);
    }

    /// <summary>A skeleton of a template after the race's converters ran on it with neutral DNA (no world, no avatar).</summary>
    public static (Skeleton Skeleton, AvatarData Data) RunNeutral(RaceData race, SkeletonDefinition definition)
    {
        var root = new SceneObject(race.raceName + " neutral probe");
        var skeleton = new Skeleton(definition, root.Transform);
        var data = root.AddComponent<AvatarData>();
        data.recipe.raceData = race;
        if (race.UsesHumanoidDna) data.recipe.DnaSets.Add(new HumanoidDna());
        foreach (var asset in race.ExtraDna) data.recipe.DnaSets.Add(asset.CreateSet());
        data.skeleton = skeleton;
        skeleton.ResetToRest();
        foreach (var converter in race.dnaConverterList)
        {
            converter.Prepare();
            try { converter.ApplyDnaAction?.Invoke(data, skeleton); }
            catch (Exception ex) { Log.Warning($"Race '{race.raceName}': DNA converter {converter.Name} failed at neutral DNA: {ex.Message}"); }
        }
        return (skeleton, data);
    }

    /// <summary>A piece whose meshes are re-bound to this design (the same piece object for the same input).</summary>
    public BodyPiece Rebind(BodyPiece piece)
    {
        var levels = new Mesh[piece.Levels.Length];
        for (int i = 0; i < levels.Length; i++) levels[i] = Rebind(piece.Levels[i]);
        return new BodyPiece(piece.Name, piece.ColorName, levels, piece.CoveredBy);
    }

    /// <summary>
    /// A mesh that skins at neutral DNA to where the given one skins on the authored rest skeleton: new bind pose
    /// = old bind pose · authored rest world · inverse neutral world. Vertex arrays are shared, not copied.
    /// </summary>
    public Mesh Rebind(Mesh mesh)
    {
        lock (_rebound)
        {
            if (_rebound.TryGetValue(mesh, out var done)) return done;
            var old = mesh.BindPoses;
            Matrix4x4[]? bind = null;
            if (old != null && old.Length == BindPoses.Length)
            {
                bind = new Matrix4x4[old.Length];
                for (int i = 0; i < bind.Length; i++) bind[i] = old[i] * _designWorld[i] * BindPoses[i];
            }
            else if (old != null)
                Log.Warning($"Mesh '{mesh.Name}' has {old.Length} bind poses for a {BindPoses.Length}-bone skeleton; it keeps them.");
            var copy = mesh.WithBindPoses(bind ?? old);
            _rebound[mesh] = copy;
            return copy;
        }
    }
}
