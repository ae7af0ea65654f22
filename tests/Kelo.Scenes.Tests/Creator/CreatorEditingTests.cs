/*
 * Tests editing in the "creator" scene: history, typed and nudged values, random avatars, pasted
 * codes, panel layout and tooltips. The nested Creator owns a scene driver and a temporary folder,
 * and each test disposes it at the end. The central tool is CodeAfter, which runs a script, lets
 * some frames pass and returns the avatar's code as text, so that two avatar states can be
 * compared as strings. Because one Creator lives through a whole test, each call starts from the
 * state the last one left, and the order of calls matters.
 */
using Kelo.Avatar;
using Kelo.AvatarLayer.Components;
using Kelo.Customisation;
using Kelo.Engine.Input;
using Kelo.Engine.UI;
using Kelo.Scenes.Creator;
using Kelo.Scenes.Samples;
using Kelo.Scenes.Shared;

namespace Kelo.Scenes.Tests.Creator;

/// <summary>Undo and redo, typed values, the seeded randomiser, pasted codes and the grouped panel of the creator.</summary>
public class CreatorEditingTests
{
    /// <summary>
    /// Holds one running scene for a test, with helpers that feed keys and text frame by frame.
    /// </summary>
    sealed class Creator : IDisposable
    {
        public readonly SceneDriver S = new("creator");
        readonly string _dir = Path.Combine(Path.GetTempPath(), $"kelo-edit-{Guid.NewGuid():N}");
        /// <summary>
        /// Numbers the code files, so that each call of CodeAfter reads a file of its own and not
        /// one left by an earlier call.
        /// </summary>
        int _codes;

        public AvatarComponent Avatar => S.World.FindFirst<AvatarComponent>()!;
        public EditHistoryControls History => S.World.FindFirst<EditHistoryControls>()!;

        public Creator()
        {
            Directory.CreateDirectory(_dir);
            S.Step(3);
        }

        /// <summary>Runs the script, then writes the avatar's code through the script's own code step and reads it.</summary>
        public string CodeAfter(string script)
        {
            var file = Path.Combine(_dir, $"{_codes++}.code");
            // The three frames of waiting let the edits reach the avatar before its code is
            // written.
            S.Run($"{script}\nwait 3\ncode \"{file}\"");
            return File.ReadAllText(file);
        }

        /// <summary>
        /// Matches on the name of the slider's parent object. Single throws if no field or more
        /// than one matches, and fields in closed groups are found too.
        /// </summary>
        public SliderValueField Field(string slider) =>
            S.World.FindAll<SliderValueField>(includeInactive: true).Single(f => f.Slider.Transform.Parent!.SceneObject.Name == slider);

        /// <summary>
        /// The text is offered for a single frame and cleared before the end key, since Press runs
        /// four more frames in which it would otherwise be typed again.
        /// </summary>
        public void Type(string text, Key end)
        {
            S.Input.TypedText = text;
            S.Step();
            S.Input.TypedText = "";
            Press(end);
        }

        /// <summary>
        /// Holds the keys together for one frame, so that a combination such as Shift with an arrow
        /// arrives as one press, then releases them and gives the result three frames to land.
        /// </summary>
        public void Press(params Key[] keys)
        {
            foreach (var k in keys) S.Input.KeysHeld.Add(k);
            S.Step();
            foreach (var k in keys) S.Input.KeysHeld.Remove(k);
            S.Step(3);
        }

        public void Dispose() => Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// The cases cover four kinds of edit: a slider, the race, a garment and a colour.
    /// </summary>
    [Theory]
    [InlineData("set Waist 0.9")]
    [InlineData("click Female")]
    [InlineData("click Wardrobe\nclick \"Chest 2b\"")]
    [InlineData("click Colours\nset Hair \"Hair 3\"")]
    public void Undo_gives_back_the_avatar_before_the_edit_and_redo_the_one_after(string edit)
    {
        using var c = new Creator();
        // Starts from a changed muscle value and a helmet, so an undo that merely went back to a
        // new avatar would not match.
        string before = c.CodeAfter("set \"Upper muscle\" 0.7\nclick Wardrobe\nclick \"Helmet 1a\"\nclick Body");
        int steps = c.History.History.UndoCount;
        string after = c.CodeAfter(edit);
        Assert.NotEqual(before, after);
        // A drag that rebuilt the avatar on several frames is still one step.
        Assert.Equal(steps + 1, c.History.History.UndoCount);
        // These calls walk the same edit back and forth, each from the state the last one left,
        // and so try the key and the button for undo and both key combinations for redo.
        Assert.Equal(before, c.CodeAfter("key Ctrl+Z"));
        Assert.Equal(after, c.CodeAfter("key Ctrl+Shift+Z"));
        Assert.Equal(before, c.CodeAfter("click Undo"));
        Assert.Equal(after, c.CodeAfter("key Ctrl+Y"));
    }

