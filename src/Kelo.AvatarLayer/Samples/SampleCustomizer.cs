using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Components;
using Kelo.Engine.Core;
using Kelo.Engine.Math;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;

namespace Kelo.AvatarLayer.Samples;

/// <summary>
/// The base drop-down customizer: an avatar edited through four panels, one visible at a time (wardrobe
/// drop-downs, colour drop-downs, face DNA, body DNA). It owns the drop-down rows: one wardrobe row per wardrobe
/// slot of the avatar's race listing "None" and the recipes the race may wear there, and one colour row per
/// shared colour listing preset colours. Screens derive from it to add a camera or other rules; the avatar layer
/// has no camera, so <see cref="TargetBody"/> and <see cref="TargetFace"/> do nothing here.
/// <para>
/// Rows are copies of templates and are kept and reused by name (the slot or colour name followed by
/// <see cref="HolderSuffix"/>), so setting the panels up again never makes a second row for the same thing.
/// </para>
/// </summary>
#pragma warning disable IDE1006 // scene-facing names follow the sample components' style
public class SampleCustomizer : Behaviour
{
    /// <summary>The first entry of every wardrobe drop-down: nothing worn in the slot.</summary>
    public const string NoneEntry = "None";
    /// <summary>The entry added to a colour drop-down when the avatar's colour is none of the presets.</summary>
    public const string CurrentEntry = "Current";
    /// <summary>What follows the slot or colour name in a row's object name.</summary>
    public const string HolderSuffix = "DropdownHolder";
    /// <summary>The name of the row's child whose text names the slot or colour.</summary>
    public const string LabelName = "SlotLabel";

    /// <summary>The avatar being edited.</summary>
    public AvatarComponent? Avatar;
    /// <summary>The face DNA panel (its parent's active state is its visibility).</summary>
    public IDnaPanel? faceEditor;
    /// <summary>The body DNA panel (its parent's active state is its visibility).</summary>
    public IDnaPanel? bodyEditor;
    /// <summary>The object that holds the colour rows; its active state is the colour panel's visibility.</summary>
    public SceneObject? colorDropdownPanel;
    /// <summary>The object that holds the wardrobe rows; its active state is the wardrobe panel's visibility.</summary>
    public SceneObject? wardrobeDropdownPanel;
    /// <summary>Template of one colour row: a <see cref="ColorChanger"/>, a drop-down and a "SlotLabel" text child.</summary>
    public SceneObject? ColorDropdownTemplate;
    /// <summary>Template of one wardrobe row: a drop-down and a "SlotLabel" text child.</summary>
    public SceneObject? WardrobeDropdownTemplate;
    /// <summary>Preset tables; a colour's choices are those of the tables made for its name.</summary>
    public List<SharedColorTable> ColorTables = new();
    /// <summary>The presets of a colour that no table of <see cref="ColorTables"/> is made for, or none.</summary>
    public SharedColorTable? FallbackColors;

    readonly Dictionary<string, List<WardrobeRecipe>> _shownRecipes = new(StringComparer.Ordinal);

    /// <summary>Shows the wardrobe panel (set up anew) and hides the others, or hides it when it is shown.</summary>
    public virtual void ShowHideWardrobeDropdowns()
    {
        if (Toggle(wardrobeDropdownPanel)) SetUpWardrobeDropdowns();
    }

    /// <summary>Shows the colour panel (set up anew) and hides the others, or hides it when it is shown.</summary>
    public virtual void ShowHideColorDropdowns()
    {
        if (Toggle(colorDropdownPanel)) SetUpColorDropdowns();
    }

    /// <summary>Shows the face panel (rows rebuilt) and hides the others, or hides it when it is shown.</summary>
    public virtual void ShowHideFaceDNA()
    {
        if (Toggle(PanelObject(faceEditor)) && Avatar != null) faceEditor!.Initialize(Avatar);
    }

    /// <summary>Shows the body panel (rows rebuilt) and hides the others, or hides it when it is shown.</summary>
    public virtual void ShowHideBodyDNA()
    {
        if (Toggle(PanelObject(bodyEditor)) && Avatar != null) bodyEditor!.Initialize(Avatar);
    }

