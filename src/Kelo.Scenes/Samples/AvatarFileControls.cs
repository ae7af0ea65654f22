using Kelo.Avatar;
using Kelo.AvatarLayer.Components;
using Kelo.Customisation;
using Kelo.Engine.Core;
using Kelo.Engine.Math;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;

namespace Kelo.Scenes.Samples;

/// <summary>
/// Save, Load, "Copy code" and "Paste code" for an avatar, added as rows to a panel whose children stack (a
/// <see cref="ScrollList"/>): a name field with Save writes the avatar's code to the save folder, Load shows the
/// saved avatars as a list to pick from, Copy and Paste move the one-line code ("|" separators) through the
/// clipboard. A code or file that does not read shows the reason in the status line and the avatar stays as it was.
/// </summary>
public sealed class AvatarFileControls : Behaviour
{
    /// <summary>The avatar saved and loaded.</summary>
    public AvatarComponent? Avatar;
    /// <summary>Where saves are kept, or null when this run has no save folder (Save and Load then say so).</summary>
    public AvatarSaves? Saves;
    /// <summary>The name a save is stored under.</summary>
    public TextField NameField = null!;
    /// <summary>Saves under the name in <see cref="NameField"/>.</summary>
    public ButtonWidget SaveButton = null!;
    /// <summary>Shows or hides the list of saves.</summary>
    public ButtonWidget LoadButton = null!;
    /// <summary>Puts the avatar's code on the clipboard.</summary>
    public ButtonWidget CopyButton = null!;
    /// <summary>Loads the code on the clipboard.</summary>
    public ButtonWidget PasteButton = null!;
    /// <summary>What the last action did, or why it failed.</summary>
    public WrappedText Status = null!;
    /// <summary>The code last copied, shown so a person can read it.</summary>
    public Shared.CodeField CodeField = null!;
    /// <summary>The saved avatars, one button each, shown by <see cref="LoadButton"/> when there is no <see cref="Gallery"/>.</summary>
    public ScrollList SavedList = null!;
    /// <summary>The gallery of saves that <see cref="LoadButton"/> opens instead of the plain list, when set.</summary>
    public Gallery.SaveGallery? Gallery;

    /// <summary>Raised with the stored name after each save that was written.</summary>
    public event Action<string>? Saved;

    /// <summary>The status line when the run has no save folder.</summary>
    public const string NoSaveFolder = "Saving is off in this run: it has no save folder.";

    /// <summary>Colour of the status line after a failure.</summary>
    public static readonly ColorF ErrorColor = new(1f, 0.5f, 0.45f);