    [Fact]
    public void A_race_switch_undone_brings_back_dna_wardrobe_and_colours_and_a_paste_is_one_step_that_says_what_it_skipped()
    {
        using var c = new Creator();
        string dressed = c.CodeAfter("set Belly 0.83\nclick Wardrobe\nclick \"Legs 3a\"\nclick Colours\nset Skin \"Skin 2\"");
        c.CodeAfter("click Female");
        Assert.Equal(CharacterCreator.FemaleRace, c.Avatar.ActiveRaceName);
        // A single undo has to restore race, DNA, wardrobe and colours together, though the switch
        // to Female replaced them.
        string back = c.CodeAfter("key Ctrl+Z");
        Assert.Equal(dressed, back);
        Assert.Equal(CharacterCreator.MaleRace, c.Avatar.ActiveRaceName);
        Assert.Equal(0.83f, c.Avatar.GetDnaValue("belly")!.Value, 1e-3f);
        Assert.Equal("LegsMalePack1Type3a_Recipe", c.Avatar.GetWardrobeItemName("Legs"));

        string narrow = c.CodeAfter("click Body\nset Waist 0.2");
        var definition = AvatarCode.Parse(dressed);
        // Adds a recipe that does not exist to the copied wardrobe. The paste must skip it and
        // still apply the rest, so the result equals the code without the coat.
        definition.Wardrobe = [.. definition.Wardrobe ?? [], "NoSuchCoat_Recipe"];
        c.S.World.Clipboard.SetText(definition.ToCompressedString("|"));
        Assert.Equal(dressed, c.CodeAfter("click Files\nclick \"Paste code\""));
        var files = c.S.World.FindFirst<AvatarFileControls>()!;
        // One item is counted because only the legs were applied; the skipped coat is named
        // separately.
        Assert.StartsWith("Pasted: race HumanMaleDCS, 1 wardrobe item, 1 colour, ", files.StatusText);
        Assert.Contains("skipped wardrobe item \"NoSuchCoat_Recipe\"", files.StatusText);
        c.CodeAfter("click \"Copy code\"");
        Assert.Equal(dressed, files.CodeField.Text);
        Assert.Equal(dressed, c.S.World.Clipboard.GetText());
        // One undo must reach the avatar from before the paste, although "Copy code" was clicked
        // in between, so copying may not add a step to the history.
        Assert.Equal(narrow, c.CodeAfter("key Ctrl+Z"));
    }

    [Fact]
    public void A_typed_value_lands_exactly_out_of_range_is_clamped_and_said_and_escape_cancels()
    {
        using var c = new Creator();
        var waist = c.Field("Waist");
        c.S.Run("click \"Waist value\"\nwait 1");
        Assert.True(waist.IsEditing);
        string code = c.CodeAfter("type 0.3721\nkey Enter");
        Assert.False(waist.IsEditing);
        // The typed number must arrive unrounded, so the slider is compared exactly, and the DNA
        // within 1e-4.
        Assert.Equal(0.3721f, waist.Slider.Value);
        Assert.Equal(0.3721f, c.Avatar.GetDnaValue("waist")!.Value, 1e-4f);
        Assert.Contains("waist=", code);

        c.S.Click(waist);
        c.Type("1.7", Key.Enter);
        Assert.Equal(1f, waist.Slider.Value);
        Assert.Contains("outside 0 to 1", c.S.World.FindAll<TextWidget>().Single(t => t.SceneObject.Name == "Edit Status").Text);

        c.S.Click(waist);
        c.Type("0.2", Key.Escape);
        Assert.False(waist.IsEditing);
        // The value is still the 1 that 1.7 was clamped to, so the cancelled 0.2 never reached the
        // slider.
        Assert.Equal(1f, waist.Slider.Value);
    }

