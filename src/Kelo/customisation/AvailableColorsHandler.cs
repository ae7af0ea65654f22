using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Samples;
using Kelo.Engine.Core;
using Kelo.Engine.Math;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;

namespace Kelo.Customisation;

/// <summary>
/// One shared colour's category button behaviour: a click fills the colour panel with a label, a "&lt;default&gt;"
/// button on a white face that gives the colour back to the race, and one colour button per preset of
/// <see cref="Colors"/>, in the table's order, each drawn in the preset's display colour. The table's presets may
/// be named after another colour: the buttons always set <see cref="ColorName"/>, so one clothing palette can serve
/// every garment colour.
/// <para>
/// Old rows go with the world's deferred destruction, as in <see cref="SlotHandler"/>. Missing references (avatar,
/// panel, templates) are a scene set-up problem: a warning, and the click does nothing; without a table the panel
/// shows the label and the default button only.
/// </para>
/// </summary>
public sealed class AvailableColorsHandler : Behaviour
{
    /// <summary>The text of the button that restores the race's colour.</summary>
    public const string DefaultText = "<default>";

    /// <summary>The avatar being coloured.</summary>
    public AvatarComponent? Avatar;
    /// <summary>The preset colours offered.</summary>
    public SharedColorTable? Colors;
    /// <summary>The panel that receives the label and buttons (a scroll list stacks them).</summary>
    public SceneObject? ColorPanel;
    /// <summary>Template of one colour button: carries a <see cref="ColorButton"/> and an <see cref="ImageWidget"/>.</summary>
    public SceneObject? ColorButtonTemplate;
    /// <summary>The shared colour this handler serves ("Hair", "TorsoColor", ...).</summary>
    public string ColorName = "";
    /// <summary>Template of one label: a <see cref="TextWidget"/> at or below its root.</summary>
    public SceneObject? LabelTemplate;

    /// <summary>Sets the avatar, the colour, the panel and the table of presets.</summary>
    public void Setup(AvatarComponent avatar, string colorName, SceneObject colorPanel, SharedColorTable colorTable)
    {
        Avatar = avatar;
        ColorName = colorName;
        ColorPanel = colorPanel;
        Colors = colorTable;
    }

    /// <summary>Rebuilds the colour panel for <see cref="ColorName"/> (called by a category button).</summary>
    public void OnClick()
    {
        if (Avatar == null || ColorPanel?.World == null || ColorButtonTemplate == null || LabelTemplate == null)
        {
            Log.Warning($"AvailableColorsHandler '{SceneObject.Name}' needs an avatar, a colour panel in the world and both templates; the click does nothing.");
            return;
        }
        PanelFilling.Cleanup(ColorPanel);
        PanelFilling.AddLabel(ColorPanel, LabelTemplate, ColorName);
        AddRemoverButton();
        if (Colors == null) return;
        for (int i = 0; i < Colors.colors.Count; i++) AddButton(Colors.colors[i], i + 1);
    }

    void AddRemoverButton()
    {
        var copy = ColorPanel!.World!.Instantiate(ColorButtonTemplate!);
        ButtonOf(copy)?.SetupRemover(Avatar!, ColorName);
        if (copy.GetComponent<ImageWidget>() is { } image) image.Color = ColorF.White;
        PanelFilling.SetText(copy, DefaultText);
        PanelFilling.Attach(ColorPanel, copy);
    }

    // A swatch shows no text, so it is named by its place ("Skin 3"): what a script or a test clicks it by.
    void AddButton(SharedColorValue ocd, int number)
    {
        var copy = ColorPanel!.World!.Instantiate(ColorButtonTemplate!);
        copy.Name = $"{ColorName} {number}";
        if (ButtonOf(copy) is { } button)
        {
            button.IsRemover = false;
            button.Avatar = Avatar;
            button.ColorName = ColorName;
            button.ColorValue = ocd;
        }
        if (copy.GetComponent<ImageWidget>() is { } image) image.Color = ocd.DisplayColor;
        PanelFilling.Attach(ColorPanel, copy);
    }

    ColorButton? ButtonOf(SceneObject copy)
    {
        var button = copy.GetComponent<ColorButton>();
        if (button == null) Log.Warning($"AvailableColorsHandler '{SceneObject.Name}': the colour button template has no colour button.");
        return button;
    }
}
