/*
 * Checks garments that bring their own bones: how those bones join a built avatar's skeleton,
 * outlive the garment and are used again, and which garments are refused or skipped. Scene
 * prepares the fixture and a tail recipe, and Spawn dresses an avatar and steps the world once so
 * that it is built. One test works on a bare Skeleton, without an avatar, to pin down the indices
 * and counts of attached bones. The last test binds the ponytails and capes of the default content
 * to the human skeletons.
 */
using System.Numerics;
using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Bodies;
using Kelo.AvatarLayer.Bodies.Chains;
using Kelo.AvatarLayer.Bodies.Skeletons;
using Kelo.AvatarLayer.Building;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Content;
using Kelo.AvatarLayer.Context;
using Kelo.AvatarLayer.Races;
using Kelo.AvatarLayer.Skeletons;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;

namespace Kelo.AvatarLayer.Tests;

public class ChainGarmentTests
{
    /// <summary>
    /// Paired by index with TailBones: each point is where the bone of that index rests in the
    /// design pose.
    /// </summary>
    static readonly Vector3[] TailPoints = { new(0, 1.75f, -0.12f), new(0, 1.55f, -0.16f), new(0, 1.35f, -0.18f) };
    static readonly string[] TailBones = { "TailRoot", "Tail1", "Tail2" };

    /// <summary>
    /// A tube that narrows as u grows: radius 0.03 at u = 0, 0.02 at 0.5 and 0.01 at 1. The first
    /// bone hangs from "Head" and each other one from the bone before it.
    /// </summary>
    static ChainGarment Tail() => new("Tail", "Skin",
        TailBones.Select((b, i) => new GarmentBone(b, i == 0 ? "Head" : TailBones[i - 1], TailPoints[i])).ToArray(),
        new ChainMeshBuilder(TailPoints).Tube(9, 6, u => 0.03f - 0.02f * u, _ => new Color32(255, 255, 255, 255)).ToMesh("Tail"));

    // The fixture's races, with a converter that shrinks "Root" to 0.8 and lifts "Head" at neutral DNA, authored as
    // their neutral look: avatars build on a derived rest skeleton, as the human races do.
    static (AvatarFixture Fixture, WardrobeRecipe Tail) Scene(bool designed)
    {
        var f = new AvatarFixture();
        if (designed)
        {
            f.Man.AuthoredAsNeutral = true;
            // The converter moves bones even at neutral DNA. A garment bound to the template's
            // unchanged rest pose would then miss its authored place, which is what the position
            // checks would catch.
            f.Man.dnaConverterList.Add(new DnaConverter
            {
                ApplyDnaAction = (_, s) =>
                {
                    s.SetScale(AvatarFixture.Root, new Vector3(0.8f));
                    s.AddPositionOffset(AvatarFixture.Head, new Vector3(0, 0.05f, 0));
                },
            });
        }
        var tail = new WardrobeRecipe("Tail", "Chest", "Man") { Chain = Tail() };
        f.Index.AddAsset(AssetKind.WardrobeRecipe, tail.name, "", tail);
        return (f, tail);
    }

