using Kelo.Engine.Core;
using Kelo.SceneBehaviours;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;

namespace Kelo.Scenes.Walk;

/// <summary>
/// Choices made for the user when the scene starts, for pictures without a mouse: a sky (as if its button was
/// pressed), an environment preset, the notes shown. Must start after the sky chooser, which shows sky 1 when it
/// starts.
/// </summary>
public sealed class WalkStartChoices : Behaviour
{
    /// <summary>The sky chooser.</summary>
    public examplescene? chooser;
    /// <summary>Sky to choose (1 to 11), 0 for none.</summary>
    public int sky;
    /// <summary>The index of the preset to apply, or -1.</summary>
    public int preset = -1;
    /// <summary>The scene's panels, whose presets <see cref="preset"/> picks from.</summary>
    public WalkPanels.Controls? controls;
    /// <summary>The notes switch to turn on, or none.</summary>
    public ToggleWidget? notes;
    /// <summary>Sky rotation to set, degrees, or NaN for none.</summary>
    public float rotation = float.NaN;

    /// <inheritdoc />
    protected override void Start()
    {
        if (chooser != null && sky > 0) chooser.ChooseSkybox(sky);
        if (chooser != null && float.IsFinite(rotation)) chooser.rotation = rotation;
        if (preset >= 0 && controls != null) WalkPanels.Apply(preset, controls.Presets, chooser, controls.Sun);
        if (notes != null) notes.IsOn = true;
    }

    /// <summary>
    /// Reads KELO_WALK_SKY (1 to 11), KELO_WALK_ROTATION (degrees), KELO_WALK_PRESET (a preset's name) and
    /// KELO_WALK_NOTES ("on"); returns null when none is set. Bad values are warned about and skipped.
    /// </summary>
    public static WalkStartChoices? FromEnvironment(World world, examplescene chooser, WalkPanels.Controls controls)
    {
        string? skyText = Environment.GetEnvironmentVariable("KELO_WALK_SKY"), presetName = Environment.GetEnvironmentVariable("KELO_WALK_PRESET");
        string? notesText = Environment.GetEnvironmentVariable("KELO_WALK_NOTES"), rotationText = Environment.GetEnvironmentVariable("KELO_WALK_ROTATION");
        if (skyText == null && presetName == null && notesText == null && rotationText == null) return null;

        var choices = world.CreateObject("Start Choices").AddComponent<WalkStartChoices>();
        choices.chooser = chooser;
        choices.controls = controls;
        if (skyText != null)
        {
            if (int.TryParse(skyText, out int n) && n >= 1 && n <= examplescene.SkyCount) choices.sky = n;
            else Log.Warning($"KELO_WALK_SKY: '{skyText}' is not a sky number from 1 to {examplescene.SkyCount}; skipped.");
        }
        if (rotationText != null)
        {
            if (float.TryParse(rotationText, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float r)) choices.rotation = r;
            else Log.Warning($"KELO_WALK_ROTATION: '{rotationText}' is not a number of degrees; skipped.");
        }
        if (presetName != null)
        {
            int i = Array.FindIndex(WalkPanels.Presets, p => string.Equals(p.Name, presetName, StringComparison.OrdinalIgnoreCase));
            if (i >= 0) choices.preset = i;
            else Log.Warning($"KELO_WALK_PRESET: there is no preset '{presetName}'; skipped.");
        }
        if (string.Equals(notesText, "on", StringComparison.OrdinalIgnoreCase)) choices.notes = controls.NotesToggle;
        return choices;
    }
}
