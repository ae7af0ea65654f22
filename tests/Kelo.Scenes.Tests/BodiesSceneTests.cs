/*
 * Checks what the "bodies" scene shows and how it answers its controls: outfits, heights, arm
 * pose, facing, camera and labels. Bodies loads a new world, steps it and returns the avatars in
 * the order of BodiesScene.LineUp, and the tests index that array directly: 0 and 1 are the man
 * plain and dressed, 2 and 3 the woman plain and dressed. The faces test instead runs script lines
 * through a SceneDriver, which holds its own world. No world is shared between tests, so a test
 * may turn or rebuild its avatars freely.
 */
using System.Numerics;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Skeletons;
using Kelo.Engine.Input;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;
using Kelo.Scenes.Bodies;

namespace Kelo.Scenes.Tests;

public class BodiesSceneTests
{
    /// <summary>
    /// Looks each avatar up by its label, so the array follows LineUp and not the order in the
    /// world. A label without an object or avatar throws here, before any assert runs.
    /// </summary>
    static (World World, AvatarComponent[] Avatars) Bodies()
    {
        var world = new World();
        SceneRegistry.Load(world, "bodies");
        // The tests read finished avatars straight after these two frames, so a build that needs
        // more frames would fail the IsCreated check.
        for (int i = 0; i < 2; i++) world.Step(1 / 60f, new InputFrame());
        var avatars = BodiesScene.LineUp.Select(e => world.Find(e.Label)!.GetComponent<AvatarComponent>()!).ToArray();
        return (world, avatars);
    }

    // The top of the skinned skin mesh: the height the avatar stands at.
    static float SkinTop(World world, AvatarComponent avatar)
    {
        // SkinnedPositions is read just below, so skinning is run by hand for the pose the world
        // has now.
        new SkinningSystem().Run(world);
        var skin = avatar.Renderers.First(r => r.SceneObject.Name == "Skin");
        // The largest Y equals a body height only while the feet stand at Y 0.
        return skin.SkinnedPositions!.Max(p => p.Y);
    }

    [Fact]
    public void TheManAndTheWomanStandPlainAndDressedInEveryWardrobeSlot()
    {
        var (_, avatars) = Bodies();
        Assert.All(avatars, a => Assert.True(a.IsCreated));
        Assert.Equal(new[] { "HumanMaleDCS", "HumanMaleDCS", "HumanFemaleDCS", "HumanFemaleDCS" }, avatars.Select(a => a.ActiveRaceName));
        Assert.Empty(avatars[0].Wardrobe);
        Assert.Empty(avatars[2].Wardrobe);
        Assert.Equal(BodiesScene.ManOutfit, avatars[1].GetWornRecipes().Select(r => r.name));
        Assert.Equal(BodiesScene.WomanOutfit, avatars[3].GetWornRecipes().Select(r => r.name));
        // Skin, hair, eyes and underwear plain; dressed, one renderer per garment and the underwear left out under them.
        Assert.Equal(new[] { "Skin", "Hair", "Eyes", "Briefs" }, avatars[0].Renderers.Select(r => r.SceneObject.Name));
        Assert.Equal(new[] { "Skin", "Hair", "Eyes", "Briefs", "Bra" }, avatars[2].Renderers.Select(r => r.SceneObject.Name));
        // Three for skin, hair and eyes plus five garments make eight; underwear still drawn under
        // them would raise the count.
        Assert.Equal(3 + 5, avatars[1].RendererCount);
        Assert.Equal(3 + 5, avatars[3].RendererCount);
    }

    [Fact]
    public void TheAvatarsStandAtRealHeight()
    {
        var (world, avatars) = Bodies();
        Assert.InRange(SkinTop(world, avatars[0]), 1.72f, 1.84f);
        Assert.InRange(SkinTop(world, avatars[2]), 1.60f, 1.72f);
    }

