/*
 * Checks that a running scene helper adds no allocations to a frame. FrameBytes builds a fresh
 * world with the named helper, or with none for the baseline, warms it up and returns the probe's
 * lowest byte count; the theory compares the two. Both worlds get the same input, so any
 * difference comes from the helper and the objects made for it.
 */
using Kelo.Engine.Animation;
using Kelo.Engine.Input;
using Kelo.Engine.Scene;
using Kelo.SceneBehaviours;

namespace Kelo.Tests.SceneBehaviours;

public class HelperAllocationTests
{
    [Theory]
    [InlineData("sky chooser")]
    [InlineData("spinners")]
    [InlineData("billboard")]
    [InlineData("help")]
    [InlineData("walker")]
    [InlineData("label")]
    [InlineData("mouse look")]
    public void A_frame_of_a_scene_helper_allocates_nothing(string helper)
    {
        // The engine's own frame work is the baseline: the same world without the helper.
        Assert.Equal(FrameBytes(null), FrameBytes(helper));
    }

    /// <summary>
    /// The result covers ten frames, not one. Null builds the baseline world.
    /// </summary>
    static long FrameBytes(string? helper)
    {
        var f = new HelperFixture();
        switch (helper)
        {
            case "sky chooser":
                // Registered before the chooser is added, so all eleven sky paths resolve when it
                // runs.
                for (int i = 1; i <= 11; i++) f.World.Resources.Register(examplescene.PathOf(i), new Kelo.Engine.Rendering.Material("Sky " + i, "Sky"));
                f.Add<examplescene>("Sky Chooser");
                break;
            case "spinners":
                f.Add<csRotate>("Spinner").YRotateSpeed = 1f;
                f.Add<Worldmap>("Globe");
                break;
            case "billboard":
                f.Add<BillboardLaub>("Board");
                break;
            case "help":
                f.Add<HelpScreen>("Help").helpPanel = f.World.CreateObject("Help Panel");
                break;
            case "mouse look":
                f.Camera.SceneObject.AddComponent<MouseLook>();
                break;
            case null:
                break;
            // Takes both "walker" and "label", which share the avatar and its neck. Any unknown
            // name would end up as the label case, so a new helper needs a case of its own.
            default:
                var avatar = f.World.CreateObject("Avatar");
                avatar.Transform.Position = new System.Numerics.Vector3(0, 0, 5);
                f.World.CreateObject("Neck", avatar.Transform);
                if (helper == "walker")
                {
                    avatar.AddComponent<Animator>().Controller = Kelo.AvatarLayer.Content.HumanLocomotion.Build();
                    avatar.AddComponent<Locomotion>();
                }
                else
                {
                    avatar.AddComponent<Kelo.AvatarLayer.Components.AvatarLevelOfDetail>();
                    var template = new SceneObject("Label");
                    template.AddComponent<Kelo.Engine.Rendering.Text3D>();
                    avatar.AddComponent<LODDisplay>().LODDisplayTemplate = template;
                }
                break;
        }

        // One input frame used again and again: a copy a frame would be the test's own allocation.
        var input = new InputFrame();
        input.Hold(Key.W).Hold(Key.D);
        input.MouseButtons[1] = true;
        // Runs on through the warm-up and the measured runs, so the mouse moves one pixel in every
        // frame and helpers that read its movement have work to do.
        int x = 300;
        // Thirty unmeasured frames let starts and first-use allocations pass before the probe
        // counts.
        for (int i = 0; i < 30; i++)
        {
            input.MousePosition = new System.Numerics.Vector2(x++, 300);
            f.World.Step(1 / 60f, input);
        }
        return Kelo.Testing.AllocationProbe.Min(() =>
        {
            for (int i = 0; i < 10; i++)
            {
                input.MousePosition = new System.Numerics.Vector2(x++, 300);
                f.World.Step(1 / 60f, input);
            }
        });
    }
}
