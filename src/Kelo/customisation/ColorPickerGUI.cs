using Kelo.AvatarLayer.Components;
using Kelo.Engine.Math;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;

namespace Kelo.Customisation;

/// <summary>
/// A button on the same object sets one shared colour of the avatar to the colour of the button's image, then
/// updates the avatar's colours only (no rebuild of shape or meshes). The name is passed as it is, empty too.
/// </summary>
#pragma warning disable IDE1006 // scene-facing fields keep their camelCase names
public sealed class ColorPickerGUI : Behaviour
{
    /// <summary>The avatar.</summary>
    public AvatarComponent? avatar;
    /// <summary>The shared colour to set.</summary>
    public string sharedColorName = "";
    /// <summary>The button on the same object, found when the behaviour starts.</summary>
    public ButtonWidget? button;

    readonly Action _setColor;

    /// <summary>Creates the behaviour with its click handler made once.</summary>
    public ColorPickerGUI() => _setColor = SetColor;

    /// <inheritdoc />
    protected override void Start()
    {
        button = GetComponent<ButtonWidget>();
        button?.Clicked.AddListener(_setColor);
    }

    // The image is the button's face; without one there is no colour to take.
    void SetColor()
    {
        if (avatar == null || GetComponent<ImageWidget>() is not { } image) return;
        avatar.SetColor(sharedColorName, image.Color, new ColorF(0, 0, 0, 0), 0f, false);
        avatar.UpdateColors(triggerDirty: true);
    }
}
