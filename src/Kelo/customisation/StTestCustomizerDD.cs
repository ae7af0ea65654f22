using Kelo.AvatarLayer.Samples;
using Kelo.SceneBehaviours;

namespace Kelo.Customisation;

/// <summary>
/// The customizer screen's controller: four panels (wardrobe drop-downs, colour drop-downs, face DNA, body DNA),
/// one visible at a time, and the orbit camera turned to the chest for wardrobe, colours and body, and to the
/// head for the face. It replaces the base customizer's four toggles, its colour set-up and its two camera
/// targets; the orbit distances come from <see cref="bodyDistance"/> and <see cref="faceDistance"/>. Without an
/// orbit camera every toggle still works and no camera setting is touched.
/// <para>
/// Colours whose names begin with <see cref="ColorDnaPrefix"/> are colour values kept in DNA, not colours a user
/// picks, so they get no row. A colour row is made once per colour name and reused after that, shown again or
/// hidden; a row whose colour the built avatar does not use is hidden when the set-up can see it (the search
/// skips hidden objects, so while the colour panel itself is hidden it sees none).
/// </para>
/// </summary>
#pragma warning disable IDE1006 // scene-facing fields keep the customizer's camelCase names
public sealed class StTestCustomizerDD : SampleCustomizer
{
    /// <summary>The prefix of shared colour names that never get a row.</summary>
    public const string ColorDnaPrefix = "colorDNA";

    /// <summary>Orbit distance when the camera targets the body.</summary>
    public float bodyDistance = 3f;
    /// <summary>Orbit distance when the camera targets the face.</summary>
    public float faceDistance = 1f;
    /// <summary>The orbit camera turned by the panels; may be absent.</summary>
    public MouseOrbitImproved? Orbitor;

    /// <summary>Aims the orbit camera at the chest at <see cref="bodyDistance"/>; no camera, no change.</summary>
    public override void TargetBody()
    {
        if (Orbitor == null) return;
        Orbitor.TargetBone = targetOpts.Chest;
        Orbitor.distance = bodyDistance;
    }

    /// <summary>Aims the orbit camera at the head at <see cref="faceDistance"/>; no camera, no change.</summary>
    public override void TargetFace()
    {
        if (Orbitor == null) return;
        Orbitor.TargetBone = targetOpts.Head;
        Orbitor.distance = faceDistance;
    }

    /// <summary>Hides the shown wardrobe panel; otherwise sets it up, turns to the body, shows it and hides the rest.</summary>
    public override void ShowHideWardrobeDropdowns()
    {
        if (IsShown(wardrobeDropdownPanel))
        {
            SetShown(wardrobeDropdownPanel, false);
            return;
        }
        SetUpWardrobeDropdowns();
        if (Orbitor != null) TargetBody();
        SetShown(wardrobeDropdownPanel, true);
        SetShown(colorDropdownPanel, false);
        SetShown(PanelObject(faceEditor), false);
        SetShown(PanelObject(bodyEditor), false);
    }

    /// <summary>Hides the shown colour panel; otherwise sets it up, turns to the body, shows it and hides the rest.</summary>
    public override void ShowHideColorDropdowns()
    {
        if (IsShown(colorDropdownPanel))
        {
            SetShown(colorDropdownPanel, false);
            return;
        }
        SetUpColorDropdowns();
        if (Orbitor != null) TargetBody();
        SetShown(colorDropdownPanel, true);
        SetShown(wardrobeDropdownPanel, false);
        SetShown(PanelObject(faceEditor), false);
        SetShown(PanelObject(bodyEditor), false);
    }

    /// <summary>Shows the face panel with fresh rows and turns to the face; when shown, hides it and turns back to the body.</summary>
    public override void ShowHideFaceDNA()
    {
        var face = PanelObject(faceEditor);
        if (!IsShown(face))
        {
            if (Avatar != null) faceEditor?.Initialize(Avatar);
            if (Orbitor != null) TargetFace();
            SetShown(face, true);
            SetShown(PanelObject(bodyEditor), false);
            SetShown(colorDropdownPanel, false);
            SetShown(wardrobeDropdownPanel, false);
        }
        else
        {
            SetShown(face, false);
            if (Orbitor != null) TargetBody();
        }
    }

    /// <summary>Hides the shown body panel (the camera stays); otherwise shows it with fresh rows, turns to the body and hides the rest.</summary>
    public override void ShowHideBodyDNA()
    {
        var body = PanelObject(bodyEditor);
        if (IsShown(body))
        {
            SetShown(body, false);
            return;
        }
        if (Avatar != null) bodyEditor?.Initialize(Avatar);
        if (Orbitor != null) TargetBody();
        SetShown(body, true);
        SetShown(PanelObject(faceEditor), false);
        SetShown(colorDropdownPanel, false);
        SetShown(wardrobeDropdownPanel, false);
    }

    /// <summary>
    /// One colour row per shared colour of the avatar's own, in order, except "colorDNA" colours: an existing row
    /// (hidden ones too) is shown and refreshed, a missing one is made. Then every row the search finds whose
    /// colour the avatar's current recipe does not use is hidden.
    /// </summary>
    public override void SetUpColorDropdowns()
    {
        if (Avatar == null || colorDropdownPanel == null) return;
        var changers = colorDropdownPanel.GetComponentsInChildren<ColorChanger>(includeInactive: true);
        foreach (var color in Avatar.CurrentSharedColors.ToArray())
        {
            if (color.Name.StartsWith(ColorDnaPrefix, StringComparison.Ordinal)) continue;
            var existing = FindColorRow(color.Name, changers);
            if (existing != null)
            {
                existing.SceneObject.SetActive(true);
                SetUpColorDropdownValue(existing, color);
            }
            else if (AddColorDropdown(color) is { } made)
            {
                SetUpColorDropdownValue(made, color);
            }
        }
        var recipe = Avatar.AvatarData.recipe;
        foreach (var changer in colorDropdownPanel.GetComponentsInChildren<ColorChanger>(includeInactive: false))
            if (!recipe.HasSharedColor(changer.colorToChange)) changer.SceneObject.SetActive(false);
    }
}