    /// <summary>Makes or refreshes one colour row per shared colour of the avatar's own.</summary>
    public virtual void SetUpColorDropdowns()
    {
        if (Avatar == null || colorDropdownPanel == null) return;
        foreach (var color in Avatar.CurrentSharedColors.ToArray())
        {
            var changer = FindColorRow(color.Name, colorDropdownPanel.GetComponentsInChildren<ColorChanger>(includeInactive: true)) ?? AddColorDropdown(color);
            if (changer == null) continue;
            changer.SceneObject.SetActive(true);
            SetUpColorDropdownValue(changer, color);
        }
    }

    /// <summary>Aims a camera at the body; the avatar layer has none, so screens with a camera override this.</summary>
    public virtual void TargetBody() { }

    /// <summary>Aims a camera at the face; the avatar layer has none, so screens with a camera override this.</summary>
    public virtual void TargetFace() { }

    /// <summary>
    /// Writes <paramref name="value"/> into every DNA set of the avatar that has a value named
    /// <paramref name="dnaName"/>. Nothing is rebuilt: the caller asks for the update it wants.
    /// </summary>
    public void PerformDNAChange(string dnaName, float value)
    {
        if (Avatar == null) return;
        foreach (var set in Avatar.DnaSets)
        {
            int i = set.IndexOf(dnaName);
            if (i >= 0) set.SetValue(i, value);
        }
    }

