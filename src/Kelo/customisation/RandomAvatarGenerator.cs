using Kelo.AvatarLayer.Assets;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Content;
using Kelo.Engine.Core;
using Kelo.Engine.Math;
using Kelo.Engine.Scene;

namespace Kelo.Customisation;

/// <summary>One shared colour a random avatar gets, picked uniformly from a list.</summary>
public sealed class RandomColorChoice
{
    /// <summary>The shared colour set ("Skin", "Hair", "TorsoColor", ...).</summary>
    public string sharedColorName = "";
    /// <summary>The colours picked from; an empty list leaves the colour alone.</summary>
    public List<ColorF> colors = new();
}

/// <summary>
/// Makes random avatars: a race from <see cref="raceNames"/>, every DNA value uniform in
/// [<see cref="dnaMin"/>, <see cref="dnaMax"/>], per wardrobe slot of the race a recipe it may wear (with chance
/// <see cref="wardrobeChance"/>), and the colours of <see cref="colorChoices"/>. The numbers come from the world's
/// random source, so a seeded world makes the same avatars every run. It only changes the avatar and asks for a
/// build; whoever calls it decides whether to build again with or without keeping DNA.
/// </summary>
public sealed class RandomAvatarGenerator : Behaviour
{
    /// <summary>Races to pick from; empty keeps the avatar's race. Unknown names are skipped.</summary>
    public List<string> raceNames = new() { "HumanMaleDCS", "HumanFemaleDCS" };
    /// <summary>Whether DNA values are randomised.</summary>
    public bool randomizeDna = true;
    /// <summary>Lowest random DNA value.</summary>
    public float dnaMin = 0.3f;
    /// <summary>Highest random DNA value.</summary>
    public float dnaMax = 0.7f;
    /// <summary>Chance, 0 to 1, that a wardrobe slot gets a recipe.</summary>
    public float wardrobeChance = 0.85f;
    /// <summary>The shared colours set, each from its list.</summary>
    public List<RandomColorChoice> colorChoices = DefaultColorChoices();

    /// <summary>
    /// Randomises race, DNA, wardrobe and colours of <paramref name="avatar"/> and asks for a build. Returns false
    /// (the avatar unchanged, a warning logged) when no race can be had. Throws when the generator is not in a world.
    /// </summary>
    public bool Randomize(AvatarComponent avatar)
    {
        ArgumentNullException.ThrowIfNull(avatar);
        var random = (World ?? throw new EngineUsageException("The random avatar generator needs a world for its random numbers.")).Random;

        var known = raceNames.Select(n => avatar.LookupContext.GetRace(n)).Where(r => r != null).ToList();
        var race = known.Count > 0 ? known[random.Range(known.Count)] : avatar.ActiveRace;
        if (race == null)
        {
            Log.Warning($"Random avatar generator: none of the races [{string.Join(", ", raceNames)}] is known; '{avatar.SceneObject?.Name}' is unchanged.");
            return false;
        }
        avatar.ChangeRace(race, RaceChangeOptions.None);
        if (!avatar.IsCreated)
        {
            // What was set up for the first build would be laid over the random avatar.
            avatar.RacePreset = race.raceName;
            avatar.predefinedDNA = null;
            avatar.preloadWardrobeRecipes.Clear();
        }

        if (randomizeDna)
            foreach (var setter in avatar.GetDnaSetters().Values)
                setter.Set(random.Range(dnaMin, dnaMax));

        var available = avatar.AvailableRecipes;
        foreach (var slot in race.wardrobeSlots)
        {
            if (random.Value >= wardrobeChance) continue;
            if (!available.TryGetValue(slot, out var recipes)) continue;
            var wearable = recipes.OfType<WardrobeRecipe>().ToList();
            if (wearable.Count > 0) avatar.SetSlot(wearable[random.Range(wearable.Count)]);
        }

        foreach (var choice in colorChoices)
            if (choice.colors.Count > 0 && choice.sharedColorName.Length > 0)
                avatar.SetColor(choice.sharedColorName, choice.colors[random.Range(choice.colors.Count)], ColorF.Clear, 0f, false);

        avatar.BuildCharacter();
        return true;
    }

    /// <summary>Skin, hair and eye colours from the default colour tables; every garment colour from the clothing table.</summary>
    public static List<RandomColorChoice> DefaultColorChoices()
    {
        var tables = DefaultContent.ColorTables().ToList();
        var list = new List<RandomColorChoice>();
        foreach (var table in tables.Where(t => t.Name != "ClothingColors"))
            list.Add(new RandomColorChoice { sharedColorName = table.SharedColorName, colors = table.colors.Select(c => c.Color.Color).ToList() });
        var clothing = tables.FirstOrDefault(t => t.Name == "ClothingColors");
        if (clothing != null)
            foreach (var (_, _, _, colorName) in DefaultContent.GarmentKinds)
                list.Add(new RandomColorChoice { sharedColorName = colorName, colors = clothing.colors.Select(c => c.Color.Color).ToList() });
        return list;
    }
}
