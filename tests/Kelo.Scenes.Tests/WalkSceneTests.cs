/*
 * Plays the registered "walk" scene through SceneDriver and checks what a visitor would see:
 * loading, doors, hedges, camera, help, skies, notes, detail levels and reloading. The nested
 * Scene steps until loading is ready, unless a test wants to watch the loading itself. Input comes
 * either from keys held on s.Input, which then need steps, or from short text commands given to
 * Run, one per line. The last test needs only a bare World, as it checks SceneHelp on its own.
 */
using System.Numerics;
using Kelo.AvatarLayer.Components;
using Kelo.Context;
using Kelo.Engine.Core;
using Kelo.Engine.Input;
using Kelo.Engine.Math;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;
using Kelo.SceneBehaviours;
using Kelo.Scenes.Shared;
using Kelo.Scenes.Walk;

namespace Kelo.Scenes.Tests;

public class WalkSceneTests
{
    sealed class Scene : SceneDriver
    {

        /// <summary>
        /// With untilReady false the constructor returns without stepping, so the test sees the
        /// very first frame. Otherwise it steps at most ten frames and then asserts, so a scene
        /// that does not finish loading fails here instead of looping on.
        /// </summary>
        public Scene(bool untilReady = true) : base("walk")
        {
            if (!untilReady) return;
            for (int i = 0; i < 10 && !Loading.Ready; i++) Step();
            Assert.True(Loading.Ready);
        }

        /// <summary>
        /// Looked up afresh on each read, and Single throws unless there is exactly one, so a
        /// duplicated component fails the test too.
        /// </summary>
        public WalkLoadingScreen Loading => World.FindAll<WalkLoadingScreen>().Single();
        /// <summary>
        /// Inactive objects are included because the avatar's object is switched off while the
        /// loading notice shows.
        /// </summary>
        public AvatarComponent Avatar => World.FindAll<AvatarComponent>(includeInactive: true).Single();
        public HelpScreen Help => World.FindAll<HelpScreen>().Single();


    }

