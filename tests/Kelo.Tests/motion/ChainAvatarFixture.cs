using System.Numerics;
using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Bodies.Chains;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Context;
using Kelo.AvatarLayer.Skeletons;
using Kelo.Engine.Scene;
using Kelo.Motion;
using Kelo.Testing;

namespace Kelo.Tests.Motion;

/// <summary>
/// A tiny world of its own: the three-bone race "Tiny" (Root, Hips, Head; slots "Chest" and "Feet"), a "Tail" in
/// "Chest" that brings three bones (TailRoot under Head, Tail1, Tail2), a "Sash" in "Chest" with bones of its own,
/// and "Boots" in "Feet", a plain piece. The avatar wears the tail and the boots from its first build.
/// </summary>
sealed class ChainAvatarFixture
{
    public readonly World World = new();
    public readonly AssetIndex Index = new();
    public readonly WardrobeRecipe Tail, Sash, Boots;
    public readonly AvatarComponent Avatar;

    public static readonly string[] TailBones = { "TailRoot", "Tail1", "Tail2" };

    public ChainAvatarFixture(bool wearTail = true)
    {
        Index.AddAsset(AssetKind.Race, "Tiny", "", TinyAvatars.Race("Tiny", "Tiny", "Body", TinyAvatars.Skin));
        Tail = new WardrobeRecipe("Tail", "Chest", "Tiny") { Chain = Garment("Tail", TailBones, new Vector3(0, 1.7f, -0.1f)) };
        Sash = new WardrobeRecipe("Sash", "Chest", "Tiny") { Chain = Garment("Sash", new[] { "SashRoot", "Sash1" }, new Vector3(0, 1.6f, -0.15f)) };
        Boots = new WardrobeRecipe("Boots", "Feet", "Tiny") { Piece = TinyAvatars.TrianglePiece("Boots", "Skin") };
        foreach (var r in new[] { Tail, Sash, Boots }) Index.AddAsset(AssetKind.WardrobeRecipe, r.name, "", r);
        Avatar = TinyAvatars.Spawn(World, TinyAvatars.DetachedContext(Index), "Tiny", step: false);
        if (wearTail) Avatar.preloadWardrobeRecipes.Add(Tail);
        Avatar.preloadWardrobeRecipes.Add(Boots);
        World.Step(1 / 60f);
    }

    /// <summary>A chain garment hanging from "Head": its bones 0.2 apart straight down from <paramref name="top"/>.</summary>
    static ChainGarment Garment(string name, string[] bones, Vector3 top)
    {
        var points = bones.Select((_, i) => top - new Vector3(0, 0.2f * i, 0)).ToArray();
        var mesh = new ChainMeshBuilder(points).Tube(6, 5, _ => 0.02f, _ => new Kelo.Engine.Math.Color32(255, 255, 255, 255)).ToMesh(name);
        return new ChainGarment(name, "Skin", bones.Select((b, i) => new GarmentBone(b, i == 0 ? "Head" : bones[i - 1], points[i])).ToArray(), mesh);
    }

    public Skeleton Skeleton => Avatar.AvatarData.skeleton!;

    public bool Holds(string bone) => Skeleton.HasBone(BoneHash.Of(bone));

    /// <summary>The set-up for the tail, bound the way a scene binds it.</summary>
    public KeloDynamicBoneJiggle TailJiggle(bool deleteWithSlot = true, float reduceEffect = 0.5f, params string[] exceptions)
    {
        var jiggle = Avatar.SceneObject.AddComponent<KeloDynamicBoneJiggle>();
        jiggle.jiggleBoneName = "TailRoot";
        jiggle.reduceEffect = reduceEffect;
        jiggle.exceptions = exceptions.Length == 0 ? null : exceptions.ToList();
        jiggle.deleteBoneWithSlot = deleteWithSlot;
        jiggle.slotToWatch = "Chest";
        return jiggle;
    }

    /// <summary>Changes the wardrobe (null takes the slot's item off), builds and runs the frame out.</summary>
    public void Wear(string slot, WardrobeRecipe? recipe)
    {
        if (recipe == null) Avatar.ClearSlot(slot);
        else Assert.True(Avatar.SetSlot(recipe));
        Avatar.BuildCharacter();
        World.Step(1 / 60f);
    }

    public void Steps(int n)
    {
        for (int i = 0; i < n; i++) World.Step(1 / 60f);
    }
}
