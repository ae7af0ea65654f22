using Kelo.Engine.Math;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;

namespace Kelo.AvatarLayer.Samples;

/// <summary>
/// The behaviour on one colour drop-down row: it knows which shared colour the row edits and the colours its
/// entries stand for (given by <see cref="SampleCustomizer.SetUpColorDropdownValue"/>), and
/// <see cref="ChangeColor"/> recolours the customizer's avatar with the chosen entry (a colour-only update).
/// </summary>
#pragma warning disable IDE1006 // scene-facing names follow the sample components' style
public sealed class ColorChanger : Behaviour
{
    /// <summary>The shared colour the row edits ("Skin", "Hair", ...).</summary>
    public string colorToChange = "";
    /// <summary>The customizer whose avatar is recoloured.</summary>
    public SampleCustomizer? customizerScript;
    /// <summary>Optional image that shows the row's current colour.</summary>
    public ImageWidget? Swatch;

    readonly List<ColorF> _choices = new();

    /// <summary>The colours of the drop-down's entries, in entry order.</summary>
    public IReadOnlyList<ColorF> Choices => _choices;

    /// <summary>Replaces the entries' colours (the drop-down's texts are set beside them by the customizer).</summary>
    public void SetChoices(IEnumerable<ColorF> colors)
    {
        _choices.Clear();
        _choices.AddRange(colors);
    }

    /// <summary>
    /// Sets <see cref="colorToChange"/> on the customizer's avatar to the colour of entry <paramref name="index"/>
    /// (keeping its metallic colour and gloss) and asks for a colour-only update. Without a customizer or avatar,
    /// or for an index outside the entries, nothing happens.
    /// </summary>
    public void ChangeColor(int index)
    {
        var avatar = customizerScript?.Avatar;
        if (avatar == null || (uint)index >= (uint)_choices.Count) return;
        var color = _choices[index];
        if (avatar.GetColor(colorToChange) is { } own) own.Color = color;
        else avatar.SetColor(colorToChange, color);
        ShowSwatch(color);
        avatar.UpdateColors(triggerDirty: true);
    }

    /// <summary>Shows a colour on the swatch, if there is one.</summary>
    public void ShowSwatch(ColorF color)
    {
        if (Swatch != null) Swatch.Color = color with { A = 1f };
    }
}
