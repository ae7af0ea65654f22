using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Bodies;
using Kelo.AvatarLayer.Bodies.Chains;
using Kelo.AvatarLayer.Bodies.Skeletons;
using Kelo.Engine.Math;

namespace Kelo.AvatarLayer.Content;

/// <summary>
/// The wardrobe items of the human races that bring bones of their own: a ponytail in the "Hairstyle" slot and a cape
/// in the "Back" slot, one recipe of each per race (laid out on that race's proportions).
/// </summary>
public static class ChainGarmentContent
{
    /// <summary>The wardrobe slots these items go into, after the creator's five.</summary>
    public static readonly IReadOnlyList<string> Slots = new[] { "Hairstyle", "Back" };

    /// <summary>The ponytail of the man.</summary>
    public const string PonytailMale = "PonytailMale_Recipe";
    /// <summary>The ponytail of the woman.</summary>
    public const string PonytailFemale = "Ponytail_Recipe";
    /// <summary>The cape of the man.</summary>
    public const string CapeMale = "CapeMale_Recipe";
    /// <summary>The cape of the woman.</summary>
    public const string CapeFemale = "Cape_Recipe";

    /// <summary>The shared colour of the capes, with its default.</summary>
    public static readonly SharedColor CapeColor = new("CapeColor", new ColorF(0.52f, 0.1f, 0.13f));

    static readonly Lazy<WardrobeRecipe[]> All = new(Make);

    /// <summary>The four recipes (made once; their garments are shared by every avatar that wears them).</summary>
    public static IReadOnlyList<WardrobeRecipe> Recipes() => All.Value;

    static WardrobeRecipe[] Make()
    {
        var man = BodyProportions.Male;
        var woman = BodyProportions.FemaleBody;
        return new[]
        {
            Ponytail(new WardrobeRecipe(PonytailMale, "Hairstyle", "HumanMaleDCS") { DisplayValue = "Ponytail", Chain = ChainGarments.Ponytail(man) }, man),
            Ponytail(new WardrobeRecipe(PonytailFemale, "Hairstyle", "HumanFemaleDCS") { DisplayValue = "Ponytail", Chain = ChainGarments.Ponytail(woman) }, woman),
            Cape(new WardrobeRecipe(CapeMale, "Back", "HumanMaleDCS") { DisplayValue = "Cape", Chain = ChainGarments.Cape(man) }, man),
            Cape(new WardrobeRecipe(CapeFemale, "Back", "HumanFemaleDCS") { DisplayValue = "Cape", Chain = ChainGarments.Cape(woman) }, woman),
        };
    }

    // Tucked under each type of helmet.
    static WardrobeRecipe Ponytail(WardrobeRecipe recipe, BodyProportions b)
    {
        for (int type = 1; type <= 3; type++)
        {
            int t = type;
            recipe.FitChain(r => r.Style is { Region: ClothingRegion.Head } s && s.Type == t, ChainGarments.Ponytail(b, t));
        }
        return recipe;
    }

    // Clear of each skirt.
    static WardrobeRecipe Cape(WardrobeRecipe recipe, BodyProportions b)
    {
        foreach (char variant in "ab")
        {
            char v = variant;
            recipe.FitChain(r => r.Style is { Region: ClothingRegion.Legs, Type: 3 } s && s.Variant == v, ChainGarments.Cape(b, v));
        }
        return recipe;
    }
}
