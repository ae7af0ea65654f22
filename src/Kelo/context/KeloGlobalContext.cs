using Kelo.Avatars.Assets;
using Kelo.Avatars.Context;
using Kelo.Avatars.Dna;
using Kelo.Avatars.Races;
using Kelo.Engine.Math;

namespace Kelo.Context;

/// <summary>
/// The scene's asset context: when it starts it becomes the avatar layer's current context (the last one to start
/// wins; nothing clears it), and from then on every race, slot, overlay, DNA, animator controller and recipe
/// look-up of the avatar layer is answered from the process-wide asset index. It keeps no state or cache: each
/// call goes straight to the index. Races are found by name only: the look-ups by name hash throw.
/// </summary>
public sealed class KeloGlobalContext : AvatarContextBase
{
    const string SlotMissing = "KeloGlobalContext: Unable to find SlotDataAsset: ";
    const string OverlayMissing = "KeloGlobalContext: Unable to find OverlayDataAsset: ";

    static AssetIndex Index => AssetIndex.Instance;

    /// <summary>Makes this context the current one.</summary>
    protected override void Start() => Current = this;

    /// <inheritdoc />
    public override void ValidateDictionaries() => Index.Rebuild();

    /// <summary>The race of a name, or null (the same look-up as <see cref="GetRace(string)"/>).</summary>
    public override RaceData? HasRace(string name) => Index.Get<RaceData>(AssetKind.Race, name);

    /// <summary>Not supported: always throws <see cref="NotImplementedException"/>.</summary>
    public override RaceData? HasRace(int nameHash) => throw new NotImplementedException();

    /// <summary>Does nothing: the index keys races by name already.</summary>
    public override void EnsureRaceKey(string name) { }

    /// <summary>The race of a name, or null.</summary>
    public override RaceData? GetRace(string name) => Index.Get<RaceData>(AssetKind.Race, name);

    /// <summary>Not supported: always throws <see cref="NotImplementedException"/>.</summary>
    public override RaceData? GetRace(int nameHash) => throw new NotImplementedException("GetRace(int nameHash)");

    /// <summary>Not supported: always throws <see cref="NotImplementedException"/>.</summary>
    public override RaceData? GetRaceWithUpdate(int nameHash, bool allowUpdate) => throw new NotImplementedException("KeloGlobalContext.GetRaceWithUpdate");

    /// <summary>Every race of the index, in its order.</summary>
    public override RaceData[] GetAllRaces() => Index.GetAll<RaceData>(AssetKind.Race).ToArray();

    /// <summary>Registers a race under its name.</summary>
    public override void AddRace(RaceData race) => Index.AddAsset(AssetKind.Race, race.raceName, "", race);

    /// <summary>A new slot instance of the slot asset of a name; a missing one throws <see cref="ResourceNotFoundException"/>.</summary>
    public override SlotInstance InstantiateSlot(string name) =>
        new(Index.Get<SlotAsset>(AssetKind.SlotAsset, name) ?? throw new ResourceNotFoundException(SlotMissing + name));

    /// <summary>A new slot instance of the slot asset of a name hash; a missing one throws <see cref="ResourceNotFoundException"/>.</summary>
    public override SlotInstance InstantiateSlot(int nameHash) =>
        new(Index.Get<SlotAsset>(AssetKind.SlotAsset, nameHash) ?? throw new ResourceNotFoundException(SlotMissing + nameHash.ToString(System.Globalization.CultureInfo.InvariantCulture)));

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
    public override bool HasSlot(string name) => Index.Has(AssetKind.SlotAsset, name);

    /// <summary>Whether the index has a slot asset of this name hash.</summary>
    public override bool HasSlot(int nameHash) => Index.Has(AssetKind.SlotAsset, nameHash);

    /// <summary>Registers a slot asset under its slot name.</summary>
    public override void AddSlotAsset(SlotAsset slot) => Index.AddAsset(AssetKind.SlotAsset, slot.slotName, "", slot);

    /// <summary>Whether the index has an overlay asset of this name.</summary>
    public override bool HasOverlay(string name) => Index.Has(AssetKind.OverlayAsset, name);

