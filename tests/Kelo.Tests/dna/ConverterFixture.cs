using System.Numerics;
using Kelo.AvatarLayer.Bodies;
using Kelo.AvatarLayer.Building;
using Kelo.AvatarLayer.Dna;
using Kelo.AvatarLayer.Races;
using Kelo.AvatarLayer.Skeletons;
using Kelo.Dna;
using Kelo.Engine.Scene;

namespace Kelo.Tests.Dna;

/// <summary>
/// A skeleton holding the 73 converter bones (all children of one root, at rest with unit scale and identity
/// rotation, each a little apart), avatar data with a humanoid DNA record and a race, and readers of what the
/// converters wrote.
/// </summary>
sealed class ConverterFixture
{
    public readonly Skeleton Skeleton;
    public readonly AvatarData Data;
    public readonly HumanoidDna Dna = new();
    public readonly RaceData Race = new("Test") { raceHeight = 1.8f, raceRadius = 0.3f, raceMass = 70f };
    readonly Dictionary<string, Vector3> _rest = new();

    public ConverterFixture(IEnumerable<string>? leaveOut = null)
    {
        var skip = new HashSet<string>(leaveOut ?? Array.Empty<string>());
        var bones = new List<BoneDefinition> { new("Root", null, Vector3.Zero, Quaternion.Identity) };
        int i = 0;
        foreach (var name in HumanoidBoneHashes.Names)
        {
            i++;
            if (skip.Contains(name)) continue;
            var p = new Vector3(0.01f * i, 0.02f * i, -0.005f * i);
            bones.Add(new BoneDefinition(name, "Root", p, Quaternion.Identity));
            _rest[name] = p;
        }
        var root = new SceneObject("Avatar");
        Skeleton = new Skeleton(new SkeletonDefinition("Converter test", bones), root.Transform);
        Data = root.AddComponent<AvatarData>();
        Data.recipe.raceData = Race;
        Data.recipe.DnaSets.Add(Dna);
    }

    public void Male() => HumanMaleDNAConverterBehaviour.UpdateKeloMaleDNABones(Data, Skeleton);
    public void Female() => HumanFemaleDNAConverterBehaviour.UpdateKeloFemaleDNABones(Data, Skeleton);
    public void Run(bool female) { if (female) Female(); else Male(); }

    public void Reset() => Skeleton.ResetToRest();

    Transform Bone(string name) => Skeleton.GetBoneTransform(BoneHash.Of(name)) ?? throw new ArgumentException(name);

    public Vector3 Scale(string name) => Bone(name).LocalScale;

    /// <summary>How far the converter moved a bone from rest.</summary>
    public Vector3 Moved(string name) => Bone(name).LocalPosition - _rest[name];

    public Quaternion Rotation(string name) => Bone(name).LocalRotation;

    public void Set(string dnaName, float value) => Dna.SetValue(HumanoidDna.IndexOfName(dnaName), value);

    /// <summary>The turn of a bone about one local axis, in degrees (its rotation has only that one angle).</summary>
    public float Turn(string name, Vector3 axis)
    {
        var q = Rotation(name);
        float angle = 2f * MathF.Atan2(Vector3.Dot(new Vector3(q.X, q.Y, q.Z), axis), q.W);
        return angle * 180f / MathF.PI;
    }
}
