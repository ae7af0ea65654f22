using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Samples;
using Kelo.Engine.Core;
using Kelo.Engine.Scene;
using Kelo.Engine.UI;

namespace Kelo.Customisation;

/// <summary>
/// One wardrobe slot's category button behaviour: a click fills the wardrobe panel with a label, a "Remove" button
/// (except for "WardrobeCollection", where there is nothing single to take off) and one wardrobe button per recipe
/// the avatar's active race may wear in the slot, in the order of the avatar's recipe table. The table is read at
/// each click, so after a race change the next click lists the new race's recipes.
/// <para>
/// The old rows are destroyed with the world's deferred destruction: until the end of the frame the panel holds
/// both sets, but rows waiting for destruction are neither laid out nor drawn. A slot the table lacks throws
/// <see cref="WardrobeSlotNotFoundException"/> before the panel is touched. Missing references (avatar, panel,
/// templates) are a scene set-up problem: a warning, and the click does nothing.
/// </para>
/// </summary>
public sealed class SlotHandler : Behaviour
{
    /// <summary>The text of the button that takes the slot off.</summary>
    public const string RemoveText = "Remove";

    /// <summary>The avatar being dressed.</summary>
    public AvatarComponent? Avatar;
    /// <summary>The panel that receives the label and buttons (a scroll list stacks them).</summary>
    public SceneObject? WardrobePanel;
    /// <summary>Template of one wardrobe button: carries a <see cref="WardrobeButton"/>.</summary>
    public SceneObject? WardrobeButtonTemplate;
    /// <summary>Template of one label: a <see cref="TextWidget"/> at or below its root.</summary>
    public SceneObject? LabelTemplate;
    /// <summary>The wardrobe slot this handler serves ("Helmet", "WardrobeCollection", ...).</summary>
    public string SlotName = "";

    /// <summary>Sets the avatar, the slot and the panel.</summary>
    public void Setup(AvatarComponent avatar, string slotName, SceneObject wardrobePanel)
    {
        Avatar = avatar;
        SlotName = slotName;
        WardrobePanel = wardrobePanel;
    }

    /// <summary>Rebuilds the wardrobe panel for <see cref="SlotName"/> (called by a category button).</summary>
    public void OnClick()
    {
        if (Avatar == null || WardrobePanel?.World == null || WardrobeButtonTemplate == null || LabelTemplate == null)
        {
            Log.Warning($"SlotHandler '{SceneObject.Name}' needs an avatar, a wardrobe panel in the world and both templates; the click does nothing.");
            return;
        }
        if (!Avatar.AvailableRecipes.TryGetValue(SlotName, out var recipes))
            throw new WardrobeSlotNotFoundException(SlotName, Avatar.ActiveRaceName);

        PanelFilling.Cleanup(WardrobePanel);
        PanelFilling.AddLabel(WardrobePanel, LabelTemplate, SlotName);
        if (SlotName != WardrobeCollection.SlotName) AddButton(RemoveText, SlotName, null);
        foreach (var recipe in recipes) AddButton(recipe.Label, SlotName, recipe);
    }

    void AddButton(string theText, string slotName, TextRecipe? utr)
    {
        var copy = WardrobePanel!.World!.Instantiate(WardrobeButtonTemplate!);
        var button = copy.GetComponent<WardrobeButton>();
        if (button != null)
        {
            button.Slot = slotName;
            button.theText = theText;
            button.Avatar = Avatar;
            button.Recipe = utr;
            button.SetColors();
        }
        else Log.Warning($"SlotHandler '{SceneObject.Name}': the wardrobe button template has no wardrobe button.");
        PanelFilling.Attach(WardrobePanel, copy);
    }
}
