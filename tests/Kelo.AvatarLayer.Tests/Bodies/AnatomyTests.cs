using System.Numerics;
using Kelo.AvatarLayer.Bodies;
using Kelo.AvatarLayer.Bodies.Shapes;
using Kelo.AvatarLayer.Bodies.Skeletons;
using Xunit.Abstractions;

namespace Kelo.AvatarLayer.Tests.Bodies;

/// <summary>
/// Adult proportions measured on the generated skin at the middle level, in the design pose (arms out, feet on
/// the floor): height in heads, the man's shoulder breadth, the woman's hips against her shoulders, and hands
/// that end in a thumb and fingers rather than a point, with the thumb at the palm's side and the fingers of a
/// hand's lengths.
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
    public void Hands_have_four_fingers_at_the_fingered_levels_and_a_mitten_at_the_coarsest(BodyKind kind)
    {
        for (int level = 0; level < BodyShape.FingeredLevels; level++)
            Assert.True(FingerSection(kind, level).Runs.Count == 4, $"level {level}: {FingerSection(kind, level).Runs.Count} pieces halfway along the fingers, not four fingers");
        for (int level = BodyShape.FingeredLevels; level < BodyGenerator.LevelSteps.Length; level++)
        {
            var (mitten, thickness) = FingerSection(kind, level);
            Assert.True(mitten.Count == 1, $"level {level}: {mitten.Count} pieces halfway along the fingers, not one mitten");
            float width = mitten[0].Hi - mitten[0].Lo;
            output.WriteLine($"{kind} L{level}: mitten {width:F3} wide, {thickness:F3} thick");
            Assert.True(width > 0.04f && thickness > 0.012f, $"level {level}: the hand ends in a spike ({width:F3} wide, {thickness:F3} thick)");
        }
    }

    // The left hand's skin at the finest level, by the bone that carries each vertex most: the palm, the thumb
    // past its knuckle, and the fingers' outer parts (beyond the webbing, a little past the palm's end) split into
    // the pieces of skin that join them. The arm points along -x, palm down, the thumb's side forward (+z).
    static (List<Vector3> Palm, List<Vector3> Thumb, List<List<Vector3>> Fingers) HandParts(BodyKind kind)
    {
        var body = TestBodies.Get(kind);
        var mesh = body.Pieces[0].Levels[0];
        var names = body.Skeleton.Bones.Select(bone => bone.Name).ToArray();
        var palm = new List<Vector3>();
        var thumb = new List<Vector3>();
        var fingerVertices = new List<int>();
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var w = mesh.BoneWeights![i];
            var (bone, weight) = (w.Bone0, w.Weight0);
            if (w.Weight1 > weight) (bone, weight) = (w.Bone1, w.Weight1);
            if (w.Weight2 > weight) (bone, weight) = (w.Bone2, w.Weight2);
            if (w.Weight3 > weight) bone = w.Bone3;
            switch (names[bone])
            {
                case "LeftHand": palm.Add(mesh.Positions[i]); break;
                case "LeftHandThumb2": thumb.Add(mesh.Positions[i]); break;
                case "LeftHandFinger1" or "LeftHandFinger2": fingerVertices.Add(i); break;
            }
        }
        var wrist = BodyProportions.For(kind == BodyKind.HumanFemale).Wrist(true);
        float palmEnd = palm.Max(p => wrist.X - p.X);
        var ends = new Dictionary<int, int>();
        var parent = new List<int>();
        foreach (int i in fingerVertices)
            if (wrist.X - mesh.Positions[i].X > palmEnd + 0.02f) { ends[i] = parent.Count; parent.Add(parent.Count); }
        int Root(int x) => parent[x] == x ? x : parent[x] = Root(parent[x]);
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
            for (int k = 0; k < 3; k++)
                if (ends.TryGetValue(idx[t + k], out int a) && ends.TryGetValue(idx[t + (k + 1) % 3], out int b)) parent[Root(a)] = Root(b);
        var fingers = ends.GroupBy(e => Root(e.Value)).Select(g => g.Select(e => mesh.Positions[e.Key]).ToList()).ToList();
        return (palm, thumb, fingers);
    }

    [Theory]
    [InlineData(BodyKind.HumanMale)]
    [InlineData(BodyKind.HumanFemale)]
    public void Hands_hold_the_thumb_at_the_palms_side_and_the_middle_finger_longest(BodyKind kind)
    {
        var (palm, thumb, fingers) = HandParts(kind);
        var wrist = BodyProportions.For(kind == BodyKind.HumanFemale).Wrist(true);
        Assert.NotEmpty(thumb);
        float back = palm.Max(p => p.Y), palmMiddle = palm.Average(p => p.Y);
        var thumbTip = thumb.MaxBy(p => wrist.X - p.X);
        output.WriteLine($"{kind}: palm back {back - wrist.Y:F3}; thumb tip {thumbTip - wrist}");
        // Beside the palm at its front edge, below the back of the hand, and leaning under the palm towards the tip.
        Assert.True(thumb.Average(p => p.Z) > palm.Average(p => p.Z) + 0.02f, "the thumb is not at the front of the palm");
        Assert.True(thumb.Max(p => p.Y) < back, "the thumb stands on the back of the hand");
        Assert.True(thumbTip.Y < palmMiddle, "the thumb's tip does not lean towards the palm");

        // Index to little: front to back across the hand.
        var reach = fingers.OrderByDescending(f => f.Average(p => p.Z)).Select(f => f.Max(p => wrist.X - p.X)).ToArray();
        output.WriteLine($"{kind}: finger reach from the wrist, index to little: {string.Join(", ", reach.Select(r => r.ToString("F3")))}");
        Assert.Equal(4, reach.Length);
        Assert.Equal(1, Array.IndexOf(reach, reach.Max()));
        Assert.Equal(3, Array.IndexOf(reach, reach.Min()));
        // The thumb's tip ends short of the fingers' middle joints: a thumb, not a fifth finger.
        Assert.True(wrist.X - thumbTip.X < reach.Min() - 0.02f, "the thumb reaches as far as the fingers");
    }
}
