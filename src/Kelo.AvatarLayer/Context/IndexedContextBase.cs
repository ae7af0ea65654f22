using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Dna;
using Kelo.AvatarLayer.Races;
using Kelo.Engine.Math;

namespace Kelo.AvatarLayer.Context;

/// <summary>
/// The part of a context that every index-backed context answers the same way: presence checks, registrations,
/// DNA, animator controllers and recipes straight from <see cref="AssetIndex"/>, and the overloads that make a
/// slot with a given overlay list or an overlay with a given colour from the plain instantiation. Races and the
/// plain slot and overlay instantiation are left to each context, since that is where they differ.
/// </summary>
public abstract class IndexedContextBase : AvatarContextBase
{
    /// <summary>The index this context answers from.</summary>
    protected abstract AssetIndex AssetsIndex { get; }

    /// <summary>Recomputes the index's tables.</summary>
    public override void ValidateDictionaries() => AssetsIndex.Rebuild();

    /// <summary>Every race of the index, in its order.</summary>
    public override RaceData[] GetAllRaces() => AssetsIndex.GetAll<RaceData>(AssetKind.Race).ToArray();

    /// <summary>Registers a race under its name.</summary>
    public override void AddRace(RaceData race) => AssetsIndex.AddAsset(AssetKind.Race, race.raceName, "", race);

    /// <summary>Does nothing: the index keys races by name already.</summary>
    public override void EnsureRaceKey(string name) { }

    /// <summary>A new slot instance by name whose overlay list is the given list itself.</summary>
    public override SlotInstance InstantiateSlot(string name, List<OverlayInstance> overlayList)
    {
        var slot = InstantiateSlot(name);
        slot.OverlayList = overlayList;
        return slot;
    }

    /// <summary>A new slot instance by name hash whose overlay list is the given list itself.</summary>
    public override SlotInstance InstantiateSlot(int nameHash, List<OverlayInstance> overlayList)
    {
        var slot = InstantiateSlot(nameHash);
        slot.OverlayList = overlayList;
        return slot;
    }

    /// <summary>Whether the index has a slot asset of this name.</summary>
    public override bool HasSlot(string name) => AssetsIndex.Has(AssetKind.SlotAsset, name);

    /// <summary>Whether the index has a slot asset of this name hash.</summary>
    public override bool HasSlot(int nameHash) => AssetsIndex.Has(AssetKind.SlotAsset, nameHash);

    /// <summary>Registers a slot asset under its slot name.</summary>
    public override void AddSlotAsset(SlotAsset slot) => AssetsIndex.AddAsset(AssetKind.SlotAsset, slot.slotName, "", slot);

    /// <summary>Whether the index has an overlay asset of this name.</summary>
    public override bool HasOverlay(string name) => AssetsIndex.Has(AssetKind.OverlayAsset, name);

    /// <summary>Whether the index has an overlay asset of this name hash.</summary>
    public override bool HasOverlay(int nameHash) => AssetsIndex.Has(AssetKind.OverlayAsset, nameHash);

    /// <summary>A new overlay instance by name with its main colour set.</summary>
    public override OverlayInstance InstantiateOverlay(string name, ColorF color)
    {
        var overlay = InstantiateOverlay(name);
        overlay.color = color;
        return overlay;
    }

    /// <summary>A new overlay instance by name hash with its main colour set.</summary>
    public override OverlayInstance InstantiateOverlay(int nameHash, ColorF color)
    {
        var overlay = InstantiateOverlay(nameHash);
        overlay.color = color;
        return overlay;
    }

    /// <summary>Registers an overlay asset under its overlay name.</summary>
    public override void AddOverlayAsset(OverlayAsset overlay) => AssetsIndex.AddAsset(AssetKind.OverlayAsset, overlay.overlayName, "", overlay);

    /// <summary>Every DNA asset of the index.</summary>
    public override List<DnaAsset> GetAllDNA() => AssetsIndex.GetAll<DnaAsset>(AssetKind.DnaAsset);

    /// <summary>The DNA asset of a name, or null.</summary>
    public override DnaAsset? GetDNA(string Name) => AssetsIndex.Get<DnaAsset>(AssetKind.DnaAsset, Name);

    /// <summary>The animator controller of a name, or null.</summary>
    public override AnimatorControllerAsset? GetAnimatorController(string Name) => AssetsIndex.Get<AnimatorControllerAsset>(AssetKind.AnimatorController, Name);

    /// <summary>Every animator controller of the index.</summary>
    public override List<AnimatorControllerAsset> GetAllAnimatorControllers() => AssetsIndex.GetAll<AnimatorControllerAsset>(AssetKind.AnimatorController);

    /// <summary>Registers a recipe as a text recipe under its own name.</summary>
    public override void AddRecipe(TextRecipe recipe) => AssetsIndex.AddAsset(AssetKind.TextRecipe, recipe.name, "", recipe);

    /// <summary>Whether a wardrobe recipe, else a wardrobe collection, has this name.</summary>
    public override bool HasRecipe(string Name) => AssetsIndex.Has(AssetKind.WardrobeRecipe, Name) || AssetsIndex.Has(AssetKind.WardrobeCollection, Name);

    /// <summary>Whether a wardrobe recipe has this name (collections do not count).</summary>
    public override bool CheckRecipeAvailability(string recipeName) => AssetsIndex.Has(AssetKind.WardrobeRecipe, recipeName);

    /// <summary>The wardrobe recipe of a name, else the wardrobe collection of that name, else null; <paramref name="dynamicallyAdd"/> is ignored.</summary>
    public override TextRecipe? GetRecipe(string filename, bool dynamicallyAdd) =>
        AssetsIndex.Get<TextRecipe>(AssetKind.WardrobeRecipe, filename) ?? AssetsIndex.Get<TextRecipe>(AssetKind.WardrobeCollection, filename);

    /// <summary>Always "": an index-backed context has no character recipe files.</summary>
    public override string GetCharacterRecipe(string filename) => "";

    /// <summary>Always a new, empty list.</summary>
    public override List<string> GetRecipeFiles() => new();

    /// <summary>The index's recipes for a race, by wardrobe slot.</summary>
    public override Dictionary<string, List<TextRecipe>> GetRecipes(string raceName) => AssetsIndex.GetRecipes(raceName);

    /// <summary>The index's recipe names for a race and wardrobe slot.</summary>
    public override List<string> GetRecipeNamesForRaceSlot(string race, string slot) => AssetsIndex.GetRecipeNamesForRaceSlot(race, slot);

    /// <summary>The index's recipes for a race and wardrobe slot.</summary>
    public override List<TextRecipe> GetRecipesForRaceSlot(string race, string slot) => AssetsIndex.GetRecipesForRaceSlot(race, slot);
}
