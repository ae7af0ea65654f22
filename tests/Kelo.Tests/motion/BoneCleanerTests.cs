/*
 * Follows the jiggle of a worn garment from set-up to removal. AddJiggle puts a SwayRootBone on
 * the garment's root bone and, when the jiggle is to be deleted with its slot, lists the bone with
 * a KeloBoneCleaner on the avatar. A later change of what the listed slot wears makes the cleaner
 * remove the garment's bones and their objects and drop the listing. The cleaner hears of changes
 * only after its start, so tests step the world between AddJiggle and Wear. FindDeepChild, which
 * the tests use to reach these bones, is checked first on a bare hierarchy.
 */
using System.Numerics;
using Kelo.Engine.Core;
using Kelo.Engine.Scene;
using Kelo.Motion;
using Kelo.Testing;

namespace Kelo.Tests.Motion;

public class BoneCleanerTests
{
    [Fact]
    public void Find_deep_child_takes_a_direct_child_first_then_the_first_bone_reached_in_child_order()
    {
        var world = new World();
        Transform Bone(string name, Transform? parent) => world.CreateObject(name, parent).Transform;
        var top = Bone("Top", null);
        var a = Bone("A", top);
        var deepX = Bone("X", Bone("B", a));
        // Made after the deeper X, so finding it shows that direct children go first, whatever the
        // order of creation.
        var directX = Bone("X", top);
        Assert.Same(directX, top.FindDeepChild("X"));

        // Among deeper bones the whole first branch is searched before a shallower bone of a later one.
        var deepY = Bone("Y", Bone("B2", a));
        // The Y made under this bone sits two levels below Top and the one under B2 three, so a
        // level-by-level search would return the nearer one and fail the check.
        var c = Bone("C", top);
        Bone("Y", c);
        Assert.Same(deepY, top.FindDeepChild("Y"));
        Assert.Same(deepX, a.FindDeepChild("X"));
        Assert.Null(top.FindDeepChild("Nothing"));
        Assert.Null(top.FindDeepChild(null));
    }

    [Fact]
    public void Add_jiggle_makes_the_worn_bone_a_sway_root_without_the_excepted_branch()
    {
        var f = new ChainAvatarFixture();
        // Tail2 exists and ends the chain before it; NoSuchBone matches nothing and stays in the
        // exclusions as a null, so code that walks that list must expect nulls.
        var jiggle = f.TailJiggle(deleteWithSlot: false, reduceEffect: 0.4f, "Tail2", "NoSuchBone");
        jiggle.AddJiggle(f.Avatar.AvatarData);

        var root = f.Skeleton.GetBoneObject(Kelo.AvatarLayer.Skeletons.BoneHash.Of("TailRoot"))!.GetComponent<SwayRootBone>()!;
        Assert.Equal(0.4f, root.inertia);
        Assert.Equal(new[] { "Tail1" }, root.ChainBones.Select(b => b.Transform.Name)); // built at once, Tail2 left out
        Assert.Equal(2, root.Exclusions.Count);
        Assert.Null(root.Exclusions[1]);
        Assert.Null(f.Avatar.GetComponent<KeloBoneCleaner>());
    }

    [Fact]
    public void With_no_reduce_effect_the_chain_carries_no_push_from_step_to_step()
    {
        var f = new ChainAvatarFixture();
        f.TailJiggle(deleteWithSlot: false, reduceEffect: 0f).AddJiggle(f.Avatar.AvatarData);
        var root = f.Avatar.SceneObject.Transform.FindDeepChild("TailRoot")!.SceneObject.GetComponent<SwayRootBone>()!;
        for (int i = 0; i < 30; i++)
        {
            // The avatar has to move for this to prove anything: a still chain would have no push
            // to carry even with inertia.
            f.Avatar.Transform.Position += new Vector3(0.02f, 0, 0);
            f.World.Step(0.02f); // one physics step each
        }
        Assert.All(root.ChainBones, b => Assert.Equal(Vector3.Zero, b.CarriedPush));
        Assert.True(Vector3.Distance(root.ChainBones[0].Transform.Position, root.ChainBones[0].LastPosition) < 1e-6f);
        Assert.True(root.ChainBones[0].Transform.LocalPosition != root.ChainBones[0].RestOffset); // it does lag
    }

