using System.Numerics;
using Kelo.AvatarLayer.Bodies;
using Kelo.Engine.Rendering;

namespace Kelo.AvatarLayer.Tests.Bodies;

/// <summary>
/// The face reads the same at every level of detail: both irises in front of the skin (not sealed under lids a
/// coarse grid closed), the mouth's colour on the mouth and the brows' colour on the brows, hair standing off
/// the crown and a bare forehead under the hairline.
/// </summary>
public class FaceLevelTests
{
    public static IEnumerable<object[]> KindsAndLevels() =>
        from kind in new[] { BodyKind.HumanMale, BodyKind.HumanFemale }
        from level in Enumerable.Range(0, BodyGenerator.LevelSteps.Length)
        select new object[] { kind, level };

    [Theory]
    [MemberData(nameof(KindsAndLevels))]
    public void Every_level_shows_both_irises_in_front_of_the_skin(BodyKind kind, int level)
    {
        var body = TestBodies.Get(kind);
        var skin = body.Pieces[0].Levels[level];
        var eyes = body.Pieces[2].Levels[level];
        foreach (float side in new[] { -1f, 1f })
        {
            // The iris is the part the eye colour tints; its frontmost point is where it faces the camera.
            var iris = Enumerable.Range(0, eyes.VertexCount)
                .Where(v => eyes.Colors![v].A == 255 && eyes.Positions[v].X * side > 0)
                .Select(v => eyes.Positions[v]).ToArray();
            Assert.NotEmpty(iris);
            var front = iris.MaxBy(p => p.Z);
            float? cover = SkinCrossing(skin, new Vector2(front.X, front.Y), front.Z - 0.02f);
            Assert.True(cover == null || cover < front.Z, $"L{level}: skin at z {cover:F4} in front of the iris at {front}");
        }
    }

    [Theory]
    [MemberData(nameof(KindsAndLevels))]
    public void Every_level_paints_the_mouth_and_both_brows(BodyKind kind, int level)
    {
        var info = BodyKindInfo.Of(kind);
        var skin = TestBodies.Get(kind).Pieces[0].Levels[level];
        var boxes = BodyGenerator.FeatureDetail(info);
        bool In(Vector3 p, (Vector3 Min, Vector3 Max) box) => Vector3.Min(p, box.Min) == box.Min && Vector3.Max(p, box.Max) == box.Max;
        int lips = 0, left = 0, right = 0;
        for (int v = 0; v < skin.VertexCount; v++)
        {
            var c = skin.Colors![v];
            var p = skin.Positions[v];
            // Lips are rosier than the white skin base; brows darker than lips in every channel.
            if (c.R - c.G >= 40 && In(p, boxes[0])) lips++;
            if (c.R < 190)
            {
                if (In(p, boxes[1])) left++;
                if (In(p, boxes[2])) right++;
            }
        }
        Assert.True(lips >= 8 && left >= 4 && right >= 4, $"L{level}: {lips} lip, {left} and {right} brow vertices");
    }

    [Theory]
    [MemberData(nameof(KindsAndLevels))]
    public void Hair_stands_off_the_crown_and_leaves_the_forehead_bare(BodyKind kind, int level)
    {
        var body = TestBodies.Get(kind);
        var b = Kelo.AvatarLayer.Bodies.Skeletons.BodyProportions.For(kind == BodyKind.HumanFemale);
        var skin = body.Pieces[0].Levels[level];
        var hair = body.Pieces[1].Levels[level];
        float skinTop = skin.Positions.Max(p => p.Y), hairTop = hair.Positions.Max(p => p.Y);
        Assert.True(hairTop - skinTop > 0.008f, $"L{level}: the hair stands only {hairTop - skinTop:F4} off the crown");
        // In front of the forehead, from the brows up to a finger's width under the top of the face: skin, not
        // hair. (Behind it, inside the head, lies the face-shaped cut through the solid hair, which no one sees.)
        var low = b.Face(-0.03f, 0.05f, 0.075f);
        var high = b.Face(0.03f, 0.085f, 0.2f);
        var onForehead = hair.Positions.Where(p => Vector3.Min(p, low) == low && Vector3.Max(p, high) == high).ToArray();
        Assert.True(onForehead.Length == 0, $"L{level}: hair over the forehead at {onForehead.FirstOrDefault()}");
    }

    // The frontmost z where the skin crosses the line along +Z through a point, above a floor; null if none.
    static float? SkinCrossing(Mesh skin, Vector2 q, float floor)
    {
        float? best = null;
        var p = skin.Positions;
        var ix = skin.Indices;
        for (int t = 0; t < ix.Length; t += 3)
        {
            Vector3 a = p[ix[t]], b = p[ix[t + 1]], c = p[ix[t + 2]];
            float d = (b.Y - c.Y) * (a.X - c.X) + (c.X - b.X) * (a.Y - c.Y);
            if (MathF.Abs(d) < 1e-12f) continue;
            float u = ((b.Y - c.Y) * (q.X - c.X) + (c.X - b.X) * (q.Y - c.Y)) / d;
            float w = ((c.Y - a.Y) * (q.X - c.X) + (a.X - c.X) * (q.Y - c.Y)) / d;
            if (u < 0 || w < 0 || u + w > 1) continue;
            float z = u * a.Z + w * b.Z + (1 - u - w) * c.Z;
            if (z > floor && (best == null || z > best)) best = z;
        }
        return best;
    }
}
