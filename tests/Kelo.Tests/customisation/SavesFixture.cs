using System.Numerics;
using Kelo.Avatars.Assets;
using Kelo.Avatars.Bodies;
using Kelo.Avatars.Components;
using Kelo.Avatars.Context;
using Kelo.Avatars.Races;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;

namespace Kelo.Tests.Customisation;

/// <summary>
/// A tiny world with its own asset index: races "Man" and "Woman" on a three-bone skeleton with one body piece,
/// default colours "Skin" and "Hair", slots "Chest" and "Feet" and two recipes for each, so avatars build
/// without generated bodies.
/// </summary>
sealed class SavesFixture
{
    public readonly World World = new();
    public readonly AssetIndex Index = new();
    public readonly LibraryContext Context;
    public readonly RaceData Man, Woman;

    public SavesFixture()
    {
        Man = MakeRace("Man");
        Woman = MakeRace("Woman");
        Woman.DefaultWardrobe.Add("Dress");
        Index.AddAsset(AssetKind.Race, Man.raceName, "", Man);
        Index.AddAsset(AssetKind.Race, Woman.raceName, "", Woman);
        foreach (var (name, slot) in new[] { ("Shirt", "Chest"), ("Dress", "Chest"), ("Boots", "Feet"), ("Sandals", "Feet") })
            Index.AddAsset(AssetKind.WardrobeRecipe, name, "", new WardrobeRecipe(name, slot) { Piece = Piece(name + "Piece", "Cloth") });
        Context = World.CreateObject("Context").AddComponent<LibraryContext>();
        Context.Index = Index;
    }

    static RaceData MakeRace(string name)
    {
        var race = new RaceData(name)
        {
            SkeletonOverride = new SkeletonDefinition("Small", new[]
            {
                new BoneDefinition("Root", null, Vector3.Zero, Quaternion.Identity),
                new BoneDefinition("Hips", "Root", new Vector3(0, 1, 0), Quaternion.Identity),
                new BoneDefinition("Head", "Hips", new Vector3(0, 0.7f, 0), Quaternion.Identity),
            }),
            PiecesOverride = new[] { Piece(name + "Body", "Skin") },
        };
        race.wardrobeSlots.AddRange(new[] { "Chest", "Feet" });
        race.DefaultColors.Add(new SharedColor("Skin", new ColorF(0.8f, 0.6f, 0.5f)));
        race.DefaultColors.Add(new SharedColor("Hair", new ColorF(0.3f, 0.2f, 0.1f)));
        return race;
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

    /// <summary>An avatar of a race in this fixture's context; built by one step unless told otherwise.</summary>
    public AvatarComponent Avatar(string race = "Man", bool step = true)
    {
        var avatar = World.CreateObject("Avatar").AddComponent<AvatarComponent>();
        avatar.Context = Context;
        avatar.RacePreset = race;
        if (step) Step();
        return avatar;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(1 / 60f);
    }

    /// <summary>What makes an avatar what it is, to compare two avatars (DNA to four places).</summary>
    public static string Snapshot(AvatarComponent a)
    {
        var wardrobe = string.Join(",", a.GetWornRecipes().Select(r => r.name));
        var colors = string.Join(";", new[] { "Skin", "Hair", "Cloth" }.Select(n => a.GetEffectiveColor(n) is { } c
            ? n + "=" + string.Join("/", c.ChannelMask.Select(m => m.ToColor32())) + "+" + string.Join("/", c.ChannelAdditiveMask.Select(m => m.ToColor32()))
            : n + "=none"));
        var dna = string.Join(";", a.DnaSets.SelectMany(s => s.Names.Select((n, i) => $"{n}={s.GetValue(i):0.0000}")));
        return $"{a.ActiveRaceName}|{wardrobe}|{colors}|{dna}";
    }
}
