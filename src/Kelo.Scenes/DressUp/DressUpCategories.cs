using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Building;
using Kelo.AvatarLayer.Components;
using Kelo.Customisation;
using Kelo.Engine.Math;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;

namespace Kelo.Scenes.DressUp;

/// <summary>
/// The category bars of the dress-up scene. The wardrobe bar holds one button per wardrobe slot of the avatar's
/// race (plus "WardrobeCollection" when the race has collections), each calling its <see cref="SlotHandler"/>, and
/// the Male / Female switch; the colour bar one button per shared colour, each calling its
/// <see cref="AvailableColorsHandler"/>. The wardrobe buttons are made once the avatar exists and again after a
/// race switch, which also opens the same category again, so the panel lists the new race's recipes. The switch
/// keeps the colours and puts on the new race's recipes that carry the same names as the worn ones. The open
/// categories and the active race show in the accent colour.
/// </summary>
public sealed class DressUpCategories : Behaviour
{
    /// <summary>The slot and the colour whose panels are open once the avatar exists.</summary>
    public const string FirstSlot = "Chest", FirstColor = "Skin";

    /// <summary>The avatar being dressed.</summary>
    public AvatarComponent? Avatar;
    /// <summary>The row of wardrobe category buttons (a row layout).</summary>
    public SceneObject? WardrobeBar;
    /// <summary>The row of colour category buttons (a row layout).</summary>
    public SceneObject? ColorBar;
    /// <summary>The panel the slot handlers fill.</summary>
    public SceneObject? WardrobePanel;
    /// <summary>The panel the colour handlers fill.</summary>
    public SceneObject? ColorPanel;
    /// <summary>Template of the panels' headings.</summary>
    public SceneObject? LabelTemplate;
    /// <summary>Template of a wardrobe button.</summary>
    public SceneObject? WardrobeButtonTemplate;
    /// <summary>Template of a colour button.</summary>
    public SceneObject? ColorButtonTemplate;
    /// <summary>The "Male" switch button.</summary>
    public ButtonWidget? MaleButton;
    /// <summary>The "Female" switch button.</summary>
    public ButtonWidget? FemaleButton;

    readonly List<SlotHandler> _slots = new();
    readonly List<AvailableColorsHandler> _colors = new();
    readonly Action<AvatarData> _created;
    string? _openSlot;

    /// <summary>Creates the bars' behaviour with its avatar listener made once.</summary>
    public DressUpCategories() => _created = _ => AvatarCreated();

    /// <summary>The slot handlers of the wardrobe bar, in bar order.</summary>
    public IReadOnlyList<SlotHandler> SlotHandlers => _slots;

    /// <summary>The colour handlers of the colour bar, in bar order.</summary>
    public IReadOnlyList<AvailableColorsHandler> ColorHandlers => _colors;

    /// <summary>The slot whose recipes the wardrobe panel lists, or null.</summary>
    public string? OpenSlot => _openSlot;

    /// <inheritdoc />
    protected override void OnEnable() => Avatar?.CharacterCreated.AddListener(_created);

    /// <inheritdoc />
    protected override void OnDisable() => Avatar?.CharacterCreated.RemoveListener(_created);

    /// <summary>
    /// Gives a clicked button its selection back once it is released: a selected widget stops the orbit camera's
    /// wheel zoom, and a category click should not leave the view unzoomable until the user clicks the 3D view.
    /// </summary>
    protected override void Update()
    {
        var events = World!.EventSystem;
        if (events.CurrentSelected is ButtonWidget { IsPressed: false }) events.SetSelected(null);
    }

    /// <summary>Adds a colour category: its button on the colour bar and its handler offering <paramref name="table"/>.</summary>
    public AvailableColorsHandler AddColor(string colorName, SharedColorTable table)
    {
        var (o, button) = CategoryButton(ColorBar!, colorName);
        var handler = o.AddComponent<AvailableColorsHandler>();
        handler.Setup(Avatar!, colorName, ColorPanel!, table);
        handler.ColorButtonTemplate = ColorButtonTemplate;
        handler.LabelTemplate = LabelTemplate;
        button.Clicked.AddListener(() => OpenColor(handler));
        _colors.Add(handler);
        return handler;
    }

