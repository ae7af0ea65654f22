using System.Numerics;
using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Bodies;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Context;
using Kelo.AvatarLayer.Races;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;

namespace Kelo.Testing;

/// <summary>
/// The pieces the tiny test worlds share, so avatars build without generated bodies: a three-bone skeleton
/// (Root, Hips one metre up, Head 0.7 above the hips), a one-triangle piece skinned to it, a race on the two,
/// a context kept out of the world, and an avatar spawned in that context. Linked into each test project.
/// </summary>
static class TinyAvatars
{
    /// <summary>The skin colour of the tiny races.</summary>
    public static readonly ColorF Skin = new(0.8f, 0.6f, 0.5f);

    /// <summary>Root, Hips (one metre above it) and Head (0.7 above the hips), identity rotations.</summary>
    public static SkeletonDefinition ThreeBoneSkeleton(string name) => new(name, new[]
    {
        new BoneDefinition("Root", null, Vector3.Zero, Quaternion.Identity),
        new BoneDefinition("Hips", "Root", new Vector3(0, 1, 0), Quaternion.Identity),
        new BoneDefinition("Head", "Hips", new Vector3(0, 0.7f, 0), Quaternion.Identity),
    });

    /// <summary>A piece of one triangle from the head (two corners) to the hips, with the three-bone skeleton's bind poses.</summary>
    public static BodyPiece TrianglePiece(string name, string colorName) => new(name, colorName, new[]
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

    /// <summary>
    /// A race on the three-bone skeleton named <paramref name="skeletonName"/> with the triangle body piece
    /// <paramref name="bodyPiece"/> coloured "Skin", slots "Chest" and "Feet", and the default colour "Skin".
    /// </summary>
    public static RaceData Race(string name, string skeletonName, string bodyPiece, ColorF skin)
    {
        var race = new RaceData(name)
        {
            SkeletonOverride = ThreeBoneSkeleton(skeletonName),
            PiecesOverride = new[] { TrianglePiece(bodyPiece, "Skin") },
        };
        race.wardrobeSlots.AddRange(new[] { "Chest", "Feet" });
        race.DefaultColors.Add(new SharedColor("Skin", skin));
        return race;
    }

    /// <summary>
    /// A context on <paramref name="index"/> kept out of any world, so it never becomes a world's current one:
    /// avatars are given it by hand.
    /// </summary>
    public static LibraryContext DetachedContext(AssetIndex index)
    {
        var context = new SceneObject("Context").AddComponent<LibraryContext>();
        context.Index = index;
        return context;
    }

    /// <summary>An avatar object "Avatar" of <paramref name="race"/> in <paramref name="context"/>; built by one step unless told otherwise.</summary>
    public static AvatarComponent Spawn(World world, LibraryContext context, string race, bool step = true)
    {
        var avatar = world.CreateObject("Avatar").AddComponent<AvatarComponent>();
        avatar.Context = context;
        avatar.RacePreset = race;
        if (step) world.Step(1 / 60f);
        return avatar;
    }
}
