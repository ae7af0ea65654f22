using System.Numerics;
using Kelo.AvatarLayer.Components;
using Kelo.Engine.Input;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;

namespace Kelo.AvatarLayer.Tests;

public class ScreenHeightLevelTests
{
    static readonly float[] Thresholds = { 760f, 270f, 90f };

    // A figure at the origin and a main camera at its chest height, so the distance is the camera's offset.
    sealed class Stage
    {
        public readonly World World = new();
        public readonly Camera Camera;
        public readonly AvatarLevelOfDetail Lod;
        public int WindowHeight = 720;

        public Stage(float hysteresis)
        {
            var cam = World.CreateObject("Main Camera");
            cam.Tag = "MainCamera";
            Camera = cam.AddComponent<Camera>();
            Lod = World.CreateObject("Figure").AddComponent<AvatarLevelOfDetail>();
            Lod.ScreenHeights = Thresholds;
            Lod.Hysteresis = hysteresis;
        }

        public int LevelAt(float distance)
        {
            Camera.Transform.Position = new Vector3(0f, 1.2f, -distance);
            World.Step(1 / 60f, new InputFrame { ScreenWidth = WindowHeight * 16 / 9, ScreenHeight = WindowHeight });
            return Lod.CurrentLevel;
        }
    }

    [Theory]
    // metres, vertical field of view, window height in pixels, level
    [InlineData(0.6f, 40f, 720, 0)]     // a face close-up: the figure would be several windows tall
    [InlineData(3.6f, 40f, 720, 1)]     // the whole figure, about 480 pixels
    [InlineData(3.6f, 40f, 1440, 0)]    // the same shot in a window twice as tall
    [InlineData(3.6f, 20f, 720, 0)]     // through a lens half as wide
    [InlineData(3.6f, 90f, 720, 2)]     // through a wide lens the figure is small
    [InlineData(6f, 50f, 720, 2)]       // a walker a few metres off, about 225 pixels
    [InlineData(6f, 50f, 1440, 1)]
    [InlineData(20f, 60f, 720, 3)]      // a figure of some fifty pixels
    public void The_level_follows_the_height_the_figure_shows_on_the_screen(float distance, float fieldOfView, int windowHeight, int level)
    {
        var s = new Stage(hysteresis: 0f) { WindowHeight = windowHeight };
        s.Camera.FieldOfView = fieldOfView;
        Assert.Equal(level, s.LevelAt(distance));
    }

    [Fact]
    public void An_orthographic_view_sizes_the_figure_by_its_view_height_and_the_offset_still_adds()
    {
        var s = new Stage(hysteresis: 0f);
        s.Camera.Orthographic = true;
        s.Camera.OrthographicSize = 1f;     // two metres of world fill the window: the figure is 630 pixels at any distance
        Assert.Equal(1, s.LevelAt(2f));
        Assert.Equal(1, s.LevelAt(30f));
        s.Lod.LevelOffset = 2;
        Assert.Equal(3, s.LevelAt(30f));
        Assert.Equal(630f, s.Lod.LastScreenHeight, 1f);
    }

    [Theory]
    // pixels, level drawn before, level after: a threshold is left only by more than 12 % of it
    [InlineData(255f, 1, 1)]
    [InlineData(235f, 1, 2)]
    [InlineData(285f, 2, 2)]
    [InlineData(305f, 2, 1)]
    [InlineData(1000f, 2, 0)]    // a jump across two thresholds goes straight there
    [InlineData(50f, 0, 3)]
    public void A_threshold_is_left_only_past_its_margin(float pixels, int before, int after) =>
        Assert.Equal(after, AvatarLevelOfDetail.LevelForScreenHeight(pixels, Thresholds, before, 0.12f));

    [Fact]
    public void A_camera_swaying_about_a_threshold_switches_the_level_once()
    {
        var s = new Stage(hysteresis: 0.12f);
        s.Camera.FieldOfView = 50f;
        // 270 pixels at 720 and 50 degrees is about 5 m: sway 4 % either side of it for a hundred frames.
        float edge = AvatarLevelOfDetail.ScreenHeightOf(1.75f, 1f, 50f, 720) / 270f;
        int switches = 0, last = s.LevelAt(edge * 0.9f);
        for (int i = 0; i < 100; i++)
        {
            int level = s.LevelAt(edge * (1f + 0.04f * MathF.Sin(i * 0.7f)));
            if (level != last) switches++;
            last = level;
        }
        Assert.True(switches <= 1, $"{switches} switches");
        Assert.Equal(1, s.LevelAt(edge * 0.9f));
    }
}
