/*
 * Drives the orbit-two scene, and in one test the creator, through simulated clicks, wheel and
 * pointer, and checks where the orbit camera ends up. The nested Scene finds the orbit, its
 * controls and the avatar switcher, and measures the camera's distance from a named bone. Tests
 * change the orbit through widgets or directly through its fields, then step so that the camera
 * follows. The last test needs no scene file: it adds the controls to a bare panel and camera.
 */
using System.Numerics;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;
using Kelo.SceneBehaviours;
using Kelo.Scenes.Orbit;

namespace Kelo.Scenes.Tests.Orbit;

public class OrbitTwoSceneTests
{
    sealed class Scene : SceneDriver
    {
        public readonly MouseOrbitImproved Orbit;
        public readonly OrbitCameraControls Controls;
        public readonly AvatarSwitcher Switcher;

        public Scene() : base("orbit-two")
        {
            Orbit = World.MainCamera!.SceneObject.GetComponent<MouseOrbitImproved>()!;
            Controls = World.FindAll<OrbitCameraControls>().Single();
            Switcher = World.FindAll<AvatarSwitcher>().Single();
            // The avatars need a few frames to build before their race data and skeleton can be
            // read by OrbitPoint.
            for (int i = 0; i < 5; i++) Step();
        }


        public Vector3 Head(Transform avatar) => OrbitPoint(avatar, "Head");

        Vector3 OrbitPoint(Transform avatar, string humanoid)
        {
            var data = avatar.SceneObject.GetComponent<Kelo.AvatarLayer.Building.AvatarData>()!;
            // The humanoid name is first mapped to the race's own bone name, and the hash of that
            // finds the bone in the skeleton.
            var bone = data.recipe.raceData!.MapHumanoidBone(humanoid);
            return data.skeleton!.GetBoneTransform(Kelo.AvatarLayer.Skeletons.BoneHash.Of(bone))!.Position;
        }

        public float DistanceTo(Transform avatar, string humanoid) => Vector3.Distance(World.MainCamera!.Transform.Position, OrbitPoint(avatar, humanoid));
    }

    [Fact]
    public void NextAvatarGlidesToTheWomanAndBackToTheMan()
    {
        var s = new Scene();
        var (man, woman) = (s.Switcher.Avatars[0], s.Switcher.Avatars[1]);
        Assert.Same(man, s.Orbit.target);
        Assert.Equal(3f, s.DistanceTo(man, "Head"), 2);

        s.Click(s.Switcher.Button!);
        Assert.True(s.Orbit.switchingTarget);
        // The glide takes several frames. The cap of 300 ends the loop even if switchingTarget
        // never clears.
        int frames = 0;
        while (s.Orbit.switchingTarget && frames++ < 300) s.Step();
        Assert.Same(woman, s.Orbit.target);
        Assert.Equal(3f, s.DistanceTo(woman, "Head"), 2);

        s.Click(s.Switcher.Button!);
        for (frames = 0; s.Orbit.switchingTarget && frames < 300; frames++) s.Step();
        Assert.Same(man, s.Orbit.target);
    }

    [Fact]
    public void FaceAndBodyAimTheCameraAndTheWheelZoomsRightAfterAClick()
    {
        var s = new Scene();
        var man = s.Switcher.Avatars[0];
        s.Click(s.Controls.BodyButton!);
        Assert.Equal((targetOpts.Chest, 3f), (s.Orbit.TargetBone, s.Orbit.distance));
        Assert.Equal((int)targetOpts.Chest, s.Controls.TargetChooser!.Value);
        Assert.Equal(3f, s.DistanceTo(man, "Chest"), 2);

        s.Click(s.Controls.FaceButton!);
        Assert.Equal((targetOpts.Head, 1f), (s.Orbit.TargetBone, s.Orbit.distance));
        Assert.Equal((int)targetOpts.Head, s.Controls.TargetChooser!.Value);

        // The click left the pointer on a button, yet the wheel must still zoom. Ten units of
        // scroll change the distance by 3, so the face view's 1 becomes 4.
        s.Input.Scroll = -10;
        s.Step();
        Assert.Equal(4f, s.Orbit.distance, 3);
    }

    [Fact]
    public void ResetViewRestoresTheStartViewAndTheWheelZoomsRightAfter()
    {
        var s = new Scene();
        var camera = s.World.MainCamera!.Transform;
        var start = camera.Position;
        s.Orbit.x += 40;
        s.Orbit.y = 30;
        s.Orbit.distance = 6;
        // The step moves the camera away from its start, so the position check after the reset has
        // something to undo.
        s.Step();

        var reset = s.World.FindAll<ButtonWidget>().Single(b => b.Label == "Reset view");
        s.Click(reset);
        // The head sways a little with the idle, so the view comes back to within a centimetre.
        Assert.True(Vector3.Distance(start, camera.Position) < 0.01f, $"camera at {camera.Position}, started at {start}");
        s.Input.Scroll = -10;
        s.Step();
        // The reset brought the distance back to 3, and the scroll adds 3 to that.
        Assert.Equal(6f, s.Orbit.distance, 3);
    }

