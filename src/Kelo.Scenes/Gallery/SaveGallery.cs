using System.Globalization;
using Kelo.Customisation;
using Kelo.Engine.Core;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;
using Kelo.Scenes.Samples;
using Kelo.Scenes.Shared;

namespace Kelo.Scenes.Gallery;

/// <summary>
/// The saved avatars as a grid of pictures with their names, newest first, in a panel on the right that the file
/// controls' Load opens: a filter box narrows the grid by name, a click on a tile loads that save and selects it,
/// and the selected save can be renamed or deleted. Delete asks first; a deleted save is held until the creator
/// closes, so Undo delete puts it back. Missing and stale pictures are made in the background (see
/// <see cref="GalleryPictures"/>) with a bar showing how far it has got; Save makes the new save's picture at once.
/// </summary>
public sealed class SaveGallery : Behaviour
{
    /// <summary>Tiles in a row of the grid.</summary>
    public const int Columns = 3;
    /// <summary>Width of the panel, pixels.</summary>
    public const float Width = Columns * GalleryTile.Width + (Columns - 1) * 6f + 2 * 10f + 12f;

    /// <summary>The file controls the gallery loads through and saves alongside.</summary>
    public AvatarFileControls Controls = null!;
    /// <summary>The background picture maker of the missing and stale pictures.</summary>
    public GalleryPictures Pictures = null!;
    /// <summary>The filter box: only saves whose name holds its text are shown.</summary>
    public TextField Filter = null!;
    /// <summary>The new name for <see cref="RenameButton"/>.</summary>
    public TextField NewName = null!;
    /// <summary>Renames the selected save to <see cref="NewName"/>.</summary>
    public ButtonWidget RenameButton = null!;
    /// <summary>Asks to delete the selected save.</summary>
    public ButtonWidget DeleteButton = null!;
    /// <summary>Brings the last deleted save back.</summary>
    public ButtonWidget UndoButton = null!;
    /// <summary>What the last action did, or why it failed.</summary>
    public WrappedText Status = null!;

    /// <summary>The label of the button that confirms a delete.</summary>
    public const string ConfirmLabel = "Yes, delete";
    /// <summary>The label of the button that calls a delete off.</summary>
    public const string KeepLabel = "Keep it";

    SceneObject _panel = null!, _grid = null!, _confirmRow = null!;
    ScrollList _gridList = null!;
    readonly Stack<RemovedSave> _deleted = new();
    readonly Dictionary<string, (DateTime Written, Texture2D? Texture)> _textures = new(StringComparer.Ordinal);
    string _shownFilter = "";
    IReadOnlyList<SavedAvatar> _saves = [];

    /// <summary>The names on the tiles now, in order (newest first).</summary>
    public IReadOnlyList<string> ShownNames { get; private set; } = [];
    /// <summary>The save selected (the one last clicked), or null.</summary>
    public string? Selected { get; private set; }
    /// <summary>Whether the gallery is open.</summary>
    public bool IsOpen => _panel.ActiveSelf;
    /// <summary>Whether the last action failed.</summary>
    public bool LastFailed { get; private set; }
    /// <summary>The save a delete is waiting to be confirmed for, or null.</summary>
    public string? AskingToDelete { get; private set; }

    /// <summary>
    /// Adds the gallery (closed) for the file controls: Load opens it, and a save made with them gets its picture
    /// when the world has an <see cref="IAvatarPictureMaker"/>.
    /// </summary>
    public static SaveGallery Add(World world, AvatarFileControls controls)
    {
        ArgumentNullException.ThrowIfNull(controls);
        var panel = PanelRows.SidePanel(world, "Gallery Canvas", Width, edge: 2);
        var canvasObject = panel.Transform.Parent!.SceneObject;
        canvasObject.GetComponent<Canvas>()!.SortOrder = 1;
        var gallery = canvasObject.AddComponent<SaveGallery>();
        gallery.Controls = controls;
        gallery.Pictures = canvasObject.AddComponent<GalleryPictures>();
        gallery.Pictures.Saves = controls.Saves;
        gallery.Pictures.Maker = world.Services.TryGet<IAvatarPictureMaker>();
        gallery.Pictures.PictureMade += gallery.OnPictureMade;
        gallery.Build(world, panel);
        controls.Gallery = gallery;
        controls.Saved += gallery.OnSaved;
        return gallery;
    }