    /// <summary>Switches the avatar to <paramref name="raceName"/>, dressing it in the same-named recipes, and remakes the wardrobe bar.</summary>
    public void SwitchRace(string raceName)
    {
        if (Avatar == null || Avatar.ActiveRaceName == raceName) return;
        var worn = Avatar.GetWornRecipes().Select(r => (Slot: r.wardrobeSlot, r.Label)).ToList();
        if (!Avatar.ChangeRace(raceName, RaceChangeOptions.KeepColors)) return;
        var available = Avatar.AvailableRecipes;
        foreach (var (slot, label) in worn)
            if (available.TryGetValue(slot, out var list) && list.FirstOrDefault(r => r.Label == label) is { } match)
                Avatar.SetSlot(slot, match.name);
        Avatar.BuildCharacter(true);
        MakeWardrobeCategories();
        var reopen = _slots.FirstOrDefault(h => h.SlotName == _openSlot);
        if (reopen != null) Open(reopen);
        else ClearWardrobePanel();
    }

    void AvatarCreated()
    {
        MakeWardrobeCategories();
        if (_slots.FirstOrDefault(h => h.SlotName == FirstSlot) is { } first) Open(first);
        if (_colors.FirstOrDefault(h => h.ColorName == FirstColor) is { } color) OpenColor(color);
    }

    void OpenColor(AvailableColorsHandler handler)
    {
        foreach (var h in _colors) Paint(h.GetComponent<ButtonWidget>(), h == handler);
        handler.OnClick();
    }

    // The slot is remembered before the handler runs: a handler that fails leaves the panel as it was, and the
    // next race switch tries that slot again.
    void Open(SlotHandler handler)
    {
        _openSlot = handler.SlotName;
        foreach (var h in _slots) Paint(h.GetComponent<ButtonWidget>(), h == handler);
        handler.OnClick();
    }

    void MakeWardrobeCategories()
    {
        if (Avatar?.ActiveRace is not { } race || WardrobeBar == null) return;
        foreach (var old in _slots) World!.Destroy(old.SceneObject);
        _slots.Clear();
        var slots = race.wardrobeSlots.ToList();
        if (Avatar.AvailableRecipes.TryGetValue(WardrobeCollection.SlotName, out var collections) && collections.Count > 0)
            slots.Add(WardrobeCollection.SlotName);
        foreach (var slot in slots)
        {
            var (o, button) = CategoryButton(WardrobeBar, slot);
            // The longest name keeps its own width, so it is not clipped when the bar is shared among many slots.
            if (slot == WardrobeCollection.SlotName) o.GetComponent<RectLayout>()!.PreferredWidth = CollectionButtonWidth;
            // Category buttons sit before the race switch, which stays at the end of the bar.
            if (MaleButton != null) o.Transform.SetSiblingIndex(MaleButton.Transform.SiblingIndex);
            var handler = o.AddComponent<SlotHandler>();
            handler.Setup(Avatar, slot, WardrobePanel!);
            handler.WardrobeButtonTemplate = WardrobeButtonTemplate;
            handler.LabelTemplate = LabelTemplate;
            button.Clicked.AddListener(() => Open(handler));
            _slots.Add(handler);
        }
        ShowRace(race.raceName);
    }

    void ClearWardrobePanel()
    {
        _openSlot = null;
        foreach (var h in _slots) Paint(h.GetComponent<ButtonWidget>(), false);
        if (WardrobePanel == null) return;
        foreach (var child in WardrobePanel.Transform.Children.Select(t => t.SceneObject).ToArray())
            if (!child.IsPendingDestroy) World!.Destroy(child);
    }

    void ShowRace(string raceName)
    {
        Paint(MaleButton, raceName == CharacterCreator.MaleRace);
        Paint(FemaleButton, raceName == CharacterCreator.FemaleRace);
    }

    static void Paint(ButtonWidget? button, bool active)
    {
        if (button?.GetComponent<ImageWidget>() is { } face) face.Color = active ? Active : UiTheme.Control;
    }

    /// <summary>Width of the "WardrobeCollection" category button, pixels: its name at the bar's font size, with a margin.</summary>
    public const float CollectionButtonWidth = 144f;

    /// <summary>Face colour of the open categories and of the active race's switch button.</summary>
    public static readonly ColorF Active = new(0.20f, 0.42f, 0.72f, 0.95f);

    static (SceneObject, ButtonWidget) CategoryButton(SceneObject bar, string name)
    {
        var o = bar.World!.CreateObject(name, bar.Transform);
        o.AddComponent<RectLayout>();
        o.AddComponent<ImageWidget>().Color = UiTheme.Control;
        var button = o.AddComponent<ButtonWidget>();
        button.Label = name;
        button.FontSize = 15;
        return (o, button);
    }
}