    [Fact]
    public void The_loading_notice_shows_before_the_avatar_comes_in_and_goes_once_it_is_built()
    {
        using var log = Log.Capture();
        var s = new Scene(untilReady: false);
        s.Step();
        var panel = s.Loading.panel!;
        Assert.True(panel.ActiveInHierarchy);
        Assert.False(s.Avatar.SceneObject.ActiveSelf);
        // The notice is the text under the progress slider, so the slider is found first; the
        // panel also has other text, such as the title.
        Assert.Equal(Preloader.Notice, panel.GetComponentInChildren<SliderWidget>()!.SceneObject.GetComponentInChildren<TextWidget>()!.Text);
        Assert.Contains(Preloader.LogLine, log.Texts(LogLevel.Info));

        for (int i = 0; i < 10 && !s.Loading.Ready; i++) s.Step();
        Assert.True(s.Avatar.IsCreated);
        Assert.Equal("Ready", s.Loading.title!.Text);
        // Turns the linger time into 60ths of a second; the two extra frames cover the fraction
        // cut off by the cast and the frame in which the panel is hidden.
        s.Step((int)(s.Loading.lingerSeconds * 60) + 2);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void Walking_at_the_door_opens_both_leaves_and_the_avatar_walks_through()
    {
        var s = new Scene();
        var avatar = s.Avatar.Transform;
        // The unturned avatar faces +Z, where the wall stands, so holding W walks it straight at
        // the door.
        avatar.Rotation = Quaternion.Identity;
        var doors = s.World.FindAll<SwingDoor>();
        Assert.Equal(2, doors.Count);
        Assert.All(doors, d => Assert.False(d.IsOpening));

        s.Input.Hold(Key.W);
        // Stops one unit beyond the wall, or after 600 frames (10 s) if the avatar is stuck; the
        // assert after it tells the two apart and prints where it stopped.
        for (int i = 0; i < 600 && avatar.Position.Z < WalkPlaza.WallZ + 1f; i++) s.Step();
        Assert.True(avatar.Position.Z > WalkPlaza.WallZ + 1f, $"the avatar stopped at {avatar.Position}");
        Assert.All(doors, d => Assert.Equal(1f, d.OpenFraction));
        // The height is compared to three decimals: passing the doorway must not lift or drop the
        // avatar.
        Assert.Equal(0f, avatar.Position.Y, 3);
        Assert.Equal(1f, s.Avatar.GetComponent<Kelo.Engine.Animation.Animator>()!.GetFloat("Speed"), 2);
    }

    [Fact]
    public void The_hedges_keep_the_avatar_on_the_plaza()
    {
        var s = new Scene();
        var avatar = s.Avatar.Transform;
        // Half a turn about Y points the avatar towards -Z, away from the door.
        avatar.Rotation = Conventions.FromEuler(0, 180, 0);
        s.Input.Hold(Key.UpArrow);
        s.Step(60 * 8);
        // Both ends matter after eight seconds of walking: below -9.8 it has gone through the
        // hedge, above -9 it never reached it.
        Assert.InRange(avatar.Position.Z, -9.8f, -9f);
    }

    [Fact]
    public void A_right_drag_turns_the_view_round_the_avatar_at_the_same_distance()
    {
        var s = new Scene();
        var camera = s.World.MainCamera!.Transform;
        var follow = camera.SceneObject.GetComponent<WalkCamera>()!;
        // The camera circles a point follow.height above the avatar's position, not the position
        // itself, so distance and direction are both measured from there.
        var pivot = s.Avatar.Transform.Position + new Vector3(0, follow.height, 0);
        var before = camera.Position;
        s.Run("drag right 200 0");
        Assert.True(Vector3.Distance(before, camera.Position) > 1f);
        Assert.Equal(follow.distance, Vector3.Distance(pivot, camera.Position), 2);
        // The dot product of two unit vectors is 1 only when they point the same way, so the
        // camera still looks straight at the pivot after the turn.
        Assert.Equal(1f, Vector3.Dot(camera.Forward, Vector3.Normalize(pivot - camera.Position)), 3);
    }

    [Fact]
    public void F1_hides_the_help_shown_at_the_start_and_shows_it_again()
    {
        var s = new Scene();
        var panel = s.Help.helpPanel!;
        Assert.True(panel.ActiveSelf);
        s.Run("key F1");
        Assert.False(panel.ActiveSelf);
        s.Run("key F1");
        Assert.True(panel.ActiveSelf);
    }

    [Fact]
    public void A_preset_button_sets_its_sky_ambient_and_sun_and_the_rotation_slider_turns_that_sky()
    {
        var s = new Scene();
        s.Run("click Night\nset Rotation 120");
        // Index 3 is the sky of the Night button. The scene uses the loaded material itself, not a
        // copy, so the rotation set by the slider can be read from it.
        var sky = s.World.Resources.Load<Kelo.Engine.Rendering.Material>(SkyLibrary.PathOf(3));
        Assert.Same(sky, s.World.RenderSettings.Skybox);
        Assert.Equal(0.45f, s.World.RenderSettings.AmbientIntensity);
        Assert.Equal(0.4f, s.World.FindFirst<Kelo.Engine.Rendering.Light>()!.Intensity);
        Assert.Equal(120f, sky!.GetFloat("_Rotation"), 0.01f);
        // The sky buttons are drawn by the chooser's own pass; a script finds them by their text all the same.
        s.Run("click \"Skybox 5\"");
        Assert.Same(s.World.Resources.Load<Kelo.Engine.Rendering.Material>(SkyLibrary.PathOf(5)), s.World.RenderSettings.Skybox);
    }

    [Fact]
    public void The_notes_switch_shows_and_hides_the_notes()
    {
        var s = new Scene();
        var helper = s.World.FindAll<DemoTextHelper>().Single();
        Assert.False(helper.Panel!.ActiveSelf);
        // The same command is given twice, so the first click must turn the notes on and the
        // second off.
        s.Run("click \"Show notes\"");
        Assert.True(helper.Panel.ActiveSelf);
        s.Run("click \"Show notes\"");
        Assert.False(helper.Panel.ActiveSelf);
    }

    [Fact]
    public void The_label_over_the_avatar_follows_the_zoom_and_says_the_level_drawn()
    {
        var s = new Scene();
        var avatar = s.World.FindFirst<AvatarComponent>()!;
        var text = s.World.FindAll<LODDisplay>(includeInactive: true).Single()._lodDisplay!;
        Assert.Equal("LOD #2", text.Text);   // the whole figure from the start view
        // Turning the wheel back moves the camera away, and a larger level number means a coarser
        // figure: 2 at the start, 3 further out, 0 close up. The wait gives label and avatar two
        // frames to catch up.
        s.Run("wheel -4\nwait 2");
        Assert.Equal("LOD #3", text.Text);
        Assert.Equal(3, avatar.LevelOfDetail);
        s.Run("wheel 20\nwait 2");          // as close as the camera comes: the finest
        Assert.Equal("LOD #0", text.Text);
        Assert.Equal(0, avatar.LevelOfDetail);
    }

    [Fact]
    public void The_asset_context_is_kept_across_loads_and_reused_when_the_scene_comes_back()
    {
        var s = new Scene(untilReady: false);
        s.Step();
        var context = s.World.Find(WalkScene.ContextName)!;
        // The empty scene replaces the walk scene, and the step after it lets the change take
        // effect before the context is checked.
        s.World.LoadScene("empty", _ => { });
        s.Step();
        Assert.False(context.IsDestroyed);
        SceneRegistry.Load(s.World, "walk");
        s.Step(3);
        Assert.Same(context, s.World.Find(WalkScene.ContextName));
        // Finding the same object by name would not rule out a second context under another name,
        // so the components are counted as well.
        Assert.Single(s.World.FindAll<KeloGlobalContext>());
    }

    [Fact]
    public void Scene_help_is_one_call_listing_the_keys_and_F1()
    {
        var world = new World();
        var help = SceneHelp.Add(world, "Help", new[] { ("W", "walk"), ("R", "restart") }, showOnStart: false);
        var panel = help.helpPanel!;
        Assert.False(panel.ActiveSelf);
        var rows = panel.Transform.Children.Select(c => c.Name).ToArray();
        // Two keys were passed but four rows appear: SceneHelp puts the title first and adds its
        // own F1 row last.
        Assert.Equal(new[] { "Help Title", "W", "R", "F1" }, rows);
        // The panel is a separate object from the one carrying the component, so hiding the panel
        // leaves the component's own object active.
        Assert.NotSame(panel, help.SceneObject);

        var input = new InputFrame();
        // One frame without the key comes first, so the next frame, with F1 held, counts as a
        // fresh press.
        world.Step(1 / 60f, input);
        world.Step(1 / 60f, input.Clone().Hold(Key.F1));
        Assert.True(panel.ActiveSelf);
    }
}
