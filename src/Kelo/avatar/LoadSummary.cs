using System.Globalization;

namespace Kelo.Avatar;

/// <summary>What a load put on an avatar, for the status line: the race and how many of each part took.</summary>
public static class LoadSummary
{
    /// <summary>
    /// "race HumanFemaleDCS, 3 wardrobe items, 2 colours, 13 DNA values", counting what
    /// <paramref name="definition"/> held less what the load <paramref name="skipped"/>. Colours for which
    /// <paramref name="raceUses"/> says no are named ("; colour \"HelmColor\" kept, the race does not use it"):
    /// the avatar keeps them, but they show nowhere until a race or garment uses them.
    /// </summary>
    public static string Describe(in AvatarDefinition definition, IReadOnlyList<string> skipped, Func<string, bool>? raceUses = null)
    {
        ArgumentNullException.ThrowIfNull(skipped);
        int wardrobe = (definition.Wardrobe ?? []).Count(r => !string.IsNullOrEmpty(r)) - skipped.Count(s => s.StartsWith("wardrobe item", StringComparison.Ordinal));
        int colours = (definition.Colors ?? []).Count(c => !string.IsNullOrEmpty(c.name));
        int dna = (definition.Dna ?? []).Count(d => d.Name != null) - skipped.Count(s => s.StartsWith("DNA", StringComparison.Ordinal));
        var unused = raceUses == null ? [] : (definition.Colors ?? []).Select(c => c.name).Where(n => !string.IsNullOrEmpty(n) && !raceUses(n!)).ToList();
        string note = unused.Count switch
        {
            0 => "",
            1 => $"; colour \"{unused[0]}\" kept, the race does not use it",
            _ => $"; colours {string.Join(", ", unused.Select(n => $"\"{n}\""))} kept, the race does not use them",
        };
        return string.Create(CultureInfo.InvariantCulture,
            $"race {definition.RaceName}, {Count(wardrobe, "wardrobe item")}, {Count(colours, "colour")}, {Count(dna, "DNA value")}{note}");
    }

    static string Count(int n, string what) => n == 1 ? $"1 {what}" : $"{n} {what}s";
}
