using System.Numerics;
using Kelo.Customisation;
using Kelo.Engine.Rendering;
using Xunit.Abstractions;

namespace Kelo.Tests.Bodies;

/// <summary>
/// Garments (shirts, trousers, skirts, the plain body's underwear) stay outside the skin at every body slider's
/// extremes: the share of garment vertices that lie under the skin (behind the nearest skin vertex along its
/// normal) is small on the neutral body and does not grow over it.
/// </summary>
public class GarmentCoverTests(ITestOutputHelper output)
{
    /// <summary>
    /// How much the share of garment vertices under the skin may grow over the neutral body's. The neutral body
    /// has a few already, where the measure itself errs: in the armpits and the crotch the nearest skin vertex
    /// lies on the other side of a fold.
    /// </summary>
    const float Margin = 0.01f;

    /// <summary>
    /// Each case names how much of its garments' outer surface may lie under the skin on the neutral body: the
    /// measure's own error, which is larger where a garment's closing face (the disc inside a hem) meets the skin
    /// at a slant (a shirt's hem over the hips, a bra's edges over the breasts). A garment the skin comes through
    /// (a hole at a hip) has several per cent.
    /// </summary>
    [Theory]
    [InlineData("HumanMaleDCS", 1, "TorsoMalePack1Type2a_Recipe,LegsMalePack1Type2a_Recipe", "Torso2a,Legs2a", 0.05f)]
    [InlineData("HumanFemaleDCS", 1, "TorsoPack1Type2a_Recipe,LegsPack1Type2a_Recipe", "Torso2a,Legs2a", 0.05f)]
    [InlineData("HumanMaleDCS", 1, "TorsoMalePack1Type1a_Recipe,LegsMalePack1Type1a_Recipe", "Torso1a,Legs1a", 0.05f)]
    [InlineData("HumanMaleDCS", 1, "TorsoMalePack1Type3b_Recipe,LegsMalePack1Type1b_Recipe", "Torso3b,Legs1b", 0.05f)]
    [InlineData("HumanFemaleDCS", 1, "TorsoPack1Type3a_Recipe,LegsPack1Type1a_Recipe", "Torso3a,Legs1a", 0.05f)]
    [InlineData("HumanFemaleDCS", 1, "TorsoPack1Type2a_Recipe,LegsPack1Type3a_Recipe", "Legs3a", 0.02f)]
    [InlineData("HumanFemaleDCS", 1, "TorsoPack1Type1a_Recipe,LegsPack1Type3b_Recipe", "Legs3b", 0.02f)]
    // The underwear of the plain body, at the finest and the coarsest level.
    [InlineData("HumanMaleDCS", 0, "", "Briefs", 0.02f)]
    [InlineData("HumanMaleDCS", 2, "", "Briefs", 0.02f)]
    [InlineData("HumanFemaleDCS", 0, "", "Briefs,Bra", 0.04f)]
    [InlineData("HumanFemaleDCS", 2, "", "Briefs,Bra", 0.04f)]
    public void No_skin_shows_through_the_clothes_at_the_slider_extremes(string race, int level, string recipes, string pieces, float neutralLimit)
    {
        var f = new BodyFixture(race, level);
        foreach (var recipe in recipes.Split(',', StringSplitOptions.RemoveEmptyEntries)) Assert.True(f.Avatar.SetSlot(recipe), recipe);
        f.Avatar.BuildCharacter();
        f.World.Step(1 / 60f);
        var skin = f.Renderer("Skin");
        // The whole skin: the one drawn leaves out what these clothes hide, and the shapes are what is measured here.
        skin.Mesh = f.Avatar.WholeMeshAt(f.Avatar.Renderers.ToList().IndexOf(skin));
        var garments = pieces.Split(',').Select(f.Renderer).ToArray();
        var neutral = garments.Select(g => UnderSkin(skin, g)).ToArray();
        output.WriteLine($"neutral: {string.Join(", ", neutral.Select(n => n.ToString("P1")))}");
        var bad = new List<string>();
        for (int i = 0; i < garments.Length; i++)
            if (neutral[i] > neutralLimit) bad.Add($"{garments[i].Mesh!.Name} at neutral: {neutral[i]:P1}");
        foreach (var name in CharacterCreator.SliderDnaNames)
            foreach (float v in new[] { 0f, 1f })
            {
                f.Set((name, v));
                for (int i = 0; i < garments.Length; i++)
                {
                    float under = UnderSkin(skin, garments[i]);
                    output.WriteLine($"{garments[i].Mesh!.Name} at {name}={v}: {under:P1}");
                    if (under > neutral[i] + Margin) bad.Add($"{garments[i].Mesh!.Name} at {name}={v}: {under:P1} (neutral {neutral[i]:P1})");
                }
                f.Set((name, 0.5f));
            }
        foreach (var b in bad) output.WriteLine(b);
        Assert.True(bad.Count == 0, string.Join("; ", bad));
    }

    // Garment vertices behind the nearest skin vertex by more than 2 mm along its normal, as a share.
    // Deeper than this under the skin a garment vertex is on a closing face, not on a surface the skin came through.
    const float ClosingDepth = 0.015f;

    static float UnderSkin(SkinnedRenderer skin, SkinnedRenderer garment)
    {
        Assert.True(Skinning.Skin(skin));
        Assert.True(Skinning.Skin(garment));
        var sp = skin.SkinnedPositions!;
        var sn = skin.SkinnedNormals!;
        const float Cell = 0.03f;
        var grid = new Dictionary<(int, int, int), List<int>>();
        (int, int, int) Key(Vector3 p) => ((int)MathF.Floor(p.X / Cell), (int)MathF.Floor(p.Y / Cell), (int)MathF.Floor(p.Z / Cell));
        for (int i = 0; i < sp.Length; i++)
        {
            var k = Key(sp[i]);
            if (!grid.TryGetValue(k, out var list)) grid[k] = list = new List<int>();
            list.Add(i);
        }
        var gp = garment.SkinnedPositions!;
        var gn = garment.SkinnedNormals!;
        int under = 0, outer = 0;
        for (int v = 0; v < gp.Length; v++)
        {
            var p = gp[v];
            var (x, y, z) = Key(p);
            int best = -1;
            float bestD = float.MaxValue;
            for (int dx = -1; dx <= 1; dx++)
                for (int dy = -1; dy <= 1; dy++)
                    for (int dz = -1; dz <= 1; dz++)
                        if (grid.TryGetValue((x + dx, y + dy, z + dz), out var list))
                            foreach (int i in list)
                            {
                                float d = Vector3.DistanceSquared(p, sp[i]);
                                if (d < bestD) { bestD = d; best = i; }
                            }
            // Only the garment's outer surface counts: its cut faces (the discs closing hems and sleeves) lie
            // inside the body by design and face along it, not out of it; where the skin curves (over the breasts
            // or hips) they can face nearly out of it too, but lie deep under it.
            if (best < 0 || Vector3.Dot(gn[v], sn[best]) < 0.8f) continue;
            float depth = -Vector3.Dot(p - sp[best], sn[best]);
            if (depth > ClosingDepth) continue;
            outer++;
            if (depth > 0.002f) under++;
        }
        return outer == 0 ? 0 : (float)under / outer;
    }
}