    /// <summary>
    /// Adds the controls as rows at the end of <paramref name="panel"/> (a stacking list) for <paramref name="avatar"/>
    /// (which may also be set later through <see cref="Avatar"/>), saving into <paramref name="saves"/> (when null,
    /// the store the app gave the world, if any).
    /// </summary>
    public static AvatarFileControls AddTo(Transform panel, AvatarComponent? avatar, AvatarSaves? saves = null)
    {
        ArgumentNullException.ThrowIfNull(panel);
        var world = panel.SceneObject.World ?? throw new EngineUsageException("The panel for the avatar file controls is not in a world.");
        var controls = world.CreateObject("Avatar File Controls", panel).AddComponent<AvatarFileControls>();
        controls.SceneObject.AddComponent<RectLayout>().PreferredHeight = 22f;
        controls.SceneObject.AddComponent<TextWidget>().Text = "Avatar file";
        controls.Avatar = avatar;
        controls.Saves = saves ?? world.Services.TryGet<AvatarSaves>();

        var saveRow = SampleStage.SideBySide(panel, "Save Row");
        var nameObject = world.CreateObject("Name", saveRow);
        nameObject.AddComponent<RectLayout>();
        controls.NameField = nameObject.AddComponent<TextField>();
        controls.NameField.Placeholder = "name to save as";
        controls.NameField.Submitted.AddListener(() => controls.Save());
        controls.SaveButton = Cell(saveRow, "Save", 80f, () => controls.Save());

        var codeRow = SampleStage.SideBySide(panel, "Code Row");
        controls.LoadButton = Cell(codeRow, "Load", 0f, controls.ToggleSavedList);
        controls.CopyButton = Cell(codeRow, "Copy code", 0f, () => controls.CopyCode());
        controls.PasteButton = Cell(codeRow, "Paste code", 0f, () => controls.PasteCode());

        controls.CodeField = SampleStage.Row(panel, "Code Field", 106f).AddComponent<Shared.CodeField>();
        Shared.Tooltips.Set(controls.CodeField, "The avatar's code: click it, then Ctrl+C copies it again");
        Shared.Tooltips.Set(controls.CopyButton, "Put the avatar's code on the clipboard and show it below (Ctrl+C)");
        Shared.Tooltips.Set(controls.PasteButton, "Load the avatar code on the clipboard (Ctrl+V)");
        Shared.Tooltips.Set(controls.SaveButton, "Save the avatar under the name on the left (Ctrl+S)");
        Shared.Tooltips.Set(controls.LoadButton, "Show the saved avatars to load one (Ctrl+O)");
        Shared.Tooltips.Set(controls.NameField, "The name to save the avatar as");
        controls.Status = SampleStage.Row(panel, "Status", 56f).AddComponent<WrappedText>();
        var listObject = SampleStage.Row(panel, "Saved Avatars", 130f);
        listObject.AddComponent<ImageWidget>().Color = UiTheme.Well;
        controls.SavedList = listObject.AddComponent<ScrollList>();
        controls.SavedList.RowHeight = 26f;
        listObject.SetActive(false);
        return controls;
    }

    static ButtonWidget Cell(Transform row, string label, float width, Action onClick)
    {
        var o = row.SceneObject.World!.CreateObject(label, row);
        o.AddComponent<RectLayout>().PreferredWidth = width;
        var button = o.AddComponent<ButtonWidget>();
        button.Label = label;
        button.Clicked.AddListener(onClick);
        return button;
    }

    /// <summary>The status line's text.</summary>
    public string StatusText => Status.Text;

    /// <summary>Whether the last action failed.</summary>
    public bool LastFailed { get; private set; }

    // The name a save of which the user was asked to confirm replacing; a second Save of it replaces.
    string? _replaceAsked;

