using System.Globalization;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Dna;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;

namespace Kelo.AvatarLayer.Samples;

/// <summary>
/// One DNA row: a label, a slider and the value it shows. <see cref="Initialize"/> binds the row to one value of
/// one DNA set; from then on a slider move writes that set at that index and asks the avatar for a DNA-only
/// update (the converters run again, the meshes stay). Rows are made from a template, so the widgets are fields
/// that the copy points at its own widgets; missing ones are looked for among the row's descendants.
/// </summary>
#pragma warning disable IDE1006 // scene-facing names follow the sample components' style
public sealed class DnaEditor : Behaviour
{
    /// <summary>The text that shows the DNA value's label.</summary>
    public TextWidget? Label;
    /// <summary>The slider that edits the value (0 to 1 unless the template says otherwise).</summary>
    public SliderWidget? Slider;
    /// <summary>Optional text that shows the value with two decimals.</summary>
    public TextWidget? ValueText;

    readonly Action<float> _changed;
    DnaSet? _set;
    int _index;
    AvatarComponent? _avatar;
    bool _subscribed;

    /// <summary>Creates the row with its slider handler made once.</summary>
    public DnaEditor() => _changed = OnSliderChanged;

    /// <summary>The DNA set the row writes, or null before <see cref="Initialize"/>.</summary>
    public DnaSet? DnaSet => _set;

    /// <summary>The index in <see cref="DnaSet"/> the row writes.</summary>
    public int Index => _index;

    /// <summary>The avatar the row updates, or null before <see cref="Initialize"/>.</summary>
    public AvatarComponent? Avatar => _avatar;

    /// <summary>
    /// Binds the row to <paramref name="dnaSet"/> at <paramref name="index"/> of <paramref name="avatar"/>, shows
    /// <paramref name="label"/> and <paramref name="value"/> (without writing it back). A null set or avatar, or an
    /// index outside the set, throws.
    /// </summary>
    public void Initialize(string label, int index, DnaSet dnaSet, AvatarComponent avatar, float value)
    {
        ArgumentNullException.ThrowIfNull(dnaSet);
        ArgumentNullException.ThrowIfNull(avatar);
        if ((uint)index >= (uint)dnaSet.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"DNA set '{dnaSet.TypeName}' has {dnaSet.Count} values.");
        _set = dnaSet;
        _index = index;
        _avatar = avatar;
        Slider ??= SceneObject.GetComponentInChildren<SliderWidget>(includeInactive: true);
        Label ??= SceneObject.GetComponentInChildren<TextWidget>(includeInactive: true);
        if (Label != null) Label.Text = label;
        Slider?.SetValueWithoutNotify(value);
        ShowValue(Slider?.Value ?? value);
        if (Slider != null && !_subscribed)
        {
            Slider.ValueChanged.AddListener(_changed);
            _subscribed = true;
        }
    }

    void OnSliderChanged(float value)
    {
        if (_set == null || _avatar == null) return;
        _set.SetValue(_index, value);
        ShowValue(value);
        _avatar.ForceUpdate(dnaDirty: true, textureDirty: false, meshDirty: false);
    }

    void ShowValue(float value)
    {
        if (ValueText != null) ValueText.Text = value.ToString("0.00", CultureInfo.InvariantCulture);
    }
}
