/*
 * Runs the small components that each edit one thing on an avatar: a DNA value, a shared colour or
 * a wardrobe slot. A test places the component on a scene object, steps the world so that it
 * starts and the avatar is built, then acts through the widget or method and reads the avatar
 * back. IsBuildQueued and BuildCount show whether an edit asked for a rebuild, so steps between
 * actions matter: they clear what is queued.
 */
using Kelo.Customisation;
using Kelo.Engine.Core;
using Kelo.Engine.Math;
using Kelo.Engine.UI;

namespace Kelo.Tests.Customisation;

/// <summary>The DNA slider, colour picker, option and tweaker behaviours, on the tiny customizer's avatar.</summary>
public class SingleEditorTests
{
    [Fact]
    public void A_slider_controller_with_only_a_search_object_finds_the_avatar_once_and_drives_headsize_by_default()
    {
        var f = new CustomizerFixture();
        var holder = f.World.CreateObject("Holder");
        f.Avatar.Transform.SetParent(holder.Transform);
        var controller = f.World.CreateObject("Controller").AddComponent<SliderController>();
        // Avatar is left unset, so the controller has to find it below the holder. DnaName is not
        // set either, which is why headSize is expected to change.
        controller.SearchMe = holder;
        controller.SetDNA(0.8f);
        Assert.Same(f.Avatar, controller.Avatar);
        Assert.Equal(0.8f, f.Avatar.GetDnaValue("headSize"));
        Assert.True(f.Avatar.IsBuildQueued);
        f.Step();

        // The new search object has no avatar under it. The value still arrives, because the
        // controller keeps the avatar it found the first time.
        controller.SearchMe = f.World.CreateObject("Empty");
        controller.SetDNA(0.3f);
        Assert.Equal(0.3f, f.Avatar.GetDnaValue("headSize"));
    }

    [Fact]
    public void A_slider_controller_without_an_avatar_or_with_an_unknown_name_does_nothing()
    {
        var f = new CustomizerFixture();
        var controller = f.World.CreateObject("Controller").AddComponent<SliderController>();
        controller.SearchMe = f.World.CreateObject("Empty");
        controller.SetDNA(0.9f);
        Assert.Null(controller.Avatar);
        // From here the avatar is present and only the name is wrong. The value 0.9 is looked for
        // in all DNA sets, so a write to some other entry would be noticed too.
        controller.Avatar = f.Avatar;
        controller.DnaName = "wingSpan";
        controller.SetDNA(0.9f);
        Assert.False(f.Avatar.IsBuildQueued);
        Assert.All(f.Avatar.DnaSets, s => Assert.DoesNotContain(0.9f, s.GetValues()));
    }

    /// <summary>
    /// Sets up a slider and a DnaGUI for an avatar that has not been built, and returns without
    /// stepping. The caller decides what happens before creation, and its first step runs it.
    /// </summary>
    static (CustomizerFixture F, DnaGUI Gui, SliderWidget Slider) DnaGuiBeforeCreation(string dnaName)
    {
        var f = new CustomizerFixture();
        // A second avatar not built yet, so the behaviour starts before its creation.
        var avatar = f.World.CreateObject("Second").AddComponent<Kelo.AvatarLayer.Components.AvatarComponent>();
        avatar.Context = f.Avatar.Context;
        avatar.RacePreset = "Tiny";
        var o = f.World.CreateObject("Slider");
        var slider = o.AddComponent<SliderWidget>();
        var gui = o.AddComponent<DnaGUI>();
        gui.avatar = avatar;
        gui.dnaName = dnaName;
        return (f, gui, slider);
    }