    [Fact]
    public void TheArmsHangBesideTheBodyAfterEveryBuild()
    {
        var (world, avatars) = Bodies();
        var man = avatars[0];
        // Bodies has already built him once, so this second build shows that the pose also
        // survives a rebuild.
        man.BuildCharacter();
        world.Step(1 / 60f, new InputFrame());
        var skeleton = man.AvatarData.skeleton!;
        foreach (var side in new[] { "Left", "Right" })
        {
            var shoulder = skeleton.GetBoneTransform(BoneHash.Of(side + "Arm"))!.Position;
            var hand = skeleton.GetBoneTransform(BoneHash.Of(side + "Hand"))!.Position;
            // Arms stretched out sideways would put hand and shoulder at nearly the same height, a
            // difference near 0, so a drop of more than 0.4 proves they hang.
            Assert.True(shoulder.Y - hand.Y > 0.4f, $"{side} hand at {hand}, shoulder at {shoulder}");
            // Half the spacing is the midpoint between two neighbours, so a hand nearer than that
            // stays on his own side.
            Assert.True(MathF.Abs(hand.X - man.Transform.Position.X) < BodiesScene.Spacing / 2, $"{side} hand reaches the neighbour");
        }
    }

    [Fact]
    public void TheButtonsTurnAllFourBetweenFrontAndThreeQuarter()
    {
        var (world, avatars) = Bodies();
        var buttons = new List<ButtonWidget>();
        world.FindAll(buttons);
        buttons.Single(b => b.Label == "Three-quarter").Click();
        Assert.All(avatars, a => Assert.Equal(BodiesPanel.ThreeQuarterYaw, a.Transform.EulerAngles.Y, 2));
        buttons.Single(b => b.Label == "Front").Click();
        // The dot of two unit quaternions is the cosine of half the angle between them, so 0.9999
        // allows a turn of about 1.6 degrees from the front.
        Assert.All(avatars, a => Assert.True(Quaternion.Dot(a.Transform.Rotation, Quaternion.Identity) > 0.9999f));
    }

    [Fact]
    public void TheFacesSwitchBringsTheCameraCloseAtTheFinestLevelAndBack()
    {
        var s = new SceneDriver("bodies");
        var camera = s.World.MainCamera!;
        var avatars = s.World.FindAll<AvatarComponent>();
        s.Run("click \"Close on the faces\"");
        Assert.Equal((BodiesScene.FacesView.Eye, BodiesScene.FacesView.FieldOfView), (camera.Transform.Position, camera.FieldOfView));
        Assert.All(avatars, a => Assert.Equal(0, a.LevelOfDetail));
        // The same button works as a switch: this second click must restore both the camera and
        // the level of detail that the first one changed.
        s.Run("click \"Close on the faces\"");
        Assert.Equal((BodiesScene.WholeView.Eye, BodiesScene.WholeView.FieldOfView), (camera.Transform.Position, camera.FieldOfView));
        Assert.All(avatars, a => Assert.Equal(BodiesScene.LevelOfDetail, a.LevelOfDetail));
    }

    [Fact]
    public void EachLabelSitsUnderItsAvatarOnScreen()
    {
        var (world, avatars) = Bodies();
        var camera = world.MainCamera!;
        var texts = new List<TextWidget>();
        world.FindAll(texts);
        for (int i = 0; i < avatars.Length; i++)
        {
            var label = texts.Single(t => t.Text == BodiesScene.LineUp[i].Label).Rect;
            // Feet and head are projected for a 1280 by 720 screen, so they compare with the
            // label's rectangle only if the panel was laid out for that size.
            var feet = camera.WorldToScreenPoint(avatars[i].Transform.Position, 1280, 720);
            var head = camera.WorldToScreenPoint(avatars[i].Transform.Position + new Vector3(0, 1.7f, 0), 1280, 720);
            Assert.InRange(label.X + label.Width / 2, feet.X - 20, feet.X + 20);
            // Screen Y grows downwards, so a label under the feet has the larger Y, and below 720
            // it still starts on the screen.
            Assert.True(label.Y > feet.Y && label.Y < 720, $"label of {BodiesScene.LineUp[i].Label} at {label.Y}, feet at {feet.Y}");
            Assert.InRange(head.Y, 0, 720);
        }
    }
}
