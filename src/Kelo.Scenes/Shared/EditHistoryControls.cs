using Kelo.Avatar;
using Kelo.AvatarLayer.Building;
using Kelo.AvatarLayer.Components;
using Kelo.Customisation;
using Kelo.Engine.Core;
using Kelo.Engine.Input;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;

namespace Kelo.Scenes.Shared;

/// <summary>
/// Undo and redo for one avatar in an editing screen: after every rebuild the avatar's code is recorded as a step,
/// so every kind of edit (slider, race, wardrobe, colour, load, paste, randomise) is undone the same way. While the
/// left button is held nothing is recorded, so a slider drag that rebuilds every frame is one step, taken on
/// release. Ctrl+Z undoes, Ctrl+Shift+Z and Ctrl+Y redo (not while a text entry has the keyboard), and the Undo and
/// Redo buttons do the same.
/// </summary>
public sealed class EditHistoryControls : Behaviour
{
    /// <summary>The avatar whose edits are recorded; setting another moves the subscription to it.</summary>
    public AvatarComponent? Avatar
    {
        get => _avatar;
        set
        {
            if (IsActiveAndEnabled) _avatar?.CharacterUpdated.RemoveListener(_updated);
            _avatar = value;
            if (IsActiveAndEnabled) _avatar?.CharacterUpdated.AddListener(_updated);
        }
    }
    AvatarComponent? _avatar;
    /// <summary>The steps.</summary>
    public AvatarEditHistory History { get; } = new(256);
    /// <summary>Undoes one step.</summary>
    public ButtonWidget UndoButton = null!;
    /// <summary>Redoes one step.</summary>
    public ButtonWidget RedoButton = null!;

    readonly Action<AvatarData> _updated;
    bool _pending, _applying, _lastApplyFailed;

    /// <summary>Creates the controls with their handler made once.</summary>
    public EditHistoryControls() => _updated = _ => _pending = true;

    /// <summary>Adds an "Undo" / "Redo" row at the end of <paramref name="panel"/> for <paramref name="avatar"/>.</summary>
    public static EditHistoryControls AddTo(SceneObject panel, AvatarComponent avatar)
    {
        ArgumentNullException.ThrowIfNull(panel);
        var world = panel.World ?? throw new EngineUsageException("The panel for the undo buttons is not in a world.");
        var row = PanelRows.Row(world, panel, 28);
        row.Name = "Undo Row";
        return AddButtons(row, avatar);
    }

    /// <summary>Adds the "Undo" and "Redo" buttons to a row that lays its children side by side.</summary>
    public static EditHistoryControls AddButtons(SceneObject row, AvatarComponent avatar)
    {
        ArgumentNullException.ThrowIfNull(row);
        ArgumentNullException.ThrowIfNull(avatar);
        var world = row.World ?? throw new EngineUsageException("The row for the undo buttons is not in a world.");
        EditHistoryControls? controls = null;
        var undo = PanelRows.Button(world, row, "Undo", () => controls!.Undo());
        var redo = PanelRows.Button(world, row, "Redo", () => controls!.Redo());
        controls = undo.SceneObject.AddComponent<EditHistoryControls>();
        (controls.UndoButton, controls.RedoButton) = (undo, redo);
        controls.Avatar = avatar;
        Tooltips.Set(controls.UndoButton, "Take back the last change to the avatar (Ctrl+Z)");
        Tooltips.Set(controls.RedoButton, "Bring back a change you took back (Ctrl+Shift+Z or Ctrl+Y)");
        return controls;
    }

    /// <inheritdoc />
    protected override void OnEnable() => _avatar?.CharacterUpdated.AddListener(_updated);

    /// <inheritdoc />
    protected override void OnDisable() => _avatar?.CharacterUpdated.RemoveListener(_updated);

    /// <inheritdoc />
    protected override void Update()
    {
        var input = World!.Input;
        if (_pending && !input.GetMouseButton(0)) RecordNow();
        UndoButton.Interactable = History.CanUndo;
        RedoButton.Interactable = History.CanRedo;
        if (TypingFocus.IsTyping(World) || !(input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl))) return;
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        if (input.GetKeyDown(Key.Z)) { if (shift) Redo(); else Undo(); }
        else if (input.GetKeyDown(Key.Y)) Redo();
    }

    /// <summary>Goes back one step; false when there is none.</summary>
    public bool Undo()
    {
        // An edit built but not yet recorded (the button still held) is recorded first, so undo takes back that one.
        if (_pending) RecordNow();
        if (Apply(History.Undo())) return true;
        // The step back did not load: the history goes back to where the avatar still is.
        if (_lastApplyFailed) History.Redo();
        return false;
    }

    /// <summary>Goes forward one step; false when there is none.</summary>
    public bool Redo()
    {
        if (Apply(History.Redo())) return true;
        if (_lastApplyFailed) History.Undo();
        return false;
    }

    void RecordNow()
    {
        _pending = false;
        if (Avatar is not { IsCreated: true }) return;
        string code;
        try { code = AvatarCode.Of(Avatar); }
        catch (OverflowException e)
        {
            Log.Warning($"Undo: this change cannot be recorded ({e.Message}).");
            return;
        }
        if (_applying) History.ReplaceCurrent(code);
        else History.Record(code);
        _applying = false;
    }

    // False when there was no step (the history unmoved) or when the step did not load (_lastApplyFailed).
    bool Apply(string? code)
    {
        _lastApplyFailed = false;
        if (code == null || Avatar == null) return false;
        if (!AvatarCode.TryLoad(Avatar, code, out var error))
        {
            Log.Warning($"Undo: the recorded avatar does not load again ({error}); it stays as it is.");
            _lastApplyFailed = true;
            return false;
        }
        _applying = true;
        return true;
    }
}
