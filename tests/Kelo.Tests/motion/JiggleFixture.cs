using System.Numerics;
using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Bodies;
using Kelo.AvatarLayer.Bodies.Skeletons;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Content;
using Kelo.AvatarLayer.Context;
using Kelo.AvatarLayer.Races;
using Kelo.Dna;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;

namespace Kelo.Tests.Motion;

/// <summary>
/// A tiny world with its own asset index: races of the jiggle family table on a skeleton given by the test (by
/// default a small one with every soft-part bone name), one one-triangle body piece, no converters.
/// </summary>
sealed class JiggleFixture
{
    public readonly World World = new();
    public readonly AssetIndex Index = new();
    public readonly LibraryContext Context;

    /// <param name="humanConverters">the two DCS races on the generated human skeletons with their real DNA converters</param>
    public JiggleFixture(Func<string, SkeletonDefinition>? skeletonFor = null, bool locomotion = false, bool humanConverters = false)
    {
        if (locomotion)
            Index.AddAsset(AssetKind.AnimatorController, HumanLocomotion.Controller.Name, "", new AnimatorControllerAsset(HumanLocomotion.Controller.Name, HumanLocomotion.Controller));
        skeletonFor ??= _ => SoftSkeleton("LeftOuterBreast", "RightOuterBreast", "LeftGluteus", "RightGluteus", "LowerBackBelly");
        // "HumanMale" is a standard race without the humanoid DNA, for the missing-DNA path.
        foreach (var name in new[] { "HumanMaleDCS", "HumanFemaleDCS", "qev Female", "Robot", "HumanMale" })
        {
            bool human = humanConverters && name.EndsWith("DCS", StringComparison.Ordinal);
            bool female = name == "HumanFemaleDCS";
            var skeleton = human ? (female ? HumanSkeleton.Female() : HumanSkeleton.Male()) : skeletonFor(name);
            var race = new RaceData(name) { SkeletonOverride = skeleton, PiecesOverride = new[] { Piece(skeleton) }, UsesHumanoidDna = name != "HumanMale" };
            if (human) race.dnaConverterList.Add(female ? new HumanFemaleDNAConverterBehaviour() : new HumanMaleDNAConverterBehaviour());
            if (locomotion) race.DefaultAnimatorController = HumanLocomotion.Controller.Name;
            Index.AddAsset(AssetKind.Race, name, "", race);
        }
        // Kept out of the world: the avatars are handed it, whatever context their world has.
        Context = new SceneObject("Context").AddComponent<LibraryContext>();
        Context.Index = Index;
    }

    /// <summary>Root, Hips, Spine and the named soft bones (under Spine, each 0.1 in front of it), identity rotations.</summary>
    public static SkeletonDefinition SoftSkeleton(params string[] softBones)
    {
        var bones = new List<BoneDefinition>
        {
            new("Root", null, Vector3.Zero, Quaternion.Identity),
            new("Hips", "Root", new Vector3(0, 1, 0), Quaternion.Identity),
            new("Spine", "Hips", new Vector3(0, 0.3f, 0), Quaternion.Identity),
        };
        for (int i = 0; i < softBones.Length; i++)
            bones.Add(new BoneDefinition(softBones[i], "Spine", new Vector3(0.05f * i, 0, 0.1f), Quaternion.Identity));
        return new SkeletonDefinition("Soft", bones);
    }

    static BodyPiece Piece(SkeletonDefinition skeleton)
    {
        var mesh = new Mesh
        {
            Name = "Body",
            Positions = new[] { Vector3.Zero, Vector3.UnitX, new Vector3(0f, 1f, 0f) },
            Normals = new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ },
            Indices = new[] { 0, 1, 2 },
            BoneWeights = new BoneWeight4[3],
            BindPoses = Enumerable.Repeat(Matrix4x4.Identity, skeleton.Bones.Count).ToArray(),
        };
        return new BodyPiece("Body", "Skin", new[] { mesh });
    }

    /// <summary>An avatar of a race, built by one step, with the DNA values given set before the build.</summary>
    public AvatarComponent Avatar(string race, params (string Name, float Value)[] dna)
    {
        var avatar = World.CreateObject("Avatar " + race).AddComponent<AvatarComponent>();
        avatar.Context = Context;
        avatar.RacePreset = race;
        if (dna.Length > 0)
        {
            avatar.predefinedDNA = new Kelo.AvatarLayer.Dna.PredefinedDna();
            foreach (var (n, v) in dna) avatar.predefinedDNA.AddDna(n, v);
        }
        Step();
        return avatar;
    }

    /// <summary>Sets a DNA value and rebuilds (one step).</summary>
    public void Rebuild(AvatarComponent avatar, string dnaName, float value)
    {
        avatar.SetDnaValue(dnaName, value);
        avatar.ForceUpdate(true, false, false);
        Step();
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(1 / 60f);
    }

    public static Transform Bone(AvatarComponent avatar, string name) => avatar.Transform.FindDescendant(name)!;
}