    [Fact]
    public void A_dna_gui_is_inert_until_creation_then_shows_the_value_and_writes_moves_once_however_often_it_is_created()
    {
        var (f, gui, slider) = DnaGuiBeforeCreation("tailLength");
        slider.Value = 0.2f; // before creation: no subscription yet
        f.Step();
        var avatar = gui.avatar!;
        // The avatar's own 0.6 wins over the 0.2 set earlier: creation copies the DNA value to the
        // slider, not the other way round, and this copy must not queue a build.
        Assert.Equal(0.6f, avatar.GetDnaValue("tailLength"));
        Assert.Equal(0.6f, slider.Value);
        Assert.False(avatar.IsBuildQueued);

        // Raises the event twice more after the real creation. Subscribing anew each time would
        // leave three listeners and write each move three times; the count has to stay at 1.
        avatar.CharacterCreated.Invoke(avatar.AvatarData);
        avatar.CharacterCreated.Invoke(avatar.AvatarData);
        Assert.Equal(1, slider.ValueChanged.ListenerCount);
        slider.Value = 0.9f;
        Assert.Equal(0.9f, avatar.GetDnaValue("tailLength"));
        int builds = avatar.BuildCount;
        f.Step();
        Assert.Equal(builds + 1, avatar.BuildCount);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void A_dna_gui_with_an_unknown_name_logs_in_debug_builds_only(bool debug, int lines)
    {
        // Capture starts before the fixture exists so that lines logged during the first step are
        // included.
        using var log = Log.Capture(debugBuild: debug);
        var (f, gui, slider) = DnaGuiBeforeCreation("wingSpan");
        f.Step();
        slider.Value = 0.7f;
        var texts = log.Texts(LogLevel.Info).Where(t => t is "dnaName not in dna name list!" or "DNA is null!").ToList();
        Assert.Equal(lines, texts.Count);
        if (debug) Assert.Equal(new[] { "dnaName not in dna name list!", "DNA is null!" }, texts);
        Assert.False(gui.avatar!.IsBuildQueued);
    }

    [Theory]
    [InlineData("Hair")]
    [InlineData("")]
    public void A_colour_picker_sets_its_colour_from_the_button_image_and_updates_colours_only(string colorName)
    {
        var f = new CustomizerFixture();
        // The gloss of 0.4 belongs to Skin and must not carry over: the picked colour is expected
        // with gloss 0.
        f.Avatar.GetColor("Skin")!.Gloss = 0.4f;
        var o = f.World.CreateObject("Swatch");
        var button = o.AddComponent<ButtonWidget>();
        o.AddComponent<ImageWidget>().Color = new ColorF(0.9f, 0.1f, 0.2f);
        var picker = o.AddComponent<ColorPickerGUI>();
        picker.avatar = f.Avatar;
        picker.sharedColorName = colorName;
        f.Step();
        // Kept to compare by reference after the step. The same renderer object afterwards means
        // the colour update did not rebuild the renderers.
        var first = f.Avatar.Renderers.First();
        button.Click();
        var color = f.Avatar.GetColor(colorName)!;
        Assert.Equal((new ColorF(0.9f, 0.1f, 0.2f), new ColorF(0, 0, 0, 0), 0f), (color.Color, color.Metallic, color.Gloss));
        Assert.True(f.Avatar.IsBuildQueued);
        f.Step();
        Assert.Same(first, f.Avatar.Renderers.First());
    }

    [Fact]
    public void An_option_toggle_wears_its_recipe_and_off_clears_the_whole_slot()
    {
        var f = new CustomizerFixture();
        var o = f.World.CreateObject("Option");
        var toggle = o.AddComponent<ToggleWidget>();
        var option = o.AddComponent<OptionsGUI>();
        option.avatar = f.Avatar;
        option.wardrobeRecipe = f.ShirtA;
        f.Step();
        toggle.IsOn = true;
        Assert.Same(f.ShirtA, f.Avatar.GetWardrobeItem("Chest"));
        Assert.True(f.Avatar.IsBuildQueued);
        f.Step();

        // Puts on a shirt other than the option's own, so switching off must empty the slot
        // whatever it holds.
        f.Avatar.SetSlot(f.ShirtB);
        toggle.IsOn = false;
        Assert.Null(f.Avatar.GetWardrobeItem("Chest"));
        f.Step();

        // The step above has used up the queued build, so a queued build seen after this could
        // only come from the toggle, which must do nothing without a recipe.
        option.wardrobeRecipe = null;
        toggle.IsOn = true;
        Assert.False(f.Avatar.IsBuildQueued);
    }

    /// <summary>
    /// The value 0.2 is what the tweaker sends and 0.5 is the untouched start value, so either
    /// missing part, name or customizer, must leave 0.5.
    /// </summary>
    [Theory]
    [InlineData("noseSize", true, 0.2f)]
    [InlineData("", true, 0.5f)]
    [InlineData("noseSize", false, 0.5f)]
    public void The_tweaker_forwards_to_the_customizer_only_with_a_name_and_a_customizer(string name, bool withCustomizer, float expected)
    {
        var f = new CustomizerFixture();
        var tweaker = f.World.CreateObject("Tweaker").AddComponent<KeloDnaTweaker>();
        tweaker.dnaToTweak = name;
        tweaker.customizer = withCustomizer ? f.Customizer : null;
        tweaker.TweakDNA(0.2f);
        Assert.Equal(expected, f.Avatar.DnaSets[0].GetValue(f.Avatar.DnaSets[0].IndexOf("noseSize")));
        Assert.False(f.Avatar.IsBuildQueued);
    }
}
