/*
 * Exercises the three follow cameras (group, pair and track) while a group of walkers goes round
 * its route. The nested Scene extends SceneDriver, finds each camera's component and adds key
 * presses and clicks that restore the mouse. Tests switch cameras through the CameraChooser, step
 * the world and measure positions, angles and field of view. Only the chosen camera is active, so
 * a test must select a camera before expecting it to move.
 */
using System.Numerics;
using Kelo.AvatarLayer.Components;
using Kelo.Engine.Input;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;
using Kelo.SceneBehaviours;
using Kelo.Scenes.FollowCameras;

namespace Kelo.Scenes.Tests.FollowCameras;

public class FollowCamerasSceneTests
{
    sealed class Scene : SceneDriver
    {
        public readonly CameraChooser Chooser;
        public readonly CameraFollow Group;
        public readonly CameraFollowCharacter Pair;
        public readonly CameraTrack Track;
        public readonly GroupRoute Route;

        public Scene() : base("follow-cameras")
        {
            Chooser = World.FindAll<CameraChooser>().Single();
            // Cameras that are not chosen are inactive, so these searches must include inactive
            // objects or Single would throw.
            Group = World.FindAll<CameraFollow>(includeInactive: true).Single();
            Pair = World.FindAll<CameraFollowCharacter>(includeInactive: true).Single();
            Track = World.FindAll<CameraTrack>(includeInactive: true).Single();
            Route = World.FindAll<GroupRoute>().Single();
            Input.MousePosition = new Vector2(900, 500);
            Step(3);
        }

        /// <summary>Holds a key for a frame and lets it go for a frame.</summary>
        public void Press(Key key)
        {
            // The frame with the key up matters: without it a second press of the same key would
            // look like one long hold.
            Input.Hold(key);
            Step();
            Input.Hold(key, false);
            Step();
        }

        /// <summary>Clicks the widget, then moves the mouse back out of the panel.</summary>
        public new void Click(Widget w)
        {
            var back = Input.MousePosition;
            base.Click(w);
            Input.MousePosition = back;
        }

        public string Help => string.Join(" | ", Chooser.HelpLines.Select(l => l.Text));
    }

    [Fact]
    public void KeysAndButtonsSwitchToOneCameraAtATime()
    {
        var s = new Scene();
        // The order matches the chooser's indices. The group camera is a separate object reached
        // through usedCamera, while the other two components sit on their camera objects.
        var cameras = new SceneObject[] { s.Group.usedCamera!.SceneObject, s.Pair.SceneObject, s.Track.SceneObject };
        void AssertActive(int index, string name)
        {
            Assert.Equal(index, s.Chooser.Active);
            Assert.Same(cameras[index], s.World.MainCamera!.SceneObject);
            for (int i = 0; i < 3; i++) Assert.Equal(i == index, cameras[i].ActiveInHierarchy);
            Assert.StartsWith($"{index + 1}  {name}", s.Chooser.HelpLines[0].Text);
            // The active camera's own button is disabled and the other two stay clickable.
            for (int i = 0; i < 3; i++) Assert.Equal(i != index, s.Chooser.Buttons[i]!.Interactable);
        }

        AssertActive(0, "Group");
        s.Press(Key.Alpha3);
        AssertActive(2, "Track");
        s.Press(Key.Alpha2);
        AssertActive(1, "Pair");
        s.Click(s.Chooser.Buttons[0]!);
        AssertActive(0, "Group");
        s.Click(s.Chooser.Buttons[2]!);
        AssertActive(2, "Track");
        // The clicked button gives the selection back, so the next key still switches.
        Assert.Null(s.World.EventSystem.CurrentSelected);
        s.Press(Key.Alpha1);
        AssertActive(0, "Group");
    }

    [Fact]
    public void OnlyTheActiveCameraReadsTheWheel()
    {
        var s = new Scene();
        float fov = s.Group.usedCamera!.FieldOfView;
        var trackAt = s.Track.Transform.Position;

        s.Input.Scroll = 1;
        s.Step();
        // One notch widens the group camera's view by 0.5, and the inactive track camera must not
        // move for it.
        Assert.Equal(fov + 0.5f, s.Group.usedCamera.FieldOfView, 4);
        Assert.Equal(trackAt, s.Track.Transform.Position);

        s.Press(Key.Alpha3);
        s.Input.Scroll = -1;
        s.Step();
        // With Track chosen the roles are reversed: the group camera keeps its 0.5 from before and
        // the wheel moves the track camera.
        Assert.Equal(fov + 0.5f, s.Group.usedCamera.FieldOfView, 4);
        Assert.True(s.Track.Transform.Position != trackAt, "the tracking camera moved towards its target");
        // The move is level: the camera's height stays as it was.
        Assert.Equal(trackAt.Y, s.Track.Transform.Position.Y, 5);
    }

    [Fact]
    public void RStartsAndStopsTheGroupCameraCirclingAndTheHelpSaysSo()
    {
        var s = new Scene();
        Assert.Contains("R: circle the group", s.Help);
        s.Press(Key.R);
        Assert.True(s.Group.circulateGroup);
        Assert.Contains("R: stop circling", s.Help);
        s.Press(Key.R);
        Assert.False(s.Group.circulateGroup);
        Assert.Contains("R: circle the group", s.Help);
    }

