using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Context;
using Kelo.Customisation;

namespace Kelo.Scenes.DressUp;

/// <summary>
/// The wardrobe collections the dress-up scene offers under "WardrobeCollection": three outfits made of the creator
/// recipes, once for the man and once for the woman (a collection lists the recipes of one race). They are added
/// to an index only where missing, so opening the scene again changes nothing, and other scenes see them only as
/// one more wardrobe slot in the recipe tables.
/// </summary>
public static class DressUpOutfits
{
    /// <summary>Each outfit: its display name and, per garment kind, the type and variant it wears.</summary>
    public static readonly IReadOnlyList<(string Name, (string Kind, string Type)[] Items)> Outfits = new[]
    {
        ("Armour", new[] { ("Helm", "1a"), ("Torso", "1a"), ("Legs", "1a"), ("Gloves", "1a"), ("Boots", "1a") }),
        ("Traveller", new[] { ("Torso", "2b"), ("Legs", "2a"), ("Gloves", "2a"), ("Boots", "2b") }),
        ("Casual", new[] { ("Torso", "3a"), ("Legs", "3b"), ("Boots", "3a") }),
    };

    /// <summary>The asset name of an outfit for a race ("DressUpArmour_HumanMaleDCS").</summary>
    public static string AssetName(string outfit, string race) => $"DressUp{outfit}_{race}";

    /// <summary>Adds the outfits of both human races to <paramref name="index"/> where missing; recipes the index lacks are left out of an outfit.</summary>
    public static void Register(AssetIndex index)
    {
        ArgumentNullException.ThrowIfNull(index);
        foreach (var (race, male) in new[] { (CharacterCreator.MaleRace, true), (CharacterCreator.FemaleRace, false) })
            foreach (var (name, items) in Outfits)
            {
                string asset = AssetName(name, race);
                if (index.Has(AssetKind.WardrobeCollection, asset)) continue;
                var recipes = new List<WardrobeRecipe>();
                foreach (var (kind, type) in items)
                {
                    string recipeName = male ? $"{kind}MalePack1Type{type}_Recipe" : $"{kind}Pack1Type{type}_Recipe";
                    if (index.Get<WardrobeRecipe>(AssetKind.WardrobeRecipe, recipeName) is { } r) recipes.Add(r);
                }
                index.AddAsset(AssetKind.WardrobeCollection, asset, "", new WardrobeCollection(asset, recipes, race) { DisplayValue = name });
            }
    }
}