    /// <summary>
    /// The step at the end starts the component and builds the avatar, so callers can read its
    /// skeleton and renderers at once.
    /// </summary>
    static AvatarComponent Spawn(AvatarFixture f, params WardrobeRecipe[] wear)
    {
        var avatar = f.World.CreateObject("Avatar").AddComponent<AvatarComponent>();
        avatar.Context = f.Context;
        avatar.RacePreset = "Man";
        avatar.preloadWardrobeRecipes.AddRange(wear);
        f.World.Step(1 / 60f);
        return avatar;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_worn_chain_garment_adds_its_bones_under_the_body_bone_where_it_was_authored(bool designed)
    {
        var (f, tail) = Scene(designed);
        var avatar = Spawn(f, tail);
        var skeleton = avatar.AvatarData.skeleton!;
        // BoneCount stays the template's count when bones are attached; HeldBoneCount includes
        // them.
        Assert.Equal(skeleton.BoneCount + 3, skeleton.HeldBoneCount);
        Assert.Equal(3, skeleton.AttachedBoneCount);
        var bones = TailBones.Select(b => skeleton.GetBoneTransform(BoneHash.Of(b))!).ToArray();
        Assert.Same(skeleton.GetBoneTransform(AvatarFixture.Head), bones[0].Parent);
        Assert.Same(bones[0], bones[1].Parent);
        // The avatar is left where it was created, so world positions can be compared directly
        // with the authored ones, to within 0.1 mm.
        for (int i = 0; i < 3; i++)
            Assert.True(Vector3.Distance(TailPoints[i], bones[i].Position) < 1e-4f, $"{TailBones[i]} at {bones[i].Position}");

        // Its renderer skins to the garment's bones alone; at neutral DNA the mesh comes out as authored.
        var renderer = avatar.Renderers.Single(r => r.Mesh!.Name == "Tail");
        // The order counts as well as the set, because the mesh's weights refer to bones by index.
        Assert.Equal(bones, renderer.Bones);
        // Must run before SkinnedPositions is read below; every seventh vertex is then compared as
        // a sample.
        Assert.True(Skinning.Skin(renderer));
        var mesh = tail.Chain!.Mesh;
        for (int v = 0; v < mesh.VertexCount; v += 7)
            Assert.True(Vector3.Distance(mesh.Positions[v], renderer.SkinnedPositions![v]) < 1e-4f);
        Assert.Equal(skeleton.Bones.Length, avatar.Renderers.First().Bones.Length); // the body keeps the template's bones
    }

    [Fact]
    public void Taken_off_the_garment_leaves_its_bones_and_worn_again_it_reuses_them()
    {
        var (f, tail) = Scene(designed: false);
        var avatar = Spawn(f, tail);
        var skeleton = avatar.AvatarData.skeleton!;
        // Kept to show later that the very same bones serve again after the garment has been off.
        var before = TailBones.Select(b => skeleton.GetBoneTransform(BoneHash.Of(b))).ToArray();
        int updates = 0;
        // Added after the first build, so that build is not counted.
        avatar.RecipeUpdated.AddListener(_ => updates++);

        avatar.ClearSlot("Chest");
        avatar.BuildCharacter();
        f.World.Step(1 / 60f);
        Assert.Equal(1, updates);
        Assert.DoesNotContain(avatar.Renderers, r => r.Mesh!.Name == "Tail");
        // The renderer is gone but the bones stay on the skeleton, ready for the next wearing.
        Assert.Equal(before, TailBones.Select(b => skeleton.GetBoneTransform(BoneHash.Of(b))));

        avatar.ForceUpdate(dnaDirty: true, textureDirty: false, meshDirty: false);
        f.World.Step(1 / 60f);
        Assert.Equal(1, updates); // a DNA-only build changes no recipe

        avatar.SetSlot(tail);
        avatar.BuildCharacter();
        f.World.Step(1 / 60f);
        Assert.Equal(2, updates);
        Assert.Equal(before, TailBones.Select(b => skeleton.GetBoneTransform(BoneHash.Of(b))));
        // The new renderer has to skin to the old bones; fresh ones under the same names would not
        // match.
        Assert.Equal(before, avatar.Renderers.Single(r => r.Mesh!.Name == "Tail").Bones);
    }

    [Fact]
    public void A_removed_attached_bone_comes_back_in_its_place_with_a_new_object()
    {
        var world = new World();
        var root = world.CreateObject("Avatar");
        var skeleton = new Skeleton(AvatarFixture.SmallSkeleton(), root.Transform);
        var head = skeleton.GetBoneTransform(AvatarFixture.Head)!;
        int i = skeleton.AttachBone("Tail", head, new Vector3(0, 0, -0.1f), Quaternion.Identity);
        // Attached bones are numbered after the template's, so the first one gets the index
        // BoneCount.
        Assert.Equal(skeleton.BoneCount, i);
        // A name already held gives back its index and the new offset is ignored. The reset below
        // confirms it by returning to -0.1 on Z, not to Vector3.One.
        Assert.Equal(i, skeleton.AttachBone("Tail", head, Vector3.One, Quaternion.Identity)); // held: left as it is
        Assert.Equal("Tail", skeleton.GetName(i));
        var first = skeleton.GetBone(i);
        // Moved away from rest so that ResetToRest has something to undo on an attached bone.
        first.LocalPosition = new Vector3(1, 2, 3);
        skeleton.ResetToRest();
        Assert.Equal(new Vector3(0, 0, -0.1f), first.LocalPosition);

        // The skeleton gives up the bone first, then the test destroys its object. Attaching the
        // name again must therefore make a new object.
        Assert.True(skeleton.RemoveBone(BoneHash.Of("Tail")));
        world.Destroy(first.SceneObject);
        Assert.Equal(skeleton.BoneCount, skeleton.HeldBoneCount);
        // The name gets its former index back, so removing and attaching again does not push the
        // numbering up.
        Assert.Equal(i, skeleton.AttachBone("Tail", head, new Vector3(0, 0, -0.2f), Quaternion.Identity));
        Assert.NotSame(first, skeleton.GetBone(i));
        Assert.False(skeleton.IsRemoved(i));
        // Still one and not two, since the returned bone fills its old place; the next index is
        // therefore out of range.
        Assert.Equal(1, skeleton.AttachedBoneCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => skeleton.GetBone(i + 1));
    }

    [Fact]
    public void A_garment_whose_body_bone_the_race_lacks_is_skipped_with_a_warning()
    {
        // Capture has to start before the avatar is built, because the warning is logged during
        // that build.
        using var log = Kelo.Engine.Core.Log.Capture();
        var f = new AvatarFixture();
        // The chain's root asks for a body bone called "Wing", which the fixture's race does not
        // have, so there is nothing to hang it from.
        var bones = new[] { new GarmentBone("WingRoot", "Wing", Vector3.Zero), new GarmentBone("Wing1", "WingRoot", new Vector3(0, -0.1f, 0)) };
        var wing = new WardrobeRecipe("Wing", "Chest", "Man")
        {
            Chain = new ChainGarment("Wing", "Skin", bones, new ChainMeshBuilder(new[] { Vector3.Zero, new Vector3(0, -0.1f, 0) }).Tube(3, 4, _ => 0.01f, _ => default).ToMesh("Wing")),
        };
        var avatar = Spawn(f, wing);
        // A garment that cannot be attached must not stop the rest of the avatar from being built.
        Assert.True(avatar.IsCreated);
        Assert.Equal(0, avatar.AvatarData.skeleton!.AttachedBoneCount);
        Assert.Contains(log.Texts(Kelo.Engine.Core.LogLevel.Warning), t => t.Contains("'Wing'"));
    }

    [Fact]
    public void A_garment_that_weights_a_bone_it_does_not_have_is_refused()
    {
        // Made along two points, so its weights use two bones. The first garment below offers only
        // one; the second offers two, but under the same name.
        var mesh = new ChainMeshBuilder(new[] { Vector3.Zero, new Vector3(0, -0.1f, 0) }).Tube(3, 4, _ => 0.01f, _ => default).ToMesh("Bad");
        Assert.Throws<ArgumentException>(() => new ChainGarment("Bad", "Skin", new[] { new GarmentBone("One", "Head", Vector3.Zero) }, mesh));
        Assert.Throws<ArgumentException>(() => new ChainGarment("Twice", "Skin",
            new[] { new GarmentBone("One", "Head", Vector3.Zero), new GarmentBone("One", "One", Vector3.One) }, mesh));
    }

    [Theory]
    [InlineData(ChainGarmentContent.PonytailMale, "HumanMaleDCS", "Hairstyle", "Head")]
    [InlineData(ChainGarmentContent.PonytailFemale, "HumanFemaleDCS", "Hairstyle", "Head")]
    [InlineData(ChainGarmentContent.CapeMale, "HumanMaleDCS", "Back", "Spine1")]
    [InlineData(ChainGarmentContent.CapeFemale, "HumanFemaleDCS", "Back", "Spine1")]
    public void The_human_races_have_a_ponytail_and_a_cape_that_hang_down_behind_them(string recipeName, string race, string slot, string bodyBone)
    {
        var index = new AssetIndex();
        DefaultContent.Register(index);
        var recipe = index.Get<WardrobeRecipe>(AssetKind.WardrobeRecipe, recipeName)!;
        Assert.Equal(slot, recipe.wardrobeSlot);
        Assert.Equal(new[] { race }, recipe.compatibleRaces);
        Assert.Contains(slot, index.Get<RaceData>(AssetKind.Race, race)!.wardrobeSlots);
        var chain = recipe.Chain!;
        Assert.Equal(bodyBone, chain.Bones[0].Parent);
        var top = chain.Bones[0].DesignPosition;
        // The last bone is the chain's tip; it must hang more than 20 cm below the root bone and
        // farther back.
        var tip = chain.Bones[^1].DesignPosition;
        Assert.True(tip.Y < top.Y - 0.2f && tip.Z < top.Z, $"{recipeName}: from {top} to {tip}");
        // Behind the body: every vertex lies behind the head's or the chest's front.
        Assert.All(chain.Mesh.Positions, p => Assert.True(p.Z < -0.05f, $"{recipeName} vertex at {p}"));
        var skeleton = BodyLibrary.Skeleton(race.Contains("Female") ? BodyKind.HumanFemale : BodyKind.HumanMale);
        // Binds against the race's own skeleton in its rest pose, which shows that the garment
        // fits it without building an avatar.
        Assert.NotNull(BoundChainGarment.Bind(chain, skeleton, SkeletonMath.RestWorldMatrices(skeleton)));
    }
}