    [Fact]
    public void TheGroupWalksItsLoopAndTheCamerasKeepItInView()
    {
        var s = new Scene();
        var walkers = s.World.FindAll<GroupWalker>();
        Assert.Equal(6, walkers.Count);
        var start = walkers.Select(w => w.Transform.Position).ToArray();
        bool sawWalking = false;
        // Four seconds of walking, in which each walker must end more than 2 units from its start.
        for (int frame = 0; frame < 240; frame++)
        {
            s.Step();
            // The walk blend follows the group's pace.
            var animator = walkers[0].GetComponent<AvatarComponent>()!.AvatarData.animator;
            // An animator or its controller may be missing on a given frame, so such frames are
            // passed over. One frame above 0.5 is enough to set the flag.
            if (animator?.Controller != null && animator.GetFloat("Speed") > 0.5f) sawWalking = true;
        }
        Assert.True(sawWalking, "the walkers' animators blended into the walk");
        for (int i = 0; i < walkers.Count; i++)
            Assert.True(Vector3.Distance(start[i], walkers[i].Transform.Position) > 2f, $"walker {i} moved");

        // The group camera's pivot sits over the group's middle and the camera looks at it.
        var middle = walkers.Aggregate(Vector3.Zero, (sum, w) => sum + w.Transform.Position) / walkers.Count;
        // The pivot belongs 0.9 above the average of the walkers' positions, with 0.1 of slack.
        Assert.True(Vector3.Distance(middle + new Vector3(0, 0.9f, 0), s.Group.Transform.Position) < 0.1f);
        var camera = s.Group.usedCamera!.Transform;
        // A dot product above 0.999 means the camera points within about 2.6 degrees of the pivot.
        Assert.True(Vector3.Dot(Vector3.Normalize(s.Group.Transform.Position - camera.Position), camera.Forward) > 0.999f);

        s.Press(Key.Alpha2);
        s.Step(60);
        var pair = (s.Pair.playerObject1!.Position + s.Pair.playerObject2!.Position) / 2 + s.Pair.playerMiddle;
        Assert.Equal(4.5f, Vector3.Distance(pair, s.Pair.Transform.Position), 2);

        s.Press(Key.Alpha3);
        s.Step(60);
        var toTarget = s.Track.target!.Position - s.Track.Transform.Position;
        var forward = s.Track.Transform.Forward;
        // Compares headings only: Atan2(X, Z) is the angle round the vertical axis from +Z, so a
        // difference in height does not count. The limit of 0.01 radians is about 0.6 degrees.
        float off = MathF.Abs(MathF.Atan2(toTarget.X, toTarget.Z) - MathF.Atan2(forward.X, forward.Z));
        Assert.True(off < 0.01f, $"the tracking camera is {off} radians off its target");
    }

    [Fact]
    public void ThePairCameraIsPutInFrontOfTheFrontPairWhenChosenAndAgainOnceItHasSlidRound()
    {
        var s = new Scene();
        var walkers = s.World.FindAll<GroupWalker>();
        var framing = s.World.FindAll<PairFraming>(includeInactive: true).Single();
        // PairWalkers holds indices into the list from FindAll, so the check relies on the walkers
        // being found in the order the scene numbers them.
        Assert.Same(walkers[FollowCamerasScene.PairWalkers.First].Transform, s.Pair.playerObject1);
        Assert.Same(walkers[FollowCamerasScene.PairWalkers.Second].Transform, s.Pair.playerObject2);
        // A local function and not a stored value, because the walkers move and the aim point has
        // to be worked out afresh on each frame.
        Vector3 Aim() => (s.Pair.playerObject1!.Position + s.Pair.playerObject2!.Position) / 2 + new Vector3(0, FollowCamerasScene.PairAimHeight, 0);

        // Ten seconds pass with another camera active, so the pair is well away from its start
        // when its camera is chosen.
        s.Step(600);
        s.Press(Key.Alpha2);
        // The camera stands ahead of the pair but off to one side, hence 20 to 40 degrees and not
        // zero.
        Assert.InRange(framing.AngleFromAhead(), 20f, 40f);
        Assert.Equal(4.5f, Vector3.Distance(Aim(), s.Pair.Transform.Position), 3);
        Assert.True(Vector3.Dot(Vector3.Normalize(Aim() - s.Pair.Transform.Position), s.Pair.Transform.Forward) > 0.9999f);

        // Pushed by the walkers it slides round, level with the aim point, and is put in front again past their side.
        float widest = 0f;
        int cuts = 0;
        float before = framing.AngleFromAhead();
        // One minute of walking, checked on each frame so that height and distance must hold
        // during the slide and also on the frame of a cut.
        for (int i = 0; i < 60 * 60; i++)
        {
            s.Step();
            float angle = framing.AngleFromAhead();
            widest = MathF.Max(widest, angle);
            // A slide changes the angle gradually, so a drop of more than 45 degrees in one frame
            // can only be a cut. Going from 100 to 30, for example, is a drop of 70.
            if (angle < before - 45f) cuts++;
            before = angle;
            Assert.Equal(Aim().Y, s.Pair.Transform.Position.Y, 3);
            Assert.Equal(4.5f, Vector3.Distance(Aim(), s.Pair.Transform.Position), 2);
        }
        Assert.True(cuts > 0, "the camera was never put back in front");
        // The angle must reach at least 90 degrees, level with the walkers' side, and may pass
        // cutBeyond by no more than one degree before the cut.
        Assert.InRange(widest, 90f, framing.cutBeyond + 1f);

        // Switched off it stays where it is.
        s.Press(Key.Alpha1);
        // Taken after the switch to the group camera. Twenty seconds later the position must be
        // exactly equal, with no tolerance, though the walkers have gone on.
        var parked = s.Pair.Transform.Position;
        s.Step(1200);
        Assert.Equal(parked, s.Pair.Transform.Position);
    }
}