    [Fact]
    public void TheChooserSetsTheBoneAndFollowsChangesMadeElsewhere()
    {
        var s = new Scene();
        // A choice reaches the orbit at once. The other way round needs a step, as the chooser
        // catches up with the orbit frame by frame.
        s.Controls.TargetChooser!.Value = (int)targetOpts.LeftFoot;
        Assert.Equal(targetOpts.LeftFoot, s.Orbit.TargetBone);
        s.Orbit.TargetBone = targetOpts.Hips;
        s.Step();
        Assert.Equal((int)targetOpts.Hips, s.Controls.TargetChooser.Value);
        // Option indexes are cast straight to targetOpts, so the list must keep the enum's order
        // and count.
        Assert.Equal(18, s.Controls.TargetChooser.Options.Count);
    }

    [Fact]
    public void OrbitingBehindTheWallKeepsTheCameraInFrontOfIt()
    {
        var s = new Scene();
        s.Orbit.x = 180;
        s.Step();
        var camera = s.World.MainCamera!.Transform.Position;
        Assert.InRange(camera.Z, 0.5f, 2.2f - 0.125f);
        // The wall moves only the camera. The chosen distance stays at 3.
        Assert.Equal(3f, s.Orbit.distance);
    }

    [Theory]
    [InlineData(targetOpts.Head)]
    [InlineData(targetOpts.Chest)]
    public void ZoomingOutFromBelowStopsAtTheFarthestZoomAboveTheFloor(targetOpts bone)
    {
        // The floor would pull the camera in; looking up from the farthest zoom must not reach under it, or
        // turning the wheel out would bring the camera closer.
        var s = new Scene();
        s.Orbit.TargetBone = bone;
        // This lies beyond the lower limit on purpose, and the last assertion expects it to be
        // clamped to yMinLimit.
        s.Orbit.y = -90;
        for (int i = 0; i < 10; i++)
        {
            s.Input.Scroll = -10;
            s.Step();
            Assert.True(s.World.MainCamera!.Transform.Position.Y > 0.1f, $"camera at {s.World.MainCamera!.Transform.Position}");
        }
        // Ten turns of 3 would add 30, so the zoom must have been stopped at its maximum.
        Assert.Equal(s.Orbit.distanceMax, s.Orbit.distance, 3);
        Assert.Equal(s.Orbit.yMinLimit, s.Orbit.y, 3);
    }

    [Fact]
    public void InTheCreatorTheWheelZoomsRightAfterASliderIsLetGo()
    {
        var s = new SceneDriver("creator");
        s.Step(3);
        var orbit = s.World.MainCamera!.SceneObject.GetComponent<MouseOrbitImproved>()!;
        var slider = s.World.FindAll<SliderWidget>().First();
        float before = slider.Value;
        // The pointer goes to the slider's middle, and hover, press, drag and release each get
        // their own frame so the interface sees them as separate events.
        s.Input.MousePosition = new Vector2(slider.Rect.X + slider.Rect.Width / 2, slider.Rect.Y + slider.Rect.Height / 2);
        s.Step();
        s.Input.MouseButtons[0] = true;
        s.Step();
        s.Input.MousePosition += new Vector2(30, 0);
        s.Step();
        s.Input.MouseButtons[0] = false;
        s.Step();
        // Proves that the drag took hold. Without it, the zoom check below would say nothing about
        // letting a slider go.
        Assert.NotEqual(before, slider.Value);

        // Takes the pointer off the slider before the wheel turns.
        s.Input.MousePosition = new Vector2(900, 400);
        s.Step();
        float distance = orbit.distance;
        s.Input.Scroll = 10;
        s.Step();
        Assert.Equal(distance - 3f, orbit.distance, 3);
    }

    [Fact]
    public void TheControlsGoIntoAnyPanelAndPutAnOrbitCameraOnTheCamera()
    {
        var world = new World();
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = world.CreateObject("Panel", canvas.Transform);
        var camera = world.CreateObject("Camera");
        var target = world.CreateObject("Target").Transform;

        var controls = OrbitCameraControls.Add(panel, camera, target);
        // Layout runs in the step, so the Rects compared below are not ready before it.
        world.Step(1 / 60f);

        var orbit = camera.GetComponent<MouseOrbitImproved>();
        Assert.Same(orbit, controls.Orbit);
        Assert.Same(target, orbit!.target);
        // Outside a list the rows stack from the top of the panel.
        Assert.True(controls.TargetChooser!.Rect.Y < controls.FaceButton!.Rect.Y);
        Assert.Equal(controls.FaceButton.Rect.Y, controls.BodyButton!.Rect.Y);
        Assert.True(controls.FaceButton.Rect.X < controls.BodyButton.Rect.X);
    }
}
