using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Components;
using Kelo.Engine.Math;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;

namespace Kelo.AvatarLayer.Samples;

/// <summary>
/// A button that puts one preset on one of an avatar's shared colours, or, as a remover, drops the avatar's own
/// colour of that name so the race's default shows again. It sits on an object with a <see cref="ButtonWidget"/>
/// and listens to its clicks itself, so a copy of a template works without wiring. Either way the avatar is
/// recoloured at once (no rebuild, no events): a colour touches no bone or mesh.
/// </summary>
public sealed class ColorButton : Behaviour
{
    /// <summary>Whether a click clears the colour instead of setting it.</summary>
    public bool IsRemover;
    /// <summary>The avatar to colour.</summary>
    public AvatarComponent? Avatar;
    /// <summary>The shared colour the button sets ("Skin", "Hair", "TorsoColor", ...).</summary>
    public string ColorName = "";
    /// <summary>The preset a click puts on <see cref="ColorName"/>; the remover's is a plain default colour.</summary>
    public SharedColorValue? ColorValue;

    readonly Action _clicked;
    ButtonWidget? _button;

    /// <summary>Creates the button with its click listener made once.</summary>
    public ColorButton() => _clicked = OnClick;

    /// <summary>Makes the button a remover of <paramref name="colorName"/> on <paramref name="avatar"/>, with a fresh one-channel default colour as its value.</summary>
    public void SetupRemover(AvatarComponent avatar, string colorName)
    {
        ArgumentNullException.ThrowIfNull(avatar);
        ArgumentNullException.ThrowIfNull(colorName);
        IsRemover = true;
        Avatar = avatar;
        ColorName = colorName;
        ColorValue = new SharedColorValue(colorName, ColorF.White, channelCount: 1);
    }

    /// <summary>Clears (remover) or sets <see cref="ColorName"/> from <see cref="ColorValue"/>, recolouring the avatar at once.</summary>
    public void OnClick()
    {
        if (Avatar == null || ColorName.Length == 0) return;
        if (IsRemover)
        {
            Avatar.ClearColor(ColorName, updateTexture: true);
            return;
        }
        if (ColorValue == null) return;
        // The preset may be named after another colour (one clothing palette serves every garment colour).
        var color = ColorValue.Color.Clone();
        color.Name = ColorName;
        Avatar.SetColor(color);
        Avatar.UpdateColors(triggerDirty: false);
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        _button = GetComponent<ButtonWidget>();
        _button?.Clicked.AddListener(_clicked);
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        _button?.Clicked.RemoveListener(_clicked);
        _button = null;
    }
}
