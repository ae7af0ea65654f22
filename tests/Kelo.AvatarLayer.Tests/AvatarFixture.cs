using System.Numerics;
using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Bodies;
using Kelo.AvatarLayer.Building;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Context;
using Kelo.AvatarLayer.Races;
using Kelo.AvatarLayer.Skeletons;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;

using Kelo.Testing;

namespace Kelo.AvatarLayer.Tests;

/// <summary>
/// A tiny world with its own asset index and context: two races ("Man", "Woman") on a five-bone skeleton, one
/// body piece each, and a recipe per race and slot, so no generated body is needed.
/// </summary>
sealed class AvatarFixture
{
    public static readonly int Root = BoneHash.Of("Root"), Hips = BoneHash.Of("Hips"), Spine = BoneHash.Of("Spine"),
        Head = BoneHash.Of("Head"), Hand = BoneHash.Of("LeftHand");

    public readonly World World = new();
    public readonly AssetIndex Index = new();
    public readonly LibraryContext Context;
    public readonly RaceData Man, Woman;

    public AvatarFixture()
    {
        Man = MakeRace("Man", height: 1.8f);
        Woman = MakeRace("Woman", height: 1.7f);
        Woman.DefaultDna.AddDna("height", 0.4f);
        Index.AddAsset(AssetKind.Race, Man.raceName, "", Man);
        Index.AddAsset(AssetKind.Race, Woman.raceName, "", Woman);
        Index.AddAsset(AssetKind.WardrobeRecipe, "ShirtMale", "", new WardrobeRecipe("ShirtMale", "Chest", "Man") { Piece = Piece("ShirtMalePiece", "Cloth") });
        Index.AddAsset(AssetKind.WardrobeRecipe, "Shirt", "", new WardrobeRecipe("Shirt", "Chest", "Woman") { Piece = Piece("ShirtPiece", "Cloth") });
        Index.AddAsset(AssetKind.WardrobeRecipe, "Boots", "", new WardrobeRecipe("Boots", "Feet") { Piece = Piece("BootsPiece", "Leather") });
        Context = World.CreateObject("Context").AddComponent<LibraryContext>();
        Context.Index = Index;
    }

    public static SkeletonDefinition SmallSkeleton() => new("Small", new[]
    {
        new BoneDefinition("Root", null, Vector3.Zero, Quaternion.Identity),
        new BoneDefinition("Hips", "Root", new Vector3(0, 1, 0), Quaternion.Identity),
        new BoneDefinition("Spine", "Hips", new Vector3(0, 0.3f, 0), Quaternion.Identity),
        new BoneDefinition("Head", "Spine", new Vector3(0, 0.4f, 0), Quaternion.CreateFromAxisAngle(new Vector3(0f, 1f, 0f), 0.1f)),
        new BoneDefinition("LeftHand", "Spine", new Vector3(-0.6f, 0.2f, 0), Quaternion.Identity),
    });

    static RaceData MakeRace(string name, float height)
    {
        var skeleton = SmallSkeleton();
        var race = new RaceData(name)
        {
            SkeletonOverride = skeleton,
            PiecesOverride = new[] { Piece(name + "Body", "Skin") },
            raceHeight = height,
        };
        race.wardrobeSlots.AddRange(new[] { "Chest", "Feet" });
        race.HumanoidBones["Head"] = "Head";
        race.DefaultColors.Add(new SharedColor("Skin", new ColorF(0.8f, 0.6f, 0.5f)));
        race.DefaultColors.Add(new SharedColor("Cloth", new ColorF(0.2f, 0.3f, 0.7f)));
        return race;
    }

    /// <summary>A two-level piece: a triangle skinned to the head and hips, bind poses from the small skeleton.</summary>
    public static BodyPiece Piece(string name, string colorName)
    {
        Mesh Level(int level) => new()
        {
            Name = $"{name} LOD{level}",
            Positions = new[] { new Vector3(0, 1.7f, 0), new Vector3(0.1f, 1.7f, 0), new Vector3(0, 1, 0) },
            Normals = new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ },
            Indices = new[] { 0, 1, 2 },
            BoneWeights = new[]
            {
                new BoneWeight4 { Bone0 = 3, Weight0 = 1 }, new BoneWeight4 { Bone0 = 3, Weight0 = 1 }, new BoneWeight4 { Bone0 = 1, Weight0 = 1 },
            },
            BindPoses = Enumerable.Range(0, 5).Select(_ => Matrix4x4.Identity).ToArray(),
        };
        return new BodyPiece(name, colorName, new[] { Level(0), Level(1) });
    }

    /// <summary>An avatar of a race (the fixture's context), built by one step of the world.</summary>
    public AvatarComponent Avatar(string race = "Man", bool step = true) => TinyAvatars.Spawn(World, Context, race, step);

    public void Step() => World.Step(1 / 60f);
}

/// <summary>A converter built from a delegate.</summary>
sealed class TestConverter : DnaConverter
{
    public TestConverter(Action<AvatarData, Skeleton> apply) => ApplyDnaAction = apply;
}

/// <summary>A slot script built from a delegate.</summary>
sealed class TestSlotScript : SlotScript
{
    readonly Action<AvatarData> _action;
    public TestSlotScript(Action<AvatarData> action) => _action = action;
    public override void OnDnaApplied(AvatarData data) => _action(data);
}
