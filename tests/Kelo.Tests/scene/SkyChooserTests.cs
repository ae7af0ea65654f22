/*
 * Exercises three scene behaviours against a HelperFixture world: the sky menu, the mouse look and
 * the environment preset. Frames advance when a test calls Step, so simulated input is set first
 * and takes effect in the step after it. The nested Chooser prepares the menu case by registering
 * the sky materials, adding the component and running one frame, in that order. The mouse look and
 * preset tests build their own fixture instead and read the result back from the camera's axes or
 * the world's RenderSettings.
 */
using System.Numerics;
using Kelo.Engine.Core;
using Kelo.Engine.Rendering;
using Kelo.SceneBehaviours;

namespace Kelo.Tests.SceneBehaviours;

public class SkyChooserTests
{
    sealed class Chooser
    {
        public readonly HelperFixture F = new();
        public readonly examplescene Sky;
        /// <summary>
        /// Indexed by sky number, so slot 0 stays null. With register false the other slots stay
        /// null too.
        /// </summary>
        public readonly Material[] Skies = new Material[12];

        public Chooser(bool register = true)
        {
            // Registering has to come before the component runs, because the first step already
            // looks up sky 1 by its path.
            if (register)
                for (int i = 1; i <= 11; i++)
                    F.World.Resources.Register(examplescene.PathOf(i), Skies[i] = new Material(examplescene.PathOf(i), "Sky"));
            Sky = F.Add<examplescene>("Sky Chooser");
            F.Step();
        }

