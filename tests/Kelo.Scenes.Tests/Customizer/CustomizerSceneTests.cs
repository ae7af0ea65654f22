/*
 * Drives the customizer scene through clicks, keys, typed text, short scripts and a few direct
 * calls, then checks the avatar, orbit camera and panels. Each test makes its own Scene, which
 * loads the world, finds the parts under test and steps a few frames, so nothing carries over
 * between tests. Most edits are followed by steps or a script's wait before the result is read.
 * The panel buttons toggle, so the loops over panels click each one a second time before going on
 * to the next.
 */
using System.Numerics;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Samples;
using Kelo.Customisation;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;
using Kelo.SceneBehaviours;
using Kelo.Scenes.Customizer;

namespace Kelo.Scenes.Tests.Customizer;

/// <summary>The real customizer scene, with the generated bodies (cached on disk after the first run).</summary>
public class CustomizerSceneTests
{
    /// <summary>
    /// Holds on to the avatar, customizer and orbit component found at load, so a test sees the
    /// same instances throughout. The panels and rows are looked up again at each use instead.
    /// </summary>
    sealed class Scene : SceneDriver
    {
        public readonly AvatarComponent Avatar;
        public readonly StTestCustomizerDD Customizer;
        public readonly MouseOrbitImproved Orbit;

        public Scene() : base("customizer")
        {
            Avatar = World.FindFirst<AvatarComponent>()!;
            Customizer = World.FindFirst<StTestCustomizerDD>()!;
            Orbit = World.MainCamera!.SceneObject.GetComponent<MouseOrbitImproved>()!;
            // The wiring test reads the renderers straight after construction, so the avatar has
            // to be built by the end of these frames.
            for (int i = 0; i < 3; i++) Step();
        }

        /// <summary>Clicks the button showing this label, found as a script finds it: three frames.</summary>
        public void Click(string label) => Click(Finder.Clickable(label, out _) ?? throw new InvalidOperationException($"No button shows '{label}'."));

        public DNAPanel Face => (DNAPanel)Customizer.faceEditor!;
        public DNAPanel Body => (DNAPanel)Customizer.bodyEditor!;

        /// <summary>
        /// Matches on the DNA name behind a row, not its label. Single throws when the panel has no
        /// such row or has two. A row is only good for the objects the panel holds now, so fetch it
        /// after a race switch, not before.
        /// </summary>
        public DnaEditor Row(DNAPanel panel, string dnaName) => panel.CreatedObjects.Select(o => o.GetComponent<DnaEditor>()!)
            .Single(e => e.DnaSet!.Names[e.Index] == dnaName);

        /// <summary>
        /// Copies the scales into a new array of values, so a snapshot taken before an edit stays
        /// as it was when the bones change.
        /// </summary>
        public Vector3[] BoneScales() => Avatar.AvatarData.skeleton!.Bones.Select(b => b.LocalScale).ToArray();
    }

