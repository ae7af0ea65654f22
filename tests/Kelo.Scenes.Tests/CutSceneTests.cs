/*
 * Plays the real cut scene frame by frame at sixty frames a second and checks the avatar, Director
 * and flowchart at chosen moments. The nested Scene loads a fresh World for each test and finds
 * the three components the tests read, and its Steps method is how a test moves time on or holds a
 * key. Frame counts stand for seconds, so the checks depend on the scene's timing: moving a change
 * in the sequence means moving the matching counts here.
 */
using System.Numerics;
using Kelo.AvatarLayer.Components;
using Kelo.Engine.Core;
using Kelo.Engine.Input;
using Kelo.Engine.Scene;
using Kelo.Engine.Sequencing;
using FlowchartBehaviour = Kelo.Engine.Flowchart.Flowchart;

namespace Kelo.Scenes.Tests;

public class CutSceneTests
{
    sealed class Scene
    {
        public readonly World World = new();
        public readonly Director Director;
        public readonly AvatarComponent Avatar;
        public readonly FlowchartBehaviour Chart;
        readonly InputFrame _input = new();

        /// <summary>
        /// SceneRegistry.Load must come first, because the three lookups search the objects it puts
        /// into World. The lookups use the null-forgiving operator, so a component missing from the
        /// scene shows up as a null reference in the test that first touches it.
        /// </summary>
        public Scene()
        {
            SceneRegistry.Load(World, "cut-scene");
            Director = World.FindFirst<Director>()!;
            Avatar = World.FindFirst<AvatarComponent>()!;
            Chart = World.FindFirst<FlowchartBehaviour>()!;
        }

        /// <summary>
        /// Runs n frames with the key down in every one, then lets it go without running another
        /// frame. The world therefore first sees the key up in the next call to Steps, and Steps(1,
        /// key) is a single tap. With n of zero no frame runs at all.
        /// </summary>
        public void Steps(int n, Key? held = null)
        {
            if (held is { } k) _input.Hold(k);
            for (int i = 0; i < n; i++) World.Step(1 / 60f, _input);
            if (held is { } r) _input.Hold(r, false);
        }
    }

