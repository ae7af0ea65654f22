using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Components;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;

namespace Kelo.Customisation;

/// <summary>
/// A toggle on the same object wears one wardrobe recipe (on) or clears that recipe's wardrobe slot (off, even
/// when another recipe is worn there), then rebuilds the avatar keeping its DNA.
/// </summary>
#pragma warning disable IDE1006 // scene-facing fields keep their camelCase names
public sealed class OptionsGUI : Behaviour
{
    /// <summary>The avatar.</summary>
    public AvatarComponent? avatar;
    /// <summary>The recipe to wear or remove; it names its wardrobe slot.</summary>
    public WardrobeRecipe? wardrobeRecipe;
    /// <summary>The toggle on the same object, found when the behaviour starts.</summary>
    public ToggleWidget? toggle;

    readonly Action<bool> _setWardrobe;

    /// <summary>Creates the behaviour with its toggle handler made once.</summary>
    public OptionsGUI() => _setWardrobe = SetWardrobe;

    /// <inheritdoc />
    protected override void Start()
    {
        toggle = GetComponent<ToggleWidget>();
        toggle?.ValueChanged.AddListener(_setWardrobe);
    }

    void SetWardrobe(bool active)
    {
        if (wardrobeRecipe == null || avatar == null) return;
        if (active) avatar.SetSlot(wardrobeRecipe);
        else avatar.ClearSlot(wardrobeRecipe.wardrobeSlot);
        avatar.BuildCharacter(true);
    }
}
