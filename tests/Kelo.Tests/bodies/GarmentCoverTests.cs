using System.Numerics;
using Kelo.Customisation;
using Kelo.Engine.Rendering;
using Xunit.Abstractions;

namespace Kelo.Tests.Bodies;

/// <summary>
/// A shirt and trousers on both races stay outside the skin at every body slider's extremes: the share of
/// garment vertices that lie under the skin (behind the nearest skin vertex along its normal) does not grow over the neutral body's.
/// </summary>
public class GarmentCoverTests(ITestOutputHelper output)
{
    /// <summary>
    /// How much the share of garment vertices under the skin may grow over the neutral body's. The neutral body
    /// has a few already, where the measure itself errs: in the armpits and the crotch the nearest skin vertex
    /// lies on the other side of a fold.
    /// </summary>
    const float Margin = 0.01f;

    [Theory]
    [InlineData("HumanMaleDCS", "TorsoMalePack1Type2a_Recipe", "LegsMalePack1Type2a_Recipe")]
    [InlineData("HumanFemaleDCS", "TorsoPack1Type2a_Recipe", "LegsPack1Type2a_Recipe")]
    public void No_skin_shows_through_the_clothes_at_the_slider_extremes(string race, string shirt, string trousers)
    {
        var f = new BodyFixture(race, level: 1);
        Assert.True(f.Avatar.SetSlot(shirt));
        Assert.True(f.Avatar.SetSlot(trousers));
        f.Avatar.BuildCharacter();
        f.World.Step(1 / 60f);
        var skin = f.Renderer("Skin");
        // The whole skin: the one drawn leaves out what these clothes hide, and the shapes are what is measured here.
        skin.Mesh = f.Avatar.WholeMeshAt(f.Avatar.Renderers.ToList().IndexOf(skin));
        var garments = new[] { f.Renderer("Torso2a"), f.Renderer("Legs2a") };
        var neutral = garments.Select(g => UnderSkin(skin, g)).ToArray();
        output.WriteLine($"neutral: {string.Join(", ", neutral.Select(n => n.ToString("P1")))}");
        var bad = new List<string>();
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
            // inside the body by design and face along it, not out of it.
            if (best < 0 || Vector3.Dot(gn[v], sn[best]) < 0.5f) continue;
            outer++;
            if (Vector3.Dot(p - sp[best], sn[best]) < -0.002f) under++;
        }
        return outer == 0 ? 0 : (float)under / outer;
    }
}