        public Vector2 Middle(ScreenRect r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    [Fact]
    public void It_starts_on_the_first_sky_and_gives_the_main_camera_a_mouse_look()
    {
        var c = new Chooser();
        Assert.Same(c.Skies[1], c.Sky.current);
        Assert.Same(c.Skies[1], c.F.World.RenderSettings.Skybox);
        Assert.NotNull(c.F.Camera.GetComponent<MouseLook>());
    }

    [Fact]
    public void The_seventh_button_loads_the_seventh_sky_and_the_slider_at_90_turns_it_on_the_next_frame()
    {
        var c = new Chooser();
        Assert.Equal("Skybox2_7/Skybox2_7", examplescene.PathOf(7));
        c.F.Click(c.Middle(examplescene.ButtonRect(7)));
        Assert.Same(c.Skies[7], c.Sky.current);
        Assert.Same(c.Skies[7], c.F.World.RenderSettings.Skybox);

        // The track starts half a handle in from the slider's left edge; a quarter of the way along is 90 degrees.
        var slider = examplescene.SliderRect(c.F.Input.ScreenHeight);
        // The pointer can travel the slider's width less one handle, so a quarter of that range
        // selects 0.25 * 360 = 90 degrees.
        float handle = 14f;
        c.F.Input.MousePosition = new Vector2(slider.X + handle / 2 + 0.25f * (slider.Width - handle), slider.Y + slider.Height / 2);
        c.F.Input.MouseButtons[0] = true;
        c.F.Step();
        Assert.Equal(90f, c.Sky.rotation, 3);
        // The step with the button held changes only the chooser's rotation field as far as this
        // test checks; the material is read after one more step. Releasing first ends the drag
        // without moving the value.
        c.F.Input.MouseButtons[0] = false;
        c.F.Step();
        Assert.Equal(90f, c.Skies[7].GetFloat("_Rotation"), 3);
        // The rotation goes to the current sky's material, so the first sky keeps 0.
        Assert.Equal(0f, c.Skies[1].GetFloat("_Rotation"));
    }

    [Fact]
    public void A_missing_sky_keeps_the_sky_as_it_was_with_a_warning()
    {
        // Capturing starts before the Chooser is built, since its constructor runs the frame that
        // logs the warning.
        using var log = Log.Capture();
        var c = new Chooser(register: false);
        Assert.Null(c.Sky.current);
        Assert.Null(c.F.World.RenderSettings.Skybox);
        Assert.Contains(log.Texts(LogLevel.Warning), t => t.Contains("Skybox2_1/Skybox2_1"));
    }

    [Fact]
    public void Mouse_look_turns_with_a_right_drag_or_a_double_click_drag_but_not_a_single_click_drag()
    {
        var f = new HelperFixture();
        var look = f.Camera.SceneObject.AddComponent<MouseLook>();
        f.Step();
        // Zero when facing +Z and positive towards +X, in degrees.
        float Yaw() => MathF.Atan2(f.Camera.Transform.Forward.X, f.Camera.Transform.Forward.Z) * 180f / MathF.PI;

        // Press, move and release each get their own frame, so the movement happens while the
        // button is already held.
        void Drag(int button, float pixels)
        {
            f.Input.MouseButtons[button] = true;
            f.Step();
            f.Input.MousePosition += new Vector2(pixels, 0);
            f.Step();
            f.Input.MouseButtons[button] = false;
            f.Step();
        }

        Drag(0, 100);
        Assert.Equal(0f, Yaw(), 3);

        // 100 pixels is 10 units of "Mouse X" at the default sensitivity, 3 degrees each.
        Drag(1, 100);
        Assert.Equal(30f, Yaw(), 2);

        // These idle frames separate the click below from the earlier left press, so the double
        // click is made of the next two presses.
        f.Steps(30);
        f.Input.MouseButtons[0] = true;
        f.Step();
        f.Input.MouseButtons[0] = false;
        f.Step();
        // The second press follows the click closely and counts as a double click: -50 pixels is
        // -5 units, or -15 degrees, taking the yaw from 30 to 15.
        Drag(0, -50);
        Assert.Equal(15f, Yaw(), 2);
        Assert.False(look.IsLooking);
    }

    [Fact]
    public void Mouse_look_keeps_the_tilt_within_its_limits()
    {
        var f = new HelperFixture();
        var look = f.Camera.SceneObject.AddComponent<MouseLook>();
        f.Step();
        f.Input.MouseButtons[1] = true;
        f.Step();
        // At 3 degrees per 10 pixels this would be 1500 degrees, far past the limit, so the result
        // shows the clamp.
        f.Input.MousePosition += new Vector2(0, 5000);
        f.Step();
        float pitch = MathF.Asin(-f.Camera.Transform.Forward.Y) * 180f / MathF.PI;
        Assert.Equal(look.maximumPitch, pitch, 1);
        // A level right axis means the tilt brought no roll with it.
        Assert.Equal(0f, f.Camera.Transform.Right.Y, 4);
    }

    [Fact]
    public void A_preset_sets_sky_and_ambient_each_time_it_is_enabled_and_not_while_disabled()
    {
        var f = new HelperFixture();
        var night = new Material("Night", "Sky");
        var o = new Kelo.Engine.Scene.SceneObject("Preset");
        var preset = o.AddComponent<EnvPreset>();
        preset.skyboxMaterial = night;
        preset.ambientIntensity = 0.4f;
        // Disabled before it joins the world, so the first step finds nothing to apply.
        preset.Enabled = false;
        f.World.Add(o);
        f.Step();
        Assert.Null(f.World.RenderSettings.Skybox);
        Assert.Equal(1f, f.World.RenderSettings.AmbientIntensity);

        preset.Enabled = true;
        // No step lies between enabling and this check: the preset applies inside the Enabled
        // change itself.
        Assert.Same(night, f.World.RenderSettings.Skybox);
        Assert.Equal(0.4f, f.World.RenderSettings.AmbientIntensity);

        // Overwriting both settings by hand gives the second enabling something to restore.
        f.World.RenderSettings.Skybox = null;
        f.World.RenderSettings.AmbientIntensity = 1f;
        preset.Enabled = false;
        preset.Enabled = true;
        Assert.Same(night, f.World.RenderSettings.Skybox);
        Assert.Equal(0.4f, f.World.RenderSettings.AmbientIntensity);
    }
}