    [Fact]
    public void Taking_the_item_off_removes_its_bones_and_their_objects_and_only_then()
    {
        using var log = Log.Capture();
        var f = new ChainAvatarFixture();
        // Read while the tail is worn, yet it must equal the held count after removal: BoneCount
        // leaves out the bones that the garment brings.
        int bodyBones = f.Skeleton.BoneCount;
        f.TailJiggle().AddJiggle(f.Avatar.AvatarData);
        var cleaner = f.Avatar.GetComponent<KeloBoneCleaner>()!;
        Assert.Equal(1, cleaner.WaitingCount);
        Assert.Equal("Tail", f.Avatar.GetComponent<KeloDynamicBoneJiggle>()!.LinkedRecipe);
        f.Steps(2); // the cleaner added at run time starts and subscribes

        f.Wear("Feet", null); // another slot: the tail stays
        Assert.All(ChainAvatarFixture.TailBones, b => Assert.True(f.Holds(b)));
        Assert.Equal(1, cleaner.WaitingCount);

        var tailRoot = f.Avatar.Transform.FindDeepChild("TailRoot")!;
        f.Wear("Chest", null);
        Assert.All(ChainAvatarFixture.TailBones, b => Assert.False(f.Holds(b)));
        Assert.Equal(bodyBones, f.Skeleton.HeldBoneCount);
        Assert.True(tailRoot.SceneObject.IsDestroyed);
        Assert.Null(f.Avatar.Transform.FindDeepChild("Tail1"));
        Assert.Equal(0, cleaner.WaitingCount);
        Assert.Equal(1, f.Avatar.RendererCount); // the body alone
        // Extra frames give anything that still pointed at a removed bone the chance to log an
        // error.
        f.Steps(5);
        Assert.Empty(log.Texts(LogLevel.Error));
    }

    [Fact]
    public void The_same_item_worn_again_after_a_clean_up_keeps_its_new_bones_and_sways_again()
    {
        var f = new ChainAvatarFixture();
        var jiggle = f.TailJiggle();
        jiggle.AddJiggle(f.Avatar.AvatarData);
        f.Steps(2);
        f.Wear("Chest", null);
        Assert.False(f.Holds("TailRoot"));

        f.Wear("Chest", f.Tail);
        jiggle.AddJiggle(f.Avatar.AvatarData); // as the scene binds it: set up again while worn
        // Gives a listing left over from the first wearing a chance to fire, which would take the
        // new bones away.
        f.Wear("Feet", null);
        f.Steps(3);
        Assert.All(ChainAvatarFixture.TailBones, b => Assert.True(f.Holds(b)));
        var root = f.Avatar.Transform.FindDeepChild("TailRoot")!.SceneObject.GetComponent<SwayRootBone>()!;
        Assert.Equal(2, root.ChainBones.Count);
        Assert.All(root.ChainBones, b => Assert.False(b.IsDestroyed));

        f.Wear("Chest", f.Sash); // another item in the slot fires the new listing
        Assert.False(f.Holds("TailRoot"));
        Assert.True(f.Holds("SashRoot"));
    }