    [Fact]
    public void Arrows_nudge_the_selected_slider_and_a_double_click_resets_it()
    {
        using var c = new Creator();
        var belly = c.Field("Belly").Slider;
        c.S.Click(belly);
        // Read after the click, so that whatever value selecting the slider leaves is the base for
        // the nudges.
        float start = belly.Value;
        c.Press(Key.RightArrow);
        Assert.Equal(start + 0.01f, belly.Value, 1e-5f);
        // Shift makes the step ten times larger: from 0.5 the first arrow gives 0.51 and this one
        // 0.41.
        c.Press(Key.LeftShift, Key.LeftArrow);
        Assert.Equal(start + 0.01f - 0.1f, belly.Value, 1e-5f);

        c.S.Click(belly);
        c.S.Click(belly);
        Assert.Equal(0.5f, belly.Value);
    }

    [Fact]
    public void One_seed_gives_one_avatar_a_lock_keeps_its_group_and_one_undo_takes_a_randomise_back()
    {
        using var c = new Creator();
        c.S.Run("click Random");
        var random = c.S.World.FindFirst<RandomiseControls>()!;
        random.SeedField.Text = "4242";
        string first = c.CodeAfter("click Randomise");
        // Changes DNA and wardrobe between the two runs with seed 4242, so equal codes prove that
        // the result depends on the seed and not on the avatar it started from.
        c.CodeAfter("click Body\nset \"Breast size\" 0.05\nclick Wardrobe\nclick \"Feet 2b\"\nclick Random");
        string second = c.CodeAfter("click Randomise");
        Assert.Equal(first, second);
        Assert.Contains("seed 4242", random.Status.Text);

        string wardrobe = c.Avatar.GetWardrobeItemName("Feet") + c.Avatar.GetWardrobeItemName("Chest");
        random.SeedField.Text = "7";
        float face = c.Avatar.GetDnaValue("headSize")!.Value;
        string third = c.CodeAfter("click \"Keep wardrobe\"\nclick \"Keep face\"\nclick Randomise");
        // With seed 7 the groups that are not locked must change, which shows that the locks did
        // not simply stop the randomiser.
        Assert.NotEqual(second, third);
        Assert.Equal(wardrobe, c.Avatar.GetWardrobeItemName("Feet") + c.Avatar.GetWardrobeItemName("Chest"));
        Assert.Equal(face, c.Avatar.GetDnaValue("headSize")!.Value);
        Assert.Equal(second, c.CodeAfter("key Ctrl+Z"));

        random.SeedField.Text = "twelve";
        // Text that is not a number makes Randomise return false and say so in the status.
        Assert.False(random.Randomise());
        Assert.Contains("not a seed", random.Status.Text);
    }

    [Fact]
    public void At_1280_by_720_every_group_opens_without_the_panel_scrolling()
    {
        using var c = new Creator();
        var list = c.S.World.FindAll<ScrollList>().First(l => l.SceneObject.Name == "Side Panel");
        foreach (var group in CreatorSidePanel.GroupNames)
        {
            c.S.Run($"click {group}\nwait 2");
            // A largest offset of 0 means the list has nowhere to scroll, so its whole content
            // fits.
            Assert.True(list.MaxScrollOffset == 0, $"with {group} open the panel scrolls by {list.MaxScrollOffset} pixels");
            c.S.Run($"click {group}\nwait 1");
        }
    }

    [Fact]
    public void A_control_rested_on_shows_what_it_changes_and_every_shown_control_has_a_tooltip()
    {
        using var c = new Creator();
        var layer = c.S.World.FindFirst<TooltipLayer>()!;
        var undo = c.History.UndoButton;
        c.S.Input.MousePosition = new System.Numerics.Vector2(undo.Rect.X + 4, undo.Rect.Y + 4);
        // After 10 frames of rest nothing may show, and after 30 more the tooltip must, so the
        // delay has to end between frame 10 and frame 40.
        c.S.Step(10);
        Assert.Null(layer.Shown);
        c.S.Step(30);
        Assert.Contains("Ctrl+Z", layer.Shown!.Text);

        foreach (var group in CreatorSidePanel.GroupNames)
        {
            c.S.Run($"click {group}\nwait 1");
            // The query is lazy and runs anew for Any and for Join, so it has to be used before
            // the next group is clicked.
            var bare = c.S.Finder.Visible().OfType<Control>().Where(w => Tooltips.Of(w.SceneObject) == null)
                .Select(w => $"{w.GetType().Name} '{Kelo.App.Scripting.WidgetFinder.Shows(w)}'");
            Assert.True(!bare.Any(), $"with {group} open these have no tooltip: {string.Join(", ", bare)}");
        }
    }
}
