using System.Numerics;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Context;
using Kelo.Engine.Rendering;
using Kelo.Engine.Scene;

namespace Kelo.Tests.Bodies;

/// <summary>
/// A real avatar of a creator race with its generated body at one level of detail, and a measure of how many of
/// a skinned mesh's edges are sharp.
/// </summary>
sealed class BodyFixture
{
    public readonly World World = new();
    public readonly AvatarComponent Avatar;

    /// <param name="jiggle">adds the breast, buttock and belly regions, as the creator has them</param>
    public BodyFixture(string race, int level, bool jiggle = false)
    {
        var index = new AssetIndex();
        KeloContent.Register(index);
        var context = World.CreateObject("Context").AddComponent<LibraryContext>();
        context.Index = index;
        Avatar = World.CreateObject("Avatar").AddComponent<AvatarComponent>();
        Avatar.Context = context;
        Avatar.RacePreset = race;
        Avatar.SetLevelOfDetail(level);
        World.Step(1 / 60f);
        if (jiggle)
        {
            Avatar.SceneObject.AddComponent<Kelo.Motion.Kelo_JiggleBreasts>();
            Avatar.SceneObject.AddComponent<Kelo.Motion.Kelo_JiggleButt>();
            Avatar.SceneObject.AddComponent<Kelo.Motion.Kelo_JiggleBelly>();
            Settle();
        }
    }

    /// <summary>Steps until the jiggling parts have come to rest.</summary>
    public void Settle()
    {
        for (int i = 0; i < 40; i++) World.Step(1 / 60f);
    }

    /// <summary>Sets DNA values and rebuilds.</summary>
    public void Set(params (string Name, float Value)[] dna)
    {
        foreach (var (n, v) in dna) Assert.True(Avatar.SetDnaValue(n, v), n);
        Avatar.ForceUpdate(true, false, false);
        World.Step(1 / 60f);
    }

    /// <summary>The renderer of a piece or garment, by mesh name part ("Skin", "Hair").</summary>
    public SkinnedRenderer Renderer(string part) => Avatar.Renderers.First(r => r.Mesh!.Name.Contains(part, StringComparison.Ordinal));

    /// <summary>
    /// The share of interior edges whose two faces meet at more than <paramref name="degrees"/>, on the skinned
    /// mesh. Vertices welded by position count as one, so seams between split parts are not edges of their own.
    /// </summary>
    public static float SharpEdgeShare(SkinnedRenderer renderer, float degrees = 25f)
    {
        Assert.True(Skinning.Skin(renderer));
        var p = renderer.SkinnedPositions!;
        var idx = renderer.Mesh!.Indices;
        int tris = idx.Length / 3;
        var normals = new Vector3[tris];
        for (int t = 0; t < tris; t++)
        {
            var n = Vector3.Cross(p[idx[3 * t + 1]] - p[idx[3 * t]], p[idx[3 * t + 2]] - p[idx[3 * t]]);
            float l = n.Length();
            normals[t] = l > 0 ? n / l : Vector3.Zero;
        }
        var first = new Dictionary<long, int>(idx.Length);
        float cos = MathF.Cos(degrees * MathF.PI / 180f);
        int edges = 0, sharp = 0;
        for (int t = 0; t < tris; t++)
            for (int k = 0; k < 3; k++)
            {
                int a = idx[3 * t + k], b = idx[3 * t + (k + 1) % 3];
                long key = a < b ? (long)a << 32 | (uint)b : (long)b << 32 | (uint)a;
                if (first.Remove(key, out int other))
                {
                    edges++;
                    if (Vector3.Dot(normals[t], normals[other]) < cos) sharp++;
                }
                else first[key] = t;
            }
        return edges == 0 ? 0 : (float)sharp / edges;
    }
}