    /// <summary>Whether the index has an overlay asset of this name hash.</summary>
    public override bool HasOverlay(int nameHash) => Index.Has(AssetKind.OverlayAsset, nameHash);

    /// <summary>A new overlay instance of the overlay asset of a name; a missing one throws <see cref="ResourceNotFoundException"/>.</summary>
    public override OverlayInstance InstantiateOverlay(string name) =>
        new(Index.Get<OverlayAsset>(AssetKind.OverlayAsset, name) ?? throw new ResourceNotFoundException(OverlayMissing + name));

    /// <summary>A new overlay instance of the overlay asset of a name hash; a missing one throws <see cref="ResourceNotFoundException"/>.</summary>
    public override OverlayInstance InstantiateOverlay(int nameHash) =>
        new(Index.Get<OverlayAsset>(AssetKind.OverlayAsset, nameHash) ?? throw new ResourceNotFoundException(OverlayMissing + nameHash.ToString(System.Globalization.CultureInfo.InvariantCulture)));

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
    public override void AddOverlayAsset(OverlayAsset overlay) => Index.AddAsset(AssetKind.OverlayAsset, overlay.overlayName, "", overlay);

    /// <summary>Every DNA asset of the index.</summary>
    public override List<DnaAsset> GetAllDNA() => Index.GetAll<DnaAsset>(AssetKind.DnaAsset);

    /// <summary>The DNA asset of a name, or null.</summary>
    public override DnaAsset? GetDNA(string Name) => Index.Get<DnaAsset>(AssetKind.DnaAsset, Name);

    /// <summary>The animator controller of a name, or null.</summary>
    public override AnimatorControllerAsset? GetAnimatorController(string Name) => Index.Get<AnimatorControllerAsset>(AssetKind.AnimatorController, Name);

    /// <summary>Every animator controller of the index.</summary>
    public override List<AnimatorControllerAsset> GetAllAnimatorControllers() => Index.GetAll<AnimatorControllerAsset>(AssetKind.AnimatorController);

    /// <summary>Registers a recipe as a text recipe under its own name.</summary>
    public override void AddRecipe(TextRecipe recipe) => Index.AddAsset(AssetKind.TextRecipe, recipe.name, "", recipe);

    /// <summary>Whether a wardrobe recipe, else a wardrobe collection, has this name.</summary>
    public override bool HasRecipe(string Name) => Index.Has(AssetKind.WardrobeRecipe, Name) || Index.Has(AssetKind.WardrobeCollection, Name);

    /// <summary>Whether a wardrobe recipe has this name (collections do not count).</summary>
    public override bool CheckRecipeAvailability(string recipeName) => Index.Has(AssetKind.WardrobeRecipe, recipeName);

    /// <summary>The wardrobe recipe of a name, else the wardrobe collection of that name, else null; <paramref name="dynamicallyAdd"/> is ignored.</summary>
    public override TextRecipe? GetRecipe(string filename, bool dynamicallyAdd) =>
        Index.Get<TextRecipe>(AssetKind.WardrobeRecipe, filename) ?? Index.Get<TextRecipe>(AssetKind.WardrobeCollection, filename);

    /// <summary>Always "": this context has no character recipe files.</summary>
    public override string GetCharacterRecipe(string filename) => "";

    /// <summary>Always a new, empty list.</summary>
    public override List<string> GetRecipeFiles() => new();

    /// <summary>The index's recipes for a race, by wardrobe slot.</summary>
    public override Dictionary<string, List<TextRecipe>> GetRecipes(string raceName) => Index.GetRecipes(raceName);

    /// <summary>The index's recipe names for a race and wardrobe slot.</summary>
    public override List<string> GetRecipeNamesForRaceSlot(string race, string slot) => Index.GetRecipeNamesForRaceSlot(race, slot);

    /// <summary>The index's recipes for a race and wardrobe slot.</summary>
    public override List<TextRecipe> GetRecipesForRaceSlot(string race, string slot) => Index.GetRecipesForRaceSlot(race, slot);
}