    [Fact]
    public void The_scene_wires_a_male_avatar_the_orbit_camera_and_four_hidden_panels_to_the_customizer()
    {
        var s = new Scene();
        Assert.Equal(CharacterCreator.MaleRace, s.Avatar.ActiveRaceName);
        Assert.True(s.Avatar.RendererCount >= 1);
        Assert.Same(s.Avatar, s.Customizer.Avatar);
        Assert.Same(s.Orbit, s.Customizer.Orbitor);
        Assert.Same(s.Avatar.Transform, s.Orbit.target);
        // Clicks find their button by label, so exactly one button may carry each of these.
        foreach (var label in CustomizerPanels.PanelButtons.Concat(new[] { "Male", "Female" }))
            Assert.Single(s.World.FindAll<ButtonWidget>(), b => b.Label == label);
        Assert.False(s.Customizer.wardrobeDropdownPanel!.ActiveSelf);
        Assert.False(s.Customizer.colorDropdownPanel!.ActiveSelf);
        Assert.False(s.Face.SceneObject.ActiveInHierarchy);
        Assert.False(s.Body.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_face_button_shows_face_rows_turns_to_the_head_and_a_row_reshapes_the_avatar()
    {
        var s = new Scene();
        s.Click("Face");
        Assert.True(s.Face.SceneObject.ActiveInHierarchy);
        Assert.Equal((targetOpts.Head, 1f), (s.Orbit.TargetBone, s.Orbit.distance));
        var labels = s.Face.CreatedObjects.Select(o => o.GetComponent<DnaEditor>()!.Label!.Text).ToList();
        Assert.Contains("Nose Size", labels);
        Assert.Contains("Head Width", labels);
        Assert.DoesNotContain("Belly", labels);
        // The rows have been laid out on screen inside the panel.
        var slider = s.Row(s.Face, "earsSize").Slider!;
        Assert.True(slider.Rect.Width > 0 && slider.Rect.Height > 0);

        // Both readings must come before the slider moves, since they are what the rebuilt avatar
        // is compared with.
        var before = s.BoneScales();
        int builds = s.Avatar.BuildCount;
        slider.Value = 1f;
        s.Step();
        // Exactly one build for one change: none would mean the slider isn't wired, two that the
        // same edit is built twice.
        Assert.Equal(builds + 1, s.Avatar.BuildCount);
        Assert.Equal(1f, s.Avatar.GetDnaValue("earsSize"));
        Assert.NotEqual(before, s.BoneScales());

        // The second click closes the view again: the camera goes from the head at distance 1 back
        // to the chest at 3.
        s.Click("Face");
        Assert.Equal((targetOpts.Chest, 3f), (s.Orbit.TargetBone, s.Orbit.distance));
    }

    [Fact]
    public void Face_and_body_rows_hold_every_dna_value_once()
    {
        var s = new Scene();
        // No step follows this call before the rows are read, so the call itself has to create
        // them.
        s.Customizer.ShowHideFaceDNA();
        var face = s.Face.CreatedObjects.Select(o => o.GetComponent<DnaEditor>()!).Select(e => e.DnaSet!.Names[e.Index]).ToList();
        s.Customizer.ShowHideBodyDNA();
        var body = s.Body.CreatedObjects.Select(o => o.GetComponent<DnaEditor>()!).Select(e => e.DnaSet!.Names[e.Index]).ToList();
        var all = s.Avatar.DnaSets.SelectMany(d => d.Names).ToList();
        // Sorted lists are compared whole, so a name that is left out or put in both panels fails:
        // face [a, b] and body [b] give three names against two.
        Assert.Equal(all.Order(), face.Concat(body).Order());
        // Keeps the comparison from passing with empty lists or with nearly everything in one
        // panel.
        Assert.True(face.Count > 20 && body.Count > 10);
    }

    [Fact]
    public void Colours_show_the_colours_in_use_and_a_pick_recolours_the_skin()
    {
        var s = new Scene();
        s.Click("Colors");
        // Inactive rows are fetched too, because a colour not in use keeps its row but has it
        // switched off; the ActiveSelf filter then leaves those on show.
        var rows = s.Customizer.colorDropdownPanel!.GetComponentsInChildren<ColorChanger>(includeInactive: true);
        var shown = rows.Where(r => r.SceneObject.ActiveSelf).Select(r => r.colorToChange).ToList();
        Assert.Contains("Skin", shown);
        Assert.Contains("TorsoColor", shown);
        Assert.DoesNotContain("HelmColor", shown); // no helmet worn

        var skin = rows.Single(r => r.colorToChange == "Skin");
        var dropdown = skin.SceneObject.GetComponentInChildren<DropdownWidget>()!;
        // Picks the last option, which must stand for the last of the row's Choices: the two lists
        // have to end on the same entry.
        dropdown.Value = dropdown.Options.Count - 1;
        s.Step();
        Assert.Equal(skin.Choices[^1], s.Avatar.GetColor("Skin")!.Color);
        Assert.Contains(s.Avatar.Renderers, r => r.Material!.Color == skin.Choices[^1]);
    }

    [Fact]
    public void The_female_switch_keeps_the_outfit_and_a_shown_dna_panel_follows_the_new_dna()
    {
        var s = new Scene();
        // Opened before the switch, so that the race changes under a panel already showing the old
        // DNA.
        s.Customizer.ShowHideBodyDNA();
        s.Click("Female");
        Assert.Equal(CharacterCreator.FemaleRace, s.Avatar.ActiveRaceName);
        Assert.Equal(3, s.Avatar.Wardrobe.Count);
        Assert.All(s.Avatar.Wardrobe.Values, r => Assert.True(r.IsCompatibleWith(CharacterCreator.FemaleRace)));
        var row = s.Row(s.Body, "breastSize");
        // Checks for the same object, not equal values: a row left on the old race's set would
        // edit DNA the avatar no longer uses.
        Assert.Same(s.Avatar.DnaSets[0], row.DnaSet);
    }

    [Fact]
    public void A_script_shows_a_panel_drags_a_face_row_and_picks_a_wardrobe_entry()
    {
        var s = new Scene();
        s.Run("""
            click Face
            set "Nose Size" 0.9
            click Wardrobe
            set Helmet "Helm 1b"
            """);
        Assert.Equal(0.9f, s.Avatar.GetDnaValue("noseSize")!.Value, 1e-5f);
        Assert.Equal("HelmMalePack1Type1b_Recipe", s.Avatar.GetWardrobeItemName("Helmet"));
        Assert.True(s.Customizer.wardrobeDropdownPanel!.ActiveSelf);
    }

    [Fact]
    public void Undo_in_the_customizer_takes_back_a_drag_a_race_switch_and_a_wardrobe_pick_one_step_each()
    {
        var s = new Scene();
        s.Run("wait 3");
        string start = Kelo.Avatar.AvatarCode.Of(s.Avatar);
        s.Run("""
            click Face
            set "Nose Size" 0.9
            click Female
            wait 3
            click Wardrobe
            set Helmet "Helm 1b"
            wait 3
            """);
        string dressed = Kelo.Avatar.AvatarCode.Of(s.Avatar);
        // Three edits were made: nose, race, helmet. The first undo takes off the helmet and the
        // second restores the male race, leaving the nose at 0.9 for the Undo button. Showing a
        // panel must not count as a step, or two undos would not get that far.
        s.Run("key Ctrl+Z\nwait 3\nkey Ctrl+Z\nwait 3");
        Assert.Equal(CharacterCreator.MaleRace, s.Avatar.ActiveRaceName);
        Assert.Equal(0.9f, s.Avatar.GetDnaValue("noseSize")!.Value, 1e-3f);
        s.Run("click Undo\nwait 3");
        Assert.Equal(start, Kelo.Avatar.AvatarCode.Of(s.Avatar));
        s.Run("key Ctrl+Y\nwait 3\nkey Ctrl+Y\nwait 3\nclick Redo\nwait 3");
        Assert.Equal(dressed, Kelo.Avatar.AvatarCode.Of(s.Avatar));
    }

    [Fact]
    public void A_value_typed_into_a_face_row_lands_exactly_and_one_out_of_range_is_clamped_and_said()
    {
        var s = new Scene();
        s.Click("Face");
        s.Step(2);
        // The first row, so it is in view without scrolling.
        var row = s.Face.CreatedObjects[0].GetComponent<DnaEditor>()!;
        string dna = row.DnaSet!.Names[row.Index];
        var field = row.ValueText!.SceneObject.GetComponent<Kelo.Scenes.Shared.SliderValueField>()!;
        Assert.Same(row.Slider, field.Slider);
        s.Click(field);
        Assert.True(field.IsEditing);
        s.Input.TypedText = "0.615";
        s.Step();
        // Emptied after one frame so the following steps don't type the same text again.
        s.Input.TypedText = "";
        // Applies what the field gathered from the keystrokes, so this covers the typing as well
        // as the parsing.
        Assert.True(field.Apply(field.Typed));
        s.Step(3);
        Assert.Equal(0.615f, s.Avatar.GetDnaValue(dna)!.Value, 1e-4f);
        Assert.Equal(0.615f, row.Slider!.Value);

        // Below the range, so the slider stops at 0, and the status has to name the value used,
        // not the -2 typed.
        field.Apply("-2");
        Assert.Equal(0f, row.Slider.Value);
        Assert.Contains($"{row.Label!.Text} set to 0", field.Status!.Text);
    }
    [Fact]
    public void At_1280_by_720_every_panel_shows_all_its_rows_without_scrolling_for_either_race()
    {
        var s = new Scene();
        foreach (var race in new[] { "Male", "Female" })
        {
            s.Run($"click {race}\nwait 3");
            foreach (var panel in CustomizerPanels.PanelButtons.Append("Export"))
            {
                s.Run($"click {panel}\nwait 2");
                var shown = s.World.FindAll<ScrollList>().Where(l => l.SceneObject.ActiveInHierarchy).ToList();
                // Without this, a panel that failed to open would pass, as the loop below would
                // have no list to check.
                Assert.NotEmpty(shown);
                foreach (var list in shown)
                    Assert.True(list.MaxScrollOffset == 0, $"{race}: {list.SceneObject.Name} scrolls by {list.MaxScrollOffset} pixels");
                // Closes the panel, so the next round measures only its own lists.
                s.Run($"click {panel}\nwait 1");
            }
        }
    }

    [Fact]
    public void A_control_rested_on_shows_what_it_changes_and_every_shown_control_has_a_tooltip()
    {
        var s = new Scene();
        var layer = s.World.FindFirst<Kelo.Scenes.Shared.TooltipLayer>()!;
        var face = s.Finder.Clickable("Face", out _)!;
        s.Input.MousePosition = new Vector2(face.Rect.X + 4, face.Rect.Y + 4);
        s.Step(10);
        Assert.Null(layer.Shown);
        // Nothing shows after 10 frames at rest and the tooltip is up by 40, so the delay may be
        // tuned between those without breaking this.
        s.Step(30);
        Assert.Contains("face", layer.Shown!.Text);

        foreach (var panel in CustomizerPanels.PanelButtons.Append("Export"))
        {
            s.Run($"click {panel}\nwait 2");
            // Gathers every control lacking a tooltip first, so one failure names them all for
            // that panel.
            var bare = s.Finder.Visible().OfType<Control>().Where(w => Kelo.Scenes.Shared.Tooltips.Of(w.SceneObject) == null)
                .Select(w => $"{w.GetType().Name} '{Kelo.App.Scripting.WidgetFinder.Shows(w)}'").ToList();
            Assert.True(bare.Count == 0, $"with {panel} shown these have no tooltip: {string.Join(", ", bare)}");
            s.Run($"click {panel}\nwait 1");
        }
    }
}
