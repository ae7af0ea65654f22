using System.Numerics;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Skeletons;
using Kelo.Engine.Rendering;
using Kelo.Engine.UI;
using Kelo.Scenes.Studio;

namespace Kelo.Scenes.Tests;

public class StudioSceneTests
{
    const int W = 1280, H = 720;

    static (SceneDriver Scene, StudioCamera Camera, AvatarComponent Avatar) Studio()
    {
        var scene = new SceneDriver("studio");
        scene.Input.ScreenWidth = W;
        scene.Input.ScreenHeight = H;
        scene.Step(3);
        var camera = scene.World.FindFirst<StudioCamera>()!;
        return (scene, camera, camera.Avatar!);
    }

    // Where the skinned skin's vertices land on screen: the real outline of the body, not its bones.
    static List<Vector3> SkinOnScreen(SceneDriver scene, AvatarComponent avatar)
    {
        new SkinningSystem().Run(scene.World);
        var skin = avatar.Renderers.First(r => r.SceneObject.Name == "Skin");
        var camera = scene.World.MainCamera!;
        return skin.SkinnedPositions!.Select(p => camera.WorldToScreenPoint(skin.Transform.TransformPoint(p), W, H)).ToList();
    }

    static Vector3 BoneOnScreen(SceneDriver scene, AvatarComponent avatar, string bone) =>
        scene.World.MainCamera!.WorldToScreenPoint(avatar.AvatarData.skeleton!.GetBoneTransform(BoneHash.Of(bone))!.Position, W, H);

    static bool Inside(Vector3 p) => p.Z > 0 && p.X >= 0 && p.X <= W && p.Y >= 0 && p.Y <= H;

    [Theory]
    [InlineData(StudioView.Front)]
    [InlineData(StudioView.Back)]
    [InlineData(StudioView.Side)]
    [InlineData(StudioView.ThreeQuarter)]
    public void TheWholeBodyFillsThePictureFromEverySide(StudioView view)
    {
        var (scene, camera, avatar) = Studio();
        camera.ShowForPicture(view);
        scene.Step(2);

        Assert.True(camera.Ready);
        var skin = SkinOnScreen(scene, avatar);
        Assert.All(skin, p => Assert.True(Inside(p), $"{p} is outside the picture"));
        float height = skin.Max(p => p.Y) - skin.Min(p => p.Y);
        Assert.InRange(height / H, 0.8f, 0.97f);
    }

    [Fact]
    public void TheFaceAndTheHandsAreCloseUps()
    {
        var (scene, camera, avatar) = Studio();

        camera.Show(StudioView.Face);
        scene.Step(2);
        var left = BoneOnScreen(scene, avatar, "LeftEye");
        var right = BoneOnScreen(scene, avatar, "RightEye");
        Assert.True(Inside(left) && Inside(right));
        // Eyes a quarter of the picture apart or so: a face, not a head and shoulders.
        Assert.InRange(MathF.Abs(left.X - right.X) / W, 0.12f, 0.4f);
        Assert.False(Inside(BoneOnScreen(scene, avatar, "Hips")));

        camera.Show(StudioView.Hands);
        scene.Step(2);
        Assert.True(Inside(BoneOnScreen(scene, avatar, "LeftHand")));
        Assert.True(Inside(BoneOnScreen(scene, avatar, "RightHand")));
        Assert.False(Inside(BoneOnScreen(scene, avatar, "Head")));
    }

    [Fact]
    public void TheButtonsPickTheViewAndThePictureHidesThem()
    {
        var (scene, camera, avatar) = Studio();
        var face = scene.World.FindAll<ButtonWidget>().Single(b => b.Label == "face");
        scene.Click(face);
        Assert.Equal(StudioView.Face, camera.View);

        camera.ShowForPicture(StudioView.Back);
        Assert.False(camera.Panel!.ActiveInHierarchy);
    }

    [Fact]
    public void TheAvatarStandsStill()
    {
        var (scene, _, avatar) = Studio();
        var skeleton = avatar.AvatarData.skeleton!;
        var before = Enumerable.Range(0, skeleton.BoneCount).Select(i => skeleton.GetBone(i).Position).ToArray();
        scene.Step(30);
        for (int i = 0; i < before.Length; i++)
            Assert.True(Vector3.Distance(before[i], skeleton.GetBone(i).Position) < 1e-4f, $"{skeleton.GetName(i)} {before[i]} {skeleton.GetBone(i).Position}");
    }
}
