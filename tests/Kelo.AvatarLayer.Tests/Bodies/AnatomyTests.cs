using System.Numerics;
using Kelo.AvatarLayer.Bodies;
using Kelo.AvatarLayer.Bodies.Skeletons;
using Xunit.Abstractions;

namespace Kelo.AvatarLayer.Tests.Bodies;

/// <summary>
/// Adult proportions measured on the generated skin at the middle level, in the design pose (arms out, feet on
/// the floor): height in heads, the man's shoulder breadth, the woman's hips against her shoulders, and hands
/// that end in a thumb and fingers rather than a point.
/// </summary>
public class AnatomyTests(ITestOutputHelper output)
{
    sealed record Measures(float Height, float Head, float Shoulders, float Hips);

    static Measures Measure(BodyKind kind, int level)
    {
        var body = TestBodies.Get(kind);
        var mesh = body.Pieces[0].Levels[level];
        var s = body.Skeleton;
        var b = BodyProportions.For(kind == BodyKind.HumanFemale);
        var headBones = Descendants(s, "Head");
        float top = float.MinValue, chin = float.MaxValue, hips = 0, shoulderDepth = 0;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var p = mesh.Positions[i];
            string bone = s.Bones[mesh.BoneWeights![i].Bone0].Name;
            top = MathF.Max(top, p.Y);
            if (headBones.Contains(bone)) chin = MathF.Min(chin, p.Y);
            // The hips' breadth: the widest point between the crotch and the waist.
            if (p.Y > b.HipY - 0.16f && p.Y < b.HipY + 0.02f) hips = MathF.Max(hips, MathF.Abs(p.X));
            // How far the shoulder stands above the joint just outside it: with the arm hanging down that side
            // faces outwards, and it is what the shoulder adds to the breadth beyond the joint.
            if (MathF.Abs(MathF.Abs(p.X) - (b.ArmJointX + 0.03f)) < 0.02f) shoulderDepth = MathF.Max(shoulderDepth, p.Y - b.ShoulderY);
        }
        return new Measures(top, top - chin, 2 * (b.ArmJointX + shoulderDepth), 2 * hips);
    }

    static HashSet<string> Descendants(SkeletonDefinition s, string root)
    {
        var set = new HashSet<string> { root };
        bool grew = true;
        while (grew)
        {
            grew = false;
            foreach (var bone in s.Bones)
                if (bone.Parent != null && set.Contains(bone.Parent) && set.Add(bone.Name)) grew = true;
        }
        return set;
    }

    [Theory]
    [InlineData(BodyKind.HumanMale)]
    [InlineData(BodyKind.HumanFemale)]
    public void Bodies_have_adult_proportions(BodyKind kind)
    {
        var m = Measure(kind, 1);
        output.WriteLine($"{kind}: height {m.Height:F3}, head {m.Head:F3} ({m.Height / m.Head:F2} heads), shoulders {m.Shoulders:F3} ({m.Shoulders / m.Head:F2} heads), hips {m.Hips:F3}");
        Assert.InRange(m.Height / m.Head, 7.0f, 8.0f);
        if (kind == BodyKind.HumanMale) Assert.InRange(m.Shoulders / m.Head, 1.8f, 2.3f);
        else Assert.InRange(m.Hips / m.Shoulders, 0.92f, 1.1f);
    }

    // The skin cut across the fingers halfway along them, on the left hand: the stretches of z the cut covers
    // (one per separate finger) and the cut's height.
    static (List<(float Lo, float Hi)> Runs, float Thickness) FingerSection(BodyKind kind, int level)
    {
        var mesh = TestBodies.Get(kind).Pieces[0].Levels[level];
        var b = BodyProportions.For(kind == BodyKind.HumanFemale);
        var wrist = b.Wrist(true);
        float hs = b.Hand / 0.19f, at = wrist.X - 0.135f * hs;
        var spans = new List<(float Lo, float Hi)>();
        float low = float.MaxValue, high = float.MinValue;
        var p = mesh.Positions;
        var idx = mesh.Indices;
        Span<Vector3> cut = stackalloc Vector3[3];
        for (int t = 0; t < idx.Length; t += 3)
        {
            int n = 0;
            for (int k = 0; k < 3; k++)
            {
                var a = p[idx[t + k]];
                var c = p[idx[t + (k + 1) % 3]];
                if ((a.X - at) * (c.X - at) >= 0) continue;
                cut[n++] = Vector3.Lerp(a, c, (at - a.X) / (c.X - a.X));
            }
            if (n < 2 || MathF.Abs(cut[0].Y - wrist.Y) > 0.04f) continue;
            spans.Add((MathF.Min(cut[0].Z, cut[1].Z), MathF.Max(cut[0].Z, cut[1].Z)));
            low = MathF.Min(low, MathF.Min(cut[0].Y, cut[1].Y));
            high = MathF.Max(high, MathF.Max(cut[0].Y, cut[1].Y));
        }
        spans.Sort();
        var runs = new List<(float Lo, float Hi)>();
        foreach (var sp in spans)
        {
            if (runs.Count > 0 && sp.Lo <= runs[^1].Hi + 1e-4f) runs[^1] = (runs[^1].Lo, MathF.Max(runs[^1].Hi, sp.Hi));
            else runs.Add(sp);
        }
        return (runs, high - low);
    }

    [Theory]
    [InlineData(BodyKind.HumanMale)]
    [InlineData(BodyKind.HumanFemale)]
    public void Hands_have_four_fingers_at_the_finest_level_and_a_mitten_at_the_coarser(BodyKind kind)
    {
        Assert.Equal(4, FingerSection(kind, 0).Runs.Count);
        foreach (int level in new[] { 1, 2 })
        {
            var (mitten, thickness) = FingerSection(kind, level);
            Assert.True(mitten.Count == 1, $"level {level}: {mitten.Count} pieces halfway along the fingers, not one mitten");
            float width = mitten[0].Hi - mitten[0].Lo;
            output.WriteLine($"{kind} L{level}: mitten {width:F3} wide, {thickness:F3} thick");
            Assert.True(width > 0.04f && thickness > 0.012f, $"level {level}: the hand ends in a spike ({width:F3} wide, {thickness:F3} thick)");
        }
    }
}