    void Build(World world, SceneObject panel)
    {
        _panel = panel;
        _panel.Name = "Gallery";
        _panel.GetComponent<ScrollList>()!.RowHeight = 28f;
        _panel.GetComponent<ScrollList>()!.Spacing = 4f;

        var title = PanelRows.Row(world, _panel, 30);
        PanelRows.Label(world, title, "Saved avatars", 0).FontSize = 19;
        PanelRows.Button(world, title, "Close", Close).SceneObject.GetComponent<RectLayout>()!.PreferredWidth = 70;

        Filter = Field(world, PanelRows.Row(world, _panel, 28), "filter by name");

        GalleryProgressBar.Add(world, _panel, Pictures);

        _grid = world.CreateObject("Gallery Grid", _panel.Transform);
        _grid.AddComponent<RectLayout>().PreferredHeight = 2 * GalleryTile.Height + 3 * 6f + 8f + GalleryTile.Height * 0.5f;
        _grid.AddComponent<ImageWidget>().Color = UiTheme.Well;
        _gridList = _grid.AddComponent<ScrollList>();
        _gridList.RowHeight = GalleryTile.Height;
        _gridList.Spacing = 6f;
        _gridList.Padding = 4f;

        var renameRow = PanelRows.Row(world, _panel, 28);
        NewName = Field(world, renameRow, "new name");
        RenameButton = PanelRows.Button(world, renameRow, "Rename", () => Rename());
        RenameButton.SceneObject.GetComponent<RectLayout>()!.PreferredWidth = 80;

        var deleteRow = PanelRows.Row(world, _panel, 28);
        DeleteButton = PanelRows.Button(world, deleteRow, "Delete", () => AskDelete());
        UndoButton = PanelRows.Button(world, deleteRow, "Undo delete", () => UndoDelete());
        _confirmRow = PanelRows.Row(world, _panel, 28);
        PanelRows.Button(world, _confirmRow, ConfirmLabel, () => ConfirmDelete());
        PanelRows.Button(world, _confirmRow, KeepLabel, CancelDelete);
        _confirmRow.SetActive(false);

        var status = world.CreateObject("Gallery Status", _panel.Transform);
        status.AddComponent<RectLayout>().PreferredHeight = 40;
        Status = status.AddComponent<WrappedText>();
        _panel.SetActive(false);
        Refresh();
    }

    static TextField Field(World world, SceneObject row, string hint)
    {
        var o = world.CreateObject(hint, row.Transform);
        o.AddComponent<RectLayout>();
        var field = o.AddComponent<TextField>();
        field.Placeholder = hint;
        return field;
    }

    /// <summary>Opens the gallery (the saves read afresh) or closes it.</summary>
    public void Toggle()
    {
        if (IsOpen) Close();
        else Open();
    }

    /// <summary>Opens the gallery with the saves read afresh; missing and stale pictures are queued.</summary>
    public void Open()
    {
        _panel.SetActive(true);
        Fill();
        Pictures.QueueMissing(_saves);
    }

    /// <summary>Closes the gallery; a delete waiting to be confirmed is called off.</summary>
    public void Close()
    {
        CancelDelete();
        _panel.SetActive(false);
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        // After the updates, so the grid follows the filter in the frame it was typed in. The filter has no change
        // event of its own; comparing the two strings costs nothing per frame.
        if (IsOpen && !string.Equals(Filter.Text, _shownFilter, StringComparison.Ordinal)) Fill(reread: false);
    }

    /// <summary>Loads a save by its tile and selects it.</summary>
    public bool Pick(string name)
    {
        Selected = name;
        CancelDelete();
        bool loaded = Controls.LoadSaved(name);
        Report(Controls.StatusText, failed: !loaded);
        Fill(reread: false);
        return loaded;
    }