    [Fact]
    public void The_sequence_starts_once_the_avatar_is_built_and_plays_every_change_through()
    {
        // Capturing starts before the scene is loaded, so errors and warnings from loading count
        // towards the two empty checks at the end.
        using var log = Log.Capture();
        var s = new Scene();
        s.Steps(2);
        Assert.Equal(DirectorState.Playing, s.Director.State);
        Assert.True(s.Chart.IsExecuting);

        s.Steps(300);   // five seconds: big head, skin between warm and blue, clothes, boots, gloves and helmet worn
        Assert.True(s.Avatar.GetDnaValue("headSize") > 0.9f);
        // Five worn items match the five pieces put on so far: clothes, boots, gloves and helmet,
        // the clothes filling two slots.
        Assert.Equal(5, s.Avatar.Wardrobe.Count);
        Assert.True(s.Avatar.GetEffectiveColor("Skin")!.Color.G < 0.7f);   // off the natural 0.76, between warm and blue

        s.Steps(300);   // ten seconds: a dressed man
        Assert.Equal("HumanMaleDCS", s.Avatar.ActiveRaceName);
        Assert.Equal("TorsoMalePack1Type2a_Recipe", s.Avatar.GetWardrobeItemName("Chest"));

        s.Steps(620);   // the end: the woman again, neutral, barefoot
        Assert.Equal("HumanFemaleDCS", s.Avatar.ActiveRaceName);
        Assert.Equal(0.5f, s.Avatar.GetDnaValue("headSize")!.Value, 2);
        Assert.Equal("", s.Avatar.GetWardrobeItemName("Feet"));
        Assert.Equal("TorsoPack1Type3b_Recipe", s.Avatar.GetWardrobeItemName("Chest"));
        // The chart has finished after 2 + 300 + 300 + 620 = 1222 frames, a little over twenty
        // seconds.
        Assert.False(s.Chart.IsExecuting);
        Assert.Empty(log.Texts(LogLevel.Error));
        Assert.Empty(log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void After_the_end_the_held_sequence_builds_and_recolours_the_avatar_no_more()
    {
        var s = new Scene();
        s.Steps(1222);   // the end, held
        // The Director still reports Playing while it holds the end, so the equal build counts
        // below come from a running sequence and not from a paused one.
        Assert.Equal(DirectorState.Playing, s.Director.State);
        int builds = s.Avatar.BuildCount;
        var skin = s.Avatar.GetEffectiveColor("Skin")!.Color;

        // Eight more seconds, long enough for a rebuild repeated each frame to show up hundreds of
        // times in BuildCount.
        s.Steps(480);

        Assert.Equal(builds, s.Avatar.BuildCount);
        Assert.Equal(skin, s.Avatar.GetEffectiveColor("Skin")!.Color);
    }

    [Fact]
    public void DNA_changes_take_seconds_not_frames_and_the_portrait_draws_the_finest_mesh()
    {
        var s = new Scene();
        s.Steps(2);
        float head = s.Avatar.GetDnaValue("headSize")!.Value, belly = s.Avatar.GetDnaValue("belly")!.Value;
        string race = s.Avatar.ActiveRaceName;
        float largestStep = 0f;
        int portraitFrames = 0, wideFrames = 0, coarsePortraitFrames = 0, finestWideFrames = 0;
        // Both shot positions are read once, before the loop, so the comparison holds only while
        // these two objects stay still.
        var portrait = s.World.Find("Portrait")!.Transform.Position;
        var wide = s.World.Find("Wide shot")!.Transform.Position;
        // Twenty seconds, one frame at a time, so that each DNA value can be compared with its
        // value one frame earlier.
        for (int frame = 0; frame < 1200; frame++)
        {
            s.Steps(1);
            float h = s.Avatar.GetDnaValue("headSize")!.Value, b = s.Avatar.GetDnaValue("belly")!.Value;
            // A race change starts the DNA from the new race's defaults: a cut, not a blend.
            if (s.Avatar.ActiveRaceName == race) largestStep = MathF.Max(largestStep, MathF.Max(MathF.Abs(h - head), MathF.Abs(b - belly)));
            (head, belly, race) = (h, b, s.Avatar.ActiveRaceName);
            var eye = s.World.MainCamera!.Transform.Position;
            // Within 0.05 of the shot's position counts as being in the shot. Frames where the
            // camera is elsewhere, or on its way between shots, belong to neither count.
            if (Vector3.Distance(eye, portrait) < 0.05f)
            {
                portraitFrames++;
                if (s.Avatar.LevelOfDetail != 0) coarsePortraitFrames++;
            }
            if (Vector3.Distance(eye, wide) < 0.05f)
            {
                wideFrames++;
                if (s.Avatar.LevelOfDetail == 0) finestWideFrames++;
            }
        }

        // At under 0.012 a frame, a move of 0.5 needs at least 42 frames, or about 0.7 seconds. A
        // value set in a single frame would fail at once.
        Assert.True(largestStep < 0.012f, $"a DNA value moved {largestStep:0.000} in one frame");
        // Without more than a second spent in each shot, the two zero counts below could pass with
        // nothing examined.
        Assert.True(portraitFrames > 60 && wideFrames > 60, $"{portraitFrames} frames in the portrait, {wideFrames} in the wide shot");
        Assert.Equal(0, coarsePortraitFrames);
        Assert.Equal(0, finestWideFrames);
    }

    [Fact]
    public void Space_pauses_and_resumes_the_arrows_scrub_and_R_restarts_on_a_new_graph()
    {
        var s = new Scene();
        s.Steps(60);

        s.Steps(1, Key.Space);
        // Read after the frame that paused, so the next thirty frames must leave exactly this
        // time.
        float held = s.Director.Time;
        s.Steps(30);
        Assert.Equal(DirectorState.Paused, s.Director.State);
        Assert.Equal(held, s.Director.Time);

        s.Steps(30, Key.RightArrow);   // half a second held: 1.5 s of sequence time
        Assert.Equal(held + 1.5f, s.Director.Time, 2);
        // The Director was still paused while the arrow moved its time, so this second tap resumes
        // it.
        s.Steps(1, Key.Space);
        Assert.Equal(DirectorState.Playing, s.Director.State);

        int graphs = s.Director.GraphVersion;
        s.Steps(1, Key.R);
        Assert.Equal(graphs + 1, s.Director.GraphVersion);
        // The limit is three frames of time, which leaves room for the restart frame to advance
        // the new graph a little.
        Assert.True(s.Director.Time < 0.05f);
        Assert.Equal(0, s.Chart.CurrentIndex);
    }
}
