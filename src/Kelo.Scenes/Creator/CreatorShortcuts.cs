using Kelo.Engine.Input;
using Kelo.Engine.Scene;
using Kelo.Scenes.Shared;

namespace Kelo.Scenes.Creator;

/// <summary>
/// The creator's keyboard shortcuts: Ctrl+S saves, Ctrl+O shows the saves, Ctrl+C and Ctrl+V copy and paste the
/// code (each opening the Files group, where the answer shows), F and B aim the camera at the face or the body.
/// None of them act while a text entry has the keyboard, so typing a name or a value types it.
/// </summary>
public sealed class CreatorShortcuts : Behaviour
{
    PanelGroups? _groups;
    Samples.AvatarFileControls? _files;
    Orbit.OrbitCameraControls? _orbit;

    /// <summary>Binds the shortcuts to the panel's groups, file controls and camera controls (each may be null).</summary>
    public void Set(PanelGroups groups, Samples.AvatarFileControls? files, Orbit.OrbitCameraControls? orbit)
    {
        (_groups, _files, _orbit) = (groups, files, orbit);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var world = World!;
        if (_orbit is { IsActiveAndEnabled: false }) _orbit.ReleaseFocus();
        if (TypingFocus.IsTyping(world) || world.EventSystem.CurrentSelected is CodeField) return;
        var input = world.Input;
        if (input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl))
        {
            if (_files == null) return;
            if (input.GetKeyDown(Key.S)) { Files(); _files.Save(); }
            else if (input.GetKeyDown(Key.O)) { Files(); _files.ToggleSavedList(); }
            else if (input.GetKeyDown(Key.C)) { Files(); _files.CopyCode(); }
            else if (input.GetKeyDown(Key.V)) { Files(); _files.PasteCode(); }
            return;
        }
        if (input.GetKeyDown(Key.F)) _orbit?.TargetFace();
        else if (input.GetKeyDown(Key.B)) _orbit?.TargetBody();
    }

    void Files()
    {
        if (_groups is { Open: not "Files" }) _groups.Show("Files");
    }
}