    /// <summary>
    /// Saves the avatar's code under the name in the field; returns false (reason in the status) on failure. When a
    /// save of that name exists, the first press asks and a second press of the same name replaces it.
    /// </summary>
    public bool Save()
    {
        if (!TryGetCode(out var code)) return false;
        if (Saves == null) return Report(NoSaveFolder, failed: true);
        try
        {
            var name = AvatarSaves.CleanName(NameField.Text);
            if (_replaceAsked != name && Saves.Exists(name))
            {
                _replaceAsked = name;
                return Report($"\"{name}\" is already saved: press Save again to replace it.", failed: false);
            }
            _replaceAsked = null;
            var stored = Saves.Save(name, code);
            NameField.Text = stored;
            if (SavedList.SceneObject.ActiveSelf) FillSavedList();
            Report($"Saved \"{stored}\".", failed: false);
            Saved?.Invoke(stored);
            return true;
        }
        catch (ArgumentException e) { return Report(Reason(e), failed: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Report($"Could not save: {e.Message}", failed: true);
        }
    }

    /// <summary>Loads a saved avatar by name; returns false (reason in the status, the avatar unchanged) on failure.</summary>
    public bool LoadSaved(string name)
    {
        if (Avatar == null) return Report("There is no avatar to load into.", failed: true);
        if (Saves == null) return Report(NoSaveFolder, failed: true);
        string code;
        try { code = Saves.Load(name); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return Report($"Could not load \"{name}\": {Reason(e)}", failed: true);
        }
        if (!AvatarCode.TryLoad(Avatar, code, out var error, out var skipped))
            return Report($"\"{name}\" is not a usable avatar: {error}", failed: true);
        NameField.Text = name;
        return Report($"Loaded \"{name}\"{AvatarComponentDefinitions.SkippedNote(skipped)}.", failed: false);
    }

    /// <summary>Puts the avatar's code on the clipboard.</summary>
    public bool CopyCode()
    {
        if (!TryGetCode(out var code)) return false;
        RequireWorld().Clipboard.SetText(code);
        CodeField.Text = code;
        return Report($"Code copied ({code.Length} characters); it is shown above.", failed: false);
    }

    /// <summary>Loads the code on the clipboard; returns false (reason in the status, the avatar unchanged) on failure.</summary>
    public bool PasteCode()
    {
        if (Avatar == null) return Report("There is no avatar to paste into.", failed: true);
        var text = RequireWorld().Clipboard.GetText();
        if (string.IsNullOrWhiteSpace(text)) return Report("The clipboard holds no avatar code.", failed: true);
        if (!AvatarCode.TryLoad(Avatar, text, out var error, out var skipped)) return Report($"Cannot paste: {error}", failed: true);
        CodeField.Text = text.Trim();
        // The code read once already, so it reads again here; the account names what took and what did not.
        var race = Avatar.ActiveRace;
        string account = LoadSummary.Describe(AvatarCode.Parse(text), skipped, name => race?.GetDefaultColor(name) != null);
        return Report($"Pasted: {account}{AvatarComponentDefinitions.SkippedNote(skipped)}.", failed: false);
    }

    /// <summary>Shows the gallery or the list of saves (read afresh), or hides it.</summary>
    public void ToggleSavedList()
    {
        if (Gallery != null) { Gallery.Toggle(); return; }
        var o = SavedList.SceneObject;
        if (o.ActiveSelf) { o.SetActive(false); return; }
        FillSavedList();
        o.SetActive(true);
    }

    /// <summary>The names listed now, in order.</summary>
    public IReadOnlyList<string> ListedNames { get; private set; } = [];

    void FillSavedList()
    {
        var world = World!;
        foreach (var child in SavedList.Transform.Children.ToArray()) world.Destroy(child.SceneObject);
        IReadOnlyList<SavedAvatar> saves;
        if (Saves == null)
        {
            Report(NoSaveFolder, failed: true);
            saves = [];
        }
        else try { saves = Saves.List(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report($"Could not list the saves: {e.Message}", failed: true);
            saves = [];
        }
        ListedNames = saves.Select(s => s.Name).ToArray();
        if (saves.Count == 0)
        {
            SampleStage.Text(SavedList.Transform, "No saved avatars yet.", 14f);
            return;
        }
        foreach (var save in saves)
        {
            string name = save.Name;
            string label = save.Unreadable is { } why ? $"{name} (unreadable: {why})" : name;
            var button = SampleStage.Button(SavedList.Transform, label, () => LoadSaved(name));
            button.Alignment = Kelo.Engine.Rendering.TextAlign.Left;
        }
    }

    bool TryGetCode(out string code)
    {
        code = "";
        if (Avatar == null) return Report("There is no avatar to save.", failed: true);
        if (!Avatar.IsCreated) return Report("The avatar is not built yet.", failed: true);
        try { code = AvatarCode.Of(Avatar); return true; }
        catch (OverflowException e) { return Report($"The avatar cannot be written as a code: {e.Message}", failed: true); }
    }

    // An argument error's message ends in "(Parameter 'name')", which is for developers, not for the status line.
    static string Reason(Exception e) =>
        e is ArgumentException { ParamName: { } parameter } ? e.Message.Replace($" (Parameter '{parameter}')", "") : e.Message;

    bool Report(string text, bool failed)
    {
        LastFailed = failed;
        Status.Text = text;
        Status.Color = failed ? ErrorColor : UiTheme.Text;
        if (failed) Log.Warning(text);
        return !failed;
    }
}