    /// <summary>
    /// The listing stores the recipe worn at that moment, here null. Putting on the tail takes the
    /// slot from null to Tail, which counts as a change like any other, so the bones are removed
    /// from the very item they belong to.
    /// </summary>
    [Fact]
    public void A_listing_made_while_nothing_is_worn_fires_as_soon_as_something_is()
    {
        var f = new ChainAvatarFixture(wearTail: false);
        f.TailJiggle().AddJiggle(f.Avatar.AvatarData); // no tail bone yet: registered all the same
        var cleaner = f.Avatar.GetComponent<KeloBoneCleaner>()!;
        Assert.Equal(1, cleaner.WaitingCount);
        Assert.Null(f.Avatar.GetComponent<KeloDynamicBoneJiggle>()!.LinkedRecipe);
        f.Steps(2);
        f.Wear("Chest", f.Tail);
        Assert.Equal(0, cleaner.WaitingCount);
        Assert.False(f.Holds("TailRoot"));
    }

    /// <summary>
    /// The first listing removes the whole chain, so the second finds its bone gone and must still
    /// be dropped instead of failing or waiting on.
    /// </summary>
    [Fact]
    public void Two_registrations_of_one_bone_both_fire_at_the_same_change()
    {
        var f = new ChainAvatarFixture();
        var jiggle = f.TailJiggle();
        jiggle.AddJiggle(f.Avatar.AvatarData);
        jiggle.AddJiggle(f.Avatar.AvatarData);
        var cleaner = f.Avatar.GetComponent<KeloBoneCleaner>()!;
        Assert.Equal(2, cleaner.WaitingCount);
        f.Steps(2);
        f.Wear("Chest", null);
        Assert.Equal(0, cleaner.WaitingCount);
        Assert.False(f.Holds("Tail2"));
    }

    /// <summary>
    /// Disabling ends the subscription and enabling does not renew it, since subscribing belongs to
    /// the start, which runs once. The listing therefore waits on while the tail bones stay.
    /// </summary>
    [Fact]
    public void A_cleaner_disabled_and_enabled_again_no_longer_listens()
    {
        var f = new ChainAvatarFixture();
        f.TailJiggle().AddJiggle(f.Avatar.AvatarData);
        f.Steps(2);
        var cleaner = f.Avatar.GetComponent<KeloBoneCleaner>()!;
        cleaner.Enabled = false;
        cleaner.Enabled = true;
        f.Wear("Chest", null);
        Assert.True(f.Holds("TailRoot"));
        Assert.Equal(1, cleaner.WaitingCount);
    }

    [Fact]
    public void A_cleaner_without_an_avatar_below_it_never_cleans()
    {
        var world = new World();
        var o = world.CreateObject("Not a character");
        var bone = world.CreateObject("TailRoot", o.Transform);
        var cleaner = o.AddComponent<KeloBoneCleaner>();
        cleaner.RegisterJiggleBone(new KeloJiggleBoneListing { boneName = "TailRoot", carrierSlot = "Chest", recipe = "Tail" });
        world.Step(1 / 60f);
        // Called by hand with null, since no avatar is there to raise the change; the bone and the
        // listing must both survive it.
        cleaner.CleanBones(null!);
        Assert.False(bone.IsDestroyed);
        Assert.Equal(1, cleaner.WaitingCount);
    }

    [Fact]
    public void A_frame_of_an_avatar_with_a_swaying_garment_allocates_nothing()
    {
        var f = new ChainAvatarFixture();
        f.TailJiggle().AddJiggle(f.Avatar.AvatarData);
        var root = f.Avatar.Transform.FindDeepChild("TailRoot")!.SceneObject.GetComponent<SwayRootBone>()!;
        void Walk(int n)
        {
            for (int i = 0; i < n; i++)
            {
                f.Avatar.Transform.Position += new Vector3(0.01f, 0, 0.005f);
                f.World.Step(0.02f);
            }
        }
        Walk(20);
        long swaying = AllocationProbe.Min(() => Walk(100));
        root.Enabled = false;
        Walk(5);
        long still = AllocationProbe.Min(() => Walk(100));
        // Compared with the same walk without sway rather than with zero, so what the rest of the
        // avatar's frame allocates does not matter.
        Assert.Equal(still, swaying);
    }
}
