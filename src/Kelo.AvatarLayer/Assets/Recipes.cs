using Kelo.AvatarLayer.Bodies;

namespace Kelo.AvatarLayer.Assets;

/// <summary>The base of every stored recipe kind: something with a name that an index lists as a recipe.</summary>
public abstract class TextRecipe
{
    /// <summary>Creates a recipe with its asset name.</summary>
    protected TextRecipe(string name) => this.name = name;

    /// <summary>The asset name (the index key).</summary>
    public string name { get; }

    /// <summary>The name shown to users; empty means "use the asset name".</summary>
    public string DisplayValue { get; set; } = "";

    /// <summary>The races that may wear it, by name; empty means every race.</summary>
    public List<string> compatibleRaces { get; } = new();

    /// <summary>Whether the race of this name may wear it.</summary>
    public bool IsCompatibleWith(string raceName) => compatibleRaces.Count == 0 || compatibleRaces.Contains(raceName);

    /// <summary>The display name, or the asset name when that is empty.</summary>
    public string Label => string.IsNullOrEmpty(DisplayValue) ? name : DisplayValue;

    /// <inheritdoc />
    public override string ToString() => name;
}

/// <summary>
/// A wearable item for one wardrobe slot: the races that may wear it, and what it adds to the body (a generated
/// garment style, or a piece of its own) tinted by a shared colour.
/// </summary>
public sealed class WardrobeRecipe : TextRecipe
{
    /// <summary>Creates a recipe for a wardrobe slot.</summary>
    public WardrobeRecipe(string name, string wardrobeSlot, params string[] compatibleRaceNames) : base(name)
    {
        this.wardrobeSlot = wardrobeSlot;
        compatibleRaces.AddRange(compatibleRaceNames);
    }

    /// <summary>The wardrobe slot it goes into ("Helmet", "Chest", "Legs", "Hands", "Feet", ...).</summary>
    public string wardrobeSlot { get; }

    /// <summary>The generated garment it adds, or null when it brings its own <see cref="Piece"/> or nothing visible.</summary>
    public ClothingStyle? Style { get; set; }

    /// <summary>A piece of its own (tests, hand-made items); wins over <see cref="Style"/>.</summary>
    public BodyPiece? Piece { get; set; }

    /// <summary>
    /// A garment with bones of its own (a ponytail, a cape); wins over <see cref="Piece"/> and <see cref="Style"/>.
    /// Building an avatar that wears it adds those bones to the skeleton; taking it off leaves them there until
    /// someone removes them.
    /// </summary>
    public Bodies.Chains.ChainGarment? Chain { get; set; }

    /// <summary>
    /// Other meshes of <see cref="Chain"/> on the same bones, each worn while another item worn with it passes its
    /// test (a ponytail tucked under a helmet, a cape hanging clear of a skirt); the first that fits wins.
    /// </summary>
    public IReadOnlyList<ChainFit> ChainFits => _chainFits;

    readonly List<ChainFit> _chainFits = new();

    /// <summary>
    /// Adds a mesh of <see cref="Chain"/> worn over items that pass <paramref name="over"/>. Its bones must be
    /// the chain's own (names, parents and places), since a skeleton keeps the bones it was first given: a chain
    /// that moved them would be drawn off them.
    /// </summary>
    public WardrobeRecipe FitChain(Func<WardrobeRecipe, bool> over, Bodies.Chains.ChainGarment chain)
    {
        ArgumentNullException.ThrowIfNull(over);
        ArgumentNullException.ThrowIfNull(chain);
        if (Chain is not { } own) throw new InvalidOperationException($"Recipe '{name}' has no chain garment to fit.");
        if (!own.Bones.SequenceEqual(chain.Bones))
            throw new ArgumentException($"Garment '{chain.Name}' does not hang on the bones of '{own.Name}'.", nameof(chain));
        _chainFits.Add(new ChainFit(over, chain));
        return this;
    }

    /// <summary>The shared colour that tints what it adds; null keeps the piece's own colour name.</summary>
    public string? ColorName { get; set; }

    /// <summary>Wardrobe slots this item hides (a full helmet hides "Hair", say); the hidden slots' items are not drawn.</summary>
    public List<string> Hides { get; } = new();
}

/// <summary>A mesh of a recipe's chain garment and the items it is worn over.</summary>
public sealed record ChainFit(Func<WardrobeRecipe, bool> Over, Bodies.Chains.ChainGarment Chain);

/// <summary>A stored set of wardrobe recipes worn together, listed under the wardrobe slot "WardrobeCollection".</summary>
public sealed class WardrobeCollection : TextRecipe
{
    /// <summary>The slot name collections are listed under.</summary>
    public const string SlotName = "WardrobeCollection";

    /// <summary>Creates a collection.</summary>
    public WardrobeCollection(string name, IEnumerable<WardrobeRecipe> recipes, params string[] compatibleRaceNames) : base(name)
    {
        Recipes = recipes.ToList();
        compatibleRaces.AddRange(compatibleRaceNames);
    }

    /// <summary>The recipes it wears.</summary>
    public List<WardrobeRecipe> Recipes { get; }
}

/// <summary>
/// An animator controller known by name. The animation layer owns what a controller is; the avatar layer only
/// stores and hands on the object, so this stays a thin name-and-object pair.
/// </summary>
public sealed class AnimatorControllerAsset
{
    /// <summary>Creates an entry.</summary>
    public AnimatorControllerAsset(string name, object? controller = null)
    {
        Name = name;
        Controller = controller;
    }

    /// <summary>The controller's name ("Locomotion", ...).</summary>
    public string Name { get; }

    /// <summary>The animation layer's controller object, once there is one.</summary>
    public object? Controller { get; set; }
}