    /// <summary>
    /// One wardrobe row per wardrobe slot of the avatar's race, each listing "None" and the recipes the race may
    /// wear there, with the worn one picked; rows of slots the race lacks are hidden. Picking an entry wears it
    /// (or clears the slot) and rebuilds keeping the DNA.
    /// </summary>
    public void SetUpWardrobeDropdowns()
    {
        if (Avatar?.ActiveRace is not { } race || wardrobeDropdownPanel == null) return;
        var available = Avatar.AvailableRecipes;
        foreach (var slot in race.wardrobeSlots)
        {
            var row = wardrobeDropdownPanel.FindChild(slot + HolderSuffix) ?? AddWardrobeDropdown(slot);
            var dropdown = row?.GetComponentInChildren<DropdownWidget>(includeInactive: true);
            if (row == null || dropdown == null) continue;
            var recipes = new List<WardrobeRecipe>();
            if (available.TryGetValue(slot, out var listed))
                foreach (var r in listed)
                    if (r is WardrobeRecipe w) recipes.Add(w);
            _shownRecipes[slot] = recipes;
            dropdown.ClearOptions();
            dropdown.Options.Add(NoneEntry);
            foreach (var r in recipes) dropdown.Options.Add(r.Label);
            var worn = Avatar.GetWardrobeItem(slot);
            dropdown.SetValueWithoutNotify(worn == null ? 0 : recipes.IndexOf(worn) + 1);
            row.SetActive(true);
        }
        foreach (var child in wardrobeDropdownPanel.Transform.Children)
        {
            var name = child.Name;
            if (name.EndsWith(HolderSuffix, StringComparison.Ordinal) && !race.wardrobeSlots.Contains(name[..^HolderSuffix.Length]))
                child.SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// Fills a colour row's drop-down with the choices for <paramref name="color"/> and picks the entry whose
    /// colour is the avatar's current one (compared as 8-bit colours); when none is, a first entry "Current"
    /// holds it. The row's swatch shows the colour.
    /// </summary>
    public void SetUpColorDropdownValue(ColorChanger changer, SharedColor color)
    {
        ArgumentNullException.ThrowIfNull(changer);
        ArgumentNullException.ThrowIfNull(color);
        var labels = new List<string>();
        var colors = new List<ColorF>();
        var presets = PresetsFor(color.Name);
        for (int i = 0; i < presets.Count; i++)
        {
            labels.Add($"Preset {i + 1}");
            colors.Add(presets[i].Color.Color);
        }
        var current = color.Color.ToColor32();
        int selected = colors.FindIndex(c => c.ToColor32() == current);
        if (selected < 0)
        {
            labels.Insert(0, CurrentEntry);
            colors.Insert(0, color.Color);
            selected = 0;
        }
        changer.SetChoices(colors);
        changer.ShowSwatch(color.DisplayColor);
        var dropdown = changer.SceneObject.GetComponentInChildren<DropdownWidget>(includeInactive: true);
        if (dropdown == null) return;
        dropdown.ClearOptions();
        dropdown.AddOptions(labels);
        dropdown.SetValueWithoutNotify(selected);
    }

    /// <summary>
    /// A new colour row for <paramref name="color"/> from <see cref="ColorDropdownTemplate"/> under the colour
    /// panel: its changer bound to this customizer and the colour, named after the colour, labelled
    /// "<c>name</c> Color", its drop-down calling <see cref="ColorChanger.ChangeColor"/>. Null without a template,
    /// a panel or a changer on the template.
    /// </summary>
    protected ColorChanger? AddColorDropdown(SharedColor color)
    {
        if (ColorDropdownTemplate == null || colorDropdownPanel == null || World == null) return null;
        var row = World.Instantiate(ColorDropdownTemplate);
        row.Transform.SetParent(colorDropdownPanel.Transform, worldPositionStays: false);
        var changer = row.GetComponentInChildren<ColorChanger>(includeInactive: true);
        if (changer == null)
        {
            Log.Warning($"Customizer '{SceneObject.Name}': the colour row template has no colour changer.");
            World.Destroy(row);
            return null;
        }
        changer.customizerScript = this;
        changer.colorToChange = color.Name;
        row.Name = color.Name + HolderSuffix;
        if (row.FindChild(LabelName)?.GetComponent<TextWidget>() is { } label) label.Text = color.Name + " Color";
        row.GetComponentInChildren<DropdownWidget>(includeInactive: true)?.ValueChanged.AddListener(changer.ChangeColor);
        return changer;
    }

    /// <summary>The colour changer among <paramref name="changers"/> that edits <paramref name="colorName"/>, or null.</summary>
    protected static ColorChanger? FindColorRow(string colorName, ColorChanger[] changers)
    {
        foreach (var c in changers)
            if (c.colorToChange == colorName) return c;
        return null;
    }

    /// <summary>Whether a panel object is shown (a missing panel counts as hidden).</summary>
    protected static bool IsShown(SceneObject? panel) => panel != null && panel.ActiveSelf;

    /// <summary>Shows or hides a panel object; a missing panel is ignored.</summary>
    protected static void SetShown(SceneObject? panel, bool shown) => panel?.SetActive(shown);

    /// <summary>The object whose active state is a DNA panel's visibility: the panel object's parent.</summary>
    protected static SceneObject? PanelObject(IDnaPanel? panel) => panel?.SceneObject.Transform.Parent?.SceneObject;

    /// <summary>The preset tables made for a colour name, else the fallback's presets.</summary>
    IReadOnlyList<SharedColorValue> PresetsFor(string colorName)
    {
        var list = new List<SharedColorValue>();
        foreach (var t in ColorTables)
            if (t.SharedColorName == colorName) list.AddRange(t.colors);
        if (list.Count == 0 && FallbackColors != null) list.AddRange(FallbackColors.colors);
        return list;
    }

    // Hides a shown panel (false), or shows it and hides the three others (true).
    bool Toggle(SceneObject? panel)
    {
        if (IsShown(panel))
        {
            SetShown(panel, false);
            return false;
        }
        foreach (var other in new[] { wardrobeDropdownPanel, colorDropdownPanel, PanelObject(faceEditor), PanelObject(bodyEditor) })
            if (other != panel) SetShown(other, false);
        SetShown(panel, true);
        return true;
    }

    SceneObject? AddWardrobeDropdown(string slot)
    {
        if (WardrobeDropdownTemplate == null || wardrobeDropdownPanel == null || World == null) return null;
        var row = World.Instantiate(WardrobeDropdownTemplate);
        row.Transform.SetParent(wardrobeDropdownPanel.Transform, worldPositionStays: false);
        row.Name = slot + HolderSuffix;
        if (row.FindChild(LabelName)?.GetComponent<TextWidget>() is { } label) label.Text = slot;
        row.GetComponentInChildren<DropdownWidget>(includeInactive: true)?.ValueChanged.AddListener(i => WardrobeChosen(slot, i));
        return row;
    }

    void WardrobeChosen(string slot, int index)
    {
        if (Avatar == null || !_shownRecipes.TryGetValue(slot, out var recipes)) return;
        if (index <= 0) Avatar.ClearSlot(slot);
        else if (index - 1 < recipes.Count) Avatar.SetSlot(recipes[index - 1]);
        else return;
        Avatar.BuildCharacter(true);
    }
}
