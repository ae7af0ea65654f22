/*
 * Checks the one-line summary of a loaded avatar, with and without a list of missing items and a
 * test for used colours.
 */
using Kelo.Avatar;

namespace Kelo.Tests.Avatar;

public class LoadSummaryTests
{
    [Fact]
    public void It_counts_what_took_and_names_the_colours_the_race_does_not_use()
    {
        var definition = AvatarCode.Parse("AA*|R:HumanMaleDCS|W:LegsMalePack1Type3a_Recipe,Nope_Recipe,|C:Skin,3=0,FFE8B894;|C:Glow,1=0,FF0000FF;|D:belly=206C;waist=1388;|");
        string text = LoadSummary.Describe(definition, ["wardrobe item \"Nope_Recipe\""], name => name == "Skin");
        // One of two recipes is missing, leaving 1 item; "Glow" still counts among the 2 colours
        // though the race does not use it.
        Assert.Equal("race HumanMaleDCS, 1 wardrobe item, 2 colours, 2 DNA values; colour \"Glow\" kept, the race does not use it", text);
        Assert.Equal("race HumanMaleDCS, 2 wardrobe items, 2 colours, 2 DNA values", LoadSummary.Describe(definition, []));
    }
}
