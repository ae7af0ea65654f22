/*
 * Checks the text label that LODDisplay puts over an avatar to show the level held by
 * AvatarLevelOfDetail. A test builds a Labelled scene, whose constructor already runs two frames,
 * then moves the camera or changes the level component and steps again. The label is read through
 * _lodDisplay, which stays null when no template was given.
 */
using System.Numerics;
using Kelo.AvatarLayer.Components;
using Kelo.Engine.Core;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;
using Kelo.SceneBehaviours;

namespace Kelo.Tests.SceneBehaviours;

public class LODDisplayTests
{
    sealed class Labelled
    {
        public readonly HelperFixture F = new();
        public readonly SceneObject Avatar;
        public readonly AvatarLevelOfDetail Lod;
        public readonly LODDisplay Display;

        public Labelled(float cameraDistance, int offset, bool template = true)
        {
            // The avatar stands at the origin, so this z offset is the camera distance. A distance
            // of 2.5 is past the thresholds 1 and 2 but not 3, which gives level 2 before the
            // offset.
            F.Camera.Transform.Position = new Vector3(0, 0, -cameraDistance);
            Avatar = F.World.CreateObject("Avatar");
            // The yaw would show up in the label's facing if the label simply inherited the
            // avatar's rotation.
            Avatar.Transform.Rotation = Kelo.Engine.Math.Conventions.FromEuler(0, 40, 0);
            Lod = Avatar.AddComponent<AvatarLevelOfDetail>();
            Lod.Distances = new[] { 1f, 2f, 3f };
            Lod.LevelOffset = offset;
            Display = Avatar.AddComponent<LODDisplay>();
            if (template)
            {
                var t = new SceneObject("Label");
                t.AddComponent<Text3D>().CharacterSize = 0.2f;
                Display.LODDisplayTemplate = t;
            }
            F.Steps(2);
        }
    }

    [Fact]
    public void The_label_shows_the_level_less_its_offset()
    {
        var l = new Labelled(cameraDistance: 2.5f, offset: 1);
        // Distance gives 2 and the offset adds 1, so the level is 3; the label takes the 1 off
        // again.
        Assert.Equal(3, l.Lod.CurrentLevel);
        Assert.Equal("LOD #2", l.Display._lodDisplay!.Text);
    }

    [Fact]
    public void A_level_below_zero_shows_as_zero_over_the_negative_number()
    {
        var l = new Labelled(cameraDistance: 0.5f, offset: 0);
        Assert.Equal("LOD #0", l.Display._lodDisplay!.Text);
        // The level component holds level 0 while the offset changes under it.
        l.Lod.Enabled = false;
        // With the level held at 0, the label works out 0 - 1 = -1 and shows the clamped 0 before
        // the slash.
        l.Lod.LevelOffset = 1;
        l.F.Step();
        Assert.Equal("LOD #0/-1", l.Display._lodDisplay!.Text);
    }

    [Fact]
    public void The_text_is_only_rewritten_when_the_level_changes()
    {
        var l = new Labelled(cameraDistance: 2.5f, offset: 0);
        var text = l.Display._lodDisplay!;
        // The marker text survives only while the label is not rewritten; distance 10 later passes
        // all three thresholds and brings level 3.
        text.Text = "kept";
        l.F.Steps(3);
        Assert.Equal("kept", text.Text);
        l.F.Camera.Transform.Position = new Vector3(0, 0, -10);
        l.F.Steps(2);
        Assert.Equal("LOD #3", text.Text);
    }

    [Fact]
    public void The_label_floats_two_metres_up_and_turns_upright_away_from_the_camera()
    {
        var l = new Labelled(cameraDistance: 2.5f, offset: 0);
        var label = l.Display._lodDisplay!.Transform;
        Assert.Same(l.Avatar.Transform, label.Parent);
        Assert.Equal(new Vector3(0, 2, 0), label.LocalPosition);

        l.F.Camera.Transform.Position = new Vector3(3, 6, 3);
        l.F.Step();
        // The camera is four units above the label, so an Up.Y of 1 shows that only the horizontal
        // direction is followed.
        Assert.Equal(1f, label.Up.Y, 4);
        Assert.Equal(1f, Vector3.Dot(label.Forward, Vector3.Normalize(new Vector3(-3, 0, -3))), 4);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_a_template_there_is_no_label_and_a_warning_in_debug_builds(bool debug)
    {
        using var log = Log.Capture(debugBuild: debug);
        var l = new Labelled(cameraDistance: 2.5f, offset: 0, template: false);
        Assert.Null(l.Display._lodDisplay);
        Assert.Empty(l.Avatar.Transform.Children);
        // Two frames have run, so a count of 1 also shows that the warning is not repeated every
        // frame.
        Assert.Equal(debug ? 1 : 0, log.Texts(LogLevel.Warning).Count(t => t.Contains("'Avatar'")));
    }
}
