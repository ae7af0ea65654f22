using System.Numerics;
using Kelo.Avatars.Assets;
using Kelo.Avatars.Bodies;
using Kelo.Avatars.Building;
using Kelo.Avatars.Components;
using Kelo.Avatars.Context;
using Kelo.Avatars.Races;
using Kelo.Avatars.Skeletons;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;

namespace Kelo.Scenes.Tests.Samples;

/// <summary>
/// A world with its own asset index: race "Man" on a three-bone skeleton (Root, Hips, Head) whose converter sets
/// the head's scale to 1 + headSize and the character height to 1 + height, and two wearable recipes.
/// </summary>
sealed class SavesTinyAvatars
{
    public static readonly int Head = BoneHash.Of("Head");
    public readonly World World = new();
    public readonly LibraryContext Context;

    public SavesTinyAvatars()
    {
        var index = new AssetIndex();
        var race = new RaceData("Man")
        {
            SkeletonOverride = new SkeletonDefinition("Tiny", new[]
            {
                new BoneDefinition("Root", null, Vector3.Zero, Quaternion.Identity),
                new BoneDefinition("Hips", "Root", new Vector3(0, 1, 0), Quaternion.Identity),
                new BoneDefinition("Head", "Hips", new Vector3(0, 0.7f, 0), Quaternion.Identity),
            }),
            PiecesOverride = new[] { Piece("Body", "Skin") },
        };
        race.wardrobeSlots.AddRange(new[] { "Chest", "Feet" });
        race.DefaultColors.Add(new SharedColor("Skin", new ColorF(0.8f, 0.6f, 0.5f)));
        race.dnaConverterList.Add(new HeadConverter());
        index.AddAsset(AssetKind.Race, race.raceName, "", race);
        index.AddAsset(AssetKind.WardrobeRecipe, "Shirt", "", new WardrobeRecipe("Shirt", "Chest") { Piece = Piece("Shirt", "Cloth") });
        index.AddAsset(AssetKind.WardrobeRecipe, "Boots", "", new WardrobeRecipe("Boots", "Feet") { Piece = Piece("Boots", "Cloth") });
        // Kept out of the world: a context that starts becomes the process's current one, which tests running
        // alongside (and the scenes) rely on; the avatars here are given this one by hand.
        Context = new SceneObject("Context").AddComponent<LibraryContext>();
        Context.Index = index;
    }

    sealed class HeadConverter : DnaConverter
    {
        public HeadConverter() => ApplyDnaAction = (data, skeleton) =>
        {
            var dna = data.GetDna<Kelo.Avatars.Dna.HumanoidDna>()!;
            skeleton.SetScale(Head, new Vector3(1 + dna.headSize));
            data.characterHeight = 1 + dna.height;
        };
    }

    static BodyPiece Piece(string name, string colorName) => new(name, colorName, new[]
    {
        new Mesh
        {
            Name = name,
            Positions = new[] { new Vector3(0, 1.7f, 0), new Vector3(0.1f, 1.7f, 0), new Vector3(0, 1, 0) },
            Normals = new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ },
            Indices = new[] { 0, 1, 2 },
            BoneWeights = new[] { new BoneWeight4 { Bone0 = 2, Weight0 = 1 }, new BoneWeight4 { Bone0 = 2, Weight0 = 1 }, new BoneWeight4 { Bone0 = 1, Weight0 = 1 } },
            BindPoses = Enumerable.Range(0, 3).Select(_ => Matrix4x4.Identity).ToArray(),
        },
    });

    public AvatarComponent Avatar(bool step = true)
    {
        var avatar = World.CreateObject("Avatar").AddComponent<AvatarComponent>();
        avatar.Context = Context;
        avatar.RacePreset = "Man";
        if (step) Step();
        return avatar;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(1 / 60f);
    }

    public static string Describe(AvatarComponent a) =>
        $"{a.ActiveRaceName}|{string.Join(",", a.GetWornRecipes().Select(r => r.name))}|" +
        $"{string.Join(",", a.CurrentSharedColors.Select(c => c.Name + c.Color.ToColor32()))}|" +
        $"{string.Join(",", a.DnaSets[0].GetValues().Select(v => v.ToString("0.0000")))}";
}
