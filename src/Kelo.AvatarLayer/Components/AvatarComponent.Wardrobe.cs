using Kelo.AvatarLayer.Assets;
using Kelo.Engine.Core;

namespace Kelo.AvatarLayer.Components;

// The wardrobe: which recipe each wardrobe slot wears, and what the active race may wear.
public sealed partial class AvatarComponent
{
    readonly Dictionary<string, WardrobeRecipe> _wardrobe = new(StringComparer.Ordinal);
    bool _recipeChanged;

    /// <summary>The worn recipes by wardrobe slot.</summary>
    public IReadOnlyDictionary<string, WardrobeRecipe> Wardrobe => _wardrobe;

    /// <summary>The recipes the active race may wear, by wardrobe slot (every slot of the race listed, maybe empty).</summary>
    public Dictionary<string, List<TextRecipe>> AvailableRecipes
    {
        get
        {
            var race = ActiveRaceName;
            var table = race.Length == 0 ? new Dictionary<string, List<TextRecipe>>() : LookupContext.GetRecipes(race);
            if (_race != null)
                foreach (var slot in _race.wardrobeSlots)
                    table.TryAdd(slot, new List<TextRecipe>());
            return table;
        }
    }

    /// <summary>
    /// Wears a recipe by name in a slot, if that recipe is among those the active race may wear there; otherwise
    /// nothing changes (a warning in debug builds). Ask for a build afterwards.
    /// </summary>
    public bool SetSlot(string slotName, string recipeName)
    {
        if (_race == null || (!_race.wardrobeSlots.Contains(slotName) && slotName != WardrobeCollection.SlotName))
        {
            Log.Warning($"Avatar '{SceneObject?.Name}': race '{ActiveRaceName}' has no wardrobe slot '{slotName}'.");
            return false;
        }
        foreach (var r in LookupContext.GetRecipesForRaceSlot(_race.raceName, slotName))
        {
            if (r.name != recipeName) continue;
            if (r is WardrobeRecipe wr) return Wear(wr);
            if (r is WardrobeCollection wc) { foreach (var item in wc.Recipes) SetSlot(item); return true; }
        }
        if (Log.IsDebugBuild)
            Log.Warning($"Avatar '{SceneObject?.Name}': recipe '{recipeName}' is not available to race '{_race.raceName}' in slot '{slotName}'.");
        return false;
    }

    /// <summary>Wears a recipe by name in its own slot; an unknown name leaves the avatar unchanged with a warning.</summary>
    public bool SetSlot(string recipeName)
    {
        if (LookupContext.GetRecipe(recipeName, false) is WardrobeRecipe r) return SetSlot(r);
        Log.Warning($"Avatar '{SceneObject?.Name}': unknown wardrobe recipe '{recipeName}'.");
        return false;
    }

    /// <summary>Wears a recipe in its own wardrobe slot, if the active race may wear it (else a warning in debug builds).</summary>
    public bool SetSlot(WardrobeRecipe recipe)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        if (_race == null || !recipe.IsCompatibleWith(_race.raceName) || !_race.wardrobeSlots.Contains(recipe.wardrobeSlot))
        {
            if (Log.IsDebugBuild)
                Log.Warning($"Avatar '{SceneObject?.Name}': recipe '{recipe.name}' is not available to race '{ActiveRaceName}'.");
            return false;
        }
        return Wear(recipe);
    }

    bool Wear(WardrobeRecipe recipe)
    {
        if (_wardrobe.TryGetValue(recipe.wardrobeSlot, out var old) && ReferenceEquals(old, recipe)) return true;
        _wardrobe[recipe.wardrobeSlot] = recipe;
        _recipeChanged = true;
        return true;
    }

    /// <summary>Takes off whatever a slot wears. Ask for a build afterwards.</summary>
    public void ClearSlot(string slotName)
    {
        if (_wardrobe.Remove(slotName)) _recipeChanged = true;
    }

    /// <summary>Takes off everything. Ask for a build afterwards.</summary>
    public void ClearSlots()
    {
        if (_wardrobe.Count == 0) return;
        _wardrobe.Clear();
        _recipeChanged = true;
    }

    /// <summary>The recipe worn in a slot, or null.</summary>
    public WardrobeRecipe? GetWardrobeItem(string slotName) => _wardrobe.TryGetValue(slotName, out var r) ? r : null;

    /// <summary>The name of the recipe worn in a slot, or "".</summary>
    public string GetWardrobeItemName(string slotName) => GetWardrobeItem(slotName)?.name ?? "";

    /// <summary>The worn recipes in the order of the race's wardrobe slots (then any others).</summary>
    public List<WardrobeRecipe> GetWornRecipes()
    {
        var list = new List<WardrobeRecipe>();
        if (_race != null)
            foreach (var slot in _race.wardrobeSlots)
                if (_wardrobe.TryGetValue(slot, out var r)) list.Add(r);
        foreach (var r in _wardrobe.Values)
            if (!list.Contains(r)) list.Add(r);
        return list;
    }
}
