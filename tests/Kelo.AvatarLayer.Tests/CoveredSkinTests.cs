using System.Numerics;
using Kelo.AvatarLayer.Components;
using Kelo.Engine.Rendering;

namespace Kelo.AvatarLayer.Tests;

public class CoveredSkinTests
{
    const float Step = 0.01f;
    const int Side = 20;

    // A square of skin facing +Z, one centimetre a cell.
    static Mesh Skin()
    {
        var positions = new List<Vector3>();
        var indices = new List<int>();
        for (int y = 0; y < Side; y++)
            for (int x = 0; x < Side; x++)
                positions.Add(new Vector3(x * Step, y * Step, 0f));
        for (int y = 0; y + 1 < Side; y++)
            for (int x = 0; x + 1 < Side; x++)
            {
                int a = y * Side + x, b = a + 1, c = a + Side, d = c + 1;
                indices.AddRange([a, c, b, b, c, d]);
            }
        return new Mesh
        {
            Name = "SkinLOD1",
            Positions = positions.ToArray(),
            Normals = Enumerable.Repeat(Vector3.UnitZ, positions.Count).ToArray(),
            Indices = indices.ToArray(),
        };
    }

    // A sheet over the skin from x = -1 cm to x = 10 cm, the whole height and more, at this height over it.
    static Mesh Garment(float over) => new()
    {
        Positions = [new(-0.01f, -0.05f, over), new(0.1f, -0.05f, over), new(-0.01f, 0.3f, over), new(0.1f, 0.3f, over)],
        Normals = Enumerable.Repeat(Vector3.UnitZ, 4).ToArray(),
        Indices = [0, 2, 1, 1, 2, 3],
    };

    static IEnumerable<Vector3[]> Triangles(Mesh m)
    {
        for (int t = 0; t < m.Indices.Length; t += 3)
            yield return [m.Positions[m.Indices[t]], m.Positions[m.Indices[t + 1]], m.Positions[m.Indices[t + 2]]];
    }

    [Fact]
    public void Skin_under_a_garment_goes_and_a_margin_stays_at_its_hem()
    {
        var skin = Skin();
        var trimmed = CoveredSkin.Trim(skin, [Garment(0.01f)]);

        var kept = Triangles(trimmed).ToList();
        Assert.Equal("SkinLOD1", trimmed.Name);
        // Under the sheet, more than the margin in from its hem at x = 10 cm: gone.
        Assert.DoesNotContain(kept, t => t.All(p => p.X < 0.1f - (CoveredSkin.MarginRings + 0.5f) * Step));
        // Past the hem and in the margin before it: every triangle stays.
        int outside = Triangles(skin).Count(t => t.Any(p => p.X > 0.1f - CoveredSkin.MarginRings * Step + 1e-4f));
        Assert.Equal(outside, kept.Count(t => t.Any(p => p.X > 0.1f - CoveredSkin.MarginRings * Step + 1e-4f)));
        Assert.True(kept.Count < Triangles(skin).Count());
        // The vertices left are the ones still used, with their own data carried along.
        Assert.Equal(trimmed.Positions.Length, trimmed.Indices.Distinct().Count());
        Assert.Equal(trimmed.Positions.Length, trimmed.Normals.Length);
    }

    [Theory]
    [InlineData(0.05f)]     // hangs farther off than the reach: a loose hem shows the skin under it
    [InlineData(-0.01f)]    // behind the skin, inside the body
    public void A_garment_that_does_not_lie_just_over_the_skin_hides_nothing(float over)
    {
        var skin = Skin();
        Assert.Same(skin, CoveredSkin.Trim(skin, [Garment(over)]));
    }
}
