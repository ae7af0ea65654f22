using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Building;
using Kelo.AvatarLayer.Components;
using Kelo.Engine.Math;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;

namespace Kelo.AvatarLayer.Samples;

/// <summary>
/// A button that wears one wardrobe recipe (or a collection) in one slot, or takes the slot off when it has no
/// recipe. It sits on an object with a <see cref="ButtonWidget"/> and listens to its clicks itself, so a copy of a
/// template works without wiring; an <see cref="ImageWidget"/> on the same object shows whether the recipe is worn,
/// and the first <see cref="TextWidget"/> at or below it (else the button's own label) shows <see cref="theText"/>.
/// The look follows the avatar: after every rebuild that changed the recipe the button refreshes itself.
/// </summary>
#pragma warning disable IDE1006 // theText keeps the name the scenes and handlers use
public sealed class WardrobeButton : Behaviour
{
    /// <summary>The wardrobe slot the button dresses ("Chest", "WardrobeCollection", ...).</summary>
    public string Slot = "";
    /// <summary>The text the button shows.</summary>
    public string theText = "";
    /// <summary>The avatar to dress.</summary>
    public AvatarComponent? Avatar;
    /// <summary>The recipe to wear, or null for a button that takes the slot off.</summary>
    public TextRecipe? Recipe;
    /// <summary>Face colour while what the button would put on is not what the avatar wears.</summary>
    public ColorF NormalColor = UiTheme.Control;
    /// <summary>Face colour while the avatar wears the button's recipe (or, for a remove button, nothing in the slot).</summary>
    public ColorF WornColor = new(0.20f, 0.42f, 0.72f, 0.95f);

    readonly Action _clicked;
    readonly Action<AvatarData> _recipeUpdated;
    ButtonWidget? _button;
    AvatarComponent? _listenedAvatar;

    /// <summary>Creates the button with its listeners made once.</summary>
    public WardrobeButton()
    {
        _clicked = OnClick;
        _recipeUpdated = _ => SetColors();
    }

    /// <summary>Whether the avatar wears what a click would give it.</summary>
    public bool IsWorn
    {
        get
        {
            if (Avatar == null) return false;
            if (Recipe == null) return Avatar.GetWardrobeItem(Slot) == null;
            if (Recipe is WardrobeCollection collection)
            {
                foreach (var item in collection.Recipes)
                    if (Avatar.GetWardrobeItemName(item.wardrobeSlot) != item.name) return false;
                return collection.Recipes.Count > 0;
            }
            return Avatar.GetWardrobeItemName(Slot) == Recipe.name;
        }
    }

    /// <summary>Refreshes the text and the face colour from the settings and what the avatar wears.</summary>
    public void SetColors()
    {
        var text = SceneObject.GetComponentInChildren<TextWidget>(includeInactive: true);
        if (text != null) text.Text = theText;
        else if (GetComponent<ButtonWidget>() is { } button) button.Label = theText;
        if (GetComponent<ImageWidget>() is { } image) image.Color = IsWorn ? WornColor : NormalColor;
        Listen(Avatar);
    }

    /// <summary>Wears <see cref="Recipe"/> in <see cref="Slot"/>, or takes the slot off without one, and rebuilds keeping the DNA.</summary>
    public void OnClick()
    {
        if (Avatar == null) return;
        if (Recipe == null) Avatar.ClearSlot(Slot);
        else Avatar.SetSlot(Slot, Recipe.name);
        Avatar.BuildCharacter(true);
        SetColors();
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        _button = GetComponent<ButtonWidget>();
        _button?.Clicked.AddListener(_clicked);
        Listen(Avatar);
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        _button?.Clicked.RemoveListener(_clicked);
        _button = null;
        Listen(null);
    }

    // Follows one avatar's recipe changes; set again whenever the avatar field may have changed.
    void Listen(AvatarComponent? avatar)
    {
        if (ReferenceEquals(avatar, _listenedAvatar)) return;
        _listenedAvatar?.RecipeUpdated.RemoveListener(_recipeUpdated);
        _listenedAvatar = null;
        if (avatar == null || !IsActiveAndEnabled) return;
        avatar.RecipeUpdated.AddListener(_recipeUpdated);
        _listenedAvatar = avatar;
    }
}
