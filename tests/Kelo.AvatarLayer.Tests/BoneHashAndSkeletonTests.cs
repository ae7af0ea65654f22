/*
 * Pins down the bone name hash and how a Skeleton finds, changes, resets and drops bones by it.
 * Make builds a new world and a five-bone skeleton for each test, so changes don't carry over. The
 * tests change bones through the skeleton's hash-based calls and read the result from the bone's
 * own transform, which stays usable after the skeleton has let the bone go.
 */
using System.Numerics;
using Kelo.AvatarLayer.Skeletons;
using Kelo.Engine.Scene;

namespace Kelo.AvatarLayer.Tests;

public class BoneHashAndSkeletonTests
{
    /// <summary>
    /// The expected numbers are literals, so a change to the hash fails here even if names and
    /// lookups still agree with each other.
    /// </summary>
    [Theory]
    [InlineData("", -2128831035)]
    [InlineData("a", -468965076)]
    [InlineData("Head", -1298715933)]
    [InlineData("hand_L", 1476233587)]
    [InlineData("LowerBackBelly", 929627223)]
    public void Bone_hash_values_are_fixed(string name, int expected) => Assert.Equal(expected, BoneHash.Of(name));

    static (Skeleton Skeleton, SceneObject Root) Make()
    {
        var world = new World();
        var root = world.CreateObject("Avatar");
        return (new Skeleton(AvatarFixture.SmallSkeleton(), root.Transform), root);
    }

    [Fact]
    public void Bones_are_scene_objects_under_the_root_in_template_order()
    {
        var (s, root) = Make();
        Assert.Equal(5, s.BoneCount);
        Assert.Same(root.Transform, s.GetBone(0).Parent);
        Assert.Equal("Head", s.GetBone(3).Name);
        Assert.Same(s.GetBone(2), s.GetBoneTransform(AvatarFixture.Head)!.Parent);
        Assert.Equal(3, s.IndexOf(AvatarFixture.Head));
    }

    [Fact]
    public void Changes_apply_by_hash_and_reset_to_rest_undoes_them()
    {
        var (s, _) = Make();
        var head = s.GetBoneTransform(AvatarFixture.Head)!;
        // Vectors and quaternions are value types, so this tuple keeps the rest pose while the
        // transform changes.
        var rest = (head.LocalPosition, head.LocalRotation);
        s.SetScale(AvatarFixture.Head, new Vector3(2, 2, 2));
        s.SetPositionRelative(AvatarFixture.Head, new Vector3(0, 1, 0), 0.5f);
        s.AddPositionOffset(AvatarFixture.Head, new Vector3(1, 0, 0), 1f);
        s.SetRotation(AvatarFixture.Head, Quaternion.Identity);
        Assert.Equal(new Vector3(2, 2, 2), head.LocalScale);
        // The relative move adds (0, 1, 0) at weight 0.5 and the offset (1, 0, 0) at full weight,
        // giving rest plus (1, 0.5, 0).
        Assert.Equal(rest.LocalPosition + new Vector3(1, 0.5f, 0), head.LocalPosition);
        Assert.Equal(Quaternion.Identity, head.LocalRotation);

        s.ResetToRest();
        Assert.Equal(Vector3.One, head.LocalScale);
        Assert.Equal(rest.LocalPosition, head.LocalPosition);
        Assert.Equal(rest.LocalRotation, head.LocalRotation);
    }

    [Fact]
    public void Unknown_and_removed_hashes_are_no_ops()
    {
        var (s, _) = Make();
        var head = s.GetBoneTransform(AvatarFixture.Head)!;
        int unknown = BoneHash.Of("NoSuchBone");
        s.SetScale(unknown, new Vector3(3));
        s.SetPositionRelative(unknown, Vector3.One);
        s.SetRotation(unknown, Quaternion.Identity);
        Assert.False(s.HasBone(unknown));
        Assert.Null(s.GetBoneTransform(unknown));
        Assert.False(s.RemoveBone(unknown));

        Assert.True(s.RemoveBone(AvatarFixture.Head));
        s.SetScale(AvatarFixture.Head, new Vector3(3));
        Assert.Equal(Vector3.One, head.LocalScale);
        // Set on the transform directly, so a reset that still covered the bone would show by
        // returning it to one.
        head.LocalScale = new Vector3(5);
        s.ResetToRest();
        Assert.Equal(new Vector3(5), head.LocalScale); // a removed bone is no longer the skeleton's to reset
        Assert.Equal(-1, s.IndexOf(AvatarFixture.Head));
    }
}