    /// <summary>Renames the selected save to the name in <see cref="NewName"/>; returns false (reason in the status) on failure.</summary>
    public bool Rename()
    {
        var saves = Controls.Saves;
        if (saves == null) return Report(AvatarFileControls.NoSaveFolder, failed: true);
        if (Selected == null) return Report("Pick a save to rename first.", failed: true);
        try
        {
            string old = Selected;
            string stored = saves.Rename(old, NewName.Text);
            _textures.Remove(old);
            Selected = stored;
            NewName.Text = "";
            Fill();
            return Report($"Renamed \"{old}\" to \"{stored}\".", failed: false);
        }
        catch (ArgumentException e) { return Report(e.Message.Replace(" (Parameter 'name')", "").Replace(" (Parameter 'newName')", ""), failed: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Report($"Could not rename: {e.Message}", failed: true); }
    }

    /// <summary>Asks whether to delete the selected save; <see cref="ConfirmDelete"/> does it.</summary>
    public bool AskDelete()
    {
        if (Controls.Saves == null) return Report(AvatarFileControls.NoSaveFolder, failed: true);
        if (Selected == null) return Report("Pick a save to delete first.", failed: true);
        AskingToDelete = Selected;
        _confirmRow.SetActive(true);
        return Report($"Delete \"{Selected}\"? Undo delete brings it back until the creator closes.", failed: false);
    }

    /// <summary>Deletes the save asked about, keeping it for <see cref="UndoDelete"/>.</summary>
    public bool ConfirmDelete()
    {
        var name = AskingToDelete;
        CancelDelete();
        if (name == null || Controls.Saves == null) return Report("Nothing is waiting to be deleted.", failed: true);
        try
        {
            var removed = Controls.Saves.Remove(name);
            if (removed == null) { Fill(); return Report($"\"{name}\" was already gone.", failed: true); }
            _deleted.Push(removed);
            _textures.Remove(name);
            if (Selected == name) Selected = null;
            Fill();
            return Report($"Deleted \"{name}\".", failed: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return Report($"Could not delete \"{name}\": {e.Message}", failed: true);
        }
    }

    /// <summary>Calls off a delete waiting to be confirmed.</summary>
    public void CancelDelete()
    {
        AskingToDelete = null;
        _confirmRow.SetActive(false);
    }

    /// <summary>Puts the last deleted save back; returns false (reason in the status) when there is none or it cannot be.</summary>
    public bool UndoDelete()
    {
        if (Controls.Saves == null) return Report(AvatarFileControls.NoSaveFolder, failed: true);
        if (!_deleted.TryPeek(out var removed)) return Report("Nothing deleted to bring back.", failed: true);
        try
        {
            Controls.Saves.Restore(removed);
            _deleted.Pop();
            Selected = removed.Name;
            Fill();
            return Report($"\"{removed.Name}\" is back.", failed: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Report($"Could not bring \"{removed.Name}\" back: {e.Message}", failed: true);
        }
    }

    void OnSaved(string name)
    {
        _textures.Remove(name);
        if (Pictures.Maker is { } maker && Controls.Avatar is { } avatar && Controls.Saves is { } saves)
        {
            maker.Request(avatar, (png, why) =>
            {
                if (png == null) { Log.Warning($"No picture was made of \"{name}\": {why}"); return; }
                try { if (saves.SavePicture(name, png)) OnPictureMade(name); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
                {
                    Log.Warning($"The picture of \"{name}\" could not be written: {e.Message}");
                }
            });
        }
        if (IsOpen) Fill();
    }

    void OnPictureMade(string name)
    {
        _textures.Remove(name);
        if (IsOpen && ShownNames.Contains(name)) Fill(reread: false);
    }

    void Fill(bool reread = true)
    {
        var saves = Controls.Saves;
        if (reread)
        {
            if (saves == null) { _saves = []; Report(AvatarFileControls.NoSaveFolder, failed: true); }
            else try { _saves = saves.List(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _saves = [];
                Report($"Could not list the saves: {e.Message}", failed: true);
            }
        }
        _shownFilter = Filter.Text;
        string filter = _shownFilter.Trim();
        var shown = _saves
            .Where(s => filter.Length == 0 || s.Name.Contains(filter, StringComparison.CurrentCultureIgnoreCase))
            .OrderByDescending(s => s.SavedAtUtc).ThenBy(s => s.Name, StringComparer.Ordinal)
            .ToList();
        ShownNames = shown.Select(s => s.Name).ToArray();
        UndoButton.Interactable = _deleted.Count > 0;
        Refresh(shown);
    }

    void Refresh(IReadOnlyList<SavedAvatar>? shown = null)
    {
        var world = World ?? _panel.World!;
        foreach (var child in _grid.Transform.Children.ToArray()) world.Destroy(child.SceneObject);
        shown ??= [];
        if (shown.Count == 0)
        {
            var text = world.CreateObject("Empty", _grid.Transform);
            text.AddComponent<RectLayout>().PreferredHeight = 24;
            text.AddComponent<TextWidget>().Text = _saves.Count == 0 ? "No saved avatars yet." : "No save's name holds that.";
            return;
        }
        SceneObject? row = null;
        for (int i = 0; i < shown.Count; i++)
        {
            if (i % Columns == 0) row = PanelRows.Row(world, _grid, GalleryTile.Height);
            var save = shown[i];
            string name = save.Name;
            GalleryTile.Add(world, row!.Transform, save.Unreadable != null ? $"{name} (unreadable)" : name, PictureOf(name), name == Selected, () => Pick(name));
        }
    }

    Texture2D? PictureOf(string name)
    {
        if (Pictures.Maker is not { } maker || Controls.Saves is not { } saves) return null;
        DateTime written;
        try
        {
            var path = saves.PicturePathOf(name);
            written = File.Exists(path) ? File.GetLastWriteTimeUtc(path) : default;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return null; }
        if (written == default) return null;
        if (_textures.TryGetValue(name, out var held) && held.Written == written) return held.Texture;
        var png = saves.ReadPicture(name);
        var texture = png != null ? maker.Decode(png) : null;
        _textures[name] = (written, texture);
        return texture;
    }

    bool Report(string text, bool failed)
    {
        LastFailed = failed;
        Status.Text = text;
        Status.Color = failed ? AvatarFileControls.ErrorColor : UiTheme.Text;
        if (failed) Log.Warning(text);
        return !failed;
    }

    /// <summary>The progress line's text for <paramref name="done"/> of <paramref name="total"/> pictures.</summary>
    public static string ProgressText(int done, int total) =>
        string.Format(CultureInfo.InvariantCulture, "Making pictures: {0} of {1}", done, total);
}
