/*
 * Checks what the studio camera gets into a picture of 1280 by 720. Studio loads the scene and
 * settles it; a test then picks a view with Show or ShowForPicture, steps so that it takes effect,
 * and measures. SkinOnScreen and SkinUnder project skinned vertices through the main camera,
 * BoneOnScreen projects a single joint, and Inside tells whether a point falls within the picture.
 * The scene's input and the projections share W and H, and must, or the measurements would not
 * match the framing.
 */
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
        // The size is set before the first step, so the camera frames for this shape of picture
        // from the start.
        scene.Input.ScreenWidth = W;
        scene.Input.ScreenHeight = H;
        scene.Step(3);
        var camera = scene.World.FindFirst<StudioCamera>()!;
        return (scene, camera, camera.Avatar!);
    }

    // Where the skinned skin's vertices land on screen: the real outline of the body, not its bones.
    static List<Vector3> SkinOnScreen(SceneDriver scene, AvatarComponent avatar)
    {
        // Skinning is run by hand so that SkinnedPositions match the pose of this moment. They are
        // in the renderer's own space, so TransformPoint takes them to the world before they are
        // projected.
        new SkinningSystem().Run(scene.World);
        var skin = avatar.Renderers.First(r => r.SceneObject.Name == "Skin");
        var camera = scene.World.MainCamera!;
        return skin.SkinnedPositions!.Select(p => camera.WorldToScreenPoint(skin.Transform.TransformPoint(p), W, H)).ToList();
    }

    static Vector3 BoneOnScreen(SceneDriver scene, AvatarComponent avatar, string bone) =>
        scene.World.MainCamera!.WorldToScreenPoint(avatar.AvatarData.skeleton!.GetBoneTransform(BoneHash.Of(bone))!.Position, W, H);

    /// <summary>
    /// The Z test drops points behind the camera, whose X and Y could still fall within the
    /// picture.
    /// </summary>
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
        // From 576 to 698 pixels of 720: tall enough to fill the picture, with a margin left at
        // the edges.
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
        // The hips falling outside shows that the camera has moved in, and has not just turned to
        // the face.
        Assert.False(Inside(BoneOnScreen(scene, avatar, "Hips")));

        camera.Show(StudioView.Hands);
        scene.Step(2);
        Assert.True(Inside(BoneOnScreen(scene, avatar, "LeftHand")));
        Assert.True(Inside(BoneOnScreen(scene, avatar, "RightHand")));
        Assert.False(Inside(BoneOnScreen(scene, avatar, "Head")));
    }

    // The skin of the bones under one bone (the head, a hand) where it lands on screen.
    static List<Vector3> SkinUnder(SceneDriver scene, AvatarComponent avatar, string bone)
    {
        new SkinningSystem().Run(scene.World);
        var under = avatar.AvatarData.skeleton!.GetBoneTransform(BoneHash.Of(bone))!;
        var skin = avatar.Renderers.First(r => r.SceneObject.Name == "Skin");
        var mesh = skin.Mesh!;
        var camera = scene.World.MainCamera!;
        var points = new List<Vector3>();
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var w = mesh.BoneWeights![i];
            // A vertex counts when its first bone carries at least half the weight and belongs to
            // the part. One with 0.45 on the hand is left out, so skin blended across the wrist
            // does not stretch the measured outline. Weights and skinned positions share the
            // vertex index.
            if (w.Weight0 >= 0.5f && skin.Bones[w.Bone0].IsChildOf(under))
                points.Add(camera.WorldToScreenPoint(skin.Transform.TransformPoint(skin.SkinnedPositions![i]), W, H));
        }
        return points;
    }

    // Each view at a slider's far end: the head at its largest (which once lost its crown above the face view),
    // the tallest body, the largest hands.
    [Theory]
    [InlineData("headSize", 1f, StudioView.Face, "Head")]
    [InlineData("headSize", 1f, StudioView.Front, null)]
    [InlineData("height", 1f, StudioView.Side, null)]
    [InlineData("belly", 1f, StudioView.Side, null)]
    [InlineData("handsSize", 1f, StudioView.LeftHand, "LeftHand")]
    [InlineData("handsSize", 0f, StudioView.RightHand, "RightHand")]
    [InlineData("handsSize", 1f, StudioView.Hands, "LeftHand")]
    public void EveryViewKeepsItsPartInsideThePictureAtASlidersEnd(string dna, float value, StudioView view, string? part)
    {
        var (scene, camera, avatar) = Studio();
        // The result is asserted so that a DNA name the avatar does not know fails here, before an
        // unchanged body is measured.
        Assert.True(avatar.SetDnaValue(dna, value));
        // The new value must reach the body before the view is framed and measured.
        avatar.ForceUpdate(true, false, false);
        camera.ShowForPicture(view);
        scene.Step(3);

        Assert.True(camera.Ready);
        var skin = part == null ? SkinOnScreen(scene, avatar) : SkinUnder(scene, avatar, part);
        // Assert.All passes on an empty list, so a part with no skin has to be caught first.
        Assert.NotEmpty(skin);
        Assert.All(skin, p => Assert.True(Inside(p), $"{p} is outside the picture"));
        // Framed, not merely inside: the part spans most of the picture one way or the other.
        float fill = MathF.Max((skin.Max(p => p.X) - skin.Min(p => p.X)) / W, (skin.Max(p => p.Y) - skin.Min(p => p.Y)) / H);
        // fill is the larger of the two shares: a part 400 wide and 600 high gives 0.31 and 0.83,
        // so 0.83. The Hands view asks for less because only the left hand is measured while both
        // share the picture.
        Assert.True(fill > (view == StudioView.Hands ? 0.3f : 0.6f), $"the {part ?? "body"} fills only {fill:P0} of the picture");
    }

    [Theory]
    [InlineData(StudioView.LeftHand, "LeftHand", "RightHand")]
    [InlineData(StudioView.RightHand, "RightHand", "LeftHand")]
    public void AHandsViewLooksAtThatHandFromItsOwnSide(StudioView view, string hand, string other)
    {
        var (scene, camera, avatar) = Studio();
        camera.ShowForPicture(view);
        scene.Step(2);
        var eye = scene.World.MainCamera!.Transform.Position;
        var skeleton = avatar.AvatarData.skeleton!;
        // Distances run to the hand joints, and the near one must be clearly nearer: with the
        // other hand 1 m away, under 0.7 m.
        float near = Vector3.Distance(eye, skeleton.GetBoneTransform(BoneHash.Of(hand))!.Position);
        float far = Vector3.Distance(eye, skeleton.GetBoneTransform(BoneHash.Of(other))!.Position);
        // From across the body the thigh would stand between the camera and the hand.
        Assert.True(near < far * 0.7f, $"{hand} {near:F2} m from the camera, {other} {far:F2} m");
    }

    [Fact]
    public void AHandFramedForHalfThePictureStaysInItsMiddleHalf()
    {
        var (scene, camera, avatar) = Studio();
        // Set before the view is picked, so that the framing takes it into account.
        camera.WidthShare = 0.5f;
        camera.ShowForPicture(StudioView.RightHand);
        scene.Step(2);

        var hand = SkinUnder(scene, avatar, "RightHand");
        // The middle half runs from 320 to 960 pixels across. The height check that follows makes
        // sure the hand was not simply shrunk to fit.
        Assert.All(hand, p => Assert.True(p.X >= W / 4f && p.X <= W * 3 / 4f && Inside(p), $"{p} is outside the middle half"));
        Assert.True(hand.Max(p => p.Y) - hand.Min(p => p.Y) > 0.6f * H);
    }

    [Fact]
    public void TheButtonsPickTheViewAndThePictureHidesThem()
    {
        var (scene, camera, avatar) = Studio();
        var face = scene.World.FindAll<ButtonWidget>().Single(b => b.Label == "face");
        // Goes through the mouse, pressing and releasing at the button's centre, so the button has
        // to be reachable on screen.
        scene.Click(face);
        Assert.Equal(StudioView.Face, camera.View);

        camera.ShowForPicture(StudioView.Back);
        // Read without a step in between, so ShowForPicture has to hide the panel at once.
        Assert.False(camera.Panel!.ActiveInHierarchy);
    }

    [Fact]
    public void TheAvatarStandsStill()
    {
        var (scene, _, avatar) = Studio();
        var skeleton = avatar.AvatarData.skeleton!;
        // ToArray takes the positions now. Left as a lazy query, they would be read after the
        // steps and compared with themselves.
        var before = Enumerable.Range(0, skeleton.BoneCount).Select(i => skeleton.GetBone(i).Position).ToArray();
        scene.Step(30);
        for (int i = 0; i < before.Length; i++)
            Assert.True(Vector3.Distance(before[i], skeleton.GetBone(i).Position) < 1e-4f, $"{skeleton.GetName(i)} {before[i]} {skeleton.GetBone(i).Position}");
    }
}
