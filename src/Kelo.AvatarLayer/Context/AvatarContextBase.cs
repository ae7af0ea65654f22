using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Dna;
using Kelo.AvatarLayer.Races;
using Kelo.Engine.Math;
using Kelo.Engine.Scene;

namespace Kelo.AvatarLayer.Context;

/// <summary>
/// The object the avatar layer asks for every race, slot, overlay, DNA asset, animator controller and recipe.
/// One context is current in each world: the last one of that world to start makes itself current there, and
/// nothing clears it (a destroyed context stays current until another starts in the same world). Contexts of
/// other worlds are never seen. An avatar component may also be given a context of its own, which wins over the
/// current one.
/// </summary>
public abstract class AvatarContextBase : Behaviour
{
    /// <summary>The context current in a world, or null before any has started there.</summary>
    public static AvatarContextBase? CurrentIn(World world) => AvatarServices.Of(world).Current;

    /// <summary>Makes this context the current one of its world (which it must be in).</summary>
    public void MakeCurrent() => AvatarServices.Of(RequireWorld()).Current = this;

    /// <summary>Makes this context current in its world when it starts.</summary>
    protected override void Start() => MakeCurrent();

    /// <summary>Rebuilds the context's tables.</summary>
    public abstract void ValidateDictionaries();
    /// <summary>The race of a name, or null.</summary>
    public abstract RaceData? HasRace(string name);
    /// <summary>The race of a name hash.</summary>
    public abstract RaceData? HasRace(int nameHash);
    /// <summary>Makes sure a race's key is known.</summary>
    public abstract void EnsureRaceKey(string name);
    /// <summary>The race of a name, or null.</summary>
    public abstract RaceData? GetRace(string name);
    /// <summary>The race of a name hash.</summary>
    public abstract RaceData? GetRace(int nameHash);
    /// <summary>The race of a name hash, optionally updating tables first.</summary>
    public abstract RaceData? GetRaceWithUpdate(int nameHash, bool allowUpdate);
    /// <summary>Every race.</summary>
    public abstract RaceData[] GetAllRaces();
    /// <summary>Every race, through <see cref="GetAllRaces"/>.</summary>
    public virtual RaceData[] GetAllRacesBase() => GetAllRaces();
    /// <summary>Registers a race.</summary>
    public abstract void AddRace(RaceData race);
    /// <summary>A new slot instance of a slot asset by name.</summary>
    public abstract SlotInstance InstantiateSlot(string name);
    /// <summary>A new slot instance of a slot asset by name hash.</summary>
    public abstract SlotInstance InstantiateSlot(int nameHash);
    /// <summary>A new slot instance by name that uses the given overlay list itself.</summary>
    public abstract SlotInstance InstantiateSlot(string name, List<OverlayInstance> overlayList);
    /// <summary>A new slot instance by name hash that uses the given overlay list itself.</summary>
    public abstract SlotInstance InstantiateSlot(int nameHash, List<OverlayInstance> overlayList);
    /// <summary>Whether a slot asset has this name.</summary>
    public abstract bool HasSlot(string name);
    /// <summary>Whether a slot asset has this name hash.</summary>
    public abstract bool HasSlot(int nameHash);
    /// <summary>Registers a slot asset.</summary>
    public abstract void AddSlotAsset(SlotAsset slot);
    /// <summary>Whether an overlay asset has this name.</summary>
    public abstract bool HasOverlay(string name);
    /// <summary>Whether an overlay asset has this name hash.</summary>
    public abstract bool HasOverlay(int nameHash);
    /// <summary>A new overlay instance by name.</summary>
    public abstract OverlayInstance InstantiateOverlay(string name);
    /// <summary>A new overlay instance by name hash.</summary>
    public abstract OverlayInstance InstantiateOverlay(int nameHash);
    /// <summary>A new overlay instance by name with a starting main colour.</summary>
    public abstract OverlayInstance InstantiateOverlay(string name, ColorF color);
    /// <summary>A new overlay instance by name hash with a starting main colour.</summary>
    public abstract OverlayInstance InstantiateOverlay(int nameHash, ColorF color);
    /// <summary>Registers an overlay asset.</summary>
    public abstract void AddOverlayAsset(OverlayAsset overlay);
    /// <summary>Every DNA asset.</summary>
    public abstract List<DnaAsset> GetAllDNA();
    /// <summary>The DNA asset of a name, or null.</summary>
    public abstract DnaAsset? GetDNA(string Name);
    /// <summary>The animator controller of a name, or null.</summary>
    public abstract AnimatorControllerAsset? GetAnimatorController(string Name);
    /// <summary>Every animator controller.</summary>
    public abstract List<AnimatorControllerAsset> GetAllAnimatorControllers();
    /// <summary>Registers a recipe.</summary>
    public abstract void AddRecipe(TextRecipe recipe);
    /// <summary>Whether a recipe (wardrobe recipe or collection) has this name.</summary>
    public abstract bool HasRecipe(string Name);
    /// <summary>Whether a wardrobe recipe has this name.</summary>
    public abstract bool CheckRecipeAvailability(string recipeName);
    /// <summary>The recipe of a name, or null.</summary>
    public abstract TextRecipe? GetRecipe(string filename, bool dynamicallyAdd);
    /// <summary>The recipe of a name through <see cref="GetRecipe"/>.</summary>
    public virtual TextRecipe? GetBaseRecipe(string filename, bool dynamicallyAdd) => GetRecipe(filename, dynamicallyAdd);
    /// <summary>The text of a character recipe file.</summary>
    public abstract string GetCharacterRecipe(string filename);
    /// <summary>The character recipe files there are.</summary>
    public abstract List<string> GetRecipeFiles();
    /// <summary>The recipes a race may wear, by wardrobe slot.</summary>
    public abstract Dictionary<string, List<TextRecipe>> GetRecipes(string raceName);
    /// <summary>The recipe names a race may wear in a wardrobe slot.</summary>
    public abstract List<string> GetRecipeNamesForRaceSlot(string race, string slot);
    /// <summary>The recipes a race may wear in a wardrobe slot.</summary>
    public abstract List<TextRecipe> GetRecipesForRaceSlot(string race, string slot);
}
