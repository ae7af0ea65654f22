using Kelo.AvatarLayer.Recipes;
using Kelo.Engine.Core;

namespace Kelo.AvatarLayer.Components;

// Saving and loading the avatar as its recipe text (see RecipeText for the format).
public sealed partial class AvatarComponent
{
    /// <summary>The avatar's current race, wardrobe, own colours and DNA as recipe text.</summary>
    public string GetCurrentRecipe()
    {
        var r = new RecipeText { Race = ActiveRaceName };
        foreach (var w in GetWornRecipes()) r.Wardrobe.Add(w.name);
        foreach (var c in _colors.Items) r.Colors.Add(c.Clone());
        foreach (var set in Data.recipe.DnaSets)
        {
            var values = new List<(string, float)>(set.Count);
            for (int i = 0; i < set.Count; i++) values.Add((set.Names[i], set.GetValue(i)));
            r.Dna.Add((set.TypeName, values));
        }
        return r.ToString();
    }

    /// <summary>
    /// Loads a recipe text and asks for a build. A text that does not parse throws <see cref="RecipeTextException"/>
    /// and an unknown race logs a warning; both leave the avatar as it was. Unknown recipes are skipped with a
    /// warning, unknown DNA names ignored. Without <paramref name="clearWardrobe"/>, items in slots the text does
    /// not fill stay worn. The text's colours replace the avatar's own colours.
    /// </summary>
    public bool LoadFromRecipeString(string text, bool clearWardrobe = false)
    {
        var parsed = RecipeText.Parse(text);
        int names = parsed.Colors.Select(c => c.Name).Distinct(StringComparer.Ordinal).Count();
        if (names > OwnColors.MaxColors)
            throw new RecipeTextException(0, $"it names {names} shared colours; an avatar takes at most {OwnColors.MaxColors}.");
        var race = LookupContext.GetRace(parsed.Race);
        if (race == null)
        {
            Log.Warning($"Avatar '{SceneObject?.Name}': recipe text names unknown race '{parsed.Race}'; the avatar is unchanged.");
            return false;
        }
        if (race != _race) ChangeRace(race, RaceChangeOptions.None);
        else if (clearWardrobe) ClearSlots();
        foreach (var name in parsed.Wardrobe) SetSlot(name);
        _colors.Clear();
        foreach (var c in parsed.Colors) _colors.Set(c);
        foreach (var (_, values) in parsed.Dna)
            foreach (var (name, value) in values) SetDnaValue(name, value);
        RequestBuild(BuildFlags.All);
        return true;
    }
}
