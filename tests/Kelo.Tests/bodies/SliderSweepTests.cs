using Kelo.Customisation;
using Xunit.Abstractions;

namespace Kelo.Tests.Bodies;

/// <summary>
/// Every DNA value the creator and the customizer offer, at 0, 0.5 and 1 on both races: none may leave a hard
/// edge on the skin (a crease where a scaled region ends, a shelf, a disc), measured as the share of sharp edges
/// against the neutral body's.
/// </summary>
public class SliderSweepTests(ITestOutputHelper output)
{
    /// <summary>
    /// How much the share of edges sharper than 25 degrees may grow over the neutral body's. A belly whose weights
    /// end within a grid step (a shelf under it) adds about 0.55 points at the finest level, a buttock 0.65 and a
    /// lower lip riding on the jaw 0.6 at the jaw's size ends; the smooth regions add at most 0.46 (the limbs at
    /// full length, on the middle level).
    /// </summary>
    const float Margin = 0.005f;

    /// <summary>Every DNA value the customizer offers (the creator's sliders among them), at the finest level and the middle one.</summary>
    [Theory]
    [InlineData("HumanMaleDCS", 0)]
    [InlineData("HumanFemaleDCS", 0)]
    [InlineData("HumanMaleDCS", 1)]
    [InlineData("HumanFemaleDCS", 1)]
    public void No_slider_value_puts_a_hard_edge_on_the_skin(string race, int level)
    {
        var f = new BodyFixture(race, level, jiggle: true);
        var names = f.Avatar.GetDnaSetters().Keys.OrderBy(n => n, StringComparer.Ordinal).ToArray();
        Assert.Superset(CharacterCreator.SliderDnaNames.ToHashSet(), names.ToHashSet());
        f.Set(names.Select(n => (n, 0.5f)).ToArray());
        f.Settle();
        var skin = f.Renderer("Skin");
        float neutral = BodyFixture.SharpEdgeShare(skin);
        var bad = new List<string>();
        foreach (var name in names)
        {
            foreach (float v in new[] { 0f, 1f })
            {
                f.Set((name, v));
                f.Settle();
                float share = BodyFixture.SharpEdgeShare(skin);
                output.WriteLine($"{name}={v}: {share:P2} (neutral {neutral:P2})");
                if (share > neutral + Margin) bad.Add($"{name}={v}: {share:P2}");
            }
            f.Set((name, 0.5f));
        }
        Assert.True(bad.Count == 0, $"{race} L{level}, neutral {neutral:P2}: " + string.Join(", ", bad));
    }
}
