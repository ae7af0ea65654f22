using Kelo.Avatars.Assets;
using Kelo.Avatars.Dna;
using Kelo.Avatars.Races;
using Kelo.Engine.Math;

namespace Kelo.Avatars.Context;

/// <summary>
/// A context that answers from an asset index (the process-wide one unless <see cref="Index"/> is set) and makes
/// slots and overlays through a <see cref="SlotLibrary"/> and an <see cref="OverlayLibrary"/> over that index.
/// </summary>
public class LibraryContext : AvatarContextBase
{
    AssetIndex _index = AssetIndex.Instance;

    /// <summary>Creates a context over the process-wide index.</summary>
    public LibraryContext()
    {
        slotLibrary = new SlotLibrary(_index);
        overlayLibrary = new OverlayLibrary(_index);
    }

    /// <summary>The index this context answers from; setting it points both libraries at it too.</summary>
    public AssetIndex Index
    {
        get => _index;
        set
        {
            _index = value;
            slotLibrary.Index = value;
            overlayLibrary.Index = value;
        }
    }

    /// <summary>Makes slot instances.</summary>
    public SlotLibrary slotLibrary { get; }

    /// <summary>Makes overlay instances.</summary>
    public OverlayLibrary overlayLibrary { get; }

    /// <inheritdoc />
    public override void ValidateDictionaries() => Index.Rebuild();
    /// <inheritdoc />
    public override RaceData? HasRace(string name) => GetRace(name);
    /// <inheritdoc />
    public override RaceData? HasRace(int nameHash) => GetRace(nameHash);
    /// <inheritdoc />
    public override void EnsureRaceKey(string name) { }
    /// <inheritdoc />
    public override RaceData? GetRace(string name) => Index.Get<RaceData>(AssetKind.Race, name);
    /// <inheritdoc />
    public override RaceData? GetRace(int nameHash) => Index.Get<RaceData>(AssetKind.Race, nameHash);
    /// <inheritdoc />
    public override RaceData? GetRaceWithUpdate(int nameHash, bool allowUpdate) => GetRace(nameHash);
    /// <inheritdoc />
    public override RaceData[] GetAllRaces() => Index.GetAll<RaceData>(AssetKind.Race).ToArray();
    /// <inheritdoc />
    public override void AddRace(RaceData race) => Index.AddAsset(AssetKind.Race, race.raceName, "", race);
    /// <inheritdoc />
    public override SlotInstance InstantiateSlot(string name) => slotLibrary.InstantiateSlot(name);
    /// <inheritdoc />
    public override SlotInstance InstantiateSlot(int nameHash) => slotLibrary.InstantiateSlot(nameHash);
    /// <inheritdoc />
    public override SlotInstance InstantiateSlot(string name, List<OverlayInstance> overlayList) => slotLibrary.InstantiateSlot(name, overlayList);
    /// <inheritdoc />
    public override SlotInstance InstantiateSlot(int nameHash, List<OverlayInstance> overlayList)
    {
        var s = InstantiateSlot(nameHash);
        s.OverlayList = overlayList;
        return s;
    }
    /// <inheritdoc />
    public override bool HasSlot(string name) => Index.Has(AssetKind.SlotAsset, name);
    /// <inheritdoc />
    public override bool HasSlot(int nameHash) => Index.Has(AssetKind.SlotAsset, nameHash);
    /// <inheritdoc />
    public override void AddSlotAsset(SlotAsset slot) => Index.AddAsset(AssetKind.SlotAsset, slot.slotName, "", slot);
    /// <inheritdoc />
    public override bool HasOverlay(string name) => Index.Has(AssetKind.OverlayAsset, name);
    /// <inheritdoc />
    public override bool HasOverlay(int nameHash) => Index.Has(AssetKind.OverlayAsset, nameHash);
    /// <inheritdoc />
    public override OverlayInstance InstantiateOverlay(string name) => overlayLibrary.InstantiateOverlay(name);
    /// <inheritdoc />
    public override OverlayInstance InstantiateOverlay(int nameHash) => overlayLibrary.InstantiateOverlay(nameHash);
    /// <inheritdoc />
    public override OverlayInstance InstantiateOverlay(string name, ColorF color) => overlayLibrary.InstantiateOverlay(name, color);
    /// <inheritdoc />
    public override OverlayInstance InstantiateOverlay(int nameHash, ColorF color)
    {
        var o = InstantiateOverlay(nameHash);
        o.color = color;
        return o;
    }
    /// <inheritdoc />
    public override void AddOverlayAsset(OverlayAsset overlay) => Index.AddAsset(AssetKind.OverlayAsset, overlay.overlayName, "", overlay);
    /// <inheritdoc />
    public override List<DnaAsset> GetAllDNA() => Index.GetAll<DnaAsset>(AssetKind.DnaAsset);
    /// <inheritdoc />
    public override DnaAsset? GetDNA(string Name) => Index.Get<DnaAsset>(AssetKind.DnaAsset, Name);
    /// <inheritdoc />
    public override AnimatorControllerAsset? GetAnimatorController(string Name) => Index.Get<AnimatorControllerAsset>(AssetKind.AnimatorController, Name);
    /// <inheritdoc />
    public override List<AnimatorControllerAsset> GetAllAnimatorControllers() => Index.GetAll<AnimatorControllerAsset>(AssetKind.AnimatorController);
    /// <inheritdoc />
    public override void AddRecipe(TextRecipe recipe) => Index.AddAsset(AssetKind.TextRecipe, recipe.name, "", recipe);
    /// <inheritdoc />
    public override bool HasRecipe(string Name) => Index.Has(AssetKind.WardrobeRecipe, Name) || Index.Has(AssetKind.WardrobeCollection, Name);
    /// <inheritdoc />
    public override bool CheckRecipeAvailability(string recipeName) => Index.Has(AssetKind.WardrobeRecipe, recipeName);
    /// <inheritdoc />
    public override TextRecipe? GetRecipe(string filename, bool dynamicallyAdd) =>
        Index.Get<TextRecipe>(AssetKind.WardrobeRecipe, filename) ?? Index.Get<TextRecipe>(AssetKind.WardrobeCollection, filename);
    /// <inheritdoc />
    public override string GetCharacterRecipe(string filename) => "";
    /// <inheritdoc />
    public override List<string> GetRecipeFiles() => new();
    /// <inheritdoc />
    public override Dictionary<string, List<TextRecipe>> GetRecipes(string raceName) => Index.GetRecipes(raceName);
    /// <inheritdoc />
    public override List<string> GetRecipeNamesForRaceSlot(string race, string slot) => Index.GetRecipeNamesForRaceSlot(race, slot);
    /// <inheritdoc />
    public override List<TextRecipe> GetRecipesForRaceSlot(string race, string slot) => Index.GetRecipesForRaceSlot(race, slot);
}
