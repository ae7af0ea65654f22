using System.Numerics;
using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Bodies;
using Kelo.AvatarLayer.Bodies.Skeletons;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Content;
using Kelo.AvatarLayer.Context;
using Kelo.AvatarLayer.Races;
using Kelo.Dna;
using Kelo.Engine.Scene;
using Kelo.Testing;

namespace Kelo.Tests.Dna;

/// <summary>
/// A tiny world with its own asset index holding the twist slots and races on the real qev man's skeleton with no
/// body to draw: "qev Male" wears both twist slots (as the app's qev races do), "qev Still" too but without an
/// animator controller, "qev No Foot_R" and "qev No ThighAdjustTwist_R" lack that bone (and what hangs from it).
/// Only "qev Male" plays the qev motion controller; on the others nothing moves a bone but the test.
/// </summary>
sealed class TwistFixture
{
    public readonly World World = new();
    public readonly AssetIndex Index = new();
    public readonly LibraryContext Context;

    public TwistFixture()
    {
        Index.AddAsset(AssetKind.AnimatorController, QevMotion.ControllerName, "", new AnimatorControllerAsset(QevMotion.ControllerName, QevMotion.Controller));
        AddRace("qev Male", QevSkeleton.Male(), QevMotion.ControllerName);
        AddRace("qev Still", QevSkeleton.Male(), null);
        foreach (var missing in new[] { "Foot_R", "ThighAdjustTwist_R" })
            AddRace("qev No " + missing, Without(QevSkeleton.Male(), missing), null);
        QevTwistSlots.AddTo(Index);
        Context = TinyAvatars.DetachedContext(Index);
    }

    void AddRace(string name, SkeletonDefinition skeleton, string? controller)
    {
        var race = new RaceData(name)
        {
            BodyKind = BodyKind.QevMale, SkeletonOverride = skeleton, PiecesOverride = Array.Empty<BodyPiece>(),
            DefaultAnimatorController = controller,
        };
        Index.AddAsset(AssetKind.Race, name, "", race);
    }

    /// <summary>A skeleton without a bone and everything below it.</summary>
    public static SkeletonDefinition Without(SkeletonDefinition skeleton, string bone)
    {
        var gone = new HashSet<string> { bone };
        var kept = new List<BoneDefinition>();
        foreach (var b in skeleton.Bones)
        {
            if (gone.Contains(b.Name) || (b.Parent != null && gone.Contains(b.Parent))) gone.Add(b.Name);
            else kept.Add(b);
        }
        return new SkeletonDefinition(skeleton.Name + " without " + bone, kept);
    }

    /// <summary>An avatar "Qev" of a race, after two steps: built in the first, its twist components started in the second.</summary>
    public AvatarComponent Avatar(string race = "qev Still")
    {
        var avatar = TinyAvatars.Spawn(World, Context, race, step: false);
        avatar.SceneObject.Name = "Qev";
        Step(2);
        return avatar;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(1 / 60f);
    }

    public static Transform Bone(AvatarComponent avatar, string name) => avatar.Transform.FindDescendant(name)!;

    /// <summary>The avatar root's one live qev twist component.</summary>
    public static QevTwistBone Twist(AvatarComponent avatar) => Live<QevTwistBone>(avatar).Single();

    /// <summary>The behaviours of a type on the avatar root that are not destroyed (step a frame after a rebuild first).</summary>
    public static List<T> Live<T>(AvatarComponent avatar) where T : Behaviour
    {
        var all = new List<T>();
        avatar.SceneObject.GetComponents(all);
        return all;
    }

    /// <summary>Turns a bone about its own x axis from its rest rotation, by degrees.</summary>
    public static void Roll(AvatarComponent avatar, string bone, float degrees)
    {
        var data = avatar.AvatarData;
        var skeleton = data.skeleton!;
        int index = skeleton.IndexOf(Kelo.AvatarLayer.Skeletons.BoneHash.Of(bone));
        Bone(avatar, bone).LocalRotation = skeleton.GetRest(index).Rotation * RollAboutX(degrees);
    }

    public static Quaternion RollAboutX(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);

    /// <summary>Asserts that a local rotation is a turn about x by the given degrees (and nothing else).</summary>
    public static void AssertTurnAboutX(float degrees, Quaternion actual)
    {
        var expected = RollAboutX(degrees);
        float dot = MathF.Abs(Quaternion.Dot(expected, actual));
        Assert.True(dot > 0.999999f, $"expected a turn of {degrees} about x, got {actual} ({Kelo.Engine.Math.Conventions.ToEuler(actual)})");
    }
}
